/*
 * Generates the C# source of a static class through which scripts reach one host type. Write emits
 * the class shell and passes each registration to WriteFunction, which wraps the body in try/catch
 * and picks a writer by the registration's form. Fields and events become a fixed run of lines,
 * while methods, properties and constructors go through MethodForm, which branches on argument
 * count and then on argument types, with Test writing the condition and Call the invocation. The
 * emitted text depends on names shared between these methods: obj, obj_id, argc and the cell and
 * word locals.
 */
using System.Globalization;
using System.Reflection;
using Kiln.BindGen.Surface;

namespace Kiln.BindGen.Emit;

/// <summary>
/// Writes one binding class: a static function per registration, each a straight run of the template's steps
/// that leaves argument words, conversions, pushes and the catch tail to the runtime.
/// </summary>
public sealed class BindingClassWriter
{
    readonly BoundClass _class;
    /// <summary>
    /// Passed on to ValueCode.Read wherever an argument or assigned value is read; it is not called
    /// in this class.
    /// </summary>
    readonly Func<Type, int> _delegateId;
    /// <summary>
    /// The fully qualified host type, used as the type of obj, as the receiver of static members
    /// and as the type after new.
    /// </summary>
    readonly string _target;

    public BindingClassWriter(BoundClass bound, Func<Type, int> delegateId)
    {
        _class = bound;
        _delegateId = delegateId;
        _target = CsNames.Of(bound.HostType);
    }

    bool IsStruct => _class.HostType.IsValueType;

    public string Write()
    {
        var code = new CodeWriter();
        GeneratedHeader.Write(code);
        code.Line("using toqn.api;").Line("using toqn.runtime;").Line().Line("namespace toqn;").Line();
        code.Line($"/// <summary>Script class \"{_class.ScriptName}\" ({_class.Row.Id}) over {_target.Replace("global::", string.Empty, StringComparison.Ordinal)}.</summary>");
        code.Open($"public static class {_class.BindingClass}");
        bool first = true;
        foreach (Registration registration in _class.Registrations)
        {
            if (!first)
            {
                code.Line();
            }
            first = false;
            WriteFunction(code, registration);
        }
        code.Close();
        return code.ToString();
    }

    void WriteFunction(CodeWriter code, Registration r)
    {
        string parameters = r.Kind == FunctionKind.Instance ? "long obj_id, short argc" : "short argc";
        code.Open($"public static int {r.FunctionName}({parameters})");
        code.Open("try");
        // Stack index of the first script argument: 1 for static functions, 2 for instance
        // functions and constructors. Every later index is this plus the argument's position, so a
        // wrong start would shift all reads and hand-backs.
        int first = r.Kind == FunctionKind.Static ? 1 : 2;
        switch (r.Form)
        {
            case BindingForm.FieldGetter:
                FieldGetter(code, r);
                break;
            case BindingForm.FieldSetter:
                FieldSetter(code, r, first);
                break;
            case BindingForm.EventAdd:
            case BindingForm.EventRemove:
                EventAccessor(code, r, first);
                break;
            default:
                MethodForm(code, r, first);
                break;
        }
        code.Close();
        // Anything thrown in the body, including the mismatch that ends a method form, is turned
        // into the function's return value here instead of leaving the generated function.
        code.Open("catch (System.Exception e)");
        code.Line("return QnVm.BindingFailed(e);");
        code.Close();
        code.Close();
    }

    /// <summary>
    /// Emits the obj local that Receiver and WriteBack refer to, so it must come before any line
    /// using them. Static functions and constructors get no such local.
    /// </summary>
    void Target(CodeWriter code, Registration r)
    {
        if (r.Kind == FunctionKind.Instance)
        {
            code.Line($"{_target} obj = QnVm.TransObject<{_target}>(obj_id);");
        }
    }

    string Receiver(Registration r) => r.Kind == FunctionKind.Instance ? "obj" : _target;

