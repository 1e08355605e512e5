namespace KilnEngine;

/// <summary>Work that finishes later (HTTP requests, bundle and asset loads, scene loads); a routine
/// that yields one resumes once it is done. Completion may be signalled from any thread; it takes
/// effect on the main thread, where <see cref="Completed"/> is raised.</summary>
public abstract class AsyncOperation
{
    private readonly World _world = Engine.World;
    private Action<AsyncOperation>? _completed;
    private volatile bool _isDone;
    private readonly object _gate = new();
    private bool _completionQueued;

    public bool IsDone => _isDone;

    /// <summary>0 to 1; 1 once done unless a subclass reports otherwise.</summary>
    public virtual float Progress => _isDone ? 1f : 0f;

    /// <summary>Raised once, on the main thread, when the operation is done; a handler added
    /// after that is called at once on the main thread (or at the next frame when added elsewhere).</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (_isDone)
            {
                _world.Post(() => Raise(value));
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    /// <summary>Marks the operation done; from another thread this is carried over to the main thread.
    /// Later calls are ignored.</summary>
    protected void Complete()
    {
        lock (_gate)
        {
            if (_isDone || _completionQueued)
            {
                return;
            }

            _completionQueued = true;
        }

        _world.Post(Finish);
    }

    private void Finish()
    {
        _isDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers != null)
        {
            foreach (var handler in handlers.GetInvocationList().Cast<Action<AsyncOperation>>())
            {
                Raise(handler);
            }
        }
    }

    private void Raise(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
