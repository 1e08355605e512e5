/*
 * Passes code -3 to the base, which exposes it through Code.
 */
namespace toqn.runtime;

public class ToQnReflectException : ToQnException
{
    public ToQnReflectException(string msg)
        : base(msg, -3)
    {
    }
}
