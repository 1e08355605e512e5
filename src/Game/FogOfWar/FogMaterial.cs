using KilnEngine;
using KilnEngine.Rendering;

namespace PRYM.FogOfWar;

/// <summary>The material properties the fog shader reads.</summary>
internal static class FogMaterial
{
    public const string MainTexture = "_MainTex";
    public const string BlendFactor = "_BlendFactor";
    public const string Unexplored = "_Unexplored";
    public const string Explored = "_Explored";

    /// <summary>Sets them, in this order, once the fog system has uploaded its first image; before that the material keeps its values.</summary>
    public static void Apply(Material? material, FOWSystem? system, Color unexplored, Color explored)
    {
        if (material is null || system?.texture is not { } fog)
        {
            return;
        }
        material.SetTexture(MainTexture, fog);
        material.SetFloat(BlendFactor, system.blendFactor);
        material.SetColor(Unexplored, unexplored);
        material.SetColor(Explored, explored);
    }
}
