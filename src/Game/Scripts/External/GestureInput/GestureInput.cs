namespace Client.External;

/// <summary>
/// The touch input the launcher pumps. Gesture recognition comes with the scene components; until then it
/// only keeps whether it is active.
/// </summary>
public sealed class GestureInput
{
    static bool m_Active;

    public static bool Active => m_Active;

    public static void Init() => m_Active = true;

    public static void Update()
    {
    }

    public static void Shutdown() => m_Active = false;
}
