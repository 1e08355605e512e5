namespace KilnEngine.UI;

/// <summary>A font asset: its name (or file) and the metrics text layout measures with.</summary>
public sealed class Font(string name, IFontMetrics metrics)
{
    private static Font? s_default;

    public string name { get; } = name;

    public IFontMetrics Metrics { get; set; } = metrics;

    /// <summary>Where the desktop layer found the font file, when it did.</summary>
    public string? FilePath { get; set; }

    /// <summary>The font every text uses without one of its own; the desktop layer replaces its metrics.</summary>
    public static Font Default
    {
        get => s_default ??= new Font("Default", new FixedWidthFontMetrics());
        set => s_default = value;
    }

    internal static void ForgetDefault() => s_default = null;
}
