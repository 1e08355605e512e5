using System.Reflection;

namespace KilnEngine.UI;

/// <summary>
/// A listener wired in a scene or template: a target object and the name of one of its methods.
/// The method takes either no argument or the signal's argument.
/// </summary>
public sealed class PersistentCall
{
    private MethodInfo? _method;
    private Type? _resolvedFor;

    public PersistentCall(object? target, string methodName, SignalCallState callState = SignalCallState.RuntimeOnly)
    {
        Target = target;
        MethodName = methodName;
        CallState = callState;
    }

    public object? Target { get; set; }
    public string MethodName { get; set; }
    public SignalCallState CallState { get; set; }

    internal void Invoke(object?[] args)
    {
        if (CallState == SignalCallState.Off || Target is null) return;
        if (Target is EngineObject engineObject && !EngineObject.IsAlive(engineObject)) return;
        var method = Resolve(Target.GetType(), args.Length);
        if (method is null) return;
        method.Invoke(Target, method.GetParameters().Length == 0 ? [] : args);
    }

    private MethodInfo? Resolve(Type type, int argCount)
    {
        if (_resolvedFor == type) return _method;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        _method = type.GetMethods(flags).FirstOrDefault(m => m.Name == MethodName && m.GetParameters().Length == argCount)
            ?? type.GetMethods(flags).FirstOrDefault(m => m.Name == MethodName && m.GetParameters().Length == 0);
        _resolvedFor = type;
        return _method;
    }
}
