/*
 * Turns the id file and the host assemblies into generated source in two separate stages. Generate
 * resolves the rows into bound delegates, classes and enums, assigns member ids, runs the
 * validators and then fills a GenerationResult in memory. Write brings the output folders, the id
 * file and the counts table in line with that result. Rows whose host type cannot be found are
 * collected as pending, while rows that contradict their host type throw.
 */
using System.Reflection;
using Kiln.BindGen.Emit;
using Kiln.BindGen.IdTable;
using Kiln.BindGen.Surface;
using KilnEngine.Scripting;

namespace Kiln.BindGen;

/// <summary>
/// One run: resolves the id file's rows against the host declarations, builds each class's surface, gives
/// new members the next ids above all recorded, validates everything, and only then makes the files.
/// </summary>
public static class Generator
{
    public const string BindingsFolder = "Bindings";
    public const string ProxiesFolder = "Proxies";
    public const string RegistryFolder = "Registry";

    public static GenerationResult Generate(Target target) => Generate(target, IdFile.Load(target.IdFilePath));

    /// <summary>
    /// Changes nothing on disk, so an exception from resolving or validating leaves the earlier
    /// output as it was.
    /// </summary>
    public static GenerationResult Generate(Target target, IdFile ids)
    {
        var types = new HostTypes(target.HostAssemblies);
        var pending = new List<string>();
        List<BoundDelegate> delegates = ResolveDelegates(ids, types, pending);
        // Binding classes need the id of a callback type to read such an argument, so delegates
        // are resolved before any class text is made. ToDictionary throws if two rows resolve to
        // the same type.
        var delegateIds = delegates.ToDictionary(d => d.HostType, d => d.Row.Id);
        List<BoundClass> classes = ResolveClasses(ids, types, pending);
        List<BoundEnum> enums = ResolveEnums(ids, types, pending);
        // Sets the Id of each registration in place. It has to run before the validators and the
        // writers, because the registry text contains those ids.
        var added = AssignIds(ids, classes, out List<string> notes);
        Validator.Check(ids, classes, delegates);
        Validator.CheckDenied(ids, DenyTable.Default, classes, delegates, enums);

        var result = new GenerationResult
        {
            IdFileText = ids.WithAdded(added),
        };
        result.Pending.AddRange(pending);
        result.Classes.AddRange(classes);
        result.Notes.AddRange(notes);
        // A callback type without a resolved row gives −1, the value ValueCode.Read documents for
        // a type that has no proxy.
        int DelegateId(Type t) => delegateIds.TryGetValue(t, out int id) ? id : -1;
        // The host type decides the folder for a binding or proxy. The two registry files below go
        // to result.Files in any case, since they cover platform and other types together.
        SortedDictionary<string, string> FilesOf(Type t) => target.IsPlatform(t) ? result.PlatformFiles : result.Files;
        foreach (BoundClass c in classes)
        {
            FilesOf(c.HostType)[$"{BindingsFolder}/{c.BindingClass}.cs"] = new BindingClassWriter(c, DelegateId).Write();
        }
        foreach (BoundDelegate d in delegates)
        {
            FilesOf(d.HostType)[$"{ProxiesFolder}/{d.ProxyClass}.cs"] = ProxyWriter.Write(d);
        }
        result.Files[$"{RegistryFolder}/{Target.RegisterClass}.Generated.cs"] =
            RegistryWriter.Write(target.RegistryNamespace, Target.RegisterClass, Definitions(classes, enums));
        result.Files[$"{RegistryFolder}/{Target.FactoryClass}.Generated.cs"] =
            DelegateTableWriter.Write(target.RegistryNamespace, Target.FactoryClass, delegates);
        if (target.RolesPath != null)
        {
            result.CountsTable = CountsTableWriter.Write(RoleTable.Load(target.RolesPath), ids, classes);
        }
        return result;
    }

