/*
 * Walks the assemblies open to script reflection, picks the members DenyTable refuses and tries
 * them from scripts. Two tests go through reach.qn, for static calls and for type lookup and
 * construction; a third calls denied methods by script name through bound.qn, a program generated
 * in the constructor; a fourth sets a persistent listener by method name. Since many calls fail
 * merely because the made-up arguments do not fit, Found separates refusals that prove the deny
 * rule from plain mismatches. The proven names are collected and must include a fixed list, so the
 * walk cannot pass by proving nothing.
 */
using System.Reflection;
using System.Text;
using AssistTools;
using Kiln.BindGen;
using Kiln.BindGen.IdTable;
using Kiln.BindGen.Surface;
using Kiln.Tests.Shared;
using KilnEngine.Scripting;
using toqn.runtime;
using toqn.wrapper;

namespace BindGen.Tests;

/// <summary>
/// Every public static method and every public constructor of the modules scripts reach by reflection, walked:
/// each one the deny table refuses is refused through every way a script has, on the real library with the
/// game's registry: the type lookup, the reflective creation and call, and the bound surface. A refused call
/// that would have written a file writes nothing.
/// </summary>
[Collection(PilotVm.Collection)]
public sealed class ScriptReachWalkTests : IDisposable
{
    readonly TempFolder _root = new();
    readonly string _target;
    readonly QnObject _script;
    /// <summary>
    /// Filled by BoundProgram while the constructor runs. The index of an entry is the number in
    /// its generated function's name, so the order must not change afterwards.
    /// </summary>
    readonly List<(Type Type, MethodInfo Method)> _bound = [];

    public ScriptReachWalkTests()
    {
        // The "escaped" folder is deliberately not created, so a call that only makes a directory
        // leaves a trace too.
        _target = Path.Combine(_root.Root, "escaped", "target.txt");
        string programs = Path.Combine(_root.Root, "qn");
        // The programs are copied because bound.qn has to lie beside reach.qn under the VM's root,
        // and the test output folder should stay as it was built.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "qn"), programs);
        File.WriteAllText(Path.Combine(programs, "bound.qn"), BoundProgram());
        FreshProcess.Reset();
        QnVm.StartQn(["", "/r", programs + "/", "--search-path", "./"], ToQnRegister.Register, DelegateFactory.QnFucntion2Delegate);
        _script = QnVm.LoadStatic("/reach.qn", null);
    }

    public void Dispose()
    {
        try
        {
            QnVm.StopQn();
        }
        finally
        {
            FreshProcess.Reset();
            _root.Dispose();
        }
    }

    /// <summary>
    /// Open generic types are left out, since they cannot be created or called without type
    /// arguments.
    /// </summary>
    static IEnumerable<Type> ReachableTypes() =>
        QnVm.DefaultReflectAssemblies.Select(Assembly.Load).SelectMany(a => a.GetExportedTypes()).Where(t => !t.IsGenericTypeDefinition);

