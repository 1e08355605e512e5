/*
 * Covers objects that change or destroy themselves, or create others, while the engine is in the
 * middle of calling them. Each test triggers the change, runs frames and compares the Journal,
 * where a missing entry matters as much as a present one. It also checks which component types are
 * refused, and whether that happens by a logged error or by an exception.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Lifecycle;

public sealed class LifecycleEdgeTests : EngineTest
{
    [Fact]
    public void A_component_that_deactivates_its_object_while_created_is_never_enabled()
    {
        var go = new GameObject("a");
        go.AddComponent<HidesItself>();
        Engine.Step(0.02f);
        // SetActive(false) runs inside OnCreated, before the enabling step, so "enabled" must not
        // appear, neither at once nor in the next frame.
        Assert.Equal(["created"], Journal);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_component_destroyed_with_destroy_goes_at_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        var component = go.AddComponent<LifeOnly>();
        Journal.Clear();
        EngineObject.Destroy(component);
        // Destroy only schedules the removal: the component can still be found, and it even gets
        // its Start in the coming frame.
        Assert.Same(component, go.GetComponent<LifeOnly>());
        Engine.Step(0.02f);
        Assert.Equal(["a:Start", "a:Disabled", "a:Destroyed"], Journal);
        Assert.Null(go.GetComponent<LifeOnly>());
    }

    [Fact]
    public void An_object_destroying_itself_during_update_does_not_disturb_the_others()
    {
        var errors = new List<string>();
        Log.MessageReceived += (message, _, _) => errors.Add(message);
        var doomed = new GameObject("doomed").AddComponent<Recorder>();
        // Destroys the object at once, from within its own update, while the engine is still going
        // through the components.
        doomed.OnUpdateAction = r => EngineObject.DestroyImmediate(r.gameObject);
        new GameObject("b").AddComponent<Recorder>();
        Frames(2);
        Assert.True(doomed.IsDestroyed);
        // Entries before the first update are skipped. What follows must hold no LateUpdate and no
        // second Update.
        Assert.Equal(["doomed:Update", "doomed:Disabled", "doomed:Destroyed"], Journal.Where(l => l.StartsWith("doomed:")).SkipWhile(l => l != "doomed:Update"));
        Assert.Equal(2, Journal.Count(l => l == "b:Update"));
        Assert.Empty(errors);
    }

    [Fact]
    public void Transforms_cannot_be_destroyed_or_added_and_components_need_a_concrete_type()
    {
        var errors = new List<string>();
        Log.MessageReceived += (message, _, _) => errors.Add(message);
        var go = new GameObject("a");
        EngineObject.Destroy(go.transform);
        EngineObject.DestroyImmediate(go.transform);
        // Both ways of destroying a transform log an error and leave it in place; they do not
        // throw.
        Assert.Equal(2, errors.Count);
        Assert.False(go.transform.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Transform>());
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(Behaviour)));
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(string)));
    }

    [Fact]
    public void A_component_added_to_an_object_created_in_its_start_still_starts_before_update()
    {
        new GameObject("maker").AddComponent<MakesInStart>();
        Engine.Step(0.02f);
        // An object made during another's start gets its own start, update and late update in that
        // same frame, but no fixed step.
        Assert.Equal(["made:Created", "made:Enabled", "made:Start", "made:Update", "made:LateUpdate"], Journal.Where(l => l.StartsWith("made:")));
    }

    private sealed class HidesItself : Behaviour
    {
        private void OnCreated()
        {
            Journal.Add("created");
            gameObject.SetActive(false);
        }

        private void OnEnabled() => Journal.Add("enabled");
    }

    private sealed class MakesInStart : Behaviour
    {
        private void OnStart() => new GameObject("made").AddComponent<Recorder>();
    }
}
