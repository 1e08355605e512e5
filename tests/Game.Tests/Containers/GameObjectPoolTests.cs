/*
 * Exercises GameObjectPool through its public calls, with a fresh template object and pool in each
 * test. An instance goes from AllocateObject to FreeObject and back again, and its activity, its
 * parent and the warnings logged show which state it is in. Immediate destruction can be checked
 * at once, while destruction through Destroy is checked after a call to Frame.
 */
using Game.Tests.Support;
using KilnEngine;

namespace Game.Tests.Containers;

public sealed class GameObjectPoolTests : GameWorldTest
{
    [Fact]
    public void Pools_of_one_name_get_the_first_free_counter_and_a_released_name_is_free_again()
    {
        var first = new GameObjectPool("bag", null);
        var second = new GameObjectPool("bag", null);
        var third = new GameObjectPool("bag", null);
        Assert.Equal(["bag", "bag_1", "bag_2"], new[] { first.Name, second.Name, third.Name });

        second.Dispose();
        // This pool is left undisposed, so bag_1 is taken once more. With bag, bag_1 and bag_2 all
        // in use, the next free counter is 3.
        Assert.Equal("bag_1", new GameObjectPool("bag", null).Name);
        Assert.Equal("bag_3", new GameObjectPool("bag", null).Name);
    }

    [Fact]
    public void A_freed_instance_waits_inactive_under_the_pool_root_and_is_handed_out_again()
    {
        var template = new GameObject("Item");
        var pool = new GameObjectPool("items", null);

        GameObject a = pool.AllocateObject(template);
        GameObject b = pool.AllocateObject(template);
        Assert.NotSame(a, b);
        Assert.True(a.activeSelf);

        pool.FreeObject(a);
        Assert.False(a.activeSelf);
        Assert.Equal("PoolRoot/items", Path(a.transform.parent!));

        GameObject again = pool.AllocateObject(template);
        Assert.Same(a, again);
        Assert.True(again.activeSelf);
        // Handing an instance out activates it but does not move it, so it stays under the pool
        // root until the caller reparents it.
        Assert.Equal("PoolRoot/items", Path(again.transform.parent!));

        // ClearAll takes back instances still in use: both are active here and both end up
        // inactive.
        pool.ClearAll();
        Assert.False(a.activeSelf || b.activeSelf);
        Assert.Empty(Logged.Of(LogType.Warning));
    }

    [Fact]
    public void An_instance_destroyed_while_it_waited_is_replaced_by_a_new_one()
    {
        var template = new GameObject("Item");
        var pool = new GameObjectPool("items", null);
        GameObject a = pool.AllocateObject(template);
        pool.FreeObject(a);
        EngineObject.DestroyImmediate(a);

        GameObject fresh = pool.AllocateObject(template);

        Assert.NotSame(a, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void An_instance_the_scene_destroyed_while_in_use_is_not_taken_back()
    {
        var template = new GameObject("Item");
        var pool = new GameObjectPool("items", null);
        GameObject waiting = pool.AllocateObject(template);
        GameObject gone = pool.AllocateObject(template);
        pool.FreeObject(waiting);
        EngineObject.Destroy(gone);
        // Destroy takes effect with the frame, so the pool meets an instance that is already dead
        // when ClearAll runs.
        Frame();

        pool.ClearAll();
        pool.FreeObject(gone);

        Assert.Empty(Logged.Entries);
        Transform root = GameObject.Find("PoolRoot")!.transform.Find("items")!;
        // The dead instance must not be kept as a waiting one. The pool has one survivor to hand
        // out, so the second allocation below has to create an object.
        Assert.Equal([waiting], Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).gameObject));
        Assert.Same(waiting, pool.AllocateObject(template));
        GameObject fresh = pool.AllocateObject(template);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void Instances_the_pool_cannot_take_back_are_reported_and_destroyed()
    {
        var template = new GameObject("Item");
        var pool = new GameObjectPool("items", null);
        GameObject orphan = pool.AllocateObject(template);
        orphan.Name = "Orphan";
        // The orphan loses its template while in use and the stranger never had one, which gives
        // two different warnings. Freeing null adds no third one.
        EngineObject.DestroyImmediate(template);
        var stranger = new GameObject("Stranger");

        pool.FreeObject(orphan);
        pool.FreeObject(stranger);
        pool.FreeObject(null);
        Frame();

        Assert.Equal(["缓存池对象【Orphan】的预制已经被销毁", "无法找到缓存池对象【Stranger】对应的预制记录"], Logged.Of(LogType.Warning));
        Assert.True(orphan.IsDestroyed && stranger.IsDestroyed);
    }

    [Fact]
    public void A_given_root_is_used_and_a_released_pool_takes_its_root_with_it()
    {
        var template = new GameObject("Item");
        var own = new GameObject("MyRoot");
        var pool = new GameObjectPool("mine", own);
        GameObject a = pool.AllocateObject(template);
        pool.FreeObject(a);
        Assert.Same(own.transform, a.transform.parent);

        pool.Dispose();
        Frame();
        Assert.True(own.IsDestroyed && a.IsDestroyed);
    }

    /// <summary>
    /// Joins the names from the topmost parent down, so an object "items" under "PoolRoot" gives
    /// "PoolRoot/items".
    /// </summary>
    static string Path(Transform t) => t.parent is null ? t.gameObject.Name : Path(t.parent) + "/" + t.gameObject.Name;
}
