using toqn.api;

namespace toqn.runtime;

/// <summary>A failure that ends a start, a stop, a loop step or the registration.</summary>
public class QnFatalException : QnRuntimeException
{
    public QnFatalException(string msg)
        : base(msg)
    {
    }

    public QnFatalException(ToQnErrorCode code, string msg)
        : base(code, msg)
    {
    }

    internal QnFatalException(string msg, Exception? inner)
        : base(msg, inner)
    {
    }
}
