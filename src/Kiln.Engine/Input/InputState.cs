/*
 * Buffers input for each world so that it changes only between frames. The Queue methods write
 * nothing but the pending fields; Latch, hooked to FrameStart, moves them into the state that
 * Input reads, then empties them. Keys are replayed through the held, down and up sets, while
 * LatchTouches compares the reported fingers with the active ones to work out phases and tap
 * counts. Current creates the state on first use and hooks it into that world's phases. Nothing is
 * locked, so queueing and latching must not overlap on different threads.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace KilnEngine;

/// <summary>
/// The input of one world. The platform layer (or a test) queues what happened since the last
/// frame; at the start of each frame the queue is applied, so a press and a release between two
/// frames still show as both down and up in the next one.
/// </summary>
internal sealed class InputState
{
    /// <summary>
    /// Input.MouseKey accepts buttons 0 to 6 and adds them to KeyCode.Mouse0, so mouse buttons
    /// share the key sets.
    /// </summary>
    public const int MouseButtonCount = 7;
    private const double MultiTapSeconds = 0.5;
    private const float MultiTapPixels = 50f;

    /// <summary>
    /// Keys are held weakly, and a value's reference back to its key does not keep the key alive,
    /// so each state can be collected with its world.
    /// </summary>
    private static readonly ConditionalWeakTable<World, InputState> Worlds = new();

    private readonly World _world;
    private readonly List<(KeyCode Key, bool Pressed)> _pendingKeys = new();
    private readonly StringBuilder _pendingText = new();
    private Vector2? _pendingMouse;
    private Vector2 _pendingScroll;
    /// <summary>
    /// Null means no report, so fingers stay down; an empty list means all of them were lifted.
    /// </summary>
    private List<(int Id, Vector2 Position)>? _pendingTouches;

    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly Dictionary<int, Touch> _activeTouches = new();
    private Touch[] _touches = [];
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first touch never counts as a
    /// repeated tap.
    /// </summary>
    private (double Time, Vector2 Position, int Count) _lastTap = (double.NegativeInfinity, Vector2.zero, 0);

    private InputState(World world)
    {
        _world = world;
        world.Phases.Add(FramePhase.FrameStart, Latch);
    }

    public static InputState Current => Worlds.GetValue(Engine.World, w => new InputState(w));

    public Vector2 MousePosition { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";
    public IReadOnlyList<Touch> Touches => _touches;
    public bool MultiTouchEnabled { get; set; } = true;

    public bool IsHeld(KeyCode key) => _held.Contains(key);
    public bool WentDown(KeyCode key) => _down.Contains(key);
    public bool WentUp(KeyCode key) => _up.Contains(key);
    public bool AnyHeld => _held.Count > 0;
    public bool AnyDown => _down.Count > 0;

    /// <summary>
    /// Order matters: Latch replays the list as queued, so a release followed by a press leaves the
    /// key held.
    /// </summary>
    public void QueueKey(KeyCode key, bool pressed) => _pendingKeys.Add((key, pressed));
    public void QueueMousePosition(Vector2 position) => _pendingMouse = position;
    /// <summary>
    /// Scroll steps add up within a frame, whereas a newer mouse position replaces the older one.
    /// </summary>
    public void QueueScroll(Vector2 delta) => _pendingScroll += delta;
    public void QueueText(string text) => _pendingText.Append(text);

    /// <summary>The fingers down now; phases come from comparing with the previous frame.</summary>
    public void QueueTouches(IEnumerable<(int Id, Vector2 Position)> touches) => _pendingTouches = touches.ToList();

    /// <summary>Lets go of every key and button held (the window lost focus: their releases never come).</summary>
    public void QueueReleaseAll()
    {
        // Presses not yet applied are dropped, or they could leave a key held with no release to
        // follow.
        _pendingKeys.RemoveAll(pending => pending.Pressed);
        foreach (var key in _held)
        {
            // A release may already be queued for this key; the second one does nothing, because
            // Latch reports only keys it really removes from the held set.
            _pendingKeys.Add((key, false));
        }
        _pendingTouches = new List<(int, Vector2)>();
    }

    private void Latch()
    {
        _down.Clear();
        _up.Clear();
        foreach (var (key, pressed) in _pendingKeys)
        {
            if (pressed)
            {
                // Add returns false for a key already held, so repeated presses give no second
                // down. A press and release queued together leave the key in both down and up but
                // not in held, so IsHeld is false that frame.
                if (_held.Add(key)) { _down.Add(key); }
            }
            else if (_held.Remove(key))
            {
                _up.Add(key);
            }
        }
        _pendingKeys.Clear();
        if (_pendingMouse is { } mouse)
        {
            MousePosition = mouse;
            _pendingMouse = null;
        }
        // Scroll and text cover one frame and fall back to zero and "" when nothing was queued,
        // unlike the mouse position, which persists.
        ScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.zero;
        TypedText = _pendingText.ToString();
        _pendingText.Clear();
        LatchTouches();
    }

    private void LatchTouches()
    {
        // Touches that ended last frame are gone now.
        foreach (var id in _activeTouches.Where(p => p.Value.phase is TouchPhase.Ended or TouchPhase.Canceled).Select(p => p.Key).ToList())
        {
            // Ended touches are thus visible for one frame. Removing them before the new report is
            // read lets a reused id start again as Began.
            _activeTouches.Remove(id);
        }
        float dt = (float)_world.Time.UnscaledDeltaTime;
        double now = _world.Time.UnscaledTime;
        if (_pendingTouches is { } current)
        {
            var seen = new HashSet<int>();
            foreach (var (id, position) in current)
            {
                // When an id occurs twice in a report, the first position counts.
                if (!seen.Add(id)) { continue; }
                if (_activeTouches.TryGetValue(id, out var previous))
                {
                    var delta = position - previous.position;
                    previous.phase = delta == Vector2.zero ? TouchPhase.Stationary : TouchPhase.Moved;
                    previous.deltaPosition = delta;
                    previous.position = position;
                    previous.rawPosition = position;
                    previous.deltaTime = dt;
                    // Touch is a struct, so the changes were made to a copy and must be stored
                    // back.
                    _activeTouches[id] = previous;
                }
                else
                {
                    // Compares with the last finger lifted in an earlier frame. After a lift at
                    // 10.0 s at (100,100) with tapCount 1, a touch at 10.3 s at (130,140) is
                    // exactly 50 pixels away and gets 2; at 10.6 s it would get 1.
                    bool again = now - _lastTap.Time <= MultiTapSeconds && (position - _lastTap.Position).magnitude <= MultiTapPixels;
                    int taps = again ? _lastTap.Count + 1 : 1;
                    _activeTouches[id] = new Touch
                    {
                        fingerId = id, position = position, rawPosition = position, phase = TouchPhase.Began, tapCount = taps, deltaTime = dt,
                    };
                }
            }
            foreach (var id in _activeTouches.Keys.Where(id => !seen.Contains(id)).ToList())
            {
                // A finger missing from the report keeps its last known position, which also
                // becomes the reference for the next tap.
                var ended = _activeTouches[id];
                ended.phase = TouchPhase.Ended;
                ended.deltaPosition = Vector2.zero;
                _activeTouches[id] = ended;
                _lastTap = (now, ended.position, ended.tapCount);
            }
            _pendingTouches = null;
        }
        else
        {
            foreach (var id in _activeTouches.Keys.ToList())
            {
                var still = _activeTouches[id];
                still.phase = TouchPhase.Stationary;
                still.deltaPosition = Vector2.zero;
                _activeTouches[id] = still;
            }
        }
        var ordered = _activeTouches.Values.OrderBy(t => t.fingerId);
        // With multi-touch off, the lowest fingerId is reported but all fingers are still tracked:
        // with 3 and 7 down only 3 shows, and once its Ended frame has passed 7 appears without a
        // Began.
        _touches = (MultiTouchEnabled ? ordered : ordered.Take(1)).ToArray();
    }
}
