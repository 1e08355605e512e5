namespace KilnEngine.UI;

/// <summary>
/// Sorting layers by name: "Default" first; names not in the table sort after the known ones, in the order
/// they are first seen.
/// </summary>
public static class UISortingLayers
{
    private static readonly List<string> Names = ["Default"];

    /// <summary>Replaces the table with the project's layers, back to front.</summary>
    public static void SetLayers(IEnumerable<string> backToFront)
    {
        Names.Clear();
        Names.AddRange(backToFront);
        if (!Names.Contains("Default")) Names.Insert(0, "Default");
    }

    public static int ValueOf(string? name)
    {
        name ??= "Default";
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        Names.Add(name);
        return Names.Count - 1;
    }

    public static int IdOf(string? name) => ValueOf(name);

    public static string NameOf(int id) => id >= 0 && id < Names.Count ? Names[id] : "Default";
}
