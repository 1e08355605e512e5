using toqn.runtime;

namespace Client.Engine;

/// <summary>
/// The event bridge: components send an event name and one argument to the one script function the scripts
/// registered; events sent while none is registered are dropped.
/// </summary>
public sealed class QnEventSystem
{
    static QnFunction? m_QnCallback;

    public static void Init()
    {
    }

    public static void SetQnFunction(QnFunction? func) => m_QnCallback = func;

    public static void Send(object?[] cookie) => m_QnCallback?.Call(cookie);

    public static void Shutdown() => m_QnCallback = null;
}
