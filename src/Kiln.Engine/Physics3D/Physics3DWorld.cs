namespace KilnEngine.Physics3D;

/// <summary>
/// Queries and settings of 3D physics. The desktop build has no 3D bodies or colliders, so every cast and overlap
/// finds nothing (false, no hit, an empty list) and the settings are kept for whoever reads them back.
/// </summary>
public static class Physics3DWorld
{
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = -1;

    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public static bool queriesHitTriggers { get; set; } = true;

    public static bool autoSimulation { get; set; } = true;

    public static float bounceThreshold { get; set; } = 2f;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) => false;

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) => false;

    /// <summary>Always false: the hit distance comes back as 0.</summary>
    public static bool Raycast(Ray ray, out float hitDistance, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitDistance = 0f;
        return false;
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) => false;

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) => false;

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers) => false;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, int layerMask = DefaultRaycastLayers) => false;

    public static int OverlapSphereCount(Vector3 position, float radius, int layerMask = AllLayers) => 0;

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => IgnoredLayers[Key(layer1, layer2)] = ignore;

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => IgnoredLayers.TryGetValue(Key(layer1, layer2), out bool ignored) && ignored;

    /// <summary>Nothing to step: there are no bodies.</summary>
    public static void Simulate(float step)
    {
    }

    static readonly Dictionary<(int, int), bool> IgnoredLayers = [];

    static (int, int) Key(int a, int b) => a < b ? (a, b) : (b, a);
}
