using KilnEngine;
using KilnEngine.UI;

/// <summary>
/// An invisible graphic that only catches pointer input (to enlarge a hit area, for example) and hands its colour
/// transitions on to <see cref="ExteriorPerformer"/>.
/// </summary>
public class Empty4Raycast : MaskableGraphic
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    public Graphic? ExteriorPerformer;
#pragma warning restore IDE1006

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public override void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (ExteriorPerformer is not null && EngineObject.IsAlive(ExteriorPerformer))
            ExteriorPerformer.CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha);
    }
}
