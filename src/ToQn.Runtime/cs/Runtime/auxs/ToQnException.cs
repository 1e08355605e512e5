namespace toqn.runtime;

/// <summary>Base of every failure of the script runtime; carries the runtime's own code.</summary>
public class ToQnException : Exception
{
    protected int m_error_code;

    public ToQnException(string msg, int code)
        : base(msg)
    {
        m_error_code = code;
    }

    protected ToQnException(string msg, int code, Exception? inner)
        : base(msg, inner)
    {
        m_error_code = code;
    }

    public int Code => m_error_code;
}
