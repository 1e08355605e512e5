using KilnEngine;
using KilnEngine.Rendering;

namespace PRYM.FogOfWar;

#pragma warning disable IDE1006 // the fog package's own names
/// <summary>
/// Hands the fog texture, the fade position and the two fog colours to the material of an object
/// drawn over the map (a quad, for example) each time it is about to be drawn.
/// </summary>
public sealed class FOWRender : Behaviour
{
    public Color unexploredColor = new(0f, 0f, 0f, 250f / 255f);
    public Color exploredColor = new(0f, 0f, 0f, 200f / 255f);
    public Material? mMat;
    public FOWSystem? fowSystem;

    /// <summary>Whether the scene object is active in itself, whatever its parents.</summary>
    public bool IsActive => gameObject.activeSelf;

    public void Activate(bool active) => gameObject.SetActive(active);

    void OnStart()
    {
        fowSystem = FOWSystem.instance;
        if (fowSystem is null)
        {
            enabled = false;
            return;
        }
        // The shared material: every object drawn with it shows the fog.
        mMat ??= GetComponentInChildren<Renderer>()?.sharedMaterial;
        if (mMat is null)
        {
            enabled = false;
            Log.Info("Can't find any render", this);
        }
    }

    void OnObjectRendering() => FogMaterial.Apply(mMat, fowSystem, unexploredColor, exploredColor);
}
#pragma warning restore IDE1006
