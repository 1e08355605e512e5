/*
 * Checks the placement and hierarchy rules of transforms: how local values combine into world
 * values, what reparenting keeps, and which flags and callbacks a change raises. Tests build small
 * trees with Make, which creates roots, and then attach them with SetParent. Whether world or
 * local placement is kept at that step decides the expected numbers. Computed placements are
 * compared with a tolerance, while order and identity are compared exactly. Callback tests read
 * the journal that the base class empties before each test.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Transforms;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// The new object has no parent, so its local values are also its world values until it is
    /// attached. A missing scale means one on each axis.
    /// </summary>
    private static Transform Make(string name, Vector3 position, float zDegrees = 0f, Vector3? scale = null)
    {
        var t = new GameObject(name).transform;
        t.localPosition = position;
        t.localRotation = Quaternion.Euler(0f, 0f, zDegrees);
        t.localScale = scale ?? Vector3.one;
        return t;
    }

    [Fact]
    public void World_placement_composes_parent_rotation_scale_and_position()
    {
        var parent = Make("p", new Vector3(10f, 0f, 0f), 90f, new Vector3(2f, 2f, 1f));
        var child = Make("c", Vector3.zero);
        // Keeps local values, so the parent's rotation and scale act on the child in full.
        child.SetParent(parent, keepWorld: false);
        child.localPosition = new Vector3(1f, 0f, 0f);

        // Scaled by 2, turned a quarter counter-clockwise, moved by 10 along x.
        Approx.Equal(new Vector3(10f, 2f, 0f), child.position);
        Approx.Equal(Quaternion.Euler(0f, 0f, 90f), child.rotation);
        Approx.Equal(new Vector3(2f, 2f, 1f), child.worldScale);
        // The child's own x axis points up after the quarter turn, and stays of length one despite
        // the scale of 2.
        Approx.Equal(new Vector3(0f, 1f, 0f), child.right);
    }

    [Fact]
    public void Parenting_with_keep_world_keeps_world_placement_and_without_keeps_local_values()
    {
        var parent = Make("p", new Vector3(5f, 5f, 0f), 45f, new Vector3(2f, 2f, 2f));
        var kept = Make("kept", new Vector3(1f, 2f, 3f), 30f);
        var local = Make("local", new Vector3(1f, 2f, 3f), 30f);

        kept.SetParent(parent, keepWorld: true);
        local.SetParent(parent, keepWorld: false);

        Approx.Equal(new Vector3(1f, 2f, 3f), kept.position);
        Approx.Equal(Quaternion.Euler(0f, 0f, 30f), kept.rotation);
        // The world scale stays one under a parent scaled by 2, so the child's local scale must
        // have become one half.
        Approx.Equal(Vector3.one, kept.worldScale);
        Approx.Equal(new Vector3(1f, 2f, 3f), local.localPosition);
        Approx.Equal(Quaternion.Euler(0f, 0f, 30f), local.localRotation);
        // Guards against a parent that changes nothing, which would make both modes look alike.
        Assert.NotEqual(new Vector3(1f, 2f, 3f), local.position);

        // Without a parent, local and world values are the same again, and the object returns to
        // the scene's root list.
        kept.SetParent(null, keepWorld: true);
        Approx.Equal(new Vector3(1f, 2f, 3f), kept.localPosition);
        Assert.Contains(kept.gameObject, SceneManager.ActiveScene.GetRootGameObjects());
    }

    /// <summary>
    /// The rows cover no rotation, uneven scale, a pitch of exactly 90 degrees, and a negative
    /// pitch with even scale.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(10f, 20f, 30f, 2f, 3f, 4f)]
    [InlineData(90f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(-45f, 170f, 5f, 0.5f, 0.5f, 0.5f)]
    public void Points_and_directions_round_trip_between_world_and_local(float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var root = Make("root", new Vector3(3f, -2f, 7f));
        root.localRotation = Quaternion.Euler(ex, ey, ez);
        root.localScale = new Vector3(sx, sy, sz);
        // The child's own 15 degree turn below an unevenly scaled root makes the combined matrix
        // more than a plain rotation and scale.
        var child = Make("child", new Vector3(1f, 1f, 1f), 15f);
        child.SetParent(root, keepWorld: false);

        var point = new Vector3(0.5f, -4f, 2f);
        Approx.Equal(point, child.InverseTransformPoint(child.TransformPoint(point)));
        Approx.Equal(point, child.TransformPoint(child.InverseTransformPoint(point)));
        Approx.Equal(point, child.InverseTransformDirection(child.TransformDirection(point)));
        Approx.Equal(point, child.InverseTransformVector(child.TransformVector(point)));

        var world = child.position;
        // Writing back the position just read must leave the child where it was, though the setter
        // has to convert it to the parent's space.
        child.position = world;
        Approx.Equal(world, child.position);
        Approx.Equal(child.TransformPoint(Vector3.zero), child.position);
        // Inverting the inverse must give the forward matrix again. The extra inversion adds
        // rounding, hence the wider tolerance.
        Approx.Equal(child.localToWorldMatrix.MultiplyPoint(point), (child.worldToLocalMatrix.inverse).MultiplyPoint(point), 1e-3f);
    }

    [Fact]
    public void Euler_angles_round_trip_through_quaternions()
    {
        // The angles lie between 0 and 360, as the result is expected in that range: 300 must come
        // back as 300, not -60.
        foreach (var euler in new[] { new Vector3(10f, 20f, 30f), new Vector3(0f, 0f, 270f), new Vector3(300f, 45f, 0f) })
        {
            Approx.Equal(euler, Quaternion.Euler(euler).eulerAngles, 1e-2f);
        }
    }

    [Fact]
    public void Setting_world_rotation_under_a_rotated_parent_sets_the_matching_local_rotation()
    {
        var parent = Make("p", Vector3.zero, 60f);
        var child = Make("c", Vector3.zero);
        child.SetParent(parent, false);
        child.rotation = Quaternion.Euler(0f, 0f, 90f);
        // The parent already supplies 60 of the 90 degrees, which leaves 30 for the child.
        Approx.Equal(Quaternion.Euler(0f, 0f, 30f), child.localRotation);
    }

    [Fact]
    public void Children_keep_order_and_sibling_indices_and_can_be_found_by_path()
    {
        var root = Make("root", Vector3.zero);
        var a = Make("a", Vector3.zero);
        var b = Make("b", Vector3.zero);
        var deep = Make("deep", Vector3.zero);
        a.SetParent(root);
        b.SetParent(root);
        deep.SetParent(b);

        // Enumerating a transform yields its children in sibling order.
        Assert.Equal([a, b], root);
        b.SetAsFirstSibling();
        Assert.Equal(0, b.GetSiblingIndex());
        Assert.Same(b, root.GetChild(0));
        Assert.Same(deep, root.Find("b/deep"));
        // The path must match level by level; "deep" sits under b, not a.
        Assert.Null(root.Find("a/deep"));
        Assert.Same(root, deep.root);
        Assert.True(deep.IsChildOf(root));
        Assert.Same(deep.gameObject, GameObject.Find("root/b/deep"));
        // A bare name also finds an object that is not a root.
        Assert.Same(deep.gameObject, GameObject.Find("deep"));
    }

    [Fact]
    public void A_transform_cannot_be_placed_under_its_own_descendant()
    {
        var root = Make("root", Vector3.zero);
        var child = Make("child", Vector3.zero);
        child.SetParent(root);
        Assert.Throws<ArgumentException>(() => root.SetParent(child));
        Assert.Throws<ArgumentException>(() => root.SetParent(root));
    }

    [Fact]
    public void Changes_set_the_changed_flag_on_the_transform_and_its_children()
    {
        var root = Make("root", Vector3.zero);
        var child = Make("child", Vector3.zero);
        child.SetParent(root);
        // Creation and parenting may have set the flags already, so they are cleared just before
        // the move under test.
        root.hasChanged = child.hasChanged = false;
        root.Translate(new Vector3(1f, 0f, 0f));
        Assert.True(root.hasChanged);
        // The child's local values did not change, but its world placement did, and that is enough
        // to set the flag.
        Assert.True(child.hasChanged);
    }

    [Fact]
    public void Hierarchy_changes_raise_children_changed_and_parent_changed()
    {
        var parent = Make("p", Vector3.zero);
        parent.gameObject.AddComponent<HierarchyWatcher>();
        var child = Make("c", Vector3.zero);
        child.gameObject.AddComponent<HierarchyWatcher>();
        child.SetParent(parent);
        // The parent hears about its new child before the child hears about its new parent.
        Assert.Equal(["p children", "c parent"], Journal);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_the_object()
    {
        var parent = Make("p", Vector3.zero);
        parent.gameObject.SetActive(false);
        var child = new GameObject("c");
        child.AddComponent<LifeOnly>();
        // Removes the lines written when the component was added, so only the effect of the move
        // remains.
        Journal.Clear();
        child.transform.SetParent(parent);
        Assert.Equal(["c:Disabled"], Journal);
    }

    [Fact]
    public void Look_at_turns_forward_towards_the_target()
    {
        var t = Make("t", new Vector3(1f, 1f, 1f));
        t.LookAt(new Vector3(1f, 1f, 5f));
        Approx.Equal(Vector3.forward, t.forward);
        // The target lies 3 units along x from the object, so forward becomes the world's right.
        t.LookAt(new Vector3(4f, 1f, 1f));
        Approx.Equal(Vector3.right, t.forward);
    }

    private sealed class HierarchyWatcher : Behaviour
    {
        /// <summary>
        /// Journal here is the property inherited by the enclosing test class, which returns the
        /// same list that shared components write to.
        /// </summary>
        private void OnChildrenChanged() => Journal.Add($"{Name} children");

        private void OnParentChanged() => Journal.Add($"{Name} parent");
    }
}
