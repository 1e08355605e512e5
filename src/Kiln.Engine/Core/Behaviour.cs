using System.Collections;

namespace KilnEngine;

/// <summary>The component base with an enabled switch, routines, named delayed calls and a token
/// cancelled on destroy. Routines stop when the component is disabled, deactivated or destroyed;
/// delayed calls keep their schedule while it is disabled and end when it is destroyed.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private CancellationTokenSource? _destroySource;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAttached)
            {
                World.Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>True from the enabled callback until the disabled one.</summary>
    public bool isActiveAndEnabled => Live;

    /// <summary>Whether the component takes part in an immediate-mode GUI layout pass. This engine runs
    /// no such pass, so the flag is only kept for bound components that read and set it.</summary>
    public bool useLayoutPass { get; set; } = true;

    /// <summary>Cancelled when the component is destroyed.</summary>
    public CancellationToken destroyToken
    {
        get
        {
            if (IsDestroyed)
            {
                return new CancellationToken(true);
            }

            _destroySource ??= new CancellationTokenSource();
            return _destroySource.Token;
        }
    }

    internal override bool EnabledSelf => _enabled;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Starts the routine that the component's parameterless method of that name makes (its own method or
    /// one of its class's bases', never the engine's); it runs at once up to its first yield.</summary>
    public Routine StartRoutine(string methodName) => StartNamed(methodName, 0, null);

    /// <summary>Starts a routine; it runs at once up to its first yield. The component must be active and enabled.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        RequireLive();
        return World.Routines.Start(this, routine);
    }

    /// <summary>Starts the routine that the component's one-parameter method of that name makes from the value
    /// (a number is converted to the parameter's number type).</summary>
    public Routine StartRoutine(string methodName, object? value) => StartNamed(methodName, 1, value);

    /// <summary>Stops the routine that was started with this enumerator.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine != null)
        {
            World.Routines.Stop(this, routine);
        }
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            World.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine of the component that was started by the name of its method.</summary>
    public void StopRoutine(string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        World.Routines.Stop(this, methodName);
    }

    private Routine StartNamed(string methodName, int argumentCount, object? value)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        RequireLive();
        return World.Routines.Start(this, RoutineMethods.Make(this, methodName, argumentCount, value), methodName);
    }

    private void RequireLive()
    {
        if (!Live)
        {
            throw new InvalidOperationException(IsAttached
                ? $"cannot start a routine on {Name}: the {GetType().Name} is not active and enabled"
                : $"cannot start a routine: the {GetType().Name} is attached to no scene object");
        }
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of that name once, delay seconds of game time from now.</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Add(this, methodName, delay, -1f);

    /// <summary>Calls the method after delay seconds, then every rate seconds, at most once a frame.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(repeatRate, 0f);
        World.DelayedCalls.Add(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking() => World.DelayedCalls.IsPending(this, null);

    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    internal override void MarkDestroyed()
    {
        base.MarkDestroyed();
        World.Routines.StopAll(this);
        World.DelayedCalls.Cancel(this, null);
        if (_destroySource != null)
        {
            try
            {
                _destroySource.Cancel();
            }
            catch (AggregateException ex)
            {
                Log.Exception(ex, this);
            }

            _destroySource.Dispose();
            _destroySource = null;
        }
    }
}
