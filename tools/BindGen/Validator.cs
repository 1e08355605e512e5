/*
 * Guards a generator run by throwing at the first bad row, with the exception that IdFile.Error
 * builds from that row's line. Check goes through the raw id rows first, for ranges and
 * duplicates, and then through the bound classes, whose checks on bases, counts and names can rely
 * on class ids being unique. CheckDenied is a separate entry point that Check does not call, so a
 * caller needs both. Nothing is returned or changed; the only state is the lookup tables local to
 * each check.
 */
using Kiln.BindGen.IdTable;
using Kiln.BindGen.Surface;
using KilnEngine.Scripting;

namespace Kiln.BindGen;

/// <summary>
/// The checks a run passes before it writes anything; the first failure names the id file's line and why.
/// Class ids lie below 1024 (the handle table hands out object handles from there) and clear of delegate type
/// ids; function ids fit the host tables above the runtime's own slots and are unique; every base is defined
/// before its users; counts stated by a row are the counts the class registers; names and paths are unique.
/// </summary>
public static class Validator
{
    /// <summary>
    /// Lies below FirstClassId, so CheckClassIds has to admit it by name. It is also the one class
    /// that CheckBases lets go without a base, and no delegate may take it.
    /// </summary>
    public const int RootClassId = 192;
    public const int FirstClassId = 256;
    /// <summary>
    /// An exclusive bound, like FunctionIdLimit: 1023 is the last class id and 29999 the last
    /// function id.
    /// </summary>
    public const int ClassIdLimit = 1024;
    public const int FirstFunctionId = 16;
    public const int FunctionIdLimit = 30000;

    public static void Check(IdFile ids, IReadOnlyList<BoundClass> classes, IReadOnlyList<BoundDelegate> delegates)
    {
        CheckClassIds(ids);
        CheckFunctionIds(ids);
        CheckBases(ids, classes);
        CheckCounts(ids, classes);
        Unique(ids, classes.Select(c => (c.ScriptName, c.Row.Line)), "script class name");
        Unique(ids, classes.Select(c => (c.ProgramPath, c.Row.Line)), "program path");
        // Classes and callback proxies are checked as one pool, so neither kind can take a name
        // the other uses. Classes come first, so a clash between the two is reported on the
        // delegate's row.
        Unique(ids, classes.Select(c => (c.BindingClass, c.Row.Line)).Concat(delegates.Select(d => (d.ProxyClass, d.Row.Line))), "binding class");
    }

    /// <summary>
    /// No row binds what the deny table refuses: a class, callback or enumeration of a denied type is refused, and
    /// so is a member row that still names a member the table leaves out (retire it: its id stays taken).
    /// </summary>
    public static void CheckDenied(IdFile ids, DenyTable deny, IReadOnlyList<BoundClass> classes, IReadOnlyList<BoundDelegate> delegates, IReadOnlyList<BoundEnum> enums)
    {
        foreach (BoundClass c in classes)
        {
            if (deny.Reason(c.HostType) is { } reason)
            {
                throw ids.Error(c.Row.Line, $"{c.Row.HostType} is never bound to scripts ({reason})");
            }
            // Retired rows are passed over, which is why retiring a denied member satisfies this
            // check while its row, and so its id, stays in the file.
            foreach (MemberRow member in c.Row.Members.Where(m => !m.Retired))
            {
                if (c.Denied.TryGetValue(member.ScriptName, out string? why))
                {
                    throw ids.Error(member.Line, $"{c.ScriptName}.{member.ScriptName} is never bound to scripts ({why}); retire its row");
                }
            }
        }
        foreach (BoundDelegate d in delegates)
        {
            // The callback's own type is asked first, and its Invoke method only when that gives
            // no reason; either one is enough to refuse the row.
            if ((deny.Reason(d.HostType) ?? deny.Reason(d.Invoke)) is { } reason)
            {
                throw ids.Error(d.Row.Line, $"{d.Row.HostType} is never bound to scripts ({reason})");
            }
        }
        foreach (BoundEnum e in enums)
        {
            if (deny.Reason(e.HostType) is { } reason)
            {
                throw ids.Error(e.Row.Line, $"{e.Row.HostType} is never bound to scripts ({reason})");
            }
        }
    }

