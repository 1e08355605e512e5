using Kiln.BindGen.Surface;

namespace Kiln.BindGen.Emit;

/// <summary>Writes the delegate factory's creators, one per callback type, and the table that maps ids to them.</summary>
public static class DelegateTableWriter
{
    public static string Write(string ns, string factoryClass, IReadOnlyList<BoundDelegate> delegates)
    {
        var code = new CodeWriter();
        GeneratedHeader.Write(code);
        code.Line("using toqn;").Line("using toqn.runtime;").Line().Line($"namespace {ns};").Line();
        code.Open($"public sealed partial class {factoryClass}");
        code.Line("/// <summary>Enters every creator under its delegate type id, in the id file's order.</summary>");
        code.Open("static partial void AddCreators(System.Collections.Generic.Dictionary<int, DelegateProxy.DelegateCreate> dict)");
        foreach (BoundDelegate d in delegates)
        {
            code.Line($"dict[{d.Row.Id}] = {CreatorName(d)};");
        }
        code.Close();
        foreach (BoundDelegate d in delegates)
        {
            code.Line();
            code.Line($"static System.Delegate {CreatorName(d)}(QnFunction func) => new {d.ProxyClass}(func).W_GetDelegate();");
        }
        code.Close();
        return code.ToString();
    }

    /// <summary>"CreateW_" and the host-callback class's name without its "W_".</summary>
    public static string CreatorName(BoundDelegate d) => "Create" + d.ProxyClass;
}
