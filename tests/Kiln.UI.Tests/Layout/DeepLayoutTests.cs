/*
 * Checks that layout of deeply nested groups costs a bounded number of passes and still reaches
 * queued levels below a gap. Chain builds the nested levels, and the CountingLayoutElement on them
 * shows how often a pass asked each one for its input.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.UI;

namespace Kiln.UI.Tests.Layout;

public sealed class DeepLayoutTests : UITest
{
    [Fact]
    public void A_nested_chain_built_leaf_first_is_laid_out_once_a_round_with_the_same_result()
    {
        const int depth = 60;
        var canvas = NewCanvas();
        // Each level gets its group while it is still a root, so every level is queued as a layout root.
        var leafFirst = Chain(canvas.transform, depth, groupBeforeParent: true);
        var topFirst = Chain(canvas.transform, depth, groupBeforeParent: false);

        Frame();

        // One pass over the tree per round; before, each queued level ran its own pass over everything below.
        Assert.All(leafFirst, level => Assert.InRange(level.GetComponent<CountingLayoutElement>()!.Passes, 1, 4));
        // Level 0 sits under the canvas, which has no layout group to set its box, so it is left
        // out.
        Assert.Equal(topFirst.Skip(1).Select(Box), leafFirst.Skip(1).Select(Box));
        // The last level has no children, so its size is its own padding, 1 + 1 = 2 each way; its
        // parent's padding puts it at (1, 1).
        Assert.Equal((1f, 1f, 2f, 2f), Box(leafFirst[^1]));
    }

    [Fact]
    public void A_queued_level_below_an_inactive_or_groupless_level_is_still_laid_out()
    {
        var canvas = NewCanvas();
        var chain = Chain(canvas.transform, 6, groupBeforeParent: false);
        Frame();
        chain[2].GetComponent<VerticalLayoutGroup>()!.enabled = false;
        var below = chain[4].GetComponent<CountingLayoutElement>()!;
        // Read after the group is disabled, so earlier passes do not count.
        var passes = below.Passes;

        LayoutRebuilder.MarkLayoutForRebuild(chain[0]);
        LayoutRebuilder.MarkLayoutForRebuild(chain[4]);
        Frame();

        Assert.True(below.Passes > passes);
    }

    /// <summary>
    /// Both modes create the levels from the top down and return them in that order; the flag
    /// decides whether a level gets its components before or after it joins its parent.
    /// </summary>
    private static RectTransform[] Chain(Transform parent, int depth, bool groupBeforeParent)
    {
        var levels = new List<RectTransform>();
        for (var i = 0; i < depth; i++)
        {
            var go = new GameObject("level" + i, typeof(RectTransform));
            var rect = (RectTransform)go.transform;
            if (!groupBeforeParent) rect.SetParent(levels.Count == 0 ? parent : levels[^1], false);
            var group = go.AddComponent<VerticalLayoutGroup>();
            group.padding = new RectOffset(1, 1, 1, 1);
            group.childControlWidth = true;
            group.childControlHeight = true;
            go.AddComponent<CountingLayoutElement>();
            if (groupBeforeParent) rect.SetParent(levels.Count == 0 ? parent : levels[^1], false);
            levels.Add(rect);
        }

        return [.. levels];
    }
}
