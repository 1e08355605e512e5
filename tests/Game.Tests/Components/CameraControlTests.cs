/*
 * Checks the camera rig and the small motion components: the target controller, the focus, the
 * preview camera, the hop and the slide. Each test builds its objects, steps frames of a fixed
 * length and reads positions, lists or flags. The controller tests share one target group per test
 * and build their controllers through the Controller helper, which activates them only once they
 * are wired. Motion tests loop up to a frame limit, so a component that never switches itself off
 * fails an assertion instead of hanging.
 */
using KilnEngine;
using KilnEngine.CameraRig;
using KilnEngine.Rendering;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class CameraControlTests : IDisposable
{
    private readonly SceneTestWorld _world = new();
    /// <summary>
    /// Field initializers run in order, so the world above exists before this first object is
    /// created.
    /// </summary>
    private readonly TargetGroup _group = new GameObject("Group").AddComponent<TargetGroup>();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_missing_role_is_refused_and_the_frames_after_refresh_as_before()
    {
        var controller = Controller();
        // A main role is needed here, because without one the controller refreshes nothing and the
        // step below would prove little.
        controller.mainTarget = Role("Main", 0f);

        Assert.Throws<ArgumentNullException>(() => controller.AddTarget(null!));
        Engine.Step(0.02f);

        Assert.Empty(controller.cameraTargets);
    }

    [Fact]
    public void A_role_added_twice_is_listed_once_and_the_group_is_asked_both_times()
    {
        var controller = Controller();
        var role = Role("Hero", 0f);
        Assert.True(controller.AddTarget(role));
        // Taken out of the group only; the controller still lists the role. The second AddTarget
        // therefore returns false but must put the group member back.
        _group.RemoveMember(role.transform);
        Assert.False(controller.AddTarget(role));
        Assert.Equal([role], controller.cameraTargets);
        var member = Assert.Single(_group.targets);
        Assert.Equal((role.transform, 1f, 5f), (member.target, member.weight, member.radius));
        // A new radius must also reach members that are already in the group.
        controller.SetTargetRadius(2f);
        Assert.Equal(2f, _group.targets[0].radius);
    }

    [Fact]
    public void Roles_in_range_of_the_main_role_join_the_group_and_leave_it_out_of_range_but_directly_added_ones_stay()
    {
        var main = Role("Main", 0f);
        var controller = Controller(main);
        Assert.Equal([main], controller.cameraTargets);
        var far = Role("Far", 50f);
        controller.AddTarget(far);
        var near = Role("Near", 3f);
        controller.AddTarget(near);
        // Taken out of the group by hand: the range test decides about it from now on.
        _group.RemoveMember(near.transform);
        Engine.Step(0.02f);
        // Lists only roles that the range test brought in. The far role was added directly, so it
        // is absent here and stays in the group despite its distance of 50.
        Assert.Equal([near], controller.usingTargets);
        Assert.True(_group.FindMember(near.transform) >= 0);
        Assert.True(_group.FindMember(far.transform) >= 0);

        // The range is inclusive at 3: the role counted as near at exactly 3 and drops out at
        // 3.01.
        near.transform.localPosition = new Vector3(3.01f, 0f, 0f);
        Engine.Step(0.02f);
        Assert.Empty(controller.usingTargets);
        Assert.Equal(-1, _group.FindMember(near.transform));
        Assert.True(_group.FindMember(far.transform) >= 0);

        Assert.True(controller.RemoveTarget(far));
        Assert.False(controller.RemoveTarget(far));
        Assert.Equal(-1, _group.FindMember(far.transform));
        controller.Clear();
        Assert.Empty(_group.targets);
        Assert.Null(controller.mainTarget);
        Assert.Empty(controller.cameraTargets);
    }

    [Fact]
    public void Without_a_main_role_every_role_is_in_range_and_nothing_is_refreshed()
    {
        var controller = Controller();
        var role = Role("Far", 100f);
        Assert.True(controller.inCameraTargetRange(role));
        // Put straight into the list, bypassing AddTarget, so only a refresh could bring the role
        // into the group.
        controller.cameraTargets.Add(role);
        controller.RefreshTargets();
        Assert.Empty(_group.targets);
    }

    [Fact]
    public void Offsets_ease_by_six_times_the_frame_time_then_snap_and_the_composer_s_steps_are_logged()
    {
        var controller = Controller();
        controller.targetOffset = new Vector3(10f, 0f, 0f);
        controller.trackedOffset = new Vector3(0f, 1f, 0f);
        Engine.Step(0.1f);
        // The share moved per frame is 6 * 0.1 = 0.6. The first frame goes from 0 to 6, and the
        // second adds 0.6 of the remaining 4, giving 8.4.
        Assert.Equal(6f, controller.cameraOffset!.offset.x, 4);
        Engine.Step(0.1f);
        Assert.Equal(8.4f, controller.cameraOffset.offset.x, 4);
        for (int i = 0; i < 20 && controller.neddUpdateOffset; i++)
        {
            Engine.Step(0.1f);
        }
        // Compared exactly, because easing alone would only approach the target. The final snap is
        // what reaches it and clears the flag.
        Assert.Equal(new Vector3(10f, 0f, 0f), controller.cameraOffset.offset);
        Assert.False(controller.neddUpdateOffset);
        Assert.Equal(new Vector3(0f, 1f, 0f), controller.composer!.trackedObjectOffset);
        Assert.False(controller.needUpdateComposerOffset);
        // The first eased step is logged, 0.6 of the way to 1, but the closing snap to the full
        // value is not.
        Assert.Contains("[Info] (0.00, 0.60, 0.00)", _world.Log.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("[Info] (0.00, 1.00, 0.00)", _world.Log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_frame_moves_the_offset_the_whole_way_and_an_offset_within_the_threshold_snaps_at_once()
    {
        var controller = Controller();
        controller.targetOffset = new Vector3(0f, 0f, -4f);
        Engine.Step(0.25f);
        // 6 * 0.25 is 1.5, so the share must be limited to 1 or the offset would overshoot to -6.
        Assert.Equal(-4f, controller.cameraOffset!.offset.z, 5);
        // Easing would cover only 0.12 of this small change in a frame of 0.02 seconds, so
        // arriving at once shows the snap.
        controller.targetOffset = new Vector3(0f, 0.01f, -4f);
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(0f, 0.01f, -4f), controller.cameraOffset.offset);
        Assert.False(controller.neddUpdateOffset);
    }

    [Fact]
    public void The_last_controller_created_is_the_instance_until_it_is_destroyed()
    {
        var first = Controller();
        var second = Controller();
        Assert.Same(second, CameraController.Instance);
        // Destroying an older controller must not clear the reference to the newer one. Once the
        // newer one goes, the result is null.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Same(second, CameraController.Instance);
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Null(CameraController.Instance);
    }

    [Fact]
    public void The_focus_follows_its_target_s_local_position_and_hands_its_moves_to_the_sync_object()
    {
        var parent = new GameObject("Map");
        // The parent is shifted by 100 so that local and world positions differ, which shows which
        // of the two each step uses.
        parent.transform.position = new Vector3(100f, 0f, 0f);
        var focus = new GameObject("Focus").AddComponent<CameraFocus>();
        focus.transform.SetParent(parent.transform, false);
        var target = new GameObject("Hero").transform;
        target.localPosition = new Vector3(1f, 2f, 0f);
        var synced = new GameObject("Rig").transform;
        focus.SetSyncObject(synced);
        focus.EnableAutoSync(true);
        // Switching the sync on copies the position immediately, before any frame runs.
        Assert.Equal(new Vector3(100f, 0f, 0f), synced.position);

        focus.SetFocusTarget(target);
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(1f, 2f, 0f), focus.transform.localPosition);
        Assert.Equal(new Vector3(101f, 2f, 0f), synced.position);

        // Clears the target so that it no longer drives the focus. The move below must then reach
        // the synced object without a frame being stepped.
        focus.SetFocusTarget(null);
        focus.MoveFocus(new Vector3(5f, 5f, 0f));
        Assert.Equal(new Vector3(105f, 5f, 0f), synced.position);
    }

    [Fact]
    public void The_preview_camera_renders_into_a_512_square_follows_its_target_and_gives_the_texture_back()
    {
        var rig = new GameObject("Preview");
        var eye = new GameObject("Eye");
        eye.transform.SetParent(rig.transform, false);
        eye.transform.position = new Vector3(0f, 0f, -10f);
        var camera = eye.AddComponent<Camera>();
        // The camera's object is inactive when the control is added, and the control must still
        // find it.
        eye.SetActive(false);
        var preview = rig.AddComponent<PreviewCameraCtrl>();
        var texture = preview.GetPreviewRT()!;

        Assert.Same(preview, PreviewCameraCtrl.Instance);
        Assert.Same(camera, preview.MainCamera);
        Assert.Same(texture, camera.targetTexture);
        Assert.Equal((512, 512, 16, RenderTextureFormat.ARGB32), (texture.width, texture.height, texture.depth, texture.format));
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(3f, 4f, 7f);
        preview.SetTarget(hero);
        Engine.Step(0.02f);
        // Only x and y follow the target. The camera keeps its own depth of -10 and does not take
        // the target's 7.
        Assert.Equal(new Vector3(3f, 4f, -10f), eye.transform.position);

        EngineObject.DestroyImmediate(rig);
        Assert.Null(preview.GetPreviewRT());
        Assert.Null(PreviewCameraCtrl.Instance);
        // The test still holds the texture, so it can see that destroying the rig ended its
        // temporary loan.
        Assert.False(texture.IsTemporary);
    }

    [Fact]
    public void A_hop_rises_and_falls_back_to_its_start_then_switches_itself_off()
    {
        var go = new GameObject("Coin");
        go.transform.position = new Vector3(2f, 1f, 0f);
        var hop = go.AddComponent<FlyAnim>();
        hop.maxHeight = 10f;
        hop.Duration = 1f;
        // Half of 9.8 times the duration of one second, the launch speed that brings a body back
        // to its start after that time.
        Assert.Equal(4.9f, hop.speed, 4);
        float highest = 0f;
        for (int i = 0; i < 80 && hop.enabled; i++)
        {
            Engine.Step(1f / 60f);
            highest = Math.Max(highest, go.transform.position.y);
        }
        Assert.False(hop.enabled);
        Assert.Equal(new Vector3(2f, 1f, 0f), go.transform.position);
        // The peak is 4.9 * 4.9 / (2 * 9.8) = 1.225 above the start at 1, so about 2.2. The range
        // allows for the steps between frames, and the limit of 10 is never reached.
        Assert.InRange(highest, 2.1f, 2.3f);
    }

    [Fact]
    public void A_hop_is_capped_at_its_height_and_one_never_launched_drops_back_in_its_second_frame()
    {
        var go = new GameObject("Coin");
        var hop = go.AddComponent<FlyAnim>();
        // A free hop of two seconds would rise about 4.9, so this limit is certain to be met.
        hop.maxHeight = 0.5f;
        hop.Duration = 2f;
        float highest = 0f;
        for (int i = 0; i < 200 && hop.enabled; i++)
        {
            Engine.Step(1f / 60f);
            highest = Math.Max(highest, go.transform.position.y);
        }
        Assert.Equal(0.5f, highest, 4);
        Assert.False(hop.enabled);

        // Its duration is never set, so nothing launches it. It survives the first frame and
        // switches off in the second, at its starting height.
        var still = new GameObject("Still").AddComponent<FlyAnim>();
        Engine.Step(1f / 60f);
        Assert.True(still.enabled);
        Engine.Step(1f / 60f);
        Assert.False(still.enabled);
        Assert.Equal(0f, still.transform.position.y);
        // A zero duration is raised to the minimum of 0.1.
        hop.Duration = 0f;
        Assert.Equal(0.1f, hop.Duration);
    }

    /// <summary>
    /// In the last row, -3 over 0.1 seconds is 30 units a second. Six frames cover the distance and
    /// a seventh ends at -3.5.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f, 0f, 8f, 4f)]
    [InlineData(6f, 1f, 0f, 3f, 3f)] // stopped at maxX, still counted down
    // 0.05 s counts as 0.1 s: 0.5 units a frame, and the frame that passes zero still moves.
    [InlineData(-3f, 0.05f, -10f, 8f, -3.5f)]
    public void A_slide_covers_its_distance_within_its_bounds_and_switches_itself_off(float distance, float duration, float minX, float maxX, float endX)
    {
        var slide = new GameObject("Cart").AddComponent<MoveAnim>();
        slide.minX = minX;
        slide.maxX = maxX;
        slide.SetMove(distance, duration);
        for (int i = 0; i < 300 && slide.enabled; i++)
        {
            Engine.Step(1f / 60f);
        }
        Assert.False(slide.enabled);
        // One decimal place leaves room for the extra frame: the first row moves 2 / 60 = 0.033 a
        // frame, so 4.03 still counts as 4.
        Assert.Equal(endX, slide.transform.position.x, 1);
    }

    [Fact]
    public void A_slide_of_no_distance_stays_on()
    {
        var slide = new GameObject("Cart").AddComponent<MoveAnim>();
        slide.SetMove(0f, 1f);
        Engine.Step(0.5f);
        Assert.True(slide.enabled);
        // The duration is unchanged after half a second, so a slide without speed is not counted
        // down and never reaches its end.
        Assert.Equal((0f, 1f), (slide.speed, slide.duration));
    }

    /// <summary>
    /// Puts the offset and composer on the virtual camera's object and keeps the controller
    /// inactive until its references are set, so it starts with a complete rig. Leaving out the
    /// main role is a valid case that several tests rely on.
    /// </summary>
    private CameraController Controller(GameObject? main = null)
    {
        var vcam = new GameObject("VCam");
        var camera = vcam.AddComponent<VirtualCamera>();
        vcam.AddComponent<CameraOffset>();
        vcam.AddComponent<Composer>();
        var go = new GameObject("Controller");
        go.SetActive(false);
        var controller = go.AddComponent<CameraController>();
        controller.virtualCamera = camera;
        controller.targetGroup = _group;
        controller.mainTarget = main;
        go.SetActive(true);
        return controller;
    }

    private static GameObject Role(string name, float x)
    {
        var role = new GameObject(name);
        // The role has no parent, so this is also its world position, and x is its distance from a
        // main role at 0.
        role.transform.localPosition = new Vector3(x, 0f, 0f);
        return role;
    }
}
