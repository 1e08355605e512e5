namespace toqn.runtime;

/// <summary>A failure on the host side of the boundary: unknown handle, missing function, unconvertible value.</summary>
public class ToQnRuntimeException : ToQnException
{
    public ToQnRuntimeException(string msg)
        : base(msg, -4)
    {
    }
}
