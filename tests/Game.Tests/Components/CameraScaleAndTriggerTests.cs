/*
 * Checks two components in a stepped engine: ScaleByCamera, which sizes an object from a camera's
 * orthographic size, and Trigger2D, which hands trigger contacts to callbacks. The constructor
 * makes the main camera, and the Scaler helper builds an object with a separate root whose x scale
 * enters the sum. Tests set camera or component values, call Engine.Step to let the frame run,
 * then read the object's localScale or the list of heard contacts. Nothing changes between steps,
 * so the order of assignments and steps is part of what is tested.
 */
using KilnEngine;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class CameraScaleAndTriggerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists by the time the
    /// camera object is created.
    /// </summary>
    private readonly SceneTestWorld _world = new();
    private readonly Camera _main;

    public CameraScaleAndTriggerTests()
    {
        _main = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The expected value is size / 5 x root scale, limited to 0.8 to 2, then divided by the root
    /// scale. For root 0.5 and size 40 that is 8 x 0.5 = 4, limited to 2, and 2 / 0.5 = 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 2f)]
    [InlineData(1f, 2.5f, 0.8f)] // 0.5 limited to the minimum
    [InlineData(1f, 7.5f, 1.5f)]
    [InlineData(2f, 2.5f, 0.5f)] // the root's x scale is divided out: 2 x 0.5 = 1
    [InlineData(0.5f, 40f, 4f)] // 4 limited to 2, divided by the root's 0.5
    public void The_scale_follows_the_camera_size_within_the_limits_with_z_zero(float rootScale, float size, float scale)
    {
        var (scaler, go) = Scaler(rootScale);
        _main.orthographicSize = size;
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(scale, scale, 0f), go.transform.localScale);
        Assert.NotNull(scaler);
    }

    /// <summary>
    /// The size set while the camera is in perspective is not used up: once the camera is
    /// orthographic again, the next step still applies 10 / 5 = 2. Resetting the scale by hand then
    /// stays, because the size has not changed since.
    /// </summary>
    [Fact]
    public void Only_a_change_of_size_rescales_and_a_perspective_camera_is_left_alone()
    {
        var (_, go) = Scaler(1f);
        _main.orthographic = false;
        _main.orthographicSize = 10f;
        Engine.Step(0.02f);
        Assert.Equal(Vector3.one, go.transform.localScale);

        _main.orthographic = true;
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(2f, 2f, 0f), go.transform.localScale);
        go.transform.localScale = Vector3.one;
        Engine.Step(0.02f);
        Assert.Equal(Vector3.one, go.transform.localScale);
    }

    /// <summary>
    /// The size must be zero before Scaler activates the component, so that zero is the first size
    /// it can meet. A ratio of 0 limited to the minimum would show up as 0.8, but the scale stays
    /// at one.
    /// </summary>
    [Fact]
    public void A_camera_of_size_zero_from_the_start_never_rescales()
    {
        _main.orthographicSize = 0f;
        var (_, go) = Scaler(1f);
        Engine.Step(0.02f);
        Assert.Equal(Vector3.one, go.transform.localScale);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 0f)]
    public void A_base_size_or_root_scale_of_zero_does_nothing_in_that_frame(float baseSize, float rootScale)
    {
        var (scaler, go) = Scaler(rootScale);
        scaler.BaseSize = baseSize;
        _main.orthographicSize = 10f;
        Engine.Step(0.02f);
        Assert.Equal(Vector3.one, go.transform.localScale);

        // The camera size is still 10 here. That the scale now becomes 2 shows that the skipped
        // frame did not record the size as handled.
        scaler.BaseSize = 5f;
        scaler._rootTransform!.localScale = Vector3.one;
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(2f, 2f, 0f), go.transform.localScale);
    }

    /// <summary>
    /// Sizes 0.5 and 10 give ratios 0.1 and 2. Both lie below the minimum of 3, so 3 is expected
    /// even though the maximum is 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(10f, 2f)]
    public void A_minimum_above_the_maximum_gives_the_minimum_below_it_and_the_maximum_otherwise(float size, float expected)
    {
        var (scaler, go) = Scaler(1f);
        scaler.MinScale = 3f;
        scaler.MaxScale = 2f;
        _main.orthographicSize = size;
        Engine.Step(0.02f);
        Assert.Equal(size / 5f < 3f ? 3f : expected, go.transform.localScale.x);
    }

    [Fact]
    public void Another_camera_set_by_the_property_is_followed()
    {
        var (scaler, go) = Scaler(1f);
        var other = new GameObject("Other").AddComponent<Camera>();
        other.orthographicSize = 7.5f;
        scaler.Camera = other;
        Engine.Step(0.02f);
        Assert.Equal(1.5f, go.transform.localScale.x);
    }

    [Fact]
    public void Trigger_contacts_reach_the_callbacks_that_are_set()
    {
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var trigger = zone.AddComponent<Trigger2D>();
        var heard = new List<string>();
        trigger.onTriggerEnter2D = other => heard.Add("enter " + other.Name);
        trigger.onTriggerStay2D = other => heard.Add("stay " + other.Name);
        // The walker starts five units away, so the contact begins with a move and not at
        // creation. A gravity scale of zero keeps it from falling out of the zone between steps.
        var walker = new GameObject("Walker");
        walker.transform.position = new Vector3(5f, 0f, 0f);
        walker.AddComponent<BoxCollider2D>();
        walker.AddComponent<Rigidbody2D>().gravityScale = 0f;

        Engine.Step(0.02f);
        walker.transform.position = Vector3.zero;
        Engine.Step(0.02f);
        Engine.Step(0.02f);
        // From here the stay callback is null and the exit callback is set for the first time, so
        // the remaining steps also show that a contact without a callback is passed over.
        trigger.onTriggerStay2D = null;
        trigger.onTriggerExit2D = other => heard.Add("exit " + other.Name);
        Engine.Step(0.02f);
        walker.transform.position = new Vector3(5f, 0f, 0f);
        Engine.Step(0.02f);
        Engine.Step(0.02f);

        Assert.Equal("enter Walker", heard[0]);
        Assert.Contains("stay Walker", heard);
        Assert.Equal("exit Walker", heard[^1]);
        Assert.Single(heard, h => h.StartsWith("exit", StringComparison.Ordinal));
        Assert.Single(heard, h => h.StartsWith("enter", StringComparison.Ordinal));
    }

    /// <summary>
    /// The marker is inactive while the component is added, so _rootTransform is in place before
    /// activation. Root is not the marker's parent; its scale reaches the result through that
    /// reference alone.
    /// </summary>
    private static (ScaleByCamera Scaler, GameObject Object) Scaler(float rootScale)
    {
        var root = new GameObject("Root");
        root.transform.localScale = new Vector3(rootScale, 1f, 1f);
        var go = new GameObject("Marker");
        go.SetActive(false);
        var scaler = go.AddComponent<ScaleByCamera>();
        scaler._rootTransform = root.transform;
        go.SetActive(true);
        return (scaler, go);
    }
}
