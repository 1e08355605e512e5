/*
 * Adjusts the canvas scaler's reference resolution once, on creation, so later screen changes are
 * not followed; a missing canvas or scaler leaves everything untouched.
 */
using KilnEngine;
using KilnEngine.UI;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>On a screen narrower than <see cref="AdaptRatio"/>, scales the canvas by width instead of its designed aspect.</summary>
public sealed class CanvasAdapt : Behaviour
{
    internal const int DefaultFixWidth = 600;
    internal const float DefaultBaseRatio = 16f / 9f;

    public static int FixWidth = DefaultFixWidth;
    public static float BaseRatio = DefaultBaseRatio;

    public float AdaptRatio = 1.7f;
    public Canvas? canvas;
    public CanvasScaler? canvasScaler;

    void OnCreated()
    {
        canvas ??= GetComponent<Canvas>();
        canvasScaler = canvas?.GetComponent<CanvasScaler>();
        float aspect = (float)Screen.width / Screen.height;
        if (aspect >= AdaptRatio || canvas is null || canvasScaler is null)
        {
            return;
        }
        var rect = (RectTransform)canvas.transform;
        float height = rect.offsetMax.y - rect.offsetMin.y;
        // Dividing by the aspect's share of BaseRatio makes the height grow as the screen narrows:
        // at 1200×900 the share is 0.75, so a height of 900 gives a reference of 600×1200.
        canvasScaler.referenceResolution = new Vector2(FixWidth, height / (aspect / BaseRatio));
    }
}
#pragma warning restore IDE1006
