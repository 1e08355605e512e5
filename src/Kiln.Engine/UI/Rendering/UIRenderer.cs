using KilnEngine.Rendering;
using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>
/// Orders every drawn graphic and writes the UI into a frame list. Canvases that sort on their own (root
/// canvases and canvases overriding sorting) are drawn camera canvases first, then overlays, each group by
/// sorting layer, then sorting order, then the order they were enabled in; inside a canvas graphics draw in
/// hierarchy order, parents before children. Later entries are in front, and ray casts test them first.
/// </summary>
public static class UIRenderer
{
    private static readonly List<UIDrawEntry> Order = [];
    private static readonly List<Canvas> EnableOrder = [];

    /// <summary>The draw order of the last UI update, back to front.</summary>
    public static IReadOnlyList<UIDrawEntry> DrawOrder => Order;

    internal static void Reset()
    {
        Order.Clear();
        EnableOrder.Clear();
    }

    /// <summary>Runs the UI update and appends every visible graphic, back to front, then any shown log viewer.</summary>
    public static void Emit(FrameList frame)
    {
        CanvasUpdateRegistry.PerformUpdate();
        foreach (var entry in Order) EmitEntry(frame, entry);
        var (w, h, _) = CanvasUpdateRegistry.ScreenSize();
        LogViewer.EmitOverlays(frame, w, h);
    }

    /// <summary>
    /// Appends the graphics of every canvas no camera draws, then any shown log viewer. The frame builder
    /// calls it after the cameras, with the screen as the target; when no camera drew, the screen is cleared first.
    /// </summary>
    public static void EmitOverlay(FrameList frame)
    {
        if (CanvasUpdateRegistry.DrawOrderDirty) CanvasUpdateRegistry.PerformUpdate();
        var (w, h, _) = CanvasUpdateRegistry.ScreenSize();
        int targets = 0;
        foreach (ref readonly var item in frame.Items)
            if (item.Kind == DrawItemKind.Target) targets++;
        if (targets <= 1)
            frame.SwitchTarget(new RenderTargetSwitch(null, new PixelRect(0, 0, (int)w, (int)h), ClearMode.SolidColor, 0, 0, 0, 255));
        foreach (var entry in Order)
            if (!DrawnByCamera(entry.SortingCanvas)) EmitEntry(frame, entry);
        LogViewer.EmitOverlays(frame, w, h);
    }

    /// <summary>Whether a camera draws the canvas (camera mode with a camera); all other canvases are overlays.</summary>
    public static bool DrawnByCamera(Canvas canvas)
    {
        var root = canvas.rootCanvas;
        return root.renderMode != RenderMode.ScreenSpaceOverlay && root.worldCamera is { } camera && EngineObject.IsAlive(camera);
    }

    /// <summary>Appends only the graphics that sort with one canvas, for renderers that interleave camera canvases with sprites.</summary>
    public static void EmitCanvas(FrameList frame, Canvas sortingCanvas)
    {
        foreach (var entry in Order)
            if (entry.SortingCanvas == sortingCanvas) EmitEntry(frame, entry);
    }

    /// <summary>The canvases that sort on their own, back to front.</summary>
    public static IEnumerable<Canvas> SortingCanvases() => Order.Select(e => e.SortingCanvas).Distinct();

    internal static void RebuildDrawOrder()
    {
        foreach (var c in UIRegistry.Canvases)
            if (!EnableOrder.Contains(c)) EnableOrder.Add(c);
        EnableOrder.RemoveAll(c => !UIRegistry.Canvases.Contains(c));
        foreach (var g in UIRegistry.Graphics) g.depth = -1;

        var units = UIRegistry.Canvases.Where(c => c.isRootCanvas || c.overrideSorting)
            .OrderBy(c => DrawnByCamera(c) ? 0 : 1)
            .ThenBy(c => c.sortingLayerValue)
            .ThenBy(c => c.sortingOrder)
            .ThenBy(c => EnableOrder.IndexOf(c))
            .ToList();
        Order.Clear();
        foreach (var unit in units) Collect(unit.transform, unit, null, 1f, Order, isUnitRoot: true);
        for (int i = 0; i < Order.Count; i++) Order[i].Graphic.depth = i;
    }

