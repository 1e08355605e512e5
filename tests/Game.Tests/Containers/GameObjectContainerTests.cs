/*
 * Checks GameObjectContainer, which turns a list of named entries into a lookup table. The table
 * is built once, either when the component is created or at the first lookup, and later changes to
 * the list do not reach it. Bad entries and wrong kinds are reported in the error log instead of
 * being thrown, so the tests count the logged errors too.
 */
using Game.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;

namespace Game.Tests.Containers;

public sealed class GameObjectContainerTests : GameWorldTest
{
    /// <summary>A container whose entries are set before it is created, as a template's are.</summary>
    static GameObjectContainer NewContainer(params (string? Name, EngineObject? Object)[] entries)
    {
        var go = new GameObject("Window");
        go.SetActive(false);
        var container = go.AddComponent<GameObjectContainer>();
        container.allObjects = [.. entries.Select(e => new GameObjectContainer.GameObjectInfo { name = e.Name, gameObject = e.Object })];
        // Activation creates the component and builds the table, so the entries have to be
        // assigned before this.
        go.SetActive(true);
        return container;
    }

    [Fact]
    public void The_table_is_built_at_creation_once_and_lists_its_names_in_order()
    {
        var close = new GameObject("Close");
        var title = new GameObject("Title");
        GameObjectContainer container = NewContainer(("close", close), ("title", title));

        Assert.Equal(["close", "title"], container.GetNames());
        Assert.Same(close, container.FindGameObject("close"));
        Assert.Same(title, container.FindObject<GameObject>("title"));
        Assert.Null(container.FindObject("missing"));

        // Added to the list after the table was built, so the lookup does not see it.
        container.allObjects!.Add(new GameObjectContainer.GameObjectInfo { name = "late", gameObject = close });
        Assert.Null(container.FindObject("late"));
        Assert.Throws<ArgumentNullException>(() => container.FindObject(null!));
    }

    [Fact]
    public void Names_are_empty_until_the_table_is_built_by_a_lookup()
    {
        // The table is built right here, while there are no entries, so the list assigned next is
        // not picked up.
        var container = new GameObject("Detached").AddComponent<GameObjectContainer>();
        container.allObjects = [new GameObjectContainer.GameObjectInfo { name = "a", gameObject = new GameObject("A") }];
        // A component added to a live object is created at once; give it its entries only afterwards.
        Assert.Empty(container.GetNames());

        // Constructed directly, this container goes through no creation step. Asking for names
        // does not build the table either; the first FindObject does.
        var fresh = new GameObjectContainer();
        fresh.allObjects = container.allObjects;
        Assert.Empty(fresh.GetNames());
        Assert.NotNull(fresh.FindObject("a"));
        Assert.Equal(["a"], fresh.GetNames());
    }

    [Fact]
    public void An_entry_of_another_kind_is_found_as_an_object_but_not_as_a_scene_object()
    {
        var icon = new Texture2D(2, 2) { Name = "icon" };
        var gone = new GameObject("Gone");
        GameObjectContainer container = NewContainer(("icon", icon), ("gone", gone));
        // Destroyed only after the table has been built, so the entry is still there but its
        // object is dead.
        EngineObject.DestroyImmediate(gone);

        Assert.Same(icon, container.FindObject("icon"));
        Assert.Null(container.FindGameObject("icon"));
        Assert.Equal("Object(icon) is not GameObject, but Texture2D", Assert.Single(Logged.Of(LogType.Error)));
        Assert.Null(container.FindGameObject("gone"));
        // Still a single error: a destroyed object gives null silently, whereas an entry of the
        // wrong kind is logged.
        Assert.Single(Logged.Of(LogType.Error));
    }

    [Fact]
    public void A_duplicate_or_missing_name_costs_only_its_own_entry_and_is_reported_once()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        // Entry 1 has no name and entry 2 repeats "a"; both are skipped with an error each. The
        // first "a" keeps its object, and "b" at the end is still taken.
        GameObjectContainer container = NewContainer(("a", a), (null, b), ("a", b), ("b", b));

        Assert.Same(a, container.FindObject("a"));
        Assert.Same(b, container.FindObject("b"));
        // Another lookup must not build the table again, which would report the two errors a
        // second time.
        Assert.Same(a, container.FindObject("a"));
        Assert.Equal(["a", "b"], container.GetNames());
        var errors = Logged.Of(LogType.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("without a name at 1", errors[0], StringComparison.Ordinal);
        Assert.Contains("names \"a\" twice", errors[1], StringComparison.Ordinal);
    }
}
