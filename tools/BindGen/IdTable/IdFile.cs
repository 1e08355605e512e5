/*
 * Parses a line-based id table into class, delegate and enum rows, and writes the table back with
 * new member lines. Parse splits the text, keeps the raw lines and walks them once, handing class
 * and member lines to ParseClass and ParseMember. Each row records its line number, counted from
 * 1. WithAdded uses those numbers to find its place in the kept lines, so the ClassRow keys it
 * gets must come from the same instance. The first malformed line ends the parse with the
 * exception Error builds.
 */
using System.Globalization;
using System.Text;

namespace Kiln.BindGen.IdTable;

/// <summary>
/// The id file: a text table under version control that names every bound class (in definition order),
/// delegate type and enumeration, with the function ids of each class's members. The generator only ever
/// adds lines to it, so its history shows every id given out.
/// </summary>
/// <remarks>
/// Lines: <c>class ID HOST-TYPE [base=ID] [counts=C/I/S] [placeholder] [held] [exclude=NAME,NAME] [extensions=TYPE,TYPE] [runtime-typed=NAME,NAME]</c>; below a
/// class, indented, <c>SCRIPT-NAME ID</c> (<c>__new</c> for the constructor) or <c>retired SCRIPT-NAME ID</c>;
/// <c>delegate ID HOST-TYPE</c>; <c>enum HOST-TYPE</c>. "#" starts a comment; blank lines are kept.
/// </remarks>
public sealed class IdFile
{
    public const string ConstructorName = "__new";

    /// <summary>
    /// The raw lines, comments and blanks included, so that WithAdded can reproduce what the rows
    /// alone do not hold. Index i is line i + 1 of the rows.
    /// </summary>
    readonly List<string> _lines;

    IdFile(string path, List<string> lines)
    {
        Path = path;
        _lines = lines;
    }

    public string Path { get; }

    public List<ClassRow> Classes { get; } = [];

    public List<DelegateRow> Delegates { get; } = [];

    public List<EnumRow> Enums { get; } = [];

    public static IdFile Load(string path) => Parse(path, File.ReadAllText(path));

