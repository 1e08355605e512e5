namespace Toqn.Vm.Values;

/// <summary>A loaded program: its path, its static object (whose fields are the top-level names) and
/// the classes it brought in with bare imports.</summary>
internal sealed class ScriptProgram(string path)
{
    public string Path { get; } = path;
    private ScriptInstance _static = null!;

    public ScriptInstance Static
    {
        get => _static;
        set
        {
            _static = value;
            Globals = value.Fields;
        }
    }
    public Dictionary<string, Value> Imported { get; } = new(StringComparer.Ordinal);
    /// <summary>Classes the host defined on behalf of this program, by name.</summary>
    public Dictionary<string, Value> HostDefined { get; } = new(StringComparer.Ordinal);
    public bool Loaded;
    public bool Loading;

    /// <summary>The static object's fields, one load away for the interpreter's calls and returns.</summary>
    public Value[] Globals { get; private set; } = [];
}
