/*
 * Applies shadow settings across a sprite hierarchy and withdraws them again. OnEnabled writes the
 * material, the receive flag and the casting mode to each renderer found, inactive ones included;
 * OnDisabled searches again and resets the two shadow settings, leaving the material assigned.
 * Nothing is cached between the passes, so a sprite added while enabled stays untouched until the
 * next enable.
 */
using KilnEngine;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>Switches shadows on for every sprite under its object while enabled (with the shadow material), and off when disabled.</summary>
public sealed class SpriteShadow : Behaviour
{
    public Material? shadowMaterial;

    void OnEnabled()
    {
        if (shadowMaterial is null)
        {
            Log.Error($"SpriteShadow on {gameObject.Name}: no shadow material is set, so its sprites cast no shadows.", this);
            return;
        }
        foreach (var render in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            render.sharedMaterial = shadowMaterial;
            render.receiveShadows = true;
            render.shadowCastingMode = ShadowCastingMode.TwoSided;
        }
    }

    void OnDisabled()
    {
        foreach (var render in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            render.receiveShadows = false;
            render.shadowCastingMode = ShadowCastingMode.Off;
        }
    }
}
#pragma warning restore IDE1006
