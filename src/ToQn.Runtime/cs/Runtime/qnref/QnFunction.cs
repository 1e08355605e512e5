namespace toqn.runtime;

/// <summary>
/// A callable script function. The <c>Call</c> overloads push their arguments last first and convert the
/// result; a wrapper that a stop or reset unregistered raises <see cref="QnRefNotFoundException"/>.
/// </summary>
public sealed class QnFunction : QnRef
{
    public QnFunction(nint ptr)
        : base(ptr)
    {
    }

    public object? Call() => QnVm.CallQn(this, 0);

    public object? Call(bool b)
    {
        QnVm.PushBool(b);
        return QnVm.CallQn(this, 1);
    }

    public object? Call(float f)
    {
        QnVm.PushFloat(f);
        return QnVm.CallQn(this, 1);
    }

    public object? Call(int i)
    {
        QnVm.PushInt(i);
        return QnVm.CallQn(this, 1);
    }

    public object? Call(string? str)
    {
        QnVm.PushString(str);
        return QnVm.CallQn(this, 1);
    }

    public object? Call(object?[] values)
    {
        for (int i = values.Length - 1; i >= 0; i--)
        {
            QnVm.PushValue(values[i]);
        }
        return QnVm.CallQn(this, (short)values.Length);
    }

    public object? Call<T1>(T1 t1)
    {
        QnVm.PushValue(t1);
        return QnVm.CallQn(this, 1);
    }

    public object? Call<T1, T2>(T1 t1, T2 t2)
    {
        QnVm.PushValue(t2);
        QnVm.PushValue(t1);
        return QnVm.CallQn(this, 2);
    }

    public object? Call<T1, T2, T3>(T1 t1, T2 t2, T3 t3)
    {
        QnVm.PushValue(t3);
        QnVm.PushValue(t2);
        QnVm.PushValue(t1);
        return QnVm.CallQn(this, 3);
    }

    public object? Call<T1, T2, T3, T4>(T1 t1, T2 t2, T3 t3, T4 t4)
    {
        QnVm.PushValue(t4);
        QnVm.PushValue(t3);
        QnVm.PushValue(t2);
        QnVm.PushValue(t1);
        return QnVm.CallQn(this, 4);
    }
}
