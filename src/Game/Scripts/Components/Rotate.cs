using KilnEngine;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>Spins its object at a steady rate about each axis.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 rotateSpeed;

    /// <summary>The current Euler angles, kept unwrapped so a spin never jumps.</summary>
    public Vector3 angle;

    void OnStart() => angle = transform.eulerAngles;

    void OnUpdate()
    {
        angle += rotateSpeed * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}
#pragma warning restore IDE1006
