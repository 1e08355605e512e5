namespace toqn.runtime;

/// <summary>A call through a script-handle wrapper that a stop, a reset or a release has unregistered.</summary>
public class QnRefNotFoundException : ToQnException
{
    public QnRefNotFoundException(QnRef r)
        : base(r + " has been release in qn", -5)
    {
    }
}