    static IEnumerable<MethodInfo> StaticMethods(Type type) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly).Where(m => !m.IsGenericMethodDefinition);

    /// <summary>
    /// A member counts as denied when its declaring type is denied, even if the table has no
    /// objection to the member itself.
    /// </summary>
    static bool Denied(MemberInfo member) => !DenyTable.Default.Allows(member.DeclaringType!) || !DenyTable.Default.Allows(member);

    /// <summary>An argument per parameter, of a kind a script value arrives as (every text is the target file).</summary>
    object?[] ArgumentsFor(ParameterInfo[] parameters) => [.. parameters.Select(p => ArgumentFor(p.ParameterType))];

    /// <summary>
    /// Parameter kinds not listed get null. For (string, bool) the arguments are the target path
    /// and true; for (string, int) they are the path and null, which Found then treats as no proof.
    /// </summary>
    object? ArgumentFor(Type type) =>
        type == typeof(string) || type == typeof(object) ? _target
        : type == typeof(long) ? 1L
        : type == typeof(double) ? 1.0
        : type == typeof(bool) ? true
        : null;

    /// <summary>Whether the slot's own lookup, by the arguments' run-time types, would find the member: only then
    /// does its refusal prove the deny rule rather than a mismatch.</summary>
    static bool Found(Type type, MethodBase member, object?[] args)
    {
        // A null has no run-time type to look up by, so such a call could fail for reasons other
        // than the deny rule.
        if (args.Any(a => a == null))
        {
            return false;
        }
        Type[] types = [.. args.Select(a => a!.GetType())];
        // Comparing with the member itself matters for overloads. An object parameter is given a
        // string, so if a string overload exists the lookup finds that one, and the object
        // overload is not counted as proven.
        return member is ConstructorInfo
            ? type.GetConstructor(types) == member
            : type.GetMethod(member.Name, BindingFlags.Public | BindingFlags.Static, null, types, null) == member;
    }

    [Fact]
    public void Every_denied_static_method_is_refused_by_the_reflective_call()
    {
        var proven = new List<string>();
        foreach (Type type in ReachableTypes())
        {
            foreach (MethodInfo method in StaticMethods(type).Where(Denied))
            {
                object?[] args = ArgumentsFor(method.GetParameters());
                string outcome = (string)_script.Call("call_static", [type, method.Name, args])!;
                // This must hold for each denied method, whatever its arguments; the stricter
                // check on the message below applies only where the arguments fit.
                Assert.True(outcome.StartsWith("error: ", StringComparison.Ordinal), $"{type.FullName}.{method.Name}: {outcome}");
                if (Found(type, method, args))
                {
                    Assert.Contains($"{method.Name} not exist in {type.FullName}", outcome, StringComparison.Ordinal);
                    proven.Add($"{type.Name}.{method.Name}");
                }
            }
        }

        // Checked once after the whole walk: one write by any of the calls would leave the file or
        // its folder behind.
        Assert.False(File.Exists(_target));
        Assert.False(Directory.Exists(Path.GetDirectoryName(_target)));
        // The first set is the minimum and further proven names are allowed. A method missing here
        // was either no longer denied or no longer callable with the made-up arguments.
        Assert.Superset(
            new HashSet<string> { "AssistCommon.WriteFile", "AssistCommon.SafeFileDelete", "AssistCommon.SafeDirectoryDelete", "AssistCommon.DirectoryCopy",
                "AssistCommon.AssureDirectoryExist", "SystemBrowser.Open", "SystemBrowser.RevealFile", "HttpRequest.GetToFile", "PathUtil.CopyFile",
                "CompressUtil.CompressAll", "App.RevealInFileBrowser", "HttpRequest.Get", "HttpRequest.Head", "HttpRequest.PostJson" },
            proven.ToHashSet());
    }

    [Fact]
    public void Every_denied_type_is_unknown_to_the_type_lookup_and_every_denied_constructor_makes_nothing()
    {
        var proven = new List<string>();
        foreach (Type type in ReachableTypes())
        {
            if (!DenyTable.Default.Allows(type))
            {
                string lookup = (string)_script.Call("find_type", [type.FullName])!;
                Assert.Contains("Can not find type " + type.FullName, lookup, StringComparison.Ordinal);
                proven.Add(type.Name);
            }
            // Abstract types, which include static classes, cannot be constructed. The skip comes
            // after the lookup check so that they are still covered by it.
            if (type.IsAbstract)
            {
                continue;
            }
            foreach (ConstructorInfo constructor in type.GetConstructors().Where(Denied))
            {
                object?[] args = ArgumentsFor(constructor.GetParameters());
                string outcome = (string)_script.Call("make", [type, args])!;
                Assert.True(outcome.StartsWith("error: ", StringComparison.Ordinal), $"{type.FullName}..ctor: {outcome}");
                if (Found(type, constructor, args))
                {
                    // Either message is proof: the type as a whole may be unknown to the script,
                    // or the type may be known and just its constructor refused.
                    Assert.True(outcome.Contains("Can not find type " + type.FullName, StringComparison.Ordinal)
                        || outcome.Contains(".ctor not exist in " + type.FullName, StringComparison.Ordinal), outcome);
                    proven.Add(type.Name + "..ctor");
                }
            }
        }

        Assert.Superset(new HashSet<string> { "AssistCommon", "SystemBrowser", "Engine", "EngineOptions", "PathUtil", "EngineOptions..ctor",
            "HttpRequest", "HttpStack", "StreamedHttp", "UrlProbe", "WebFetch" }, proven.ToHashSet());
    }

    [Fact]
    public void No_denied_static_method_of_a_bound_class_is_bound()
    {
        // Without entries the loop below would pass without testing anything.
        Assert.NotEmpty(_bound);
        QnObject bound = QnVm.LoadStatic("/bound.qn", null);
        for (int i = 0; i < _bound.Count; i++)
        {
            // Each function passes a single path whatever the method's parameters are. That is
            // enough, because the expected message says that the name is missing, not that the
            // arguments are wrong.
            string outcome = (string)bound.Call("bound_" + i, [_target])!;
            Assert.Contains($"has no static function '{_bound[i].Method.Name}'", outcome, StringComparison.Ordinal);
        }
        Assert.Contains(_bound, b => b.Method.Name == nameof(KilnEngine.App.RevealInFileBrowser));
    }

    [Theory]
    [InlineData(nameof(TimerTool.SetStep), true)]
    [InlineData(nameof(TimerTool.SetOutputFileName), false)]
    public void A_persistent_listener_calls_by_name_only_what_the_table_leaves_open(string method, bool reached)
    {
        var timer = Assert.IsType<TimerTool>(_script.Call("listener_on_timer", [method, _target]));

        // Each method is checked through the private field that shows whether the listener's
        // argument arrived.
        string? stored = method == nameof(TimerTool.SetStep) ? Field(timer, "m_CurStep") : Field(timer, "m_OutputFileName");
        Assert.Equal(reached ? _target : "", stored);
    }

    /// <summary>
    /// The field is found by name, so renaming it in TimerTool makes this throw rather than return
    /// null.
    /// </summary>
    static string? Field(TimerTool timer, string name) =>
        (string?)typeof(TimerTool).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(timer);

    /// <summary>One function per denied static method of a bound class, calling it by its script name.</summary>
    string BoundProgram()
    {
        var ids = IdFile.Load(Path.Combine(Repository.Root, GameTarget.WrapperFolder, "ToQnGenId.txt"));
        var assemblies = GameTarget.HostAssemblyNames.Select(Assembly.Load).Append(typeof(object).Assembly).ToList();
        foreach (ClassRow row in ids.Classes)
        {
            // A row holds just a type name, so the host assemblies are searched in order and the
            // core library last; a row whose type is in none of them is skipped.
            if (assemblies.Select(a => a.GetType(row.HostType)).FirstOrDefault(t => t != null) is not { } type)
            {
                continue;
            }
            // Special names are property accessors, event accessors and operators, which the
            // generated plain method call is not meant for.
            _bound.AddRange(StaticMethods(type).Where(m => !m.IsSpecialName && Denied(m)).Select(m => (type, m)));
        }
        var text = new StringBuilder("import \"/reach.qn\" as r\n");
        for (int i = 0; i < _bound.Count; i++)
        {
            var (type, method) = _bound[i];
            // Entry 0 becomes bound_0(path), which calls its method inside r.attempt, so a failure
            // comes back as text. The doubled braces are literal braces in the interpolated
            // string.
            text.Append($"fn bound_{i}(path) {{ return r.attempt(fn () {{ return {ScriptNames.ClassName(type)}.{method.Name}(path) }}) }}\n");
        }
        return text.ToString();
    }

    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the parent is made first; creating one that
            // already exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
