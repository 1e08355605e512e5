namespace ToQn.Runtime.Tests.Fakes;

/// <summary>A script function of the fake library: it gets the call's arguments, first parameter first.</summary>
public delegate int FakeScriptBody(FakeCall call);

/// <summary>A program of the fake library: the handle of its static object and its functions by name.</summary>
public sealed class FakeProgram
{
    public FakeProgram(string path, nint handle)
    {
        Path = path;
        Handle = handle;
    }

    public string Path { get; }

    public nint Handle { get; }

    /// <summary>What <c>qn_load_static</c> answers for this program; 0 loads it.</summary>
    public int LoadCode { get; set; }

    public Dictionary<string, nint> Functions { get; } = new();
}
