namespace Kiln.Pack.Packing;

/// <summary>Finds a cycle among bundle dependencies; the packer refuses one.</summary>
internal static class DependencyCycles
{
    /// <summary>The first cycle found as "a -> b -> a", or null.</summary>
    public static string? Find(IReadOnlyList<PackedBundle> bundles)
    {
        var byName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: on the current path, true: done
        var path = new List<string>();
        foreach (var bundle in bundles)
        {
            if (Visit(bundle.Name) is { } cycle) return cycle;
        }
        return null;

        string? Visit(string name)
        {
            if (state.TryGetValue(name, out var done))
            {
                if (done) return null;
                var start = path.IndexOf(name);
                return string.Join(" -> ", path.Skip(start).Append(name));
            }
            state[name] = false;
            path.Add(name);
            foreach (var dependency in byName[name].Dependencies)
            {
                if (Visit(dependency) is { } cycle) return cycle;
            }
            path.RemoveAt(path.Count - 1);
            state[name] = true;
            return null;
        }
    }
}
