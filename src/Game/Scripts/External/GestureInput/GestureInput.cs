namespace Client.External;

/// <summary>
/// The touch input the launcher pumps. Gesture recognition comes with the scene components; until then it
/// only keeps whether it is active.
/// </summary>
public sealed class GestureInput
{
    static bool s_active;

    public static bool Active => s_active;

    public static void Init() => s_active = true;

    public static void Update()
    {
    }

    public static void Shutdown() => s_active = false;
}
