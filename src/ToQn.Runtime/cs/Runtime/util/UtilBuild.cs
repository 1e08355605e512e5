namespace toqn.runtime;

/// <summary>Formatting of generated code.</summary>
public static class UtilBuild
{
    const string Indent = "    ";

    /// <summary>The head line (when given), "{", each content line indented by four blanks (tabs become blanks too), "}".</summary>
    public static List<string> SurroundBlock(string? head, IEnumerable<string> content)
    {
        var lines = new List<string>();
        if (head != null)
        {
            lines.Add(head);
        }
        lines.Add("{");
        foreach (string line in content)
        {
            string expanded = line.Replace("\t", Indent, StringComparison.Ordinal);
            lines.Add(expanded.Length == 0 ? string.Empty : Indent + expanded);
        }
        lines.Add("}");
        return lines;
    }
}
