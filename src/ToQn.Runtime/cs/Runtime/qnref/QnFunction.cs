using System.Globalization;
using System.Reflection;

namespace toqn.runtime;

/// <summary>
/// A callable script function. Every call pushes its arguments last first, so that the script receives them
/// in declaration order, and checks the wrapper and the argument count before pushing anything: a refused call
/// leaves the machine's stack as it was, and so does an argument that cannot be pushed (those before it are popped). A wrapper that a stop, reset or release unregistered raises
/// <see cref="QnRefNotFoundException"/>.
/// </summary>
public sealed partial class QnFunction : QnRef
{
    public QnFunction(nint ptr)
        : base(ptr)
    {
    }

    public object? Call(bool b)
    {
        var pushes = Ready(1);
        QnVm.PushBool(b);
        return QnVm.CallQn(this, pushes.Count);
    }

    public object? Call(float f)
    {
        var pushes = Ready(1);
        QnVm.PushFloat(f);
        return QnVm.CallQn(this, pushes.Count);
    }

    public object? Call(int i)
    {
        var pushes = Ready(1);
        QnVm.PushInt(i);
        return QnVm.CallQn(this, pushes.Count);
    }

    public object? Call(string? str)
    {
        var pushes = Ready(1);
        QnVm.PushString(str);
        return QnVm.CallQn(this, pushes.Count);
    }

    public object? Call(object?[] values)
    {
        var pushes = Ready(values.Length);
        for (int i = values.Length - 1; i >= 0; i--)
        {
            pushes = pushes.Push(values[i]);
        }
        return QnVm.CallQn(this, pushes.Count);
    }

    /// <summary>The result as a 32-bit integer (its low 32 bits); nil is a null-reference failure.</summary>
    public int IntCall(object?[] values) => unchecked((int)(long)Call(values)!);

    public float FloatCall(object?[] values) => (float)(double)Call(values)!;

    public string? StringCall(object?[] values) => (string?)Call(values);

    public int CallInt()
    {
        QnVm.CallQnNoRet(this, Ready(0).Count);
        return QnVm.GetQnReturnInt();
    }

    public float CallFloat()
    {
        QnVm.CallQnNoRet(this, Ready(0).Count);
        return QnVm.GetQnReturnFloat();
    }

    public string? CallString()
    {
        QnVm.CallQnNoRet(this, Ready(0).Count);
        return QnVm.GetQnReturnString();
    }

    /// <summary>
    /// A host callback of <paramref name="delegateType"/> that calls this function without reading a result,
    /// through the <c>Callx</c> of the callback's arity. A callback that returns a value, or takes more than 12
    /// parameters, cannot be bound.
    /// </summary>
    public Delegate ConvertToDelegate(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")
            ?? throw new ArgumentException(delegateType + " is not a callback type", nameof(delegateType));
        if (invoke.ReturnType != typeof(void))
        {
            throw new ArgumentException(delegateType + " returns a value; a script function bound to it would drop it", nameof(delegateType));
        }
        Type[] parameters = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        string name = "Callx" + parameters.Length.ToString(CultureInfo.InvariantCulture);
        MethodInfo callx = typeof(QnFunction).GetMethod(name)
            ?? throw new ArgumentException(delegateType + " has more parameters than a script function can be bound to", nameof(delegateType));
        if (parameters.Length > 0)
        {
            callx = callx.MakeGenericMethod(parameters);
        }
        return Delegate.CreateDelegate(delegateType, this, callx);
    }

    /// <summary>Refuses the call before anything is pushed: an unregistered wrapper, or more arguments than one call carries.</summary>
    ArgumentPushes Ready(int count)
    {
        QnVm.EnsureRegistered(this);
        if (count > short.MaxValue)
        {
            throw new ToQnRuntimeException("A script call carries at most " + short.MaxValue.ToString(CultureInfo.InvariantCulture)
                + " arguments, not " + count.ToString(CultureInfo.InvariantCulture));
        }
        return new ArgumentPushes((short)count, 0);
    }
}
