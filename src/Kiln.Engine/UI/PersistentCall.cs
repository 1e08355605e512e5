using System.Reflection;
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

    internal void Invoke(object?[] args)
    {
        if (CallState == SignalCallState.Off || Target is null) return;
        if (Target is EngineObject engineObject && !EngineObject.IsAlive(engineObject)) return;
        var method = Resolve(Target.GetType(), args.Length);
        if (method is null)
        {
            if (Target is GameObject gameObject) gameObject.SendMessage(MethodName, args.Length == 0 ? null : args[0]);
            return;
        }
        method.Invoke(Target, method.GetParameters().Length == 0 ? [] : args);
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