    public static IdFile Parse(string path, string text)
    {
        // Line ends become "\n", and trailing ones are dropped so that no empty last line is kept.
        // WithAdded ends each line with "\n" again, so its text closes with exactly one.
        var file = new IdFile(path, text.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n').Split('\n').ToList());
        // The class that indented lines currently belong to; null before the first class line and
        // after a delegate or enum line.
        ClassRow? open = null;
        for (int i = 0; i < file._lines.Count; i++)
        {
            int number = i + 1;
            string line = StripComment(file._lines[i]);
            if (line.Trim().Length == 0)
            {
                continue;
            }
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Only the first character decides: any leading white space makes a member line, so an
            // indented "class" would be read as a member's script name.
            bool indented = char.IsWhiteSpace(line[0]);
            if (indented)
            {
                if (open == null)
                {
                    throw file.Error(number, "a member line stands before any class line");
                }
                open.Members.Add(ParseMember(file, words, number));
                continue;
            }
            switch (words[0])
            {
                case "class":
                    open = ParseClass(file, words, number);
                    file.Classes.Add(open);
                    break;
                case "delegate":
                    open = null;
                    Expect(file, words, 3, number, "delegate ID HOST-TYPE");
                    file.Delegates.Add(new DelegateRow(Number(file, words[1], number), words[2], number));
                    break;
                case "enum":
                    // Closing the class makes a member line below an enum or delegate line an
                    // error instead of adding it to the class above.
                    open = null;
                    Expect(file, words, 2, number, "enum HOST-TYPE");
                    // The count of classes read so far fixes the enum's place: after two class
                    // lines it is 2. Moving an enum line past a class line therefore changes the
                    // row.
                    file.Enums.Add(new EnumRow(words[1], file.Classes.Count, number));
                    break;
                default:
                    throw file.Error(number, $"unknown line kind \"{words[0]}\" (class, delegate, enum or an indented member)");
            }
        }
        return file;
    }

    /// <summary>The file's text with <paramref name="added"/> members appended below their classes' last lines.</summary>
    public string WithAdded(IReadOnlyDictionary<ClassRow, List<MemberRow>> added)
    {
        // Keyed by the line number the new rows go below; the stored lines and the rows' Members
        // stay unchanged.
        var insertAfter = new SortedDictionary<int, List<string>>();
        foreach (var (row, members) in added)
        {
            if (members.Count == 0)
            {
                continue;
            }
            int last = row.Members.Count == 0 ? row.Line : row.Members.Max(m => m.Line);
            insertAfter[last] = members.Select(m => $"    {m.ScriptName} {m.Id.ToString(CultureInfo.InvariantCulture)}").ToList();
        }
        var text = new StringBuilder();
        for (int i = 0; i < _lines.Count; i++)
        {
            text.Append(_lines[i]).Append('\n');
            // Keys count from 1 and i from 0, hence i + 1. Numbers refer to the lines as parsed,
            // so rows inserted earlier do not shift later places.
            if (insertAfter.TryGetValue(i + 1, out List<string>? lines))
            {
                foreach (string line in lines)
                {
                    text.Append(line).Append('\n');
                }
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so that callers write "throw" themselves and
    /// the compiler sees that the path ends there.
    /// </summary>
    public IdFileException Error(int line, string reason) => new(Path, line, reason);

    static ClassRow ParseClass(IdFile file, string[] words, int number)
    {
        if (words.Length < 3)
        {
            throw file.Error(number, "a class line needs an id and a host type: class ID HOST-TYPE [options]");
        }
        int? baseId = null;
        (int, int, int)? counts = null;
        bool placeholder = false;
        bool held = false;
        string[] excluded = [];
        string[] extensions = [];
        string[] runtimeTyped = [];
        // Options may stand in any order, and a repeated one replaces the earlier value. The line
        // was split at white space, so a comma list must be written without spaces.
        foreach (string option in words.Skip(3))
        {
            if (option == "placeholder")
            {
                placeholder = true;
            }
            else if (option == "held")
            {
                held = true;
            }
            else if (option.StartsWith("base=", StringComparison.Ordinal))
            {
                baseId = Number(file, option[5..], number);
            }
            else if (option.StartsWith("counts=", StringComparison.Ordinal))
            {
                // "counts=1/20/3" gives (1, 20, 3); "counts=1/20" has two parts and is refused.
                string[] parts = option[7..].Split('/');
                if (parts.Length != 3)
                {
                    throw file.Error(number, $"counts must be CONSTRUCTORS/INSTANCE/STATIC, not \"{option[7..]}\"");
                }
                counts = (Number(file, parts[0], number), Number(file, parts[1], number), Number(file, parts[2], number));
            }
            else if (option.StartsWith("exclude=", StringComparison.Ordinal))
            {
                excluded = option[8..].Split(',', StringSplitOptions.RemoveEmptyEntries);
            }
            else if (option.StartsWith("extensions=", StringComparison.Ordinal))
            {
                extensions = option[11..].Split(',', StringSplitOptions.RemoveEmptyEntries);
            }
            else if (option.StartsWith("runtime-typed=", StringComparison.Ordinal))
            {
                runtimeTyped = option[14..].Split(',', StringSplitOptions.RemoveEmptyEntries);
            }
            else
            {
                throw file.Error(number, $"unknown class option \"{option}\"");
            }
        }
        return new ClassRow
        {
            Id = Number(file, words[1], number),
            HostType = words[2],
            Line = number,
            Base = baseId,
            Counts = counts,
            Placeholder = placeholder,
            Held = held,
            Excluded = excluded,
            Extensions = extensions,
            RuntimeTyped = runtimeTyped,
        };
    }

    static MemberRow ParseMember(IdFile file, string[] words, int number)
    {
        // A first word "retired" is taken as the marker, so such a line must have three words.
        if (words[0] == "retired")
        {
            Expect(file, words, 3, number, "retired SCRIPT-NAME ID");
            return new MemberRow(words[1], Number(file, words[2], number), Retired: true, number);
        }
        Expect(file, words, 2, number, "SCRIPT-NAME ID");
        return new MemberRow(words[0], Number(file, words[1], number), Retired: false, number);
    }

    static void Expect(IdFile file, string[] words, int count, int number, string shape)
    {
        if (words.Length != count)
        {
            throw file.Error(number, $"expected \"{shape}\"");
        }
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, independent of the machine's culture;
    /// separators, inner spaces and values beyond int's range are errors.
    /// </summary>
    static int Number(IdFile file, string text, int number) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw file.Error(number, $"\"{text}\" is not a whole number");

    /// <summary>
    /// Cuts at the first "#" wherever it stands, so no name or option can contain one. Leading
    /// white space stays, because Parse reads the indentation from the result.
    /// </summary>
    static string StripComment(string line)
    {
        int hash = line.IndexOf('#', StringComparison.Ordinal);
        return hash < 0 ? line : line[..hash];
    }
}
