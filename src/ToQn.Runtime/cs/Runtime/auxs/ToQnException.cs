namespace toqn.runtime;

/// <summary>Base of every failure of the script runtime; carries the runtime's own code.</summary>
public class ToQnException : Exception
{
#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    protected int m_error_code;
#pragma warning restore IDE1006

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
