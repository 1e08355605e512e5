using System.Globalization;

/// <summary>An extension method, bound as an instance member of the class it extends.</summary>
public static class CameraExtensions
{
    public static string Zoom(this CameraController camera, float factor) =>
        camera.GetType().Name + "*" + factor.ToString(CultureInfo.InvariantCulture);
}