    /// <summary>
    /// For a struct, obj is a local copy, and a change made to it would be lost unless it is stored
    /// under obj_id again. Classes need nothing, since obj refers to the object itself. It must be
    /// emitted after the line that changes obj.
    /// </summary>
    void WriteBack(CodeWriter code, Registration r)
    {
        if (IsStruct && r.Kind == FunctionKind.Instance)
        {
            code.Line("QnVm.UpdateObject(obj, obj_id);");
        }
    }

    void FieldGetter(CodeWriter code, Registration r)
    {
        FieldInfo field = r.Field!;
        code.Line($"QnVm.CheckFieldGetter(argc, {CsNames.Literal(field.Name)});");
        Target(code, r);
        code.Line(ValueCode.Push(field.FieldType, $"{Receiver(r)}.{field.Name}") + ";");
        code.Line("return ToQnCallResult.Pushed;");
    }

    void FieldSetter(CodeWriter code, Registration r, int first)
    {
        FieldInfo field = r.Field!;
        code.Line($"QnVm.CheckFieldSetter(argc, {CsNames.Literal(field.Name)});");
        Target(code, r);
        code.Line($"{Receiver(r)}.{field.Name} = {ValueCode.Read(field.FieldType, first, _delegateId)};");
        WriteBack(code, r);
        code.Line("return ToQnCallResult.NothingPushed;");
    }

    void EventAccessor(CodeWriter code, Registration r, int first)
    {
        EventInfo evt = r.Event!;
        code.Line($"QnVm.CheckEventAccessor(argc, {CsNames.Literal(evt.Name)});");
        Target(code, r);
        string op = r.Form == BindingForm.EventAdd ? "+=" : "-=";
        code.Line($"{Receiver(r)}.{evt.Name} {op} {ValueCode.Read(evt.EventHandlerType!, first, _delegateId)};");
        WriteBack(code, r);
        code.Line("return ToQnCallResult.NothingPushed;");
    }

    /// <summary>
    /// Writes one block per argument count, and in it one test per overload that accepts that
    /// count. Every emitted call ends in a return, so the first match in the order of Overloads
    /// wins and the closing throw is reached only when nothing matched. With no overloads the throw
    /// is the whole dispatch.
    /// </summary>
    void MethodForm(CodeWriter code, Registration r, int first)
    {
        Target(code, r);
        string name = r.Form == BindingForm.Constructor ? "__new" : r.ScriptName;
        // With no arguments there is nothing to test, so the first overload that requires none is
        // called outright.
        if (r.Overloads.FirstOrDefault(o => o.RequiredCount == 0) is { } parameterless)
        {
            code.Open("if (argc == 0)");
            Call(code, r, parameterless, 0, first);
            code.Close();
        }
        // Max throws on an empty sequence of ints, hence the separate zero.
        int most = r.Overloads.Count == 0 ? 0 : r.Overloads.Max(o => o.Parameters.Length);
        for (int n = 1; n <= most; n++)
        {
            // Optional parameters put an overload under several counts: one with 1 required of 3
            // parameters is a candidate for argc 1, 2 and 3.
            var candidates = r.Overloads.Where(o => o.RequiredCount <= n && n <= o.Parameters.Length).ToList();
            if (candidates.Count == 0)
            {
                // Overloads taking exactly 1 and exactly 3 arguments leave no candidate for 2; no
                // block is written and such a call falls through to the throw.
                continue;
            }
            code.Open($"if (argc == {n})");
            // Each argument's cell is looked up once and its type word read once, for every candidate's test and read.
            for (int k = 0; k < n; k++)
            {
                // The locals sit inside the block for this count, so the same names can be
                // declared again in the next one. Call reads by-value arguments through these
                // cells.
                code.Line($"nint {Cell(k)} = QnVm.GetArgPtr({(first + k).ToString(CultureInfo.InvariantCulture)});");
            }
            for (int k = 0; k < n; k++)
            {
                code.Line($"long {Word(k)} = QnVm.GetTypeId({Cell(k)});");
            }
            foreach (Callable candidate in candidates)
            {
                // Only functions listed as RuntimeTyped pass the first stack index, which switches
                // Test to the run-time type check for host-object parameters.
                code.Open($"if ({Test(candidate, n, _class.Row.RuntimeTyped.Contains(r.ScriptName) ? first : null)})");
                Call(code, r, candidate, n, first);
                code.Close();
            }
            code.Close();
        }
        code.Line($"throw QnVm.ArgumentsMismatch({CsNames.Literal(name)}, {first.ToString(CultureInfo.InvariantCulture)}, argc);");
    }

