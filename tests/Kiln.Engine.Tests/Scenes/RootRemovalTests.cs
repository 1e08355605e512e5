/*
 * Checks the scene's list of root objects: removal must stay cheap when many roots go at once, and
 * the order must hold through destroying, re-parenting and moving. Cost is measured by a counter
 * of walked entries, not by time, so the result does not depend on the machine.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Scenes;

public sealed class RootRemovalTests : EngineTest
{
    [Fact]
    public void Destroying_many_roots_in_one_frame_walks_the_root_list_a_few_times_not_once_per_root()
    {
        const int count = 20_000;
        var scene = Engine.World.Scenes.ActiveScene;
        var kept = new GameObject("kept");
        var doomed = Enumerable.Range(0, count).Select(i => new GameObject("o" + i)).ToList();
        var last = new GameObject("last");
        var walkedBefore = scene.RootEntriesWalked;

        // First made, first destroyed: each one sits at the front of what is left.
        foreach (var go in doomed) EngineObject.Destroy(go);
        Frames(1);

        Assert.Equal(["kept", "last"], scene.GetRootGameObjects().Select(g => g.Name));
        // The limit is 80,000 entries. Walking the remaining list for each removal would come to
        // about 200 million.
        Assert.InRange(scene.RootEntriesWalked - walkedBefore, 0, 4L * count);
        Assert.True(kept.activeInHierarchy && last.activeInHierarchy);
    }

    [Fact]
    public void Roots_keep_their_order_through_removals_re_parenting_and_putting_back()
    {
        var roots = Enumerable.Range(0, 10).Select(i => new GameObject("r" + i)).ToArray();
        var scene = roots[0].scene;

        EngineObject.DestroyImmediate(roots[1]);
        EngineObject.DestroyImmediate(roots[3]);
        roots[5].transform.SetParent(roots[0].transform);
        roots[7].transform.SetParent(roots[0].transform);
        roots[7].transform.SetParent(null);
        EngineObject.DestroyImmediate(roots[9]);

        // r7 left the list and came back, so it now stands last and not in its old place.
        Assert.Equal(["r0", "r2", "r4", "r6", "r8", "r7"], scene.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal(6, scene.RootCount);
        Assert.Equal(4, roots[8].transform.GetSiblingIndex());
        roots[7].transform.SetAsFirstSibling();
        // Getting a RectTransform must not move r4 from index 3, and the scene must hand out the
        // transform that r4 reports now.
        roots[4].AddComponent<RectTransform>();
        Assert.Equal(["r7", "r0", "r2", "r4", "r6", "r8"], scene.GetRootGameObjects().Select(g => g.Name));
        Assert.Same(roots[4].transform, scene.GetRootGameObjects()[3].transform);
    }
}
