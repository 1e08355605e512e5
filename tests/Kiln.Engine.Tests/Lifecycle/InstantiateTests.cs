/*
 * Checks what EngineObject.Instantiate copies, where the copy is placed and when its callbacks
 * run, along with SendMessage and objects assembled by hand outside a scene. Linker carries one
 * field for each copying case: references into and out of the tree, a list, a serializable class,
 * a private field and an excluded one. LinkChecker records during OnCreated whether its Target is
 * already a child of its own object, which shows whether callbacks waited for the finished tree.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Lifecycle;

public sealed class InstantiateTests : EngineTest
{
    [Fact]
    public void A_copy_is_deep_and_references_inside_the_tree_point_into_the_copy()
    {
        var root = new GameObject("root") { layer = 5, tag = "Player" };
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1f, 2f, 3f);
        var linker = root.AddComponent<Linker>();
        linker.Target = child.transform;
        linker.Outside = SceneManager.ActiveScene.GetRootGameObjects()[0];
        linker.Numbers = [1, 2];
        linker.Items = [new Item { Count = 3, Ref = child }];
        linker.Hidden = 7;
        linker.NotSaved = 9;
        linker.enabled = false;
        var outsider = new GameObject("outsider");
        linker.Outside = outsider;

        var copy = EngineObject.Instantiate(root);
        var copyLinker = copy.GetComponent<Linker>()!;
        var copyChild = copy.transform.GetChild(0);

        Assert.NotSame(root, copy);
        Assert.Equal("root", copy.Name);
        Assert.Equal(5, copy.layer);
        Assert.Equal("Player", copy.tag);
        // A reference to something inside the copied tree is redirected to its counterpart in the
        // copy; otherwise the copy would act on the original's child.
        Assert.Same(copyChild, copyLinker.Target);
        // The outsider is not part of the tree, so the copy shares the very same object.
        Assert.Same(outsider, copyLinker.Outside);
        // Lists and serializable items are copied, not shared, so a change to one side's data does
        // not reach the other.
        Assert.NotSame(linker.Numbers, copyLinker.Numbers);
        Assert.Equal([1, 2], copyLinker.Numbers);
        Assert.NotSame(linker.Items[0], copyLinker.Items[0]);
        // Redirection also reaches references nested in an item of an array.
        Assert.Same(copyChild.gameObject, copyLinker.Items[0].Ref);
        Assert.Equal(7, copyLinker.Hidden);
        // The field is marked NonSialized, so the copy has the default 0 and not the original's 9.
        Assert.Equal(0, copyLinker.NotSaved);
        Assert.False(copyLinker.enabled);
        Approx.Equal(new Vector3(1f, 2f, 3f), copyChild.localPosition);
    }

    [Fact]
    public void Callbacks_of_a_copy_run_after_the_whole_copy_is_built()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        root.AddComponent<LinkChecker>().Target = child;
        // AddComponent already ran OnCreated on the original, before Target was set, and so logged
        // "linked to copy: False". Only the copy's entry should remain.
        Journal.Clear();

        var copy = EngineObject.Instantiate(root);
        Assert.Equal(["linked to copy: True"], Journal);
        Assert.NotSame(child, copy.GetComponent<LinkChecker>()!.Target);
    }

    [Fact]
    public void Without_a_parent_the_copy_keeps_world_placement_and_with_one_its_local_values()
    {
        var holder = new GameObject("holder").transform;
        holder.position = new Vector3(100f, 0f, 0f);
        var original = new GameObject("o").transform;
        original.SetParent(holder, false);
        original.localPosition = new Vector3(1f, 0f, 0f);

        var loose = EngineObject.Instantiate(original.gameObject);
        // The copy has no parent but keeps its place in the world: 100 from the holder plus the
        // local 1 gives 101.
        Approx.Equal(new Vector3(101f, 0f, 0f), loose.transform.position);
        Assert.Null(loose.transform.parent);

        var placed = EngineObject.Instantiate(original.gameObject, holder);
        // Under the given parent the local position 1 is kept as it is, rather than worked out
        // again from a world position.
        Approx.Equal(new Vector3(1f, 0f, 0f), placed.transform.localPosition);

        // An explicit position wins over the original's own and is taken in world space.
        var at = EngineObject.Instantiate(original, new Vector3(5f, 5f, 0f), Quaternion.identity);
        Approx.Equal(new Vector3(5f, 5f, 0f), at.position);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        var linker = new GameObject("a").AddComponent<Linker>();
        var copy = EngineObject.Instantiate(linker);
        Assert.NotSame(linker, copy);
        // Copying a component copies its whole game object, so the result sits on a new object.
        Assert.NotSame(linker.gameObject, copy.gameObject);
    }

    [Fact]
    public void Destroyed_objects_cannot_be_copied_and_is_alive_treats_null_like_destroyed()
    {
        var go = new GameObject("a");
        EngineObject.DestroyImmediate(go);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
        // The C# reference is still there after destruction, so a plain null check does not tell;
        // IsAlive covers both cases.
        Assert.False(EngineObject.IsAlive(go));
        Assert.False(EngineObject.IsAlive(null));
    }

    [Fact]
    public void Instance_ids_are_unique_and_send_message_reaches_named_methods()
    {
        var go = new GameObject("a");
        go.AddComponent<Linker>();
        Assert.NotEqual(go.InstanceId, go.transform.InstanceId);
        // The result tells whether any method took the message: Receive is found although private,
        // while "Missing" gives false.
        Assert.True(go.SendMessage("Receive", 42));
        Assert.False(go.SendMessage("Missing"));
        Assert.Equal(["got 42"], Journal);
    }

    [Fact]
    public void Messages_reach_behaviours_only_never_the_transform()
    {
        var root = new GameObject("root");
        new GameObject("child").transform.SetParent(root.transform);
        // The root has no behaviour at all, only its transform. If the message reached the
        // transform, the child would be detached and the count below would be 0.
        Assert.False(root.SendMessage("DetachChildren"));
        Assert.False(root.SendMessage("StopAllRoutines"));
        Assert.Equal(1, root.transform.childCount);
    }

    [Fact]
    public void An_object_outside_every_scene_stays_dormant_until_a_copy_is_placed()
    {
        var template = new GameObject("template", rectTransform: false);
        template.AddComponent<LifeOnly>();
        Assert.False(template.activeInHierarchy);
        // Frames alone must not wake the template: its component is not even created while it lies
        // outside a scene.
        Frames(2);
        Assert.Empty(Journal);

        // Instantiate places the copy in the scene, which is when its callbacks begin; the
        // template has no entries of its own.
        var copy = EngineObject.Instantiate(template);
        Engine.Step(0.02f);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(["template:Created", "template:Enabled", "template:Start"], Journal);
    }

    [Fact]
    public void An_object_built_from_data_runs_its_callbacks_only_once_placed_complete()
    {
        var root = new GameObject("built", rectTransform: false);
        var child = new GameObject("part", rectTransform: false);
        root.transform.AdoptSilently(child.transform);
        // A detached component does not run OnCreated when it is made, which leaves time to set
        // Target first.
        var checker = (LinkChecker)root.CreateDetachedComponent(typeof(LinkChecker));
        checker.Target = child;
        Assert.Empty(Journal);

        // Placing is the step that runs the callbacks, so the child and all fields must be in
        // position before it. It can be done only once; a second call throws.
        root.PlaceBuilt();
        Assert.Equal(["linked to copy: True"], Journal);
        Assert.Same(root, GameObject.Find("built"));
        Assert.Throws<InvalidOperationException>(() => root.PlaceBuilt());
    }

    [Serializable]
    public sealed class Item
    {
        public int Count;
        public GameObject? Ref;
    }

    private sealed class Linker : Behaviour
    {
        public Transform? Target;
        public GameObject? Outside;
        public List<int> Numbers = [];
        public Item[] Items = [];
        /// <summary>
        /// The attribute makes this private field part of a copy; the Hidden property lets the test
        /// set and read it.
        /// </summary>
        [SerializedField]
        private int _hidden;
        [NonSerialized]
        public int NotSaved;

        public int Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }

        private void Receive(int value) => Journal.Add($"got {value}");
    }

    private sealed class LinkChecker : Behaviour
    {
        public GameObject? Target;

        /// <summary>
        /// True only if Target was redirected to the copied child and that child already has its
        /// parent when the callback runs.
        /// </summary>
        private void OnCreated() => Journal.Add($"linked to copy: {Target != null && Target.transform.parent == transform}");
    }
}
