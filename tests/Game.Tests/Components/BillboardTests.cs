/*
 * Checks two components that set an object's angles every frame: one copies a camera's angles, the
 * other spins at a constant rate. Both tests step the engine with a chosen frame time and then
 * read the transform.
 */
using KilnEngine;
using KilnEngine.Rendering;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class BillboardTests : IDisposable
{
    private readonly SceneTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_billboard_takes_the_camera_s_angles_plus_its_own_each_frame()
    {
        var main = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.transform.eulerAngles = new Vector3(30f, 0f, 0f);
        var board = new GameObject("Sign").AddComponent<Billboard>();
        // The stepped frame adds this to the camera's angles, giving (30, 0, 10). The explicit
        // RefreshAngle calls below are expected to leave it out.
        board.initAngle = new Vector3(0f, 0f, 10f);
        Engine.Step(0.02f);
        AssertAngles(new Vector3(30f, 0f, 10f), board.transform.eulerAngles);

        var other = new GameObject("Other").AddComponent<Camera>();
        other.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        board.RefreshAngle(other);
        AssertAngles(new Vector3(0f, 90f, 0f), board.transform.eulerAngles);
        // Without an argument the main camera is used again, not the camera from the previous
        // call.
        board.RefreshAngle();
        AssertAngles(new Vector3(30f, 0f, 0f), board.transform.eulerAngles);

        // With updates off, the zeroed angles must survive a frame.
        board.enableUpdate = false;
        board.transform.eulerAngles = Vector3.zero;
        Engine.Step(0.02f);
        AssertAngles(Vector3.zero, board.transform.eulerAngles);
    }

    [Fact]
    public void A_spin_adds_its_speed_times_the_frame_time_to_the_angles_it_started_with()
    {
        var go = new GameObject("Fan");
        go.transform.eulerAngles = new Vector3(0f, 0f, 20f);
        var spin = go.AddComponent<Rotate>();
        spin.rotateSpeed = new Vector3(0f, 0f, 90f);
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        // The starting 20 degrees count too: 20 + 90 * 0.25 * 2 = 65.
        Assert.Equal(20f + 90f * 0.25f * 2, spin.angle.z, 3);
        AssertAngles(new Vector3(0f, 0f, 65f), go.transform.eulerAngles);
    }

    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.z, actual.z, 2);
    }
}