    /// <summary>Writes the files and the id file; generated files that the run no longer makes are removed.</summary>
    public static void Write(Target target, GenerationResult result)
    {
        foreach (var (directory, files) in target.Outputs(result))
        {
            WriteFolder(directory, files);
        }
        // Texts are compared first, here and in the steps around this one, so a run that changes
        // nothing leaves the files and their timestamps alone.
        if (File.ReadAllText(target.IdFilePath) != result.IdFileText)
        {
            File.WriteAllText(target.IdFilePath, result.IdFileText);
        }
        if (target.CountsTablePath != null && result.CountsTable != null
            && (!File.Exists(target.CountsTablePath) || File.ReadAllText(target.CountsTablePath) != result.CountsTable))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target.CountsTablePath)!);
            File.WriteAllText(target.CountsTablePath, result.CountsTable);
        }
    }

    /// <summary>
    /// Deletes stale files first and then writes new or changed ones. The keys of files are
    /// relative paths with a forward slash, such as Bindings/W_X.cs, and the lookup for deletion
    /// builds the same form.
    /// </summary>
    static void WriteFolder(string directory, IReadOnlyDictionary<string, string> files)
    {
        foreach (string folder in new[] { BindingsFolder, ProxiesFolder, RegistryFolder })
        {
            string dir = Path.Combine(directory, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }
            // Only .cs files directly inside the three generated folders are candidates for
            // deletion, so subfolders and other file types stay. A hand-written .cs file placed
            // there would be removed.
            foreach (string file in Directory.GetFiles(dir, "*.cs"))
            {
                if (!files.ContainsKey($"{folder}/{Path.GetFileName(file)}"))
                {
                    File.Delete(file);
                }
            }
        }
        foreach (var (relative, text) in files)
        {
            string path = Path.Combine(directory, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!File.Exists(path) || File.ReadAllText(path) != text)
            {
                File.WriteAllText(path, text);
            }
        }
    }

    /// <summary>Classes and enumerations in definition order: each enumeration after the classes listed before it.</summary>
    static List<object> Definitions(List<BoundClass> classes, List<BoundEnum> enums)
    {
        var order = new List<object>();
        foreach (BoundClass c in classes)
        {
            order.AddRange(enums.Where(e => e.Row.Line < c.Row.Line && !order.Contains(e)));
            order.Add(c);
        }
        // Enums listed after the last class have not been picked up by the loop and go to the end.
        order.AddRange(enums.Where(e => !order.Contains(e)));
        return order;
    }

    /// <summary>
    /// An unknown host type only postpones its row, but a type that is no delegate, or whose Invoke
    /// returns a value, stops the run. The return check matches ProxyWriter, which emits a void
    /// W_Call.
    /// </summary>
    static List<BoundDelegate> ResolveDelegates(IdFile ids, HostTypes types, List<string> pending)
    {
        var resolved = new List<BoundDelegate>();
        foreach (DelegateRow row in ids.Delegates)
        {
            Type? type = types.Find(row.HostType);
            if (type == null)
            {
                pending.Add($"delegate {row.Id} {row.HostType}: no such host type yet");
                continue;
            }
            if (!typeof(Delegate).IsAssignableFrom(type))
            {
                throw ids.Error(row.Line, $"{row.HostType} is not a delegate type");
            }
            if (type.GetMethod("Invoke")!.ReturnType != typeof(void))
            {
                throw ids.Error(row.Line, $"{row.HostType} returns a value; host callbacks made from script functions return none");
            }
            resolved.Add(new BoundDelegate { Row = row, HostType = type, ProxyClass = ScriptNames.BindingClass(type) });
        }
        return resolved;
    }

    static List<BoundEnum> ResolveEnums(IdFile ids, HostTypes types, List<string> pending)
    {
        var resolved = new List<BoundEnum>();
        foreach (EnumRow row in ids.Enums)
        {
            Type? type = types.Find(row.HostType);
            if (type == null)
            {
                pending.Add($"enum {row.HostType}: no such host type yet");
                continue;
            }
            if (!type.IsEnum)
            {
                throw ids.Error(row.Line, $"{row.HostType} is not an enumeration");
            }
            // An enum's members are its public static fields; the instance field holding the
            // number is left out by the flags. Reflection promises no order, so they are sorted by
            // metadata token to follow the declaration. Convert.ToInt64 throws on a ulong constant
            // above long.MaxValue.
            var members = type.GetFields(BindingFlags.Public | BindingFlags.Static)
                .OrderBy(f => f.MetadataToken)
                .Select(f => (f.Name, Convert.ToInt64(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture)))
                .ToList();
            resolved.Add(new BoundEnum
            {
                Row = row,
                HostType = type,
                ScriptName = ScriptNames.ClassName(type),
                ProgramPath = ScriptNames.ProgramPath(type),
                Members = members,
            });
        }
        return resolved;
    }

    /// <summary>
    /// Works in two passes. The first decides which rows are bound, and the second builds the
    /// classes, because NearestBound and Chain need the complete type table: an ancestor's row may
    /// stand below that of its descendant.
    /// </summary>
    static List<BoundClass> ResolveClasses(IdFile ids, HostTypes types, List<string> pending)
    {
        var byId = new Dictionary<int, (ClassRow Row, Type Type)>();
        var bound = new Dictionary<Type, int>();
        foreach (ClassRow row in ids.Classes)
        {
            Type? type = row.Held ? null : types.Find(row.HostType);
            if (type == null)
            {
                pending.Add($"class {row.Id} {row.HostType}: " + (row.Held ? "held until its host class is complete" : "no such host type yet"));
                continue;
            }
            // Rows are taken in file order, so a base named explicitly must stand above the rows
            // that use it; otherwise the row becomes pending. Pending spreads down this way, since
            // a row skipped here is missing from byId for its own dependents. A base id that no
            // class row carries passes this test.
            if (row.Base is { } explicitBase && !byId.ContainsKey(explicitBase) && ids.Classes.Any(c => c.Id == explicitBase))
            {
                pending.Add($"class {row.Id} {row.HostType}: its base {explicitBase} is pending");
                continue;
            }
            if (bound.ContainsKey(type))
            {
                throw ids.Error(row.Line, $"{row.HostType} is bound twice");
            }
            byId.TryAdd(row.Id, (row, type));
            bound[type] = row.Id;
        }

        var classes = new List<BoundClass>();
        // Sorting by line restores the file's order, which a dictionary does not promise and which
        // Definitions and AssignIds depend on.
        foreach (var (row, type) in byId.Values.OrderBy(v => v.Row.Line))
        {
            // Object is the root and gets −1. Other types take the row's explicit base, or else
            // their nearest bound ancestor.
            int baseId = type == typeof(object) ? -1 : row.Base ?? NearestBound(type, bound);
            Type? baseType = baseId >= 0 && byId.TryGetValue(baseId, out var b) ? b.Type : null;
            var c = new BoundClass
            {
                Row = row,
                HostType = type,
                BaseId = baseId,
                ScriptName = ScriptNames.ClassName(type),
                ProgramPath = ScriptNames.ProgramPath(type),
                BindingClass = ScriptNames.BindingClass(type),
            };
            // A placeholder row is still defined as a class, with its base and names, but
            // registers no members.
            if (!row.Placeholder)
            {
                // Chain receives the base type only when the row names it. For an inferred base it
                // gets null and stops at the first bound ancestor by itself.
                c.Registrations.AddRange(SurfaceBuilder.Build(type, Chain(type, bound, row.Base != null ? baseType : null), baseType, row.Excluded, ExtensionClasses(ids, row, types), c.Denied));
                foreach (string name in row.RuntimeTyped.Where(n => c.Registrations.All(r => r.ScriptName != n)))
                {
                    throw ids.Error(row.Line, $"runtime-typed names {name}, which the class does not register");
                }
            }
            classes.Add(c);
        }
        return classes;
    }

    /// <summary>
    /// A C# static class is both abstract and sealed in metadata, which is what the pattern tests.
    /// A name that is not found gives null, fails the same pattern and throws as well.
    /// </summary>
    static List<Type> ExtensionClasses(IdFile ids, ClassRow row, HostTypes types) =>
        row.Extensions.Select(name => types.Find(name) is { IsAbstract: true, IsSealed: true } found
            ? found
            : throw ids.Error(row.Line, $"extension class {name} is not a static class of the host assemblies")).ToList();

    /// <summary>The class id of the nearest ancestor whose exact type is bound; the root's when none is.</summary>
    static int NearestBound(Type type, Dictionary<Type, int> bound)
    {
        for (Type? t = type.BaseType; t != null; t = t.BaseType)
        {
            if (bound.TryGetValue(t, out int id))
            {
                return id;
            }
        }
        // Reached when no ancestor is bound. Interfaces come here directly, because their BaseType
        // is null, and take the id bound to object, or 192 if object has no bound row.
        return bound.TryGetValue(typeof(object), out int root) ? root : 192;
    }

    /// <summary>
    /// The type and its ancestors up to, not including, the first bound one (the root at the latest); a base the row
    /// registers that is an ancestor further up (the root included) is where the chain ends instead, the bound
    /// ancestors below it included.
    /// </summary>
    static List<Type> Chain(Type type, Dictionary<Type, int> bound, Type? registeredBase)
    {
        // With D : C : B : A where C and A are bound, no registered base gives [D], as C ends the
        // chain. Registering A gives [D, C, B], so members of the bound C and B are covered by D
        // too. A base that is not above the type leaves the first rule in force.
        bool baseAbove = registeredBase != null && registeredBase.IsAssignableFrom(type.BaseType);
        var chain = new List<Type> { type };
        for (Type? t = type.BaseType; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (baseAbove ? t == registeredBase : bound.ContainsKey(t))
            {
                break;
            }
            chain.Add(t);
        }
        return chain;
    }

    /// <summary>
    /// Known members keep their ids wherever they now stand; a new one takes the next id above the highest the
    /// file records (retired ones included), in the order the run meets it.
    /// </summary>
    static Dictionary<ClassRow, List<MemberRow>> AssignIds(IdFile ids, List<BoundClass> classes, out List<string> notes)
    {
        notes = [];
        // New ids start at 16 or above. With no recorded members the default 15 gives 16, a
        // highest id of 7 also gives 16, and a highest of 240 gives 241.
        int next = Math.Max(16, ids.Classes.SelectMany(c => c.Members).Select(m => m.Id).DefaultIfEmpty(15).Max() + 1);
        var added = new Dictionary<ClassRow, List<MemberRow>>();
        foreach (BoundClass c in classes)
        {
            var fresh = new List<MemberRow>();
            foreach (Registration r in c.Registrations)
            {
                // Members are matched by script name within their own class. An active row wins
                // over a retired one of the same name; if only a retired row exists, the member
                // gets its old id back.
                MemberRow? known = c.Row.Members.FirstOrDefault(m => m.ScriptName == r.ScriptName && !m.Retired)
                    ?? c.Row.Members.FirstOrDefault(m => m.ScriptName == r.ScriptName);
                if (known != null)
                {
                    r.Id = known.Id;
                    continue;
                }
                r.Id = next++;
                fresh.Add(new MemberRow(r.ScriptName, r.Id, Retired: false, Line: 0));
                notes.Add($"{c.ScriptName}.{r.ScriptName}: new id {r.Id}");
            }
            // An active row without a registration is only reported. Its id is not given out
            // again, because next was computed over the recorded members, this one included.
            foreach (MemberRow gone in c.Row.Members.Where(m => !m.Retired && c.Registrations.All(r => r.ScriptName != m.ScriptName)))
            {
                notes.Add($"{c.ScriptName}.{gone.ScriptName}: no longer bound; id {gone.Id} stays taken");
            }
            added[c.Row] = fresh;
        }
        return added;
    }
}
