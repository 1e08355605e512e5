namespace toqn.runtime;

/// <summary>
/// Counts the arguments of one script call pushed so far, so that an argument that cannot be pushed (a value out
/// of the script's range, a stale wrapper) takes the ones before it back off the machine's stack.
/// </summary>
internal struct ArgumentPushes
{
    int _count;

    public void Push<T>(T value)
    {
        QnVm.PushValue(value);
        _count++;
    }

    public readonly void TakeBack()
    {
        if (_count > 0) QnVm.PopStack(_count);
    }
}
