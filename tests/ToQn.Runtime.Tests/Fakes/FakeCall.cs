namespace ToQn.Runtime.Tests.Fakes;

/// <summary>One call of a fake script function.</summary>
public sealed class FakeCall
{
    public FakeCall(string name, IReadOnlyList<FakeValue> args)
    {
        Name = name;
        Args = args;
    }

    public string Name { get; }

    /// <summary>The arguments, first parameter first.</summary>
    public IReadOnlyList<FakeValue> Args { get; }

    /// <summary>What lands in the return cell when the call answers 0.</summary>
    public FakeValue Result { get; set; } = FakeValue.Nil;
}
