/*
 * Works out how many screen pixels one UI unit spans and passes it to the canvas on the same
 * object. CanvasUpdateRegistry calls Apply just before the canvas is fitted to the screen, because
 * the fit divides the screen size by this factor.
 */
namespace KilnEngine.UI;

/// <summary>Sets the scale factor of the root canvas on its object from the screen size or density.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }
    public enum Unit { Centimeters = 0, Millimeters = 1, Inches = 2, Points = 3, Picas = 4 }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public float scaleFactor = 1;
    public float referencePixelsPerUnit = 100;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>
    /// Zero follows the width and one the height; values outside that range are clamped when used.
    /// </summary>
    public float matchWidthOrHeight;
    public Unit physicalUnit = Unit.Points;
    public float fallbackScreenDPI = 96;
    public float defaultSpriteDPI = 96;
    public float dynamicPixelsPerUnit = 1;

    /// <summary>The scale factor for a screen of the given size and density.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight, float dpi)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                // Avoids dividing by zero or taking the logarithm of a negative ratio.
                if (referenceResolution.x <= 0 || referenceResolution.y <= 0) return 1;
                float wr = screenWidth / referenceResolution.x, hr = screenHeight / referenceResolution.y;
                // A 1600x600 screen against 800x600 gives ratios 2 and 1: Expand yields 1, Shrink
                // 2, and a match of 0.5 about 1.41. Blending logarithms lets opposite ratios
                // cancel, so 2 and 0.5 meet at 1, not 1.25.
                return screenMatchMode switch
                {
                    ScreenMatchMode.Expand => float.Min(wr, hr),
                    ScreenMatchMode.Shrink => float.Max(wr, hr),
                    _ => float.Pow(2, Lerp(float.Log2(wr), float.Log2(hr), KilnMath.Clamp01(matchWidthOrHeight))),
                };
            case ScaleMode.ConstantPhysicalSize:
                float d = dpi > 0 ? dpi : fallbackScreenDPI;
                // Units per inch, with picas taking the last case. At 96 dpi a point spans 96 /
                // 72, about 1.33 pixels.
                float perUnit = physicalUnit switch
                {
                    Unit.Centimeters => 2.54f,
                    Unit.Millimeters => 25.4f,
                    Unit.Inches => 1,
                    Unit.Points => 72,
                    _ => 6,
                };
                return d / perUnit;
            default:
                return scaleFactor;
        }
    }

    internal void Apply(float screenWidth, float screenHeight, float dpi)
    {
        var canvas = UIComponents.First<Canvas>(gameObject);
        if (canvas is null || !canvas.isRootCanvas || !IsActive()) return;
        // The canvas setter turns a factor of zero or less into 1.
        canvas.scaleFactor = ComputeScaleFactor(screenWidth, screenHeight, dpi);
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
