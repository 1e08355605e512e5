using System.Globalization;
using toqn.api;

namespace toqn.runtime;

/// <summary>A failure that began in the library: a script call, a program load, a compilation or a ref store.</summary>
public class QnRuntimeException : ToQnException
{
    public QnRuntimeException(string msg)
        : base(msg, -2)
    {
    }

    public QnRuntimeException(ToQnErrorCode code, string msg)
        : base(GetDes(code) + msg, -2)
    {
    }

    protected QnRuntimeException(string msg, Exception? inner)
        : base(msg, -2, inner)
    {
    }

    /// <summary>
    /// The description of a native code: its name and a space, or for <see cref="ToQnErrorCode.UNKNOWN_EXCEPTION"/>
    /// the library's last error and a space (nothing when the library has none).
    /// </summary>
    public static unsafe string GetDes(ToQnErrorCode code)
    {
        if (code == ToQnErrorCode.UNKNOWN_EXCEPTION)
        {
            string? last = Utf8Text.Read(ToQnApi.qn_get_last_error());
            return string.IsNullOrEmpty(last) ? string.Empty : last + " ";
        }
        return NameOf(code) + " ";
    }

    /// <summary>The declared name of a code, or its decimal value when it has none.</summary>
    public static string NameOf(ToQnErrorCode code) =>
        Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(CultureInfo.InvariantCulture);
}
