/*
 * Checks how target groups, virtual cameras and the CameraDriver together place the main camera.
 * The constructor makes a tagged camera with a driver on the same object. Tests create points and
 * virtual cameras through the helpers, and each Engine.Step then lets the driver choose a virtual
 * camera and copy its position and lens to the real one.
 */
using Kiln.Tests.Shared;
using KilnEngine.CameraRig;
using KilnEngine.Rendering;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.CameraRig;

[Collection(WorldCollection.Name)]
public sealed class CameraRigTests
{
    private readonly Camera _camera;

    public CameraRigTests()
    {
        FreshProcess.Reset();
        var cameraObject = new GameObject("main") { tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraDriver>();
    }

    private static Transform Point(string name, float x, float y)
    {
        var t = new GameObject(name).transform;
        t.position = new Vector3(x, y, 0f);
        return t;
    }

    /// <summary>
    /// Makes an enabled virtual camera. Creation order matters when priorities are equal, as the
    /// one enabled last wins.
    /// </summary>
    private static VirtualCamera Virtual(string name, Transform? follow, int priority = 10)
    {
        var camera = new GameObject(name).AddComponent<VirtualCamera>();
        camera.follow = follow;
        camera.priority = priority;
        return camera;
    }

    /// <summary>
    /// The centre mode takes the middle of the box around (0, 0) and (4, 2), which is (2, 1). The
    /// average mode weighs the points 3 to 1, giving (4, 2) / 4 = (1, 0.5).
    /// </summary>
    [Theory]
    [InlineData(GroupPositionMode.GroupCenter, 2f, 1f)]
    [InlineData(GroupPositionMode.GroupAverage, 1f, 0.5f)]
    public void A_target_group_stands_for_its_counted_members(GroupPositionMode mode, float x, float y)
    {
        var group = new GameObject("group").AddComponent<TargetGroup>();
        group.positionMode = mode;
        group.AddMember(Point("a", 0f, 0f), 3f, 1f);
        group.AddMember(Point("b", 4f, 2f), 1f, 1f);
        // A weight of 0 leaves the member out of both the position and the box.
        group.AddMember(Point("ignored", 100f, 100f), 0f, 1f);

        Assert.Equal(new Vector3(x, y, 0f), group.Centre);
        // The box includes each radius of 1: x runs from -1 to 5, y from -1 to 3 and z from -1 to
        // 1.
        Assert.Equal(new Vector3(6f, 4f, 2f), group.BoundingBox.size);
        // Centre is up to date without a step, but the group's own transform follows only when the
        // engine steps.
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(x, y, 0f), group.transform.position);
    }

    [Fact]
    public void Members_are_found_added_once_and_removed()
    {
        var group = new GameObject("group").AddComponent<TargetGroup>();
        var a = Point("a", 0f, 0f);
        var b = Point("b", 1f, 0f);
        Assert.True(group.IsEmpty);
        group.AddMember(a, 1f, 5f);
        group.AddMember(b, 1f, 5f);
        // Adding a member again is ignored and does not update it: its weight stays 1.
        group.AddMember(a, 2f, 9f);
        Assert.Equal(2, group.targets.Length);
        Assert.Equal(1f, group.targets[0].weight);
        Assert.Equal(1, group.FindMember(b));
        Assert.Equal(-1, group.FindMember(null));
        // Written through the array and read back, so the change must reach the group's own member
        // and not a copy.
        group.targets[1].radius = 2f;
        Assert.Equal(2f, group.targets[1].radius);
        group.RemoveMember(a);
        // Removing the first member moves the second down to index 0, so an index found earlier is
        // no longer valid.
        Assert.Equal(0, group.FindMember(b));
        Assert.Equal(-1, group.FindMember(a));
    }

    [Fact]
    public void The_driver_puts_the_main_camera_at_the_followed_point_with_offsets_and_lens()
    {
        var target = Point("hero", 3f, 4f);
        var rig = Virtual("follow", target);
        rig.lens.orthographicSize = 7.5f;
        rig.gameObject.AddComponent<Composer>().trackedObjectOffset = new Vector3(0f, 1f, 0f);
        rig.gameObject.AddComponent<CameraOffset>().offset = new Vector3(0.5f, 0f, 0f);

        Engine.Step(0.02f);
        // Followed point (3, 4) plus offsets (0, 1) and (0.5, 0) gives (3.5, 5). The camera stands
        // at z = -10, in front of the target's plane.
        Assert.Equal(new Vector3(3.5f, 5f, -10f), _camera.transform.position);
        Assert.Equal(7.5f, _camera.orthographicSize);
        Assert.Same(rig, _camera.GetComponent<CameraDriver>()!.activeVirtualCamera);

        target.position = new Vector3(-1f, 0f, 0f);
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(-0.5f, 1f, -10f), _camera.transform.position);
    }

    [Fact]
    public void A_virtual_camera_following_a_group_frames_its_centre()
    {
        var group = new GameObject("group").AddComponent<TargetGroup>();
        group.AddMember(Point("a", -2f, 0f), 1f, 1f);
        group.AddMember(Point("b", 6f, 2f), 1f, 1f);
        Virtual("group camera", group.transform);
        // A single step is enough, so the group has to move to its centre before the camera reads
        // its position.
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(2f, 1f, -10f), _camera.transform.position);
    }

    [Fact]
    public void The_highest_priority_wins_and_ties_go_to_the_one_enabled_last()
    {
        var low = Virtual("low", Point("a", 1f, 0f), 5);
        var high = Virtual("high", Point("b", 2f, 0f), 20);
        Engine.Step(0.02f);
        Assert.Equal(2f, _camera.transform.position.x);

        high.priority = 5;
        Engine.Step(0.02f);
        // Both priorities are now 5, and high stays active because it was enabled after low.
        Assert.Equal(2f, _camera.transform.position.x);

        // Switching low off and on makes it the one enabled last, so it wins the tie.
        low.enabled = false;
        low.enabled = true;
        Engine.Step(0.02f);
        Assert.Equal(1f, _camera.transform.position.x);
    }

    [Fact]
    public void Damping_eases_towards_a_moved_target()
    {
        var target = Point("hero", 0f, 0f);
        var rig = Virtual("soft", target);
        rig.damping = 0.5f;
        // Settles the camera on the target at 0, so that the easing below starts from a known
        // place.
        Engine.Step(0.02f);
        Assert.Equal(0f, _camera.transform.position.x);

        target.position = new Vector3(10f, 0f, 0f);
        Engine.Step(0.1f);
        // Damping acts as a time constant: after 0.1 seconds with 0.5, the camera has covered 1 -
        // e^-0.2, about 18 percent of the way, so x is near 1.81.
        var expected = 10f * (1f - float.Exp(-0.1f / 0.5f));
        Assert.Equal(expected, _camera.transform.position.x, 4);
    }
}