    static string Cell(int k) => "cell" + k.ToString(CultureInfo.InvariantCulture);

    static string Word(int k) => "word" + k.ToString(CultureInfo.InvariantCulture);

    /// <param name="runtimeTypedFrom">The stack index of the first argument when host-object parameters are tested by
    /// the argument's run-time type; null for the plain test.</param>
    static string Test(Callable candidate, int count, int? runtimeTypedFrom)
    {
        // Builds one condition per supplied argument, joined with &&. Parameters beyond the count
        // are optional ones and are not tested.
        var tests = new List<string>();
        for (int k = 0; k < count; k++)
        {
            ParameterInfo p = candidate.Parameters[k];
            string word = Word(k);
            if (IsOut(p))
            {
                tests.Add($"QnVm.IsMatchOut(typeof({CsNames.Of(p.ParameterType)}), {word})");
            }
            else if (IsRef(p))
            {
                tests.Add($"QnVm.IsMatchRef(typeof({CsNames.Of(p.ParameterType)}), {word})");
            }
            else if (runtimeTypedFrom is int from && IsHostObjectClass(p.ParameterType))
            {
                string index = (from + k).ToString(CultureInfo.InvariantCulture);
                tests.Add($"QnVm.IsMatchByRuntimeType(typeof({CsNames.Of(p.ParameterType)}), {word}, {index})");
            }
            else
            {
                tests.Add($"QnVm.IsMatch(typeof({CsNames.Of(ValueType(p))}), {word})");
            }
        }
        return string.Join(" && ", tests);
    }

    /// <summary>A parameter that takes a host object by reference: a class, or an interface (which no class id names,
    /// so the plain test admits only nil for it); not the root object type, which takes any value as it is.</summary>
    static bool IsHostObjectClass(Type t) =>
        (t.IsClass || t.IsInterface) && t != typeof(string) && t != typeof(object) && !t.IsArray && !typeof(Delegate).IsAssignableFrom(t);

