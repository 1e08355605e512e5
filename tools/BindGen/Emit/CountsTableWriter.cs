using System.Globalization;
using System.Text;
using Kiln.BindGen.IdTable;
using Kiln.BindGen.Surface;

namespace Kiln.BindGen.Emit;

/// <summary>
/// Writes the counts table of the platform classes: per group, each class's bound constructor, instance and
/// static counts beside the registry's, with the group totals. A class that binds fewer than half of the
/// registry's functions must say why in the role table; a run refuses one that does not.
/// </summary>
public static class CountsTableWriter
{
    public static bool Strict { get; set; } = true;

    public static string Write(RoleTable roles, IdFile ids, IReadOnlyList<BoundClass> classes)
    {
        var bound = classes.ToDictionary(c => c.Row.Id);
        var rows = ids.Classes.ToDictionary(c => c.Id);
        var unexplained = new List<string>();
        var text = new StringBuilder();
        text.Append("<!-- Written by tools/BindGen from the id file and the role table (PlatformRoles.txt beside it). Do not edit: run the generator. -->\n");
        text.Append("# Platform classes in the registry\n\n");
        text.Append("Each platform class id, the role it plays, the engine-layer type that plays it here and how many constructor (C),\n");
        text.Append("instance (I) and static (S) functions that type registers, beside the registry's counts. The registry's counts\n");
        text.Append("are the measure: our types bind their real public members, so the numbers differ; a class binding fewer than\n");
        text.Append("half of the registry's functions says why. \"not bound\" rows wait for their host type.\n");
        var platformIds = roles.Rows.Select(r => r.Id).ToHashSet();
        int platformBound = classes.Count(c => platformIds.Contains(c.Row.Id));
        text.Append(CultureInfo.InvariantCulture,
            $"\nThe registry defines {classes.Count} of the id file's {ids.Classes.Count} classes: {classes.Count - platformBound} own classes and {platformBound} of the {platformIds.Count} platform classes below.\n");
        var all = new Totals();
        var byGroup = new List<(string Group, Totals Totals)>();
        foreach (string group in roles.Groups)
        {
            var totals = new Totals();
            text.Append("\n## ").Append(group).Append("\n\n");
            text.Append("| class | role | host type | ours C/I/S | registry C/I/S | note |\n|---|---|---|---|---|---|\n");
            foreach (RoleRow role in roles.Rows.Where(r => r.Group == group))
            {
                if (!rows.TryGetValue(role.Id, out ClassRow? row))
                {
                    throw roles.Error(role.Line, $"class {role.Id} has no row in the id file");
                }
                string ours;
                string host = System.Text.RegularExpressions.Regex.Replace(row.HostType, "`[0-9]+", string.Empty);
                string? note = role.Note;
                if (bound.TryGetValue(role.Id, out BoundClass? c) && !c.Row.Placeholder)
                {
                    var made = (c.Count(FunctionKind.Constructor), c.Count(FunctionKind.Instance), c.Count(FunctionKind.Static));
                    int total = made.Item1 + made.Item2 + made.Item3;
                    if (total * 2 < role.Total && note == null)
                    {
                        unexplained.Add($"line {role.Line}: class {role.Id} binds {total} of {role.Total}");
                    }
                    ours = Counts(made);
                    totals.Add(made, role.Counts, 1);
                }
                else
                {
                    ours = "not bound";
                    totals.Add((0, 0, 0), role.Counts, 0);
                }
                text.Append(CultureInfo.InvariantCulture, $"| {role.Id} | {Cell(role.Role)} | `{host}` | {ours} | {Counts(role.Counts)} | {Cell(note ?? string.Empty)} |\n");
            }
            text.Append(CultureInfo.InvariantCulture, $"| total | {totals.Classes} of {totals.Rows} bound | | {totals.Ours} | {totals.Registry} | |\n");
            byGroup.Add((group, totals));
            all.Merge(totals);
        }
        text.Append("\n## Totals\n\n| group | classes bound | ours C/I/S (functions) | registry C/I/S (functions) |\n|---|---|---|---|\n");
        foreach (var (group, totals) in byGroup)
        {
            text.Append(CultureInfo.InvariantCulture, $"| {group} | {totals.Classes} of {totals.Rows} | {totals.Ours} | {totals.Registry} |\n");
        }
        text.Append(CultureInfo.InvariantCulture, $"| all | {all.Classes} of {all.Rows} | {all.Ours} | {all.Registry} |\n");
        if (unexplained.Count > 0 && Strict)
        {
            throw roles.Error(0, "classes binding fewer than half of the registry's functions must say why in their row: " + string.Join("; ", unexplained));
        }
        return text.ToString();
    }

    static string Counts((int C, int I, int S) n) => $"{n.C}/{n.I}/{n.S}";

    static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    sealed class Totals
    {
        (int C, int I, int S) _ours;
        (int C, int I, int S) _registry;

        public int Classes { get; private set; }

        public int Rows { get; private set; }

        public string Ours => Format(_ours);

        public string Registry => Format(_registry);

        public void Add((int, int, int) ours, (int, int, int) registry, int bound)
        {
            _ours = Sum(_ours, ours);
            _registry = Sum(_registry, registry);
            Classes += bound;
            Rows++;
        }

        public void Merge(Totals other)
        {
            _ours = Sum(_ours, other._ours);
            _registry = Sum(_registry, other._registry);
            Classes += other.Classes;
            Rows += other.Rows;
        }

        static (int, int, int) Sum((int A, int B, int C) x, (int A, int B, int C) y) => (x.A + y.A, x.B + y.B, x.C + y.C);

        static string Format((int C, int I, int S) n) =>
            string.Create(CultureInfo.InvariantCulture, $"{n.C}/{n.I}/{n.S} ({n.C + n.I + n.S:N0})");
    }
}
