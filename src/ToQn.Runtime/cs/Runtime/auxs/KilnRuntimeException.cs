#pragma warning disable IDE1006 // names as the script runtime's surface spells them
namespace toqn.runtime;
#pragma warning restore IDE1006

/// <summary>The library's last error, raised on the host side through the throw callback.</summary>
public class KilnRuntimeException : ToQnException
{
    public KilnRuntimeException(string msg)
        : base(msg, -1)
    {
    }
}