    static void CheckClassIds(IdFile ids)
    {
        // Maps each id to the line that took it first. Both loops share it, because classes and
        // delegate types draw from one range of ids.
        var seen = new Dictionary<int, int>();
        foreach (ClassRow row in ids.Classes)
        {
            // For example, 192, 256 and 1023 pass, while 200 and 1024 are refused.
            if (row.Id != RootClassId && (row.Id < FirstClassId || row.Id >= ClassIdLimit))
            {
                throw ids.Error(row.Line, $"class id {row.Id} is outside {RootClassId} and {FirstClassId} to {ClassIdLimit - 1}");
            }
            // A failed TryAdd leaves the earlier entry in place, so the message can still name the
            // first line.
            if (!seen.TryAdd(row.Id, row.Line))
            {
                throw ids.Error(row.Line, $"class id {row.Id} is already used on line {seen[row.Id]}");
            }
        }
        foreach (DelegateRow row in ids.Delegates)
        {
            if (row.Id < FirstClassId || row.Id >= ClassIdLimit)
            {
                throw ids.Error(row.Line, $"delegate type id {row.Id} is outside {FirstClassId} to {ClassIdLimit - 1}");
            }
            if (!seen.TryAdd(row.Id, row.Line))
            {
                throw ids.Error(row.Line, $"delegate type id {row.Id} is already used on line {seen[row.Id]}");
            }
        }
    }

    static void CheckFunctionIds(IdFile ids)
    {
        // Function ids are unique across the classes, so this table outlives the loop, while the
        // set of names starts afresh for each class.
        var seen = new Dictionary<int, int>();
        foreach (ClassRow row in ids.Classes)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (MemberRow member in row.Members)
            {
                if (member.Id < FirstFunctionId || member.Id >= FunctionIdLimit)
                {
                    throw ids.Error(member.Line, $"function id {member.Id} is outside {FirstFunctionId} to {FunctionIdLimit - 1}");
                }
                if (!seen.TryAdd(member.Id, member.Line))
                {
                    throw ids.Error(member.Line, $"function id {member.Id} is already used on line {seen[member.Id]}");
                }
                // A retired row has passed the range and duplicate checks above but does not claim
                // its name. A retired Foo with id 40 and a live Foo with id 57 can therefore share
                // a class, and 40 stays reserved.
                if (!member.Retired && !names.Add(member.ScriptName))
                {
                    throw ids.Error(member.Line, $"{member.ScriptName} has a second id in class {row.Id}");
                }
            }
        }
    }

    static void CheckBases(IdFile ids, IReadOnlyList<BoundClass> classes)
    {
        // Holds the ids of the classes already passed, so the result depends on the order of the
        // list. A class is added only after its own test and so cannot be its own base.
        var defined = new HashSet<int>();
        foreach (BoundClass c in classes)
        {
            if (c.BaseId != -1 && !defined.Contains(c.BaseId))
            {
                throw ids.Error(c.Row.Line, $"base {c.BaseId} of class {c.Row.Id} is not defined before it");
            }
            if (c.BaseId == -1 && c.Row.Id != RootClassId)
            {
                throw ids.Error(c.Row.Line, $"only the root class {RootClassId} has no base");
            }
            defined.Add(c.Row.Id);
        }
    }

    static void CheckCounts(IdFile ids, IReadOnlyList<BoundClass> classes)
    {
        foreach (BoundClass c in classes)
        {
            // Rows that state no counts, and placeholder rows, have nothing to compare.
            if (c.Row.Counts is not { } counts || c.Row.Placeholder)
            {
                continue;
            }
            // Tuples compare by position, so this order must match that of the row's counts:
            // constructors, instance, static. A row stating 1/4/2 for a class that registers 1/3/2
            // fails, and the message lists the registered names to help find the gap.
            var made = (c.Count(FunctionKind.Constructor), c.Count(FunctionKind.Instance), c.Count(FunctionKind.Static));
            if (made != counts)
            {
                throw ids.Error(c.Row.Line,
                    $"class {c.Row.Id} registers {made.Item1}/{made.Item2}/{made.Item3}, the row says {counts.Constructors}/{counts.Instance}/{counts.Static}: "
                    + string.Join(", ", c.Registrations.Select(r => r.ScriptName)));
            }
        }
    }

    static void Unique(IdFile ids, IEnumerable<(string Value, int Line)> values, string what)
    {
        // Ordinal comparison makes names that differ only in case count as different.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (value, line) in values)
        {
            if (!seen.TryAdd(value, line))
            {
                throw ids.Error(line, $"{what} {value} is already used on line {seen[value]}");
            }
        }
    }
}
