/*
 * Checks that kept matrices and sizes never go stale and are not computed more often than needed.
 * The first test builds two identical chains, reads one fully, applies the same change to both,
 * and compares the read chain with the one that was told to forget its placements. The second test
 * counts computations over a deep chain through the world's counter. A new way to move, resize or
 * reparent a transform needs its own row in the case table.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Transforms;

/// <summary>World matrices and rect sizes are kept between reads: the work follows the tree, not the reads,
/// and any change of an ancestor's placement or parent is seen below it at once.</summary>
public sealed class PlacementCacheTests : EngineTest
{
    /// <summary>
    /// Top holds A, A holds B and B holds the leaf; Other is a second root holding OtherRect, used
    /// as a target for reparenting.
    /// </summary>
    public sealed record Chain(Transform Top, RectTransform A, RectTransform B, RectTransform Leaf, Transform Other, RectTransform OtherRect)
    {
        public RectTransform[] Rects => [A, B, Leaf];

        public void ForgetAll()
        {
            Top.ForgetPlacement();
            Other.ForgetPlacement();
        }
    }

    /// <summary>
    /// The change takes the chain as an argument because it is run on two separate chains.
    /// </summary>
    public sealed record Case(string Name, Action<Chain> Change)
    {
        /// <summary>
        /// Gives the test runner a readable case name in place of the generated record text, which
        /// would include the delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The rows change the top, A or B, so the leaf is always below the change and must pick it up
    /// through its ancestors.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("top local position", c => c.Top.localPosition = new Vector3(5, -7, 1)),
        new("top rotation", c => c.Top.localRotation = Quaternion.Euler(0, 0, 30)),
        new("top scale", c => c.Top.localScale = new Vector3(2, 0.5f, 1)),
        new("top world position", c => c.Top.position = new Vector3(-3, 4, 0)),
        new("top euler angles", c => c.Top.eulerAngles = new Vector3(0, 0, 45)),
        new("top translated", c => c.Top.Translate(new Vector3(1, 2, 0))),
        new("top rotated", c => c.Top.Rotate(new Vector3(0, 0, 15))),
        new("A local position", c => c.A.localPosition = new Vector3(11, 13, 2)),
        new("A world rotation", c => c.A.rotation = Quaternion.Euler(0, 0, -20)),
        new("A anchored position", c => c.A.anchoredPosition = new Vector2(9, 8)),
        new("A size delta", c => c.A.sizeDelta = new Vector2(-40, 10)),
        new("A lower anchor", c => c.A.anchorMin = new Vector2(0.25f, 0.1f)),
        new("A upper anchor", c => c.A.anchorMax = new Vector2(0.75f, 0.9f)),
        new("A pivot", c => c.A.pivot = new Vector2(0, 1)),
        new("A lower offset", c => c.A.offsetMin = new Vector2(3, 4)),
        new("A upper offset", c => c.A.offsetMax = new Vector2(-6, -2)),
        new("A sized along y", c => c.A.SetSizeWithCurrentAnchors(1, 33)),
        new("B size delta (the leaf stretches in it)", c => c.B.sizeDelta = new Vector2(70, 90)),
        new("A moved under the other parent, world kept", c => c.A.SetParent(c.Other, true)),
        new("A moved under the other parent, local kept", c => c.A.SetParent(c.Other, false)),
        new("B moved under the other rect", c => c.B.SetParent(c.OtherRect, false)),
        new("A made a root", c => c.A.parent = null),
        new("the other parent moved after A went under it", c =>
        {
            c.A.SetParent(c.Other, false);
            // Reading here makes the leaf keep a matrix computed under the new parent. Only then
            // can the scaling below expose a link that was not renewed by the move.
            _ = c.Leaf.localToWorldMatrix;
            c.Other.localScale = new Vector3(3, 3, 1);
        }),
        new("the top object given a rect transform", c => c.Top.gameObject.AddComponent<RectTransform>()),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_above_is_seen_below_after_every_value_was_read(Case c)
    {
        var read = NewChain();
        var fresh = NewChain();
        // Fills the kept values before the change; without this there would be nothing stale to
        // detect.
        ReadAll(read);

        c.Change(read);
        c.Change(fresh);
        // Makes the second chain compute from its current values, which gives the expected
        // results.
        fresh.ForgetAll();

        foreach (var (seen, expected) in read.Rects.Zip(fresh.Rects))
        {
            // No tolerance is passed, since both chains go through the same arithmetic.
            Assert.Equal(expected.rect, seen.rect);
            Assert.Equal(expected.localToWorldMatrix, seen.localToWorldMatrix);
            Assert.Equal(expected.worldToLocalMatrix, seen.worldToLocalMatrix);
            Assert.Equal(expected.GetWorldCorners(), seen.GetWorldCorners());
            Assert.Equal(expected.position, seen.position);
        }
    }

    [Fact]
    public void Reading_every_level_of_a_deep_chain_computes_each_placement_once()
    {
        const int depth = 300;
        var top = (RectTransform)new GameObject("top", typeof(RectTransform)).transform;
        var levels = new List<RectTransform> { top };
        for (var i = 0; i < depth; i++)
        {
            var rect = (RectTransform)new GameObject("level" + i, typeof(RectTransform)).transform;
            rect.SetParent(levels[^1], false);
            rect.anchorMin = Vector2.zero;
            rect.anchorMax = Vector2.one;
            rect.sizeDelta = Vector2.zero;
            // Moves only the lower left corner, so each level is one unit narrower and lower than
            // its parent.
            rect.offsetMin = new Vector2(1, 1);
            levels.Add(rect);
        }

        var world = Engine.World;
        // The counter keeps running, so the test works with differences from a starting value.
        var before = world.PlacementsComputed;
        // Three rounds over 301 levels make 903 corner reads, yet at most 602 computations are
        // allowed.
        for (var round = 0; round < 3; round++)
        {
            foreach (var rect in levels) _ = rect.GetWorldCorners();
        }

        // One matrix and one size per level at most, however often and in whatever order they are read.
        Assert.InRange(world.PlacementsComputed - before, 0, 2 * levels.Count);

        top.sizeDelta = new Vector2(500, 400);
        before = world.PlacementsComputed;
        var corners = levels[^1].GetWorldCorners();
        // The lower bound of 1 proves that resizing the top really discarded what the deepest
        // level had kept.
        Assert.InRange(world.PlacementsComputed - before, 1, 2 * levels.Count);
        // Corners 1 and 2 are the top left and top right, so this is the width: 500 minus one unit
        // for each of 300 levels, which is 200.
        Assert.Equal(500f - depth, corners[2].x - corners[1].x);
    }

    /// <summary>
    /// Must build the same chain on each call, as the comparison relies on it. Scale on A, rotation
    /// on B and a quarter turn on Other make a missed ancestor show up in the matrices.
    /// </summary>
    private static Chain NewChain()
    {
        var top = new GameObject("top").transform;
        top.localPosition = new Vector3(10, 20, 0);
        var a = NewRect("A", top);
        a.sizeDelta = new Vector2(300, 200);
        a.localScale = new Vector3(1.5f, 1.5f, 1);
        var b = NewRect("B", a);
        b.anchorMin = new Vector2(0, 0);
        b.anchorMax = new Vector2(1, 1);
        // With both offsets B spans 300 - 10 - 30 = 260 by 200 - 20 - 40 = 140 inside A.
        b.offsetMin = new Vector2(10, 20);
        b.offsetMax = new Vector2(-30, -40);
        b.localRotation = Quaternion.Euler(0, 0, 10);
        var leaf = NewRect("leaf", b);
        leaf.anchorMin = new Vector2(0, 0.5f);
        leaf.anchorMax = new Vector2(1, 0.5f);
        leaf.pivot = new Vector2(0, 1);
        leaf.anchoredPosition = new Vector2(4, -6);
        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(-50, 60, 0);
        other.localRotation = Quaternion.Euler(0, 0, 90);
        var otherRect = NewRect("other rect", other);
        otherRect.sizeDelta = new Vector2(120, 80);
        return new Chain(top, a, b, leaf, other, otherRect);
    }

    private static RectTransform NewRect(string name, Transform parent)
    {
        var rect = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        rect.SetParent(parent, false);
        return rect;
    }

    private static void ReadAll(Chain chain)
    {
        foreach (var t in new Transform[] { chain.Top, chain.Other, chain.OtherRect }.Concat(chain.Rects))
        {
            _ = t.localToWorldMatrix;
            _ = t.position;
            // Corners need the rect's size as well as its matrix, so this fills both kinds of kept
            // value.
            if (t is RectTransform r) _ = r.GetWorldCorners();
        }
    }
}
