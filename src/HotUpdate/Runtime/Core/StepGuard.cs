using System.Collections;

namespace HotUpdate;

/// <summary>
/// Runs one boot step and every routine it nests, turning a failure a step raises into one report instead of a
/// routine that silently stops: after the first failure nothing of the step runs on.
/// </summary>
internal sealed class StepGuard : IEnumerator, IDisposable
{
    private readonly Func<IEnumerator> _start;
    private readonly Failure _failure;
    private IEnumerator? _body;

    private StepGuard(Func<IEnumerator> start, Failure failure)
    {
        _start = start;
        _failure = failure;
    }

    /// <summary>A routine that runs the step; <paramref name="onFailure"/> gets the first failure raised inside it.</summary>
    public static IEnumerator Run(Func<IEnumerator> step, Action<Exception> onFailure) => new StepGuard(step, new Failure(onFailure));

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_failure.Raised)
        {
            return false;
        }
        try
        {
            _body ??= _start();
            if (!_body.MoveNext())
            {
                return false;
            }
            object? yielded = _body.Current;
            Current = yielded is IEnumerator nested and not StepGuard ? new StepGuard(() => nested, _failure) : yielded;
            return true;
        }
        catch (Exception e)
        {
            _failure.Report(e);
            return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    /// <summary>A step stopped early (a retry, a scene reload) releases what it holds, such as a download's file.</summary>
    public void Dispose() => (_body as IDisposable)?.Dispose();

    private sealed class Failure(Action<Exception> onFailure)
    {
        public bool Raised { get; private set; }

        public void Report(Exception e)
        {
            if (Raised)
            {
                return;
            }
            Raised = true;
            onFailure(e);
        }
    }
}
