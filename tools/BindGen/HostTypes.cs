/*
 * Resolves a type name to a reflection type, with Find calling itself for the definition and the
 * arguments of a closed generic name. An unknown name gives null, which callers use to tell a
 * missing type from a wrong one.
 */
using System.Reflection;

namespace Kiln.BindGen;

/// <summary>
/// Finds host types by the names the id file uses: reflection names ("+" for nesting), with closed generic
/// types written as <c>Name`1&lt;Argument&gt;</c>, searched in the host assemblies and then in the base library.
/// </summary>
public sealed class HostTypes
{
    readonly IReadOnlyList<Assembly> _assemblies;

    public HostTypes(IReadOnlyList<Assembly> assemblies)
    {
        _assemblies = assemblies;
    }

    public Type? Find(string name)
    {
        int open = name.IndexOf('<', StringComparison.Ordinal);
        // The first "<" and the final ">" enclose the whole argument list, so nested generic
        // arguments stay inside it and are resolved by the recursion.
        if (open > 0 && name.EndsWith('>'))
        {
            Type? definition = Find(name[..open]);
            Type?[] arguments = SplitArguments(name[(open + 1)..^1]).Select(Find).ToArray();
            // One unknown argument, or a count that differs from the definition's, makes the whole
            // name unknown.
            if (definition == null || !definition.IsGenericTypeDefinition || arguments.Any(a => a == null)
                || definition.GetGenericArguments().Length != arguments.Length)
            {
                return null;
            }
            return definition.MakeGenericType(arguments!);
        }
        // The first assembly that has the name wins, so the order of the list matters.
        foreach (Assembly assembly in _assemblies)
        {
            if (assembly.GetType(name) is { } found)
            {
                return found;
            }
        }
        return typeof(object).Assembly.GetType(name) ?? Type.GetType(name);
    }

    /// <summary>
    /// Splits at commas outside nested brackets: "A, B&lt;C,D&gt;" gives "A" and "B&lt;C,D&gt;".
    /// </summary>
    static IEnumerable<string> SplitArguments(string text)
    {
        int depth = 0;
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                depth++;
            }
            else if (text[i] == '>')
            {
                depth--;
            }
            else if (text[i] == ',' && depth == 0)
            {
                yield return text[start..i].Trim();
                start = i + 1;
            }
        }
        yield return text[start..].Trim();
    }
}
