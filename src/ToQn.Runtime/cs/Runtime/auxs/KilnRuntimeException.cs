namespace toqn.runtime;

/// <summary>The library's last error, raised on the host side through the throw callback.</summary>
public class KilnRuntimeException : ToQnException
{
    public KilnRuntimeException(string msg)
        : base(msg, -1)
    {
    }
}
