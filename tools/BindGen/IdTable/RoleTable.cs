using System.Globalization;

namespace Kiln.BindGen.IdTable;

/// <summary>
/// The role table of the platform classes: groups of rows <c>ID C/I/S ROLE [| NOTE]</c> under <c>group TITLE</c>
/// lines, "#" starting a comment. It holds what the host declarations cannot tell: the role each class id
/// plays, the counts the registry gives it, and the note on what our type does differently.
/// </summary>
public sealed class RoleTable
{
    RoleTable(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public List<string> Groups { get; } = [];

    public List<RoleRow> Rows { get; } = [];

    public static RoleTable Load(string path) => Parse(path, File.ReadAllText(path));

    public static RoleTable Parse(string path, string text)
    {
        var table = new RoleTable(path);
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var seen = new HashSet<int>();
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            if (line.StartsWith("group ", StringComparison.Ordinal))
            {
                table.Groups.Add(line[6..].Trim());
                continue;
            }
            if (table.Groups.Count == 0)
            {
                throw table.Error(number, "a class row stands before any group line");
            }
            string[] words = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 3 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
            {
                throw table.Error(number, "expected \"ID C/I/S ROLE [| NOTE]\"");
            }
            int[] counts = words[1].Split('/').Select(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1).ToArray();
            if (counts.Length != 3 || counts.Any(n => n < 0))
            {
                throw table.Error(number, $"counts must be CONSTRUCTORS/INSTANCE/STATIC, not \"{words[1]}\"");
            }
            if (!seen.Add(id))
            {
                throw table.Error(number, $"class {id} has a second row");
            }
            int bar = words[2].IndexOf('|', StringComparison.Ordinal);
            string role = (bar < 0 ? words[2] : words[2][..bar]).Trim();
            string? note = bar < 0 ? null : words[2][(bar + 1)..].Trim();
            table.Rows.Add(new RoleRow(id, table.Groups[^1], (counts[0], counts[1], counts[2]), role, string.IsNullOrEmpty(note) ? null : note, number));
        }
        return table;
    }

    public IdFileException Error(int line, string reason) => new(Path, line, reason);
}
