using System.Reflection;
using System.Runtime.ExceptionServices;
using KilnEngine.Scripting;

namespace KilnEngine.UI;

/// <summary>
/// A listener wired in a scene or template: a target object and the name of one of its methods.
/// The method takes either no argument or the signal's argument. A scene object that has no such method
/// itself passes the call on to its behaviours, as a message (so a scene can wire a button to a component).
/// </summary>
[Serializable]
public sealed class PersistentCall
{
#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField] private object? m_Target;
    [SerializedField] private string m_MethodName = "";
    [SerializedField] private SignalCallState m_CallState = SignalCallState.RuntimeOnly;
    private MethodInfo? _method;
    private Type? _resolvedFor;

    public PersistentCall() { }

    public PersistentCall(object? target, string methodName, SignalCallState callState = SignalCallState.RuntimeOnly)
    {
        m_Target = target;
        m_MethodName = methodName;
        m_CallState = callState;
    }

    public object? Target { get => m_Target; set => m_Target = value; }
    public string MethodName { get => m_MethodName; set { m_MethodName = value ?? ""; _resolvedFor = null; } }
    public SignalCallState CallState { get => m_CallState; set => m_CallState = value; }

    /// <summary>How deep persistent listeners may call into one another on one thread.</summary>
    internal const int MaxNesting = 64;

    // A listener may raise its own signal, or one that leads back to it, with no script code between to stop it:
    // the calls nest on the thread's stack, and fan out where a signal has more than one such listener.
    [ThreadStatic]
    private static int t_depth;

    // Set when a call went past the bound; every listener call fails until the outermost one returns, so a fan-out
    // ends after one path instead of trying each of its exponentially many.
    [ThreadStatic]
    private static bool t_overflowed;

    internal void Invoke(object?[] args)
    {
        if (CallState == SignalCallState.Off || Target is null) return;
        if (Target is EngineObject engineObject && !EngineObject.IsAlive(engineObject)) return;
        if (t_overflowed || t_depth >= MaxNesting)
        {
            t_overflowed = true;
            throw new InvalidOperationException(
                $"persistent listeners call one another more than {MaxNesting} deep (a signal that raises itself?): {MethodName} is not called");
        }
        t_depth++;
        try
        {
            var method = Resolve(Target.GetType(), args.Length);
            if (method is null)
            {
                if (Target is GameObject gameObject) gameObject.SendMessage(MethodName, args.Length == 0 ? null : args[0]);
                return;
            }
            method.Invoke(Target, method.GetParameters().Length == 0 ? [] : args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // The listener's own failure, as a direct call would raise it.
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
        finally
        {
            if (--t_depth == 0) t_overflowed = false;
        }
    }

    private MethodInfo? Resolve(Type type, int argCount)
    {
        if (_resolvedFor == type) return _method;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The base library's own members are never called by name: a listener reaches the target's code only, and
        // of that only what the deny table leaves open to scripts (a listener may come from a script or a download).
        var methods = type.GetMethods(flags)
            .Where(m => m.DeclaringType?.Assembly != typeof(object).Assembly && DenyTable.Default.Allows(m)).ToList();
        _method = methods.FirstOrDefault(m => m.Name == MethodName && m.GetParameters().Length == argCount)
            ?? methods.FirstOrDefault(m => m.Name == MethodName && m.GetParameters().Length == 0);
        _resolvedFor = type;
        return _method;
    }
}
