/*
 * Produces the RegisterAll method, which binds the value structs and then calls one generated
 * method per definition, and those methods themselves. Write makes two passes over the same
 * definitions, first for the calls and then for the bodies, and MethodName supplies the name in
 * both so that they match. The Id of each registration is written as a constant, so ids must be
 * assigned before Write runs.
 */
using Kiln.BindGen.Surface;

namespace Kiln.BindGen.Emit;

/// <summary>
/// Writes the registration of the whole surface as straight-line calls with constant arguments: the value
/// structs, then every class and enumeration in the id file's order, one method per definition.
/// </summary>
public static class RegistryWriter
{
    /// <summary>The value structs, in the order the library defines them (not by code).</summary>
    public static readonly IReadOnlyList<(string Code, string Name)> ValueStructs =
    [
        ("Vector2", "Vector2"), ("Vector3", "Vector3"), ("Vector2Int", "Vector2Int"), ("Vector3Int", "Vector3Int"),
        ("Vector4", "Vector4"), ("Color", "Color"), ("Quaternion", "Quaternion"),
    ];

    public static string Write(string ns, string registerClass, IReadOnlyList<object> definitions)
    {
        var code = new CodeWriter();
        GeneratedHeader.Write(code);
        code.Line("using toqn;").Line("using toqn.api;").Line("using toqn.runtime;").Line().Line($"namespace {ns};").Line();
        code.Open($"public partial class {registerClass}");
        code.Line("/// <summary>Defines every value struct, class and enumeration of the binding surface, in order.</summary>");
        code.Open("static partial void RegisterAll()");
        foreach (var (type, name) in ValueStructs)
        {
            code.Line($"QnVm.BindPrimitiveType(ToQnValueType.{type}, \"/toqn/value_struct/W_{name}.qn\", \"{name}\");");
        }
        // The calls keep the list's order, which is therefore the order of definition at run time.
        // MethodName also rejects an object that is neither a class nor an enum here, before the
        // cast in the second pass is reached.
        foreach (object definition in definitions)
        {
            code.Line($"{MethodName(definition)}();");
        }
        code.Close();
        foreach (object definition in definitions)
        {
            code.Line();
            if (definition is BoundClass bound)
            {
                WriteClass(code, bound);
            }
            else
            {
                WriteEnum(code, (BoundEnum)definition);
            }
        }
        code.Close();
        return code.ToString();
    }

    static string MethodName(object definition) => definition switch
    {
        BoundClass c => "Define_" + c.BindingClass,
        BoundEnum e => "DefineEnum_" + e.ScriptName,
        _ => throw new ArgumentException("not a definition", nameof(definition)),
    };

    /// <summary>
    /// Emits a bracketed sequence: reserve a map, begin the class, register its functions into that
    /// map, end the class, pop the map. The method is unsafe because taking a function's address
    /// with &amp; requires it.
    /// </summary>
    static void WriteClass(CodeWriter code, BoundClass c)
    {
        int id = c.Row.Id;
        code.Open($"static unsafe void {MethodName(c)}()");
        code.Line($"QnVm.RegisterType(typeof({CsNames.Of(c.HostType)}), {id});");
        code.Line($"nint map = QnVm.ReserveMap({c.Registrations.Count});");
        code.Line($"QnVm.BeginClassDefine({id}, {CsNames.Literal(c.ProgramPath)}, {CsNames.Literal(c.ScriptName)}, {c.BaseId}, map);");
        foreach (Registration r in c.InRegistrationOrder())
        {
            // A function pointer: the entry callback calls the binding without a delegate in between.
            string function = $"&{c.BindingClass}.{r.FunctionName}";
            // A constructor is registered by id without a script name, while instance and static
            // functions also pass theirs. Kinds other than Constructor and Instance fall to the
            // static form.
            code.Line(r.Kind switch
            {
                FunctionKind.Constructor => $"QnVm.RegisterConstructFunction({id}, {r.Id}, map, {function});",
                FunctionKind.Instance => $"QnVm.RegisterInstanceFunction({id}, {CsNames.Literal(r.ScriptName)}, {r.Id}, map, {function});",
                _ => $"QnVm.RegisterStaticFunction({id}, {CsNames.Literal(r.ScriptName)}, {r.Id}, map, {function});",
            });
        }
        code.Line($"QnVm.EndClassDefine({id}, map);");
        code.Line("QnVm.PopStack(1);");
        code.Close();
    }

    /// <summary>
    /// Emits code that fills a map from member name to number and defines the enum from it. The key
    /// and value cells are reserved once and overwritten for each member, so a member A = 3 becomes
    /// SetString on key, SetInt(value, 3) and MapSet.
    /// </summary>
    static void WriteEnum(CodeWriter code, BoundEnum e)
    {
        code.Open($"static void {MethodName(e)}()");
        code.Line($"nint members = QnVm.ReserveMap({e.Members.Count});");
        code.Line("nint key = QnVm.Reserve();");
        code.Line("nint value = QnVm.Reserve();");
        foreach (var (name, value) in e.Members)
        {
            code.Line($"QnVm.SetString(key, {CsNames.Literal(name)});");
            code.Line($"QnVm.SetInt(value, {value});");
            code.Line("QnVm.MapSet(members, key, value);");
        }
        code.Line($"QnVm.DefineEnum({CsNames.Literal(e.ProgramPath)}, {CsNames.Literal(e.ScriptName)}, members);");
        // Three cells were reserved above, members, key and value, so three are popped.
        code.Line("QnVm.PopStack(3);");
        // The host type is registered under the integer that DefineEnum left as its return value,
        // so no enum id is written into the generated text.
        code.Line($"QnVm.RegisterEnum(typeof({CsNames.Of(e.HostType)}), QnVm.GetQnReturnInt());");
        code.Close();
    }
}
