using System.Text.Json;
using Kiln.Player;
using Kiln.Player.Content;
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.runtime;

namespace KilnPlayer.Tests.Road;

/// <summary>
/// The packed sample game "Ember Vale" started in this process as the player starts it (its own remote side, the
/// boot, the scripts), stepped at 60 frames a second on the engine's manual clock with scripted input: the mouse
/// stands for the touch screen, as on the desktop. Screen points are pixels of a 960x540 screen, y up.
/// </summary>
internal sealed class ValeRoad : IDisposable
{
    public const int Width = 960;
    public const int Height = 540;
    private const float FrameSeconds = 1f / 60f;

    private readonly PackedGame _game;

    public ValeRoad(string dataFolder)
    {
        var options = new PlayerOptions(Headless: true, Frames: 0, PackedPath: Path.Combine(AppContext.BaseDirectory, "Packed"), DataPath: dataFolder);
        var engine = PlayerEngineOptions.For(options, new ManualClock(), TextWriter.Synchronized(Log)) with { ScreenWidth = Width, ScreenHeight = Height };
        FreshProcess.Reset(engine);
        GestureInput.Initialized += UseTheMouse;
        _game = PackedGame.Start(options, engine.PackedPath!, out var problem) ?? throw new InvalidOperationException(problem);
    }

    public StringWriter Log { get; } = new();

    /// <summary>Frames stepped since the start.</summary>
    public int Frame { get; private set; }

    /// <summary>Called after each frame with its number; a windowed run draws and keeps some of them.</summary>
    public Action<int>? AfterFrame { get; set; }

    private static void UseTheMouse() => GestureInput.SetInput(new GestureInput.SimulateInput());

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(FrameSeconds);
            NetworkSettle.Wait();
            // The fog's worker thread runs on real time: let it keep up with the frames.
            Thread.Sleep(1);
            Frame++;
            AfterFrame?.Invoke(Frame);
        }
    }

    /// <summary>Steps until the frame with that number has run.</summary>
    public void StepTo(int frame)
    {
        Assert.True(frame >= Frame, $"frame {frame} has passed (now {Frame})");
        Step(frame - Frame);
    }

    /// <summary>The scripts' own account of the game (game/scripts/vale/probe.qn).</summary>
    public JsonElement Report()
    {
        var text = QnVm.LoadStatic("/vale/probe.qn", null).Call("report", []) as string;
        return JsonDocument.Parse(text ?? throw new InvalidOperationException("the probe gave no report")).RootElement;
    }

    /// <summary>The report with the log's last lines, for a failure message.</summary>
    public string Explain(JsonElement report)
    {
        var lines = Log.ToString().Split('\n');
        return report.GetRawText() + "\n" + string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 40)));
    }

    public void Press(KeyCode key) => InputEvents.PressKey(key);

    public void Release(KeyCode key) => InputEvents.ReleaseKey(key);

    /// <summary>Holds a key down for a number of frames, then lets it go.</summary>
    public void Hold(KeyCode key, int frames)
    {
        InputEvents.PressKey(key);
        Step(frames);
        InputEvents.ReleaseKey(key);
        Step();
    }

    /// <summary>A tap: the pointer moves there, goes down for a frame, and comes up.</summary>
    public void Tap(float x, float y)
    {
        InputEvents.MoveMouse(new Vector2(x, y));
        Step();
        InputEvents.PressMouseButton(0);
        Step();
        InputEvents.ReleaseMouseButton(0);
        Step();
    }

    /// <summary>A drag from one point to another over a number of frames, held at the end, then released.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int holdFrames)
    {
        InputEvents.MoveMouse(from);
        Step();
        InputEvents.PressMouseButton(0);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            InputEvents.MoveMouse(from + (to - from) * (i / (float)frames));
            Step();
        }
        Step(holdFrames);
        InputEvents.ReleaseMouseButton(0);
        Step();
    }

    public void Wheel(float x, float y, float notches, int frames)
    {
        InputEvents.MoveMouse(new Vector2(x, y));
        Step();
        for (int i = 0; i < frames; i++)
        {
            InputEvents.Scroll(new Vector2(0, notches));
            Step();
        }
    }

    /// <summary>Quits as the window's close does: the quit callbacks run, and the scripts keep what they keep.</summary>
    public void Quit() => App.Quit();

    public void Dispose()
    {
        GestureInput.Initialized -= UseTheMouse;
        _game.Dispose();
        FreshProcess.Reset();
    }
}
