using Game.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;

namespace Game.Tests.Input;

/// <summary>Base of the gesture tests: a main camera, the recogniser started on written touches, the scripts' events recorded.</summary>
public abstract class GestureTest : GameWorldTest
{
    internal readonly ScriptedTouches Touches = new();
    internal readonly ScriptEvents Events;

    protected GestureTest(bool withCamera = true)
    {
        // After the base's reset of the process, which forgets the event bridge's function.
        Events = new ScriptEvents();
        if (withCamera)
        {
            MakeCamera();
        }
        GestureInput.Init();
        GestureInput.SetInput(Touches);
    }

    public override void Dispose()
    {
        Events.Dispose();
        base.Dispose();
    }

    protected static Camera MakeCamera()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        go.transform.position = new Vector3(0, 0, -10);
        return camera;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds with the written touches and gives the event names of that frame.</summary>
    protected string Step(string touches, float dt = 0.02f)
    {
        Events.Clear();
        Touches.Frame = touches;
        Frame(dt);
        GestureInput.Update();
        return string.Join(" ", Events.Received.Select(e => e.Name.Replace("EID_ET_", "", StringComparison.Ordinal)));
    }

    /// <summary>Each frame "dt|touches" (dt optional) run in turn; the event names of each frame.</summary>
    protected string[] Play(params string[] frames) =>
        [.. frames.Select(f =>
        {
            int bar = f.IndexOf('|', StringComparison.Ordinal);
            return bar < 0 ? Step(f) : Step(f[(bar + 1)..], float.Parse(f[..bar], System.Globalization.CultureInfo.InvariantCulture));
        })];

    protected GestureInputEventArgs LastRecord(string name) =>
        (GestureInputEventArgs)Events.Received.Last(e => e.Name == name).Value!;
}
