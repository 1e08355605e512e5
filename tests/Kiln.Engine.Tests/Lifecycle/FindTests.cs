/*
 * Checks how objects are reached by type, tag or message name, and which per-object settings a
 * copy keeps. The searches run over one mix of active, nested, inactive and sceneless objects, so
 * each assertion shows which of them a search leaves out. The broadcast test uses Listener, whose
 * Hear method writes to the Journal who received the word.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Lifecycle;

public sealed class FindTests : EngineTest
{
    [Fact]
    public void Objects_are_found_by_type_and_tag_in_the_loaded_scenes_only()
    {
        var a = new GameObject("a") { tag = "Enemy" };
        var b = new GameObject("b") { tag = "Enemy" };
        b.transform.SetParent(a.transform);
        var hidden = new GameObject("hidden") { tag = "Enemy" };
        hidden.SetActive(false);
        var first = a.AddComponent<LifeOnly>();
        var second = b.AddComponent<LifeOnly>();
        var inactive = hidden.AddComponent<LifeOnly>();
        // Built with rectTransform: false, the template is in no loaded scene, so even the search
        // that includes inactive objects must miss it.
        var template = new GameObject("template", rectTransform: false);
        template.AddComponent<LifeOnly>();

        Assert.Equal([first, second], EngineObject.FindObjectsOfType<LifeOnly>());
        Assert.Equal([first, second, inactive], EngineObject.FindObjectsOfType<LifeOnly>(includeInactive: true));
        Assert.Same(first, EngineObject.FindObjectOfType<LifeOnly>());
        // A search for GameObject itself also skips the inactive object, just as the tag search
        // below does.
        Assert.Equal([a, b], EngineObject.FindObjectsOfType<GameObject>());
        Assert.Equal([a, b], GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
        Assert.Null(GameObject.FindWithTag("Player"));
        // A component answers with the tag of its game object; "Enemy" was set on b, not on the
        // component.
        Assert.Equal("Enemy", second.tag);
    }

    [Fact]
    public void Broadcast_reaches_the_object_and_its_active_descendants()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var off = new GameObject("off");
        off.transform.SetParent(root.transform);
        off.SetActive(false);
        foreach (var g in new[] { root, child, off })
        {
            g.AddComponent<Listener>();
        }

        // True means that at least one behaviour took the message. The parent hears it before the
        // child, and the inactive object not at all.
        Assert.True(root.BroadcastMessage("Hear", "x"));
        Assert.Equal(["root x", "child x"], Journal);
    }

    [Fact]
    public void A_copy_keeps_the_layer_tag_and_hide_flags_of_every_object()
    {
        var root = new GameObject("root") { HideFlags = HideFlags.HideAndDontSave, layer = 5, tag = "Enemy" };
        var child = new GameObject("child") { HideFlags = HideFlags.DontSave, layer = 3 };
        child.transform.SetParent(root.transform);

        var copy = EngineObject.Instantiate(root);
        var copiedChild = copy.transform.GetChild(0).gameObject;

        Assert.Equal((HideFlags.HideAndDontSave, 5, "Enemy"), (copy.HideFlags, copy.layer, copy.tag));
        // The child was given no tag, so its copy has the default "Untagged" and does not take
        // over the root's "Enemy".
        Assert.Equal((HideFlags.DontSave, 3, "Untagged"), (copiedChild.HideFlags, copiedChild.layer, copiedChild.tag));
    }

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Found by name although it is private; the message's argument becomes the word.
        /// </summary>
        private void Hear(string word) => Journal.Add($"{Name} {word}");
    }
}
