/*
 * Advances a per-object state machine over a shared controller, keeping the parameter values,
 * current state and elapsed state time here. Assigning the controller comes first: Rebind copies
 * its parameter defaults into _values, and the setters accept just the ids found there. While the
 * component is enabled it sits in its world's AnimationUpdater, which calls Update once per frame.
 * Update advances the time, asks FindTransition for a move, clears the triggers that move tested,
 * and ends in ShowSprite. Play skips the conditions and jumps straight to a state.
 */
using System.Text;
using KilnEngine.Rendering;

namespace KilnEngine.Animation;

/// <summary>Runs a controller's states on its object: parameters (float, int, bool, trigger) by name or
/// hash, transitions between states, and the sprite frames of the current state's clip shown by the
/// object's sprite renderer. It runs each frame after the update callbacks.</summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Keyed by name hash. All types share one float: bools and triggers are 0 or 1 when set by the
    /// setters, and ints are exact up to 16,777,216, after which neighbouring values start to
    /// merge.
    /// </summary>
    private readonly Dictionary<int, (AnimatorParameterType Type, float Value)> _values = [];
    private AnimatorController? _controller;
    private AnimatorState? _state;
    /// <summary>
    /// Seconds in the current state, scaled by both speeds and not wrapped at the clip's end.
    /// </summary>
    private float _stateTime;

    /// <summary>Setting a controller puts every parameter to its default and enters the default state.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public float speed { get; set; } = 1f;

    public int parameterCount => _controller?.parameters.Count ?? 0;

    /// <summary>The stable hash of a state or parameter name (FNV-1a of its UTF-8 bytes).</summary>
    public static int StringToHash(string name)
    {
        // The hash is built in unsigned arithmetic and reinterpreted as int at the end, so ids may
        // be negative. A null name hashes like an empty one.
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name ?? ""))
        {
            hash = (hash ^ b) * 16777619u;
        }

        return unchecked((int)hash);
    }

    /// <summary>
    /// The name forms hash on each call and pass the name along for the warning text; the id forms
    /// skip the hashing and warn with the number.
    /// </summary>
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(id, null, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorParameterType.Float);
    public float GetFloat(int id) => Get(id, null, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(id, null, AnimatorParameterType.Int, value);
    /// <summary>
    /// The cast drops the fraction, so a float parameter holding 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name), name, AnimatorParameterType.Int);
    public int GetInteger(int id) => (int)Get(id, null, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(id, null, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorParameterType.Bool) != 0f;
    public bool GetBool(int id) => Get(id, null, AnimatorParameterType.Bool) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 0f);

    /// <summary>Whether a trigger or bool is set now (for inspection).</summary>
    public bool IsParameterSet(string name) => _values.TryGetValue(StringToHash(name), out var p) && p.Value != 0f;

    public bool HasState(int stateHash) => _controller?.FindState(stateHash) != null;

    /// <summary>Enters the named state at once, at a normalised time of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, normalizedTime, null);

    public AnimatorStateInfo GetCurrentStateInfo() =>
        _state == null ? default : new AnimatorStateInfo(_state.nameHash, NormalizedTime, _state.clip?.length ?? 0f);

    /// <summary>The sprite the current state shows now, or null.</summary>
    public Sprite? currentSprite => _state?.clip is { } clip && clip.FrameAt(NormalizedTime) is var i and >= 0 ? clip.frames[i] : null;

    /// <summary>Moves the animator on by dt seconds: time first, then at most one transition, then the sprite.</summary>
    internal void Update(float dt)
    {
        if (_controller == null)
        {
            return;
        }

        // The state is still null if the controller had no default state when it was assigned;
        // looking again here picks up states added since.
        _state ??= _controller.DefaultState;
        if (_state == null)
        {
            return;
        }

        // With dt 0.1, animator speed 2 and state speed 0.5 the state gains 0.1 s. Transitions are
        // tested after this, so an exit time reached in this frame counts at once.
        _stateTime += dt * speed * _state.speed;
        if (FindTransition() is { } transition && _controller.FindState(StringToHash(transition.to)) is { } target)
        {
            // Triggers are used up just when the move is really made; if the target state is not
            // found they stay set. Bools, ints and floats keep their values.
            foreach (var condition in transition.conditions)
            {
                var id = StringToHash(condition.parameter);
                if (_values.TryGetValue(id, out var p) && p.Type == AnimatorParameterType.Trigger)
                {
                    _values[id] = (p.Type, 0f);
                }
            }

            _state = target;
            // Time past the exit point is not carried over into the new state.
            _stateTime = 0f;
        }

        ShowSprite();
    }

    /// <summary>
    /// Counts whole runs as well: 1.25 s into a 0.5 s clip gives 2.5. Without a clip, or with one
    /// of zero length, it stays 0, so an exit time above 0 is not reached in such a state.
    /// </summary>
    private float NormalizedTime => _state?.clip is { length: > 0f } clip ? _stateTime / clip.length : 0f;

    private AnimatorTransition? FindTransition()
    {
        // Transitions from any state are tried before those of the current state, each group in
        // list order, and the first that holds wins. Unless canTransitionToSelf is set, one that
        // leads to the current state is passed over; otherwise a condition that stays true would
        // restart the state each frame. The caller must have made sure that _state is not null.
        foreach (var transition in _controller!.transitions)
        {
            if (transition.from == null && (transition.canTransitionToSelf || transition.to != _state!.name) && Holds(transition))
            {
                return transition;
            }
        }

        foreach (var transition in _controller.transitions)
        {
            if (transition.from == _state!.name && Holds(transition))
            {
                return transition;
            }
        }

        return null;
    }

    private bool Holds(AnimatorTransition transition)
    {
        if (transition.hasExitTime && NormalizedTime < transition.exitTime)
        {
            return false;
        }

        // With neither an exit time nor a condition there is nothing to wait for, so such a
        // transition is never taken. An exit time alone is enough.
        if (!transition.hasExitTime && transition.conditions.Count == 0)
        {
            return false;
        }

        foreach (var condition in transition.conditions)
        {
            // An unknown parameter fails the condition whatever its mode, IfNot included.
            if (!_values.TryGetValue(StringToHash(condition.parameter), out var p))
            {
                return false;
            }

            var ok = condition.mode switch
            {
                AnimatorConditionMode.If => p.Value != 0f,
                AnimatorConditionMode.IfNot => p.Value == 0f,
                AnimatorConditionMode.Greater => p.Value > condition.threshold,
                AnimatorConditionMode.Less => p.Value < condition.threshold,
                AnimatorConditionMode.Equals => p.Value == condition.threshold,
                AnimatorConditionMode.NotEqual => p.Value != condition.threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Play(int stateHash, float normalizedTime, string? name)
    {
        // An unknown state leaves the current one playing and logs a warning.
        if (_controller?.FindState(stateHash) is not { } state)
        {
            Log.Warning($"Animator on {Name}: no state {name ?? stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture)}", this);
            return;
        }

        _state = state;
        // Turns the normalised time into seconds: 0.5 of a 2 s clip starts at 1 s. NaN and
        // infinity count as 0, since they would otherwise stick in _stateTime through every later
        // addition.
        _stateTime = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * (state.clip?.length ?? 0f);
        ShowSprite();
    }

    private void Set(int id, string? name, AnimatorParameterType type, float value)
    {
        if (!_values.TryGetValue(id, out var p) || !Compatible(p.Type, type))
        {
            Log.Warning($"Animator on {Name}: no {type} parameter {name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}", this);
            return;
        }

        // The declared type is kept, whichever setter was called. SetFloat with 2.7 on an int
        // parameter stores 2, and -2.7 stores -2.
        _values[id] = (p.Type, p.Type == AnimatorParameterType.Int ? float.Truncate(value) : value);
    }

    private float Get(int id, string? name, AnimatorParameterType type)
    {
        if (_values.TryGetValue(id, out var p) && Compatible(p.Type, type))
        {
            return p.Value;
        }

        Log.Warning($"Animator on {Name}: no {type} parameter {name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}", this);
        return 0f;
    }

    // Bools and triggers answer to each other's calls, as do ints and floats.
    private static bool Compatible(AnimatorParameterType stored, AnimatorParameterType asked) =>
        stored == asked
        || (stored is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && asked is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
        || (stored is AnimatorParameterType.Int or AnimatorParameterType.Float && asked is AnimatorParameterType.Int or AnimatorParameterType.Float);

    /// <summary>
    /// Drops all values from the previous controller. Parameters added to a controller after this
    /// has run are unknown to the animator until the controller is assigned again. If two share a
    /// name, the later default wins.
    /// </summary>
    private void Rebind()
    {
        _values.Clear();
        foreach (var parameter in _controller?.parameters ?? [])
        {
            _values[parameter.nameHash] = (parameter.type, parameter.defaultValue);
        }

        _state = _controller?.DefaultState;
        _stateTime = 0f;
        ShowSprite();
    }

    private void ShowSprite()
    {
        // With no sprite to show, the renderer keeps the one it had. The controller setter also
        // leads here, so attachment is checked before the object's components are asked for.
        if (currentSprite is { } sprite && IsAttached && GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.sprite = sprite;
        }
    }

    /// <summary>
    /// Joining and leaving the list must stay paired, or the updater would keep a reference to an
    /// animator that is gone. The updater loops over a copy, so animators may be enabled or
    /// disabled during an update.
    /// </summary>
    private void OnEnabled() => AnimationUpdater.Of(World).Animators.Add(this);

    private void OnDisabled() => AnimationUpdater.Of(World).Animators.Remove(this);
}
