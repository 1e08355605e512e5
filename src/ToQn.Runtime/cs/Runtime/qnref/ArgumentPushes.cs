namespace toqn.runtime;

/// <summary>
/// The arguments of one script call: the count the call carries and how many are pushed so far, so that an
/// argument that cannot be pushed (a value out of the script's range, a stale wrapper) takes the ones before it
/// back off the machine's stack before its failure goes on.
/// </summary>
internal readonly struct ArgumentPushes(short count, int pushed)
{
    public short Count { get; } = count;

    public ArgumentPushes Push<T>(T value)
    {
        try
        {
            QnVm.PushValue(value);
        }
        catch
        {
            if (pushed > 0) QnVm.PopStack(pushed);
            throw;
        }
        return new ArgumentPushes(Count, pushed + 1);
    }
}
