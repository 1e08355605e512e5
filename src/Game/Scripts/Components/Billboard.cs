using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>Turns its object to face the way a camera faces, with an extra turn, every frame or on request.</summary>
public sealed class Billboard : Behaviour
{
    public bool enableUpdate = true;

    /// <summary>Euler angles in degrees added to the camera's.</summary>
    public Vector3 initAngle;

    /// <summary>The camera followed; the main camera when not set.</summary>
    public Camera? targetCamera;

    public void RefreshAngle() => RefreshAngle(Camera.main);

    /// <summary>Takes the camera's world rotation as it is.</summary>
    public void RefreshAngle(Camera? camera)
    {
        if (camera is not null)
        {
            transform.rotation = camera.transform.rotation;
        }
    }

    public void RefreshAngle(Vector3 base_angle, Camera? camera)
    {
        camera ??= Camera.main;
        if (camera is null)
        {
            return;
        }
        transform.rotation = Quaternion.Euler(camera.transform.eulerAngles + base_angle);
    }

    void OnUpdate()
    {
        if (enableUpdate)
        {
            RefreshAngle(initAngle, targetCamera);
        }
    }
}
#pragma warning restore IDE1006
