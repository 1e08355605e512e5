namespace ToQn.Runtime.RealVm.Tests;

/// <summary>A host class bound for the scripts, and a target of the reflective slots.</summary>
public sealed class Counter
{
    public Counter()
    {
    }

    public Counter(long count)
    {
        Count = count;
    }

    public long Count { get; set; }

    public static long Twice(long x) => x * 2;

    public string Describe() => "counter at " + Count;
}