    private static void Collect(Transform t, Canvas unit, Rect? clip, float alpha, List<UIDrawEntry> into, bool isUnitRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (!isUnitRoot && UIComponents.First<Canvas>(go) is { } nested && nested.isActiveAndEnabled && nested.overrideSorting) return;

        foreach (var group in UIComponents.Of<CanvasGroup>(go))
        {
            if (!group.isActiveAndEnabled) continue;
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }
        var mask = UIComponents.First<Mask>(go);
        foreach (var graphic in UIComponents.Of<Graphic>(go))
        {
            if (!graphic.IsActive()) continue;
            bool hidden = mask is not null && mask.IsActive() && !mask.showMaskGraphic;
            var own = graphic is MaskableGraphic m && !m.maskable ? null : clip;
            into.Add(new UIDrawEntry(graphic, unit, own, alpha, !hidden, HasRaycaster(graphic)));
        }
        var childClip = clip;
        foreach (var clipper in UIComponents.Of<IClipper>(go))
        {
            if (clipper is Behaviour b && !b.isActiveAndEnabled) continue;
            var r = clipper.GetClipRect();
            childClip = childClip is { } c ? Intersect(c, r) : r;
        }
        foreach (var child in UIComponents.Children(t)) Collect(child, unit, childClip, alpha, into, false);
    }

    private static bool HasRaycaster(Graphic g)
    {
        var canvas = g.canvas;
        return canvas is not null && UIComponents.Of<Events.GraphicRaycaster>(canvas.gameObject).Any(r => r.isActiveAndEnabled);
    }

