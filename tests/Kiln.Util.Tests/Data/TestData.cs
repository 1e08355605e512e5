using Kiln.Util.Data;

namespace Kiln.Util.Tests.Data;

/// <summary>A concrete map that records the keys written through the overridable Set.</summary>
internal sealed class TestData : DictionaryData<TestData>
{
    public TestData()
    {
    }

    public TestData(IDictionary<string, object?> db)
        : base(db)
    {
    }

    public TestData(params object?[] paras)
        : base(paras)
    {
    }

    public List<string> SetCalls { get; } = [];

    public override void Set(string key, object? value)
    {
        SetCalls.Add(key);
        base.Set(key, value);
    }
}

internal enum Letter
{
    A,
    B,
}
