/*
 * Copies the axis to the camera on its own object at each enable, so a later change to the field
 * waits for the next enable; without a camera nothing happens.
 */
using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>Makes its camera sort transparent objects along one axis, orthographically.</summary>
public sealed class TransparentSortSettings : Behaviour
{
    public Vector3 transparencySortAxis;

    void OnEnabled()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.transparencySortMode = TransparencySortMode.Orthographic;
            camera.transparencySortAxis = transparencySortAxis;
        }
    }
}
#pragma warning restore IDE1006
