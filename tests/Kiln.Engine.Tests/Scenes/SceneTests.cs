/*
 * Checks loading scenes by index or name, either at once or at the start of the next frame. The
 * constructor registers two scenes with builder callbacks that create their objects on load. The
 * tests then follow what a load does to the objects already there: most are destroyed, while those
 * marked to be kept move to a scene of their own. First-scene hooks, a replacement provider and
 * the reset of the world are covered as well.
 */
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Scenes;

public sealed class SceneTests : EngineTest
{
    public SceneTests()
    {
        // The builder's object carries a component that journals its life events, so tests can see
        // when this scene is built and torn down.
        SceneManager.RegisterScene(0, "boot", () => new GameObject("boot-root").AddComponent<LifeOnly>());
        SceneManager.RegisterScene(1, "game", () =>
        {
            var root = new GameObject("game-root");
            new GameObject("game-child").transform.SetParent(root.transform);
        });
    }

    [Fact]
    public void A_load_replaces_the_scene_objects_at_the_start_of_the_next_frame()
    {
        SceneManager.LoadSceneNow(0);
        Assert.Equal("boot", SceneManager.ActiveScene.Name);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        var boot = GameObject.Find("boot-root")!;
        Engine.Step(0.02f);

        var operation = SceneManager.LoadScene("game");
        Assert.False(operation.IsDone);
        // Until the next step the old scene stays whole, and the operation is not done.
        Assert.NotNull(GameObject.Find("boot-root"));
        Journal.Clear();
        Engine.Step(0.02f);

        Assert.True(operation.IsDone);
        Assert.Equal(["boot-root:Disabled", "boot-root:Destroyed"], Journal);
        Assert.True(boot.IsDestroyed);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Assert.Equal(["game-root"], SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        Assert.NotNull(GameObject.Find("game-root/game-child"));
    }

    [Fact]
    public void The_first_scene_of_a_world_runs_the_hooks_its_assemblies_name_once_after_it_is_built()
    {
        var log = new List<string>();
        Log.MessageReceived += (message, _, _) => log.Add(message);
        // The list belongs to the thread, not to the world, so an earlier test on this thread may
        // have left entries in it.
        FirstSceneHookProbe.Seen.Clear();

        SceneManager.LoadSceneNow(0);
        SceneManager.LoadSceneNow(1);
        SceneManager.LoadSceneNow(0);

        // The failing hook is logged and the next one still runs.
        Assert.Equal(["boot True"], FirstSceneHookProbe.Seen);
        Assert.Contains(log, m => m.Contains("hook failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_the_rest_is_dropped()
    {
        SceneManager.LoadSceneNow(0);
        var kept = new GameObject("kept");
        var keptChild = new GameObject("kept-child");
        keptChild.transform.SetParent(kept.transform);
        keptChild.AddComponent<LifeOnly>();
        var dropped = new GameObject("dropped");
        // The call names the child, but its root and the whole tree under it are kept; otherwise
        // the child would be lost with its parent.
        EngineObject.DontDestroyOnLoad(keptChild);

        SceneManager.LoadSceneNow(1);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.Equal("DontDestroyOnLoad", kept.scene.Name);
        Assert.Same(kept, GameObject.Find("kept"));

        // A second load checks that being kept is lasting and does not cover just one load.
        SceneManager.LoadSceneNow(0);
        Assert.False(kept.IsDestroyed);
        Assert.DoesNotContain("kept-child:Destroyed", Journal);
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load_and_reloading_scene_zero_runs_the_boot_again()
    {
        SceneManager.LoadSceneNow(0);
        var keeper = new GameObject("keeper").AddComponent<RoutineHost>();
        // Without this the load would destroy the keeper, and the routine waiting for that load
        // would stop with it.
        EngineObject.DontDestroyOnLoad(keeper);

        System.Collections.IEnumerator Reload()
        {
            yield return SceneManager.LoadScene(0);
            Journal.Add($"reloaded {SceneManager.ActiveScene.Name}");
        }

        Engine.Step(0.02f);
        Journal.Clear();
        keeper.StartRoutine(Reload());
        Frames(2);
        // The old object is fully gone before its successor is created, and the waiting routine
        // resumes only after the new one has started.
        Assert.Equal(["boot-root:Disabled", "boot-root:Destroyed", "boot-root:Created", "boot-root:Enabled", "boot-root:Start", "reloaded boot"], Journal);
    }

    [Fact]
    public void Unknown_scenes_are_refused_and_the_build_list_has_the_registered_count()
    {
        Assert.Equal(2, SceneManager.SceneCountInBuild);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(7));
        // A bad index and an unknown name fail with different exception types, both at the call
        // and not at the next frame.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
    }

    [Fact]
    public void A_provider_replaces_the_build_list_and_loaded_handlers_see_the_new_scene()
    {
        SceneManager.SetProvider(new OneSceneProvider());
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);
        SceneManager.LoadSceneNow(0);
        // Index 0 was registered as "boot" in the constructor, so the name "only" shows that the
        // provider took over from the list.
        Assert.Equal(["only"], loaded);
        Assert.NotNull(GameObject.Find("from-provider"));
    }

    [Fact]
    public void A_world_starts_empty_after_reset()
    {
        new GameObject("left over");
        FreshProcess.Reset();
        Assert.Null(GameObject.Find("left over"));
        // The two scenes registered by the constructor are gone too: registrations belong to the
        // world and must be made again after a reset.
        Assert.Equal(0, SceneManager.SceneCountInBuild);
        Assert.Equal(0, Time.frameCount);
    }

    /// <summary>
    /// Gives the same name and the same single object for whatever index it is asked for, which is
    /// enough to tell it from the registered scenes.
    /// </summary>
    private sealed class OneSceneProvider : ISceneProvider
    {
        public int SceneCount => 1;

        public string GetSceneName(int buildIndex) => "only";

        public void BuildScene(int buildIndex) => new GameObject("from-provider");
    }
}
