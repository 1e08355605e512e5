using System.Runtime.ExceptionServices;

namespace KilnEngine;

/// <summary>
/// The failures of one dispatch to many handlers, which calls every handler even when some fail. The first failure
/// is raised again once all have run, so whoever started the dispatch still sees it as it was raised (a frame step
/// logs it; a script's call through a binding reports it to that script); any later ones are logged here.
/// </summary>
internal struct DispatchFailures
{
    private ExceptionDispatchInfo? _first;

    public void Add(Exception failure)
    {
        if (_first is null)
        {
            _first = ExceptionDispatchInfo.Capture(failure);
            return;
        }
        Log.Exception(failure);
    }

    public readonly void ThrowFirst() => _first?.Throw();

    /// <summary>Calls each handler of a multicast event with <paramref name="arg"/>, all of them whatever fails.</summary>
    public static void RaiseEach<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null)
        {
            return;
        }
        var failures = new DispatchFailures();
        foreach (Action<T> handler in handlers.GetInvocationList().Cast<Action<T>>())
        {
            try
            {
                handler(arg);
            }
            catch (Exception e)
            {
                failures.Add(e);
            }
        }
        failures.ThrowFirst();
    }
}
