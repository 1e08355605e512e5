using System.Runtime.CompilerServices;

namespace KilnEngine.Lighting;

/// <summary>
/// A 2D light. There is no lighting pass on the desktop: while any light is live, sprites and tiles are tinted by
/// the light that reaches their corners, the global lights everywhere and each other light within its outer
/// radius, full inside the inner radius and fading to nothing at the outer one. With no light live, nothing changes.
/// </summary>
public sealed class Light2D : Behaviour
{
    private static readonly ConditionalWeakTable<World, List<Light2D>> LiveByWorld = new();

    public Light2DType lightType = Light2DType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    public float pointLightInnerRadius;
    public float pointLightOuterRadius = 1f;

    /// <summary>Bends the fade between the radii: 0.5 is linear, lower keeps more light further out.</summary>
    public float falloffIntensity = 0.5f;

    /// <summary>Kept for the scripts: lights are summed, whatever their order or blend style.</summary>
    public int lightOrder;
    public int blendStyleIndex;
    public float shadowIntensity;
    public float volumeIntensity;

    /// <summary>Whether any light is live in the current world (renderers skip the tint otherwise).</summary>
    internal static bool Any => LiveByWorld.TryGetValue(Engine.World, out var lights) && lights.Count > 0;

    /// <summary>The light reaching a world position: the sum of every live light there, each channel at most 1.</summary>
    public static Color TintAt(Vector3 position)
    {
        if (!LiveByWorld.TryGetValue(Engine.World, out var lights) || lights.Count == 0)
        {
            return Color.white;
        }
        float r = 0f;
        float g = 0f;
        float b = 0f;
        foreach (Light2D light in lights)
        {
            float amount = light.intensity * light.Reach(position);
            r += light.color.r * amount;
            g += light.color.g * amount;
            b += light.color.b * amount;
        }
        return new Color(Math.Min(r, 1f), Math.Min(g, 1f), Math.Min(b, 1f), 1f);
    }

    /// <summary>How much of this light reaches the position, 0 to 1.</summary>
    public float Reach(Vector3 position)
    {
        if (lightType == Light2DType.Global)
        {
            return 1f;
        }
        Vector3 centre = transform.position;
        float distance = new Vector2(position.x - centre.x, position.y - centre.y).magnitude;
        float inner = Math.Max(0f, pointLightInnerRadius);
        float outer = Math.Max(inner, pointLightOuterRadius);
        if (distance <= inner)
        {
            return 1f;
        }
        if (distance >= outer || outer <= inner)
        {
            return 0f;
        }
        float t = 1f - (distance - inner) / (outer - inner);
        float exponent = KilnMath.Clamp(falloffIntensity, 0.01f, 0.99f) / (1f - KilnMath.Clamp(falloffIntensity, 0.01f, 0.99f));
        return float.Pow(t, exponent);
    }

    private void OnEnabled() => LiveByWorld.GetValue(World, static _ => []).Add(this);

    private void OnDisabled()
    {
        if (LiveByWorld.TryGetValue(World, out var lights))
        {
            lights.Remove(this);
        }
    }
}
