namespace Toqn.Vm.Exports;

/// <summary>
/// The argument vector of <c>qn_initial</c>: element 0 is the program name, then option/value pairs.
/// "/r" the root folder, "--search-path" the ';'-separated search path ("pak://build.zip;./"), "/D" a
/// define NAME=VALUE (repeatable). "/s" and "--require" are accepted and have no effect here; any other
/// option is skipped with a warning.
/// </summary>
internal sealed class StartOptions
{
    public string? Root { get; private set; }
    public string? SearchPath { get; private set; }
    public List<KeyValuePair<string, string>> Defines { get; } = [];
    public List<string> Warnings { get; } = [];

    public static StartOptions Parse(IReadOnlyList<string?> argv)
    {
        var o = new StartOptions();
        for (int i = 1; i < argv.Count; i++)
        {
            string? option = argv[i];
            if (string.IsNullOrEmpty(option)) continue;
            bool known = option is "/r" or "--search-path" or "/D" or "/s" or "--require";
            if (!known)
            {
                o.Warnings.Add($"unknown start option '{option}' ignored");
                continue;
            }
            if (i + 1 >= argv.Count || argv[i + 1] is null)
            {
                o.Warnings.Add($"start option '{option}' has no value; ignored");
                continue;
            }
            string value = argv[++i]!;
            switch (option)
            {
                case "/r":
                    o.Root = value;
                    break;
                case "--search-path":
                    o.SearchPath = value;
                    break;
                case "/D":
                    o.AddDefine(value);
                    break;
            }
        }
        return o;
    }

    private void AddDefine(string text)
    {
        int eq = text.IndexOf('=');
        string name = (eq < 0 ? text : text[..eq]).Trim();
        string value = eq < 0 ? "1" : text[(eq + 1)..].Trim();
        if (!IsIdentifier(name))
        {
            Warnings.Add($"define '{text}' is not NAME=VALUE; ignored");
            return;
        }
        Defines.Add(new(name, value));
    }

    internal static bool IsIdentifier(string s)
    {
        if (s.Length == 0 || !(char.IsAsciiLetter(s[0]) || s[0] == '_')) return false;
        foreach (char c in s) if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}
