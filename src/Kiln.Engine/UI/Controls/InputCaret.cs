/*
 * Builds the mesh of an input field's caret or selection highlight. InputField pushes its state in
 * through Show, which also copies the label's rectangle so that boxes from the label's layout can
 * be drawn unchanged, and Hide ends the drawing. OnPopulateMesh takes colours and caret width from
 * the field and positions from the label's cached layout. The mesh ignores the blink phase, which
 * caretVisible and drawsNow work out from the time of the last Show.
 */
namespace KilnEngine.UI;

/// <summary>The caret (blinking while focused) and the selection highlight of an input field, laid over its label.</summary>
public sealed class InputCaret : MaskableGraphic
{
    private InputField? _field;
    private KilnEngine.UI.Text? _label;
    private bool _focused;
    private int _caret;
    private int _anchor;
    private float _shownAt;

    internal void Show(InputField field, KilnEngine.UI.Text label, bool focused, int caret, int anchor)
    {
        _field = field;
        _label = label;
        _focused = focused;
        _caret = caret;
        _anchor = anchor;
        _shownAt = Time.unscaledTime;
        var rt = rectTransform;
        var lt = label.rectTransform;
        rt.anchorMin = lt.anchorMin;
        rt.anchorMax = lt.anchorMax;
        rt.pivot = lt.pivot;
        rt.anchoredPosition = lt.anchoredPosition;
        rt.sizeDelta = lt.sizeDelta;
        SetVerticesDirty();
    }

    internal void Hide()
    {
        _focused = false;
        SetVerticesDirty();
    }

    /// <summary>Whether the caret is in the visible half of its blink.</summary>
    public bool caretVisible
    {
        get
        {
            if (!_focused || _field is null) return false;
            if (_field.caretBlinkRate <= 0) return true;
            // A rate of 0.85 gives a period of about 1.18 s, with the caret visible for the first
            // 0.59 s after Show.
            float period = 1 / _field.caretBlinkRate;
            return (Time.unscaledTime - _shownAt) % period < period / 2;
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (!_focused || _field is null || _label is null || !EngineObject.IsAlive(_label)) return;
        var layout = _label.cachedLayout;
        var (x, line) = CaretPlace(layout, _caret);
        if (_caret != _anchor)
        {
            // The range is half-open: caret 5 and anchor 2 highlight characters 2, 3 and 4.
            int from = Math.Min(_caret, _anchor), to = Math.Max(_caret, _anchor);
            foreach (var g in layout.Glyphs)
                if (g.CharIndex >= from && g.CharIndex < to)
                    ImageMeshBuilder.Quad(vh, g.Box, Vector4.zero, _field.selectionColor);
        }
        else
        {
            var box = new Rect(x, line.yMin, _field.caretWidth, line.height);
            ImageMeshBuilder.Quad(vh, box, Vector4.zero, _field.caretColor);
        }
    }

    private (float X, Rect Line) CaretPlace(TextLayout layout, int caret)
    {
        var r = _label!.rectTransform.rect;
        float height = _label.font.Metrics.GetLineHeight(_label.fontSize);
        if (layout.Glyphs.Length == 0)
        {
            var (ax, ay) = TextGenerator.AlignmentFractions(_label.alignment);
            float top = r.yMax - (r.height - height) * ay;
            return (r.xMin + r.width * ax, new Rect(r.xMin, top - height, r.width, height));
        }
        // An index without a glyph falls to the next glyph; past the last glyph the caret stands
        // at its right edge.
        foreach (var g in layout.Glyphs)
            if (g.CharIndex >= caret) return (g.Box.xMin, layout.Lines[g.Line].Box);
        var last = layout.Glyphs[^1];
        return (last.Box.xMax, layout.Lines[last.Line].Box);
    }

    /// <summary>Whether anything shows this frame: a selection, or the caret in the visible half of its blink.</summary>
    public bool drawsNow => _focused && (_caret != _anchor || caretVisible);
}