    private static void EmitEntry(FrameList frame, UIDrawEntry entry)
    {
        if (!entry.Visible) return;
        var g = entry.Graphic;
        if (g is InputCaret caret && !caret.drawsNow) return;
        var mesh = g.mesh;
        if (mesh.Indices.Length == 0) return;
        var tint = g.fadeColor;
        tint.a *= entry.GroupAlpha;
        if (tint.a <= 0) return;
        if (g is Text text)
        {
            EmitText(frame, text, entry, tint);
            return;
        }
        var vertices = new FrameVertex[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = ToScreen(g.transform, mesh.Vertices[i], tint);
        var root = entry.SortingCanvas.rootCanvas;
        if (root.additionalShaderChannels != AdditionalCanvasShaderChannels.None)
        {
            EmitWithChannels(frame, g, root, vertices, entry.Clip);
            return;
        }
        if (entry.Clip is not { } clip)
        {
            frame.AddMesh(g.mainTexture, g.materialForRendering, vertices, mesh.Indices);
            return;
        }
        var clipped = new List<FrameVertex>();
        var indices = new List<int>();
        var polygon = new List<FrameVertex>(8);
        Span<FrameVertex> tri = stackalloc FrameVertex[3];
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            tri[0] = vertices[mesh.Indices[i]];
            tri[1] = vertices[mesh.Indices[i + 1]];
            tri[2] = vertices[mesh.Indices[i + 2]];
            TriangleClipper.Clip(tri, clip, polygon);
            if (polygon.Count < 3) continue;
            int start = clipped.Count;
            clipped.AddRange(polygon);
            for (int k = 1; k + 1 < polygon.Count; k++)
            {
                indices.Add(start);
                indices.Add(start + k);
                indices.Add(start + k + 1);
            }
        }
        if (indices.Count > 0) frame.AddMesh(g.mainTexture, g.materialForRendering, clipped.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// A mesh whose canvas hands extra channels to shaders keeps its triangles whole: one wholly outside its mask is
    /// left out, the others drawn as they are (the channels are not cut with them).
    /// </summary>
    private static void EmitWithChannels(FrameList frame, Graphic g, Canvas root, FrameVertex[] vertices, Rect? clip)
    {
        var mesh = g.mesh;
        var channels = new FrameVertexChannels[vertices.Length];
        for (int i = 0; i < channels.Length; i++)
        {
            var v = mesh.Vertices[i];
            var inCanvas = root.transform.InverseTransformPoint(g.transform.TransformPoint(v.position));
            channels[i] = new FrameVertexChannels
            {
                Uv1 = v.uv1, Uv2 = v.uv2, Uv3 = v.uv3, Normal = v.normal, Tangent = v.tangent,
                CanvasPosition = new Vector2(inCanvas.x, inCanvas.y),
            };
        }
        var indices = mesh.Indices;
        if (clip is { } c)
        {
            var kept = new List<int>(indices.Length);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = vertices[indices[i]];
                var b = vertices[indices[i + 1]];
                var d = vertices[indices[i + 2]];
                var box = Rect.MinMaxRect(float.Min(a.X, float.Min(b.X, d.X)), float.Min(a.Y, float.Min(b.Y, d.Y)),
                    float.Max(a.X, float.Max(b.X, d.X)), float.Max(a.Y, float.Max(b.Y, d.Y)));
                if (!box.Overlaps(c)) continue;
                kept.Add(indices[i]);
                kept.Add(indices[i + 1]);
                kept.Add(indices[i + 2]);
            }
            if (kept.Count == 0) return;
            indices = [.. kept];
        }
        frame.AddMesh(g.mainTexture, g.materialForRendering, vertices, channels, indices);
    }

    // A text's mesh holds one quad per character, possibly copied by effects (shadows, outlines); each copy
    // becomes a set of text runs at the copy's offset in the copy's colour.
    private static void EmitText(FrameList frame, Text text, UIDrawEntry entry, Color tint)
    {
        var layout = text.cachedLayout;
        int glyphs = layout.Glyphs.Length;
        if (glyphs == 0 || layout.Runs.Length == 0) return;
        var mesh = text.mesh;
        int perCopy = glyphs * 6;
        if (mesh.Indices.Length % perCopy != 0) return;
        int copies = mesh.Indices.Length / perCopy;
        float scale = text.transform.worldScale.y;
        // A material of the text's own (an effect's) draws the glyphs with its shader; the default draws them plainly.
        var effectMaterial = text.assignedMaterial is { } own && !ReferenceEquals(own, text.defaultMaterial) ? text.materialForRendering : null;
        for (int c = 0; c < copies; c++)
        {
            for (int r = 0; r < layout.Runs.Length; r++)
            {
                var run = layout.Runs[r];
                int g = run.FirstGlyph;
                var v = mesh.Vertices[mesh.Indices[c * perCopy + g * 6]];
                var glyph = layout.Glyphs[g];
                // Measured at the quad's centre, so an effect that grows each quad evenly (an outline) moves no text.
                var centre = QuadCentre(mesh, c * perCopy + g * 6);
                var offset = new Vector2(centre.x - glyph.Box.center.x, centre.y - glyph.Box.center.y);
                // A run smaller than its line (rich-text sizes) keeps its own size and sits on the line's bottom.
                float runHeight = float.Min(run.Height, text.font.Metrics.GetLineHeight(run.FontSize));
                var topLeft = text.transform.TransformPoint(new Vector3(run.TopLeft.x + offset.x, run.TopLeft.y + offset.y - (run.Height - runHeight), 0));
                if (entry.Clip is { } clip)
                {
                    // A run partly inside the mask is drawn cut at its edges; one wholly outside is left out.
                    var bottomRight = text.transform.TransformPoint(new Vector3(run.TopLeft.x + offset.x + run.Width, run.TopLeft.y + offset.y - run.Height, 0));
                    var box = Rect.MinMaxRect(float.Min(topLeft.x, bottomRight.x), float.Min(topLeft.y, bottomRight.y),
                        float.Max(topLeft.x, bottomRight.x), float.Max(topLeft.y, bottomRight.y));
                    if (!box.Overlaps(clip)) continue;
                }
                Color32 col = (Color)v.color * tint;
                frame.AddText(new TextRun(run.Text, topLeft.x, topLeft.y, runHeight * scale, col.r, col.g, col.b, col.a)
                {
                    Clip = entry.Clip,
                    MeasuredSize = runHeight,
                    Bold = (run.Style & FontStyle.Bold) != 0,
                    Material = effectMaterial,
                });
            }
        }
    }

    private static Vector2 QuadCentre(UIMesh mesh, int firstIndex)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 6; k++)
        {
            var p = mesh.Vertices[mesh.Indices[firstIndex + k]].position;
            minX = float.Min(minX, p.x);
            minY = float.Min(minY, p.y);
            maxX = float.Max(maxX, p.x);
            maxY = float.Max(maxY, p.y);
        }
        return new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
    }

    private static FrameVertex ToScreen(Transform t, UIVertex v, Color tint)
    {
        var p = t.TransformPoint(v.position);
        Color32 c = (Color)v.color * tint;
        return new FrameVertex(p.x, p.y, v.uv0.x, v.uv0.y, c.r, c.g, c.b, c.a);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = float.Max(a.xMin, b.xMin), yMin = float.Max(a.yMin, b.yMin);
        float xMax = float.Min(a.xMax, b.xMax), yMax = float.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, float.Max(xMin, xMax), float.Max(yMin, yMax));
    }
}
