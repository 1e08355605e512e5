using System.Reflection;

namespace KilnEngine.Scripting;

/// <summary>
/// The host types and members scripts never reach (<c>DeniedSurface.txt</c>), whichever way they would reach
/// them: the bindings the generator writes, the runtime's reflective creation, type lookup and call, and calls by
/// name (persistent listeners, messages, delayed calls). Namespaces, single types and named members, each with the
/// reason a refusal reports. A member is denied when its declaring type is (unless an allow rule keeps it), when a
/// rule names it on its type or an ancestor, or when any type of its signature is.
/// </summary>
public sealed class DenyTable
{
    // Rules are classes and allowed members one text each, not tuples: collections over tuples of references are
    // code the framework's image does not hold, which the JIT compiled when the first scene came to life.
    readonly List<NamespaceRule> _namespaces = [];
    readonly Dictionary<string, string> _types = new(StringComparer.Ordinal);
    readonly List<MemberRule> _members = [];
    readonly HashSet<string> _allowed = new(StringComparer.Ordinal);

    DenyTable()
    {
    }

    /// <summary>The one table every way into host code applies.</summary>
    public static DenyTable Default { get; } = Parse(ReadDefault());

    /// <summary>Whether scripts may reach the type (its array elements and generic arguments included).</summary>
    public bool Allows(Type type) => Reason(type) == null;

    /// <summary>Whether scripts may reach the member.</summary>
    public bool Allows(MemberInfo member) => Reason(member) == null;

    public static DenyTable Parse(string text)
    {
        var table = new DenyTable();
        foreach (string raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            int hash = raw.IndexOf('#', StringComparison.Ordinal);
            string rule = hash < 0 ? raw : raw[..hash];
            string reason = hash < 0 ? "" : raw[(hash + 1)..].Trim();
            string[] words = rule.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            switch (words[0])
            {
                case "namespace" when words.Length == 2:
                    table._namespaces.Add(new NamespaceRule(words[1], reason));
                    break;
                case "type" when words.Length == 2:
                    table._types[words[1]] = reason;
                    break;
                case "member" when words.Length > 2:
                    foreach (string name in words.AsSpan(2))
                    {
                        table._members.Add(new MemberRule(words[1], name, reason));
                    }
                    break;
                case "allow" when words.Length > 2:
                    foreach (string name in words.AsSpan(2))
                    {
                        table._allowed.Add(AllowedKey(words[1], name));
                    }
                    break;
                default:
                    throw new FormatException($"deny table: \"{raw.Trim()}\" is not \"namespace NAME\", \"type FULL-NAME\", \"member FULL-NAME NAME ...\" or \"allow FULL-NAME NAME ...\"");
            }
        }
        return table;
    }

    /// <summary>Why scripts never reach the type, its array elements or generic arguments; null when they may.</summary>
    public string? Reason(Type type)
    {
        if (type.HasElementType)
        {
            return Reason(type.GetElementType()!);
        }
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            return Reason(type.GetGenericTypeDefinition()) ?? type.GetGenericArguments().Select(Reason).FirstOrDefault(r => r != null);
        }
        if (type.IsGenericParameter)
        {
            return null;
        }
        string name = (type.FullName ?? type.Name).Split('[')[0];
        if (_types.TryGetValue(name, out string? reason))
        {
            return $"{name}: {reason}";
        }
        foreach (var (space, why) in _namespaces)
        {
            if (type.Namespace is { } ns && (ns == space || ns.StartsWith(space + ".", StringComparison.Ordinal)))
            {
                return $"{space}: {why}";
            }
        }
        return null;
    }

    /// <summary>
    /// Why scripts never reach the member; null when they may. A rule naming a member holds for its overrides too;
    /// an override declared outside the denied types is their own code and stays reachable.
    /// </summary>
    public string? Reason(MemberInfo member)
    {
        if (member.DeclaringType is { } owner && !_allowed.Contains(AllowedKey(owner.FullName ?? "", member.Name)) && Reason(owner) is { } ownerReason)
        {
            return ownerReason;
        }
        Type? original = member switch
        {
            MethodInfo method => method.GetBaseDefinition().DeclaringType,
            PropertyInfo property => (property.GetMethod ?? property.SetMethod)?.GetBaseDefinition().DeclaringType,
            _ => member.DeclaringType,
        };
        foreach (var (type, name, reason) in _members)
        {
            if (name == member.Name && (IsOrDerives(member.DeclaringType, type) || IsOrDerives(original, type)))
            {
                return $"{type}.{name}: {reason}";
            }
        }
        return SignatureTypes(member).Select(Reason).FirstOrDefault(r => r != null);
    }

    // Words of a rule hold no white space, so a space joins the two without ambiguity.
    static string AllowedKey(string type, string member) => $"{type} {member}";

    static bool IsOrDerives(Type? type, string ancestor)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (t.FullName == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    static IEnumerable<Type> SignatureTypes(MemberInfo member) => member switch
    {
        FieldInfo field => [field.FieldType],
        PropertyInfo property => [property.PropertyType, .. property.GetIndexParameters().Select(p => p.ParameterType)],
        EventInfo evt => [evt.EventHandlerType!],
        MethodInfo method => [method.ReturnType, .. method.GetParameters().Select(p => p.ParameterType)],
        MethodBase other => other.GetParameters().Select(p => p.ParameterType),
        _ => [],
    };

    sealed record NamespaceRule(string Namespace, string Reason);

    sealed record MemberRule(string Type, string Member, string Reason);

    static string ReadDefault()
    {
        using Stream stream = typeof(DenyTable).Assembly.GetManifestResourceStream("DeniedSurface.txt")
            ?? throw new InvalidOperationException("the deny table is not built into the engine");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
