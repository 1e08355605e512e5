using Game.RealVm.Tests.Support;
using KilnEngine;
using KilnEngine.CameraRig;

namespace Game.RealVm.Tests.Cameras;

/// <summary>The camera controller, focus point and preview camera's bindings on the real machine.</summary>
public sealed class CameraBindingTests : BindingScript
{
    public CameraBindingTests()
        : base("/cameras.qn")
    {
    }

    const string NoGroup = "-1 the camera controller has no target group";

    /// <summary>A scenario of cameras.qn and what it gave.</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        { "without_group", NoGroup + " | " + NoGroup + " | " + NoGroup + " | " + NoGroup + " | ok false" },
        { "target_forms", Mismatch + "AddTarget() | " + Mismatch + "AddTarget(GameObject, bool, int) | " + Mismatch + "AddTarget(GameObject, float) | "
            + Mismatch + "AddTarget(GameObject, int) | " + Mismatch + "Clear(int) | -1 Value cannot be null. (Parameter 'role')" },
        { "fields", "-10008 | -10008 | -10008 | 3.0 | 0.10000000149011612 | 2.0 | -1 Unable to cast object of type 'PRYMResource.Runtime.Request' to type 'KilnEngine.GameObject'." },
        { "in_range", "false | -1 Object reference not set to an instance of an object. | truetrue" },
        // Write-only offsets: a setter of a Vector3 and no getter at all.
        { "offsets", "ok nil | " + Mismatch + "set_targetOffset(Vector2) | " + Mismatch + "set_trackedOffset() | " + Mismatch + "MoveFocus(Vector2) | -10008" },
        // Nil before a controller wakes, the woken one, a stored nil, nil once it is destroyed, a cast failure for another class.
        { "instances", "nil | nil | true | nil | nil | -1 Unable to cast object of type 'CameraFocus' to type 'CameraController'." },
        { "preview", "nil | " + Mismatch + "GetPreviewRT(int) | RenderTexture 512 true | " + Mismatch + "SetTarget(int)" },
        { "focus", "Vector3(1.0, 2.0, 3.0) | Vector3(1.0, 2.0, 3.0) | " + Mismatch + "EnableAutoSync(int) | " + Mismatch + "Sync(int)" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_steers_the_cameras_as_the_table_says(string scenario, string expected)
    {
        Assert.Equal(expected, Text(scenario));
    }

    [Fact]
    public void On_a_controller_with_a_target_group_a_new_target_gives_true_and_a_listed_one_false()
    {
        var rig = new GameObject("rig");
        rig.SetActive(false);
        var controller = rig.AddComponent<CameraController>();
        var group = rig.AddComponent<TargetGroup>();
        controller.targetGroup = group;

        // With or without the optional bool; removing answers whether it was listed.
        Assert.Equal("true false false true truefalse", Text("targets", controller));
        Assert.Equal(["b"], group.targets.Select(m => m.target?.gameObject.Name));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Adding_a_target_with_true_refreshes_the_group_at_once(bool forceRefresh, bool refreshed)
    {
        var rig = new GameObject("rig");
        rig.SetActive(false);
        var controller = rig.AddComponent<CameraController>();
        var group = rig.AddComponent<TargetGroup>();
        controller.targetGroup = group;
        controller.mainTarget = new GameObject("main");
        rig.SetActive(true);
        var listed = new GameObject("listed");
        controller.AddTarget(listed);
        group.RemoveMember(listed.transform);

        Assert.Equal("true", Text("refresh", controller, new GameObject("other"), forceRefresh));

        Assert.Equal(refreshed, controller.usingTargets.Contains(listed));
    }
}
