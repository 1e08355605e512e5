using toqn.runtime;

namespace Client.Engine;

/// <summary>
/// The event bridge: components send an event name and one argument to the one script function the scripts
/// registered; events sent while none is registered are dropped.
/// </summary>
public sealed class QnEventSystem
{
#pragma warning disable IDE1006 // names as the game's scripts spell them
    static QnFunction? m_QnCallback;
#pragma warning restore IDE1006

    public static void Init()
    {
    }

    public static void SetQnFunction(QnFunction? func) => m_QnCallback = func;

    public static void Send(object?[] cookie) => m_QnCallback?.Call(cookie);

    public static void Shutdown() => m_QnCallback = null;
}