    /// <summary>
    /// Emits one complete invocation: locals for out and ref parameters, the call, the push of its
    /// result, the struct write-back, the hand-back of out and ref values, and the return. Only the
    /// first count parameters are passed; the C# compiler fills in the defaults of the rest when
    /// the generated code is built.
    /// </summary>
    void Call(CodeWriter code, Registration r, Callable candidate, int count, int first)
    {
        var arguments = new List<string>();
        var handedBack = new List<(ParameterInfo Parameter, string Local, int Index)>();
        for (int k = 0; k < count; k++)
        {
            ParameterInfo p = candidate.Parameters[k];
            int index = first + k;
            string at = index.ToString(CultureInfo.InvariantCulture);
            if (IsOut(p))
            {
                // The local's number is the parameter position, not the stack index: the second
                // parameter of a static function uses out1 but is handed back to index 2.
                string local = "out" + k.ToString(CultureInfo.InvariantCulture);
                code.Line($"{CsNames.Of(p.ParameterType)} {local} = default;");
                arguments.Add("out " + local);
                handedBack.Add((p, local, index));
            }
            else if (IsRef(p))
            {
                string local = "ref" + k.ToString(CultureInfo.InvariantCulture);
                code.Line($"{CsNames.Of(p.ParameterType)} {local} = QnVm.GetArgRef<{CsNames.Of(p.ParameterType)}>({at});");
                arguments.Add("ref " + local);
                handedBack.Add((p, local, index));
            }
            else
            {
                // By-value reads are placed inside the call expression itself, without a local.
                arguments.Add(ValueCode.Read(ValueType(p), index, _delegateId, Cell(k)));
            }
        }
        string call = CallExpression(r, candidate, arguments);
        bool pushes = r.Form == BindingForm.Constructor || candidate.ResultType != typeof(void);
        if (r.Form == BindingForm.Constructor)
        {
            // A new object is pushed as the integer that KeepObject returns for it.
            code.Line($"QnVm.PushInt(QnVm.KeepObject({call}));");
        }
        else if (pushes)
        {
            code.Line($"{CsNames.Of(candidate.ResultType)} result = {call};");
            code.Line(ValueCode.Push(candidate.ResultType, "result") + ";");
        }
        else
        {
            code.Line(call + ";");
        }
        // Reading a property or indexer skips the write-back. Any other call on a struct instance
        // gets one, because a method or setter may have changed the copy.
        bool getter = candidate.Property != null && candidate.Member == candidate.Property.GetMethod;
        if (!getter && r.Form != BindingForm.Constructor)
        {
            WriteBack(code, r);
        }
        // Each value is pushed directly before the UpdateArgRef that names its argument's index,
        // so the two lines belong together.
        foreach (var (parameter, local, index) in handedBack)
        {
            code.Line(ValueCode.Push(parameter.ParameterType.GetElementType()!, local) + ";");
            code.Line($"QnVm.UpdateArgRef({index});");
        }
        // Reports only the call's own result: a void method with out parameters still returns
        // NothingPushed, although its hand-back lines push values.
        code.Line(pushes ? "return ToQnCallResult.Pushed;" : "return ToQnCallResult.NothingPushed;");
    }

    string CallExpression(Registration r, Callable candidate, List<string> arguments)
    {
        string joined = string.Join(", ", arguments);
        if (r.Form == BindingForm.Constructor)
        {
            return $"new {_target}({joined})";
        }
        string receiver = Receiver(r);
        if (candidate.Property is { } property)
        {
            bool indexer = property.GetIndexParameters().Length > 0;
            if (candidate.Member == property.GetMethod)
            {
                return indexer ? $"{receiver}[{joined}]" : $"{receiver}.{property.Name}";
            }
            // A setter's last argument is the assigned value and those before it are indexes, so
            // arguments a and b on an indexer give obj[a] = b.
            string value = arguments[^1];
            string index = string.Join(", ", arguments.Take(arguments.Count - 1));
            return indexer ? $"{receiver}[{index}] = {value}" : $"{receiver}.{property.Name} = {value}";
        }
        if (candidate.Extension)
        {
            // An extension method is called as a plain static method on its declaring class, with
            // the receiver as first argument. The generated code therefore needs no using for its
            // namespace, and type arguments are written out.
            var method = (MethodInfo)candidate.Member;
            string generic = method.IsGenericMethod ? "<" + string.Join(", ", method.GetGenericArguments().Select(CsNames.Of)) + ">" : string.Empty;
            string all = arguments.Count == 0 ? receiver : receiver + ", " + joined;
            return $"{CsNames.Of(method.DeclaringType!)}.{method.Name}{generic}({all})";
        }
        return $"{receiver}.{candidate.Member.Name}({joined})";
    }

    /// <summary>
    /// An in parameter is by reference but fits neither this test nor IsRef, so it is read like a
    /// plain value; C# accepts it at the call without a modifier.
    /// </summary>
    static bool IsOut(ParameterInfo p) => p.ParameterType.IsByRef && p.IsOut && !p.IsIn;

    static bool IsRef(ParameterInfo p) => p.ParameterType.IsByRef && !p.IsOut && !p.IsIn;

    /// <summary>The type a by-value (or <c>in</c>) parameter takes its argument as.</summary>
    static Type ValueType(ParameterInfo p) => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
}
