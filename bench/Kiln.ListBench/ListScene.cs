/*
 * Builds a fresh scene for each measurement, scrolls it by writing the content's position
 * directly, and times the engine steps. Both variants share the row template, Label and the scroll
 * loop. They differ in where rows come from: a RowPool that serves a PooledList, or one
 * instantiated copy for each entry, placed by hand under a plain ScrollRect.
 */
using System.Diagnostics;
using KilnEngine;
using KilnEngine.UI;

namespace Kiln.ListBench;

/// <summary>
/// One 600x440 list of 1,000 rows of 40 px (a striped image and a label each) on an 960x540 screen, either
/// recycling its items or holding all 1,000 rows; scrolled one row a frame, down to the end and back.
/// </summary>
internal static class ListScene
{
    public const int Rows = 1000;
    public const float RowHeight = 40;

    /// <summary>
    /// Expects the template's shape: an Image on the row itself and a Text on its first child. The
    /// index counts from zero, so index 0 reads as row 1 and gets the even stripe. RowPool calls
    /// this too, which keeps the labelling cost the same in both variants.
    /// </summary>
    public static void Label(Transform row, int index)
    {
        row.GetChild(0).gameObject.GetComponent<Text>()!.text = $"第 {index + 1} 行 · row {index + 1}";
        row.gameObject.GetComponent<Image>()!.color = index % 2 == 0 ? new Color(0.23f, 0.25f, 0.3f) : new Color(0.3f, 0.2f, 0.16f);
    }

    /// <summary>Mean milliseconds of one engine frame (UI update and frame list included) over <paramref name="frames"/> scrolled frames.</summary>
    public static double Measure(bool recycle, int frames, out int items)
    {
        // Starts from a reset engine so that objects of an earlier measurement don't add to this
        // one.
        Engine.ResetForTests(new EngineOptions { ScreenWidth = 960, ScreenHeight = 540 });
        Font.Default = new Font("fixed", new FixedWidthFontMetrics());
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var view = NewRect("List", canvas.transform, 600, 440);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = NewRect("Content", view, 600, 440);
        var template = NewRect("Row", canvas.transform, 600, RowHeight);
        template.gameObject.AddComponent<Image>();
        var label = NewRect("Label", template, 560, 30);
        label.gameObject.AddComponent<Text>().fontSize = 22;
        // The template only serves to be copied, so it is switched off; the copies made below are
        // switched on one by one.
        template.gameObject.SetActive(false);

        ScrollRect list;
        RowPool? pool = null;
        if (recycle)
        {
            var pooled = view.gameObject.AddComponent<PooledList>();
            // One pool plays both roles: it supplies the row objects and fills them with their
            // entry.
            pool = new RowPool(template.gameObject, view);
            pooled.itemSource = pool;
            pooled.dataSource = pool;
            pooled.content = content;
            pooled.totalCount = Rows;
            pooled.RefillCells();
            list = pooled;
        }
        else
        {
            list = view.gameObject.AddComponent<ScrollRect>();
            list.horizontal = false;
            list.content = content;
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, Rows * RowHeight);
            for (int i = 0; i < Rows; i++)
            {
                var row = EngineObject.Instantiate(template.gameObject).transform as RectTransform;
                row!.SetParent(content, false);
                row.anchorMin = row.anchorMax = row.pivot = new Vector2(0.5f, 1);
                // Anchor and pivot sit at the top edge, so rows go down in negative y: row 3 lies
                // at -120.
                row.anchoredPosition = new Vector2(0, -i * RowHeight);
                row.gameObject.SetActive(true);
                Label(row, i);
            }
        }
        // Free movement without inertia leaves the position to the loop below, with no pull back
        // at the ends and no drift.
        list.movementType = ScrollRect.MovementType.Unrestricted;
        list.inertia = false;

        const int warmUp = 100;
        // The content height less the viewport: 1000 * 40 - 440 = 39560, which is 989 steps of one
        // row.
        float maxOffset = Rows * RowHeight - 440;
        var clock = new Stopwatch();
        float offset = 0;
        float step = RowHeight;
        for (int frame = 0; frame < warmUp + frames; frame++)
        {
            // Turns round before the step would leave the range, so offset stays between 0 and
            // maxOffset.
            if (offset + step > maxOffset || offset + step < 0) step = -step;
            offset += step;
            content.anchoredPosition = new Vector2(0, offset);
            // The warm-up frames run the same scroll but are dropped from the time by this
            // restart.
            if (frame == warmUp) clock.Restart();
            Engine.Step(1f / 60);
        }
        clock.Stop();
        items = recycle ? pool!.Made : Rows;
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private static RectTransform NewRect(string name, Transform parent, float width, float height)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }
}
