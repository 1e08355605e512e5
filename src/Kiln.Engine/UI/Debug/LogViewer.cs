using KilnEngine.Rendering;
using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>
/// The in-game log viewer: keeps the most recent log messages with their severity and, while shown, draws
/// them over everything, newest at the bottom, coloured by severity. <see cref="show"/> is set by code (the
/// launcher's request to show the log) or flipped by <see cref="toggleKey"/>.
/// </summary>
public sealed class LogViewer : Behaviour
{
    private readonly List<LogViewerLine> _lines = [];
    private bool _subscribed;

    /// <summary>Whether the overlay is drawn.</summary>
    public bool show;

    public UIKey toggleKey = UIKey.BackQuote;

    /// <summary>How many messages are kept; older ones are dropped.</summary>
    public int maxLines = 500;

    /// <summary>The overlay's line height in screen pixels.</summary>
    public float lineHeight = 16;

    public IReadOnlyList<LogViewerLine> lines => _lines;

    public int CountOf(LogType type) => _lines.Count(l => l.Type == type);

    public void Clear() => _lines.Clear();

    public void Show() => show = true;

    public void Hide() => show = false;

    public void Toggle() => show = !show;

    private void OnEnabled()
    {
        UIRegistry.EnsureWorld();
        UIRegistry.LogViewers.Add(this);
        if (_subscribed) return;
        Log.MessageReceived += OnMessage;
        _subscribed = true;
    }

    private void OnDisabled() => UIRegistry.LogViewers.Remove(this);

    private void OnDestroyed()
    {
        if (!_subscribed) return;
        Log.MessageReceived -= OnMessage;
        _subscribed = false;
    }

    private void OnUpdate()
    {
        if (UIInput.Source.GetKeyDown(toggleKey)) Toggle();
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        _lines.Add(new LogViewerLine(type, message, Time.realtimeSinceStartup));
        if (_lines.Count > Math.Max(1, maxLines)) _lines.RemoveRange(0, _lines.Count - Math.Max(1, maxLines));
    }

    /// <summary>Draws every shown viewer over the frame: a dark panel over the screen and the newest lines that fit.</summary>
    public static void EmitOverlays(FrameList frame, float screenWidth, float screenHeight)
    {
        foreach (var viewer in UIRegistry.LogViewers.ToArray())
            if (viewer.isActiveAndEnabled && viewer.show) viewer.Emit(frame, screenWidth, screenHeight);
    }

    private void Emit(FrameList frame, float width, float height)
    {
        var shade = new FrameVertex(0, 0, 0, 0, 0, 0, 0, 200);
        frame.AddQuad(null, null, shade, shade with { X = width }, shade with { X = width, Y = height }, shade with { Y = height });
        float h = float.Max(4, lineHeight);
        int fit = (int)float.Floor((height - 8) / h);
        var shown = _lines.Skip(Math.Max(0, _lines.Count - fit)).ToArray();
        float y = 4 + shown.Length * h;
        foreach (var line in shown)
        {
            var (r, g, b) = line.Type switch
            {
                LogType.Info => ((byte)230, (byte)230, (byte)230),
                LogType.Warning => ((byte)255, (byte)210, (byte)64),
                _ => ((byte)255, (byte)90, (byte)80),
            };
            string text = $"[{line.Type}] {FirstLine(line.Message)}";
            frame.AddText(new TextRun(text, 6, y, h, r, g, b, 255));
            y -= h;
        }
    }

    private static string FirstLine(string message)
    {
        int n = message.IndexOf('\n');
        return n < 0 ? message : message[..n];
    }
}
