using System.Globalization;
using System.Reflection;

namespace toqn.runtime;

/// <summary>
/// A callable script function. Every call pushes its arguments last first, so that the script receives them
/// in declaration order, and checks the wrapper and the argument count before pushing anything: a refused call
/// leaves the machine's stack as it was, and so does an argument that cannot be pushed (those before it are popped). A wrapper that a stop, reset or release unregistered raises
/// <see cref="QnRefNotFoundException"/>.
/// </summary>
public sealed class QnFunction : QnRef
{
    public QnFunction(nint ptr)
        : base(ptr)
    {
    }

    public object? Call() => QnVm.CallQn(this, Ready(0));

    public object? Call(bool b)
    {
        short count = Ready(1);
        QnVm.PushBool(b);
        return QnVm.CallQn(this, count);
    }

    public object? Call(float f)
    {
        short count = Ready(1);
        QnVm.PushFloat(f);
        return QnVm.CallQn(this, count);
    }

    public object? Call(int i)
    {
        short count = Ready(1);
        QnVm.PushInt(i);
        return QnVm.CallQn(this, count);
    }

    public object? Call(string? str)
    {
        short count = Ready(1);
        QnVm.PushString(str);
        return QnVm.CallQn(this, count);
    }

    public object? Call(object?[] values)
    {
        short count = Ready(values.Length);
        PushLastFirst(values);
        return QnVm.CallQn(this, count);
    }

    public object? Call<T1>(T1 t1)
    {
        short count = Ready(1);
        QnVm.PushValue(t1);
        return QnVm.CallQn(this, count);
    }

    public object? Call<T1, T2>(T1 t1, T2 t2)
    {
        short count = Ready(2);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        return QnVm.CallQn(this, count);
    }

    public object? Call<T1, T2, T3>(T1 t1, T2 t2, T3 t3)
    {
        short count = Ready(3);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        return QnVm.CallQn(this, count);
    }

    public object? Call<T1, T2, T3, T4>(T1 t1, T2 t2, T3 t3, T4 t4)
    {
        short count = Ready(4);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        return QnVm.CallQn(this, count);
    }

    /// <summary>The result as a 32-bit integer (its low 32 bits); nil is a null-reference failure.</summary>
    public int IntCall(object?[] values) => unchecked((int)(long)Call(values)!);

    public float FloatCall(object?[] values) => (float)(double)Call(values)!;

    public string? StringCall(object?[] values) => (string?)Call(values);

    public int CallInt()
    {
        QnVm.CallQnNoRet(this, Ready(0));
        return QnVm.GetQnReturnInt();
    }

    public float CallFloat()
    {
        QnVm.CallQnNoRet(this, Ready(0));
        return QnVm.GetQnReturnFloat();
    }

    public string? CallString()
    {
        QnVm.CallQnNoRet(this, Ready(0));
        return QnVm.GetQnReturnString();
    }

    public void Callx0() => QnVm.CallQnNoRet(this, Ready(0));

    public void Callx1<T1>(T1 t1)
    {
        short count = Ready(1);
        QnVm.PushValue(t1);
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx2<T1, T2>(T1 t1, T2 t2)
    {
        short count = Ready(2);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx3<T1, T2, T3>(T1 t1, T2 t2, T3 t3)
    {
        short count = Ready(3);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx4<T1, T2, T3, T4>(T1 t1, T2 t2, T3 t3, T4 t4)
    {
        short count = Ready(4);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx5<T1, T2, T3, T4, T5>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5)
    {
        short count = Ready(5);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t5);
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx6<T1, T2, T3, T4, T5, T6>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6)
    {
        short count = Ready(6);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t6);
            pushed.Push(t5);
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx7<T1, T2, T3, T4, T5, T6, T7>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7)
    {
        short count = Ready(7);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t7);
            pushed.Push(t6);
            pushed.Push(t5);
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx8<T1, T2, T3, T4, T5, T6, T7, T8>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8)
    {
        short count = Ready(8);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t8);
            pushed.Push(t7);
            pushed.Push(t6);
            pushed.Push(t5);
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx9<T1, T2, T3, T4, T5, T6, T7, T8, T9>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9)
    {
        short count = Ready(9);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t9);
            pushed.Push(t8);
            pushed.Push(t7);
            pushed.Push(t6);
            pushed.Push(t5);
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx10<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9, T10 t10)
    {
        short count = Ready(10);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t10);
            pushed.Push(t9);
            pushed.Push(t8);
            pushed.Push(t7);
            pushed.Push(t6);
            pushed.Push(t5);
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx11<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9, T10 t10, T11 t11)
    {
        short count = Ready(11);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t11);
            pushed.Push(t10);
            pushed.Push(t9);
            pushed.Push(t8);
            pushed.Push(t7);
            pushed.Push(t6);
            pushed.Push(t5);
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
    }

    public void Callx12<T1, T2, T3, T4, T5, T6, T7, T8, T9, T10, T11, T12>(T1 t1, T2 t2, T3 t3, T4 t4, T5 t5, T6 t6, T7 t7, T8 t8, T9 t9, T10 t10, T11 t11, T12 t12)
    {
        short count = Ready(12);
        var pushed = new ArgumentPushes();
        try
        {
            pushed.Push(t12);
            pushed.Push(t11);
            pushed.Push(t10);
            pushed.Push(t9);
            pushed.Push(t8);
            pushed.Push(t7);
            pushed.Push(t6);
            pushed.Push(t5);
            pushed.Push(t4);
            pushed.Push(t3);
            pushed.Push(t2);
            pushed.Push(t1);
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
        QnVm.CallQnNoRet(this, count);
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
    short Ready(int count)
    {
        QnVm.EnsureRegistered(this);
        if (count > short.MaxValue)
        {
            throw new ToQnRuntimeException("A script call carries at most " + short.MaxValue.ToString(CultureInfo.InvariantCulture)
                + " arguments, not " + count.ToString(CultureInfo.InvariantCulture));
        }
        return (short)count;
    }

    static void PushLastFirst(object?[] values)
    {
        var pushed = new ArgumentPushes();
        try
        {
            for (int i = values.Length - 1; i >= 0; i--)
            {
                pushed.Push(values[i]);
            }
        }
        catch
        {
            pushed.TakeBack();
            throw;
        }
    }
}
