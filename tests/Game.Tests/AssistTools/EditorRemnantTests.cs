/*
 * Runs three editor-side helpers inside the test game world: a component that snaps characters to
 * whole positions, a room editor with its entity table, and a list of styles per object. Each test
 * builds its own objects and reads the resulting state directly. Only the aligner needs a frame to
 * act; the others answer at once.
 */
using Game.Tests.Support;
using HierarchyStyling;
using KilnEngine;
using QNEditor;

namespace Game.Tests.AssistTools;

public sealed class EditorRemnantTests : GameWorldTest
{
    [Fact]
    public void The_aligner_rounds_the_characters_below_it_halves_to_even()
    {
        var root = new GameObject("room");
        root.AddComponent<GridPosAlign>();
        var group = new GameObject("group");
        group.transform.SetParent(root.transform, false);
        var npc = new GameObject("npc", typeof(Npc));
        npc.transform.SetParent(group.transform, false);
        // Halves go to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4, while -0.4 becomes
        // 0.
        npc.transform.localPosition = new Vector3(2.5f, 3.5f, -0.4f);
        var prop = new GameObject("prop");
        prop.transform.SetParent(root.transform, false);
        prop.transform.localPosition = new Vector3(0.3f, 0, 0);

        Frame();

        Assert.Equal(new Vector3(2, 4, 0), npc.transform.localPosition);
        // The prop has no Npc component and keeps its fraction. The npc is moved although a plain
        // group lies between it and the aligner.
        Assert.Equal(new Vector3(0.3f, 0, 0), prop.transform.localPosition);
    }

    [Fact]
    public void Npc_ids_start_at_100_and_the_entity_table_replaces_by_class_id()
    {
        var editor = new GameObject("editor").AddComponent<RoomEditor>();
        Assert.Equal([100, 101], new[] { editor.AllocateNpcUid(), editor.AllocateNpcUid() });

        // The entity table is static, so it is emptied first to drop whatever was stored before.
        Entities.Clear();
        Entities.SetEntity(7, "npc", "a", "first");
        Entities.SetEntity(7, "npc", "b", "second");
        Assert.Equal("second", Entities.GetEntity(7)!.Name);
        Entities.RemoveEntity(7);
        Assert.Null(Entities.GetEntity(7));
    }

    [Fact]
    public void Styles_by_object_keep_the_first_entry_and_new_ones_are_added_with_the_default_colour()
    {
        var settings = new GameObject("settings").AddComponent<HierarchySettings>();
        var a = new GameObject("a");
        settings.datas.Add(new CustomObjectStyle { gameObject = a, color = new Color(1, 0, 0, 1) });
        settings.datas.Add(new CustomObjectStyle { gameObject = a, color = new Color(0, 1, 0, 1) });
        // An entry without an object must not disturb the lookups that follow.
        settings.datas.Add(new CustomObjectStyle());

        Assert.Equal(new Color(1, 0, 0, 1), settings.GetOrAddStyle(a).color);
        var b = new GameObject("b");
        var added = settings.GetOrAddStyle(b);

        Assert.Equal(new Color(0, 0, 0, 1), added.color);
        Assert.Same(added, settings.datas[^1]);
        Assert.Same(added, settings.StyleDicts[b]);
        // Removing from the list is followed by RefreshDict, which rebuilds the dictionary from
        // it. The second entry for the object, the green one, is now the first and takes over.
        settings.datas.RemoveAt(0);
        settings.RefreshDict();
        Assert.Equal(new Color(0, 1, 0, 1), settings.StyleDicts[a].color);
    }
}
