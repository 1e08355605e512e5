using System.Collections;
using KilnEngine;
using KilnEngine.Rendering;

namespace PRYM.FogOfWar;

#pragma warning disable IDE1006 // the fog package's own names
/// <summary>
/// Shows the fog on a sprite renderer: makes the sprite from the fog texture (rendered at once so
/// it exists) and hands the material the fog values each time the object is about to be drawn.
/// </summary>
public sealed class FOWSpriteRender : Behaviour
{
    private const float PixelsPerUnit = 100f;

    public Color unexploredColor = new(0f, 0f, 0f, 250f / 255f);
    public Color exploredColor = new(0f, 0f, 0f, 200f / 255f);
    public Material? mMat;
    public FOWSystem? fowSystem;
    public Sprite? sprite;

    public bool IsActive => gameObject.activeSelf;

    public void Activate(bool active) => gameObject.SetActive(active);

    IEnumerator OnStart()
    {
        // The fog system makes its buffers when it is created; one frame later it surely has.
        yield return null;
        fowSystem = FOWSystem.instance;
        if (fowSystem is null)
        {
            Log.Error("Init False", this);
            enabled = false;
            yield break;
        }
        if (mMat is null)
        {
            var spriteRenderer = GetComponentInChildren<SpriteRenderer>();
            // The renderer's own copy, so other users of the material keep theirs.
            mMat = spriteRenderer?.material;
            fowSystem.RenderImmediately();
            if (spriteRenderer is not null && fowSystem.texture is { } fog)
            {
                sprite = Sprite.Create(fog, new Rect(0f, 0f, fog.width, fog.height), new Vector2(0.5f, 0.5f), PixelsPerUnit);
                spriteRenderer.sprite = sprite;
            }
        }
        if (mMat is null)
        {
            Log.Error("Init False", this);
            enabled = false;
        }
    }

    void OnObjectRendering() => FogMaterial.Apply(mMat, fowSystem, unexploredColor, exploredColor);
}
#pragma warning restore IDE1006
