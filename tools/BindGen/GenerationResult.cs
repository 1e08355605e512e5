namespace Kiln.BindGen;

/// <summary>What one run makes, before anything is written: file texts by path below the output folder.</summary>
public sealed class GenerationResult
{
    public SortedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>The platform types' files, by path below the platform output folder (when the target has one).</summary>
    public SortedDictionary<string, string> PlatformFiles { get; } = new(StringComparer.Ordinal);

    /// <summary>The classes as bound, in definition order.</summary>
    public List<Surface.BoundClass> Classes { get; } = [];

    /// <summary>The counts table's text, when the target has a role table.</summary>
    public string? CountsTable { get; set; }

    /// <summary>The id file's new text (the old one with new member rows appended).</summary>
    public required string IdFileText { get; init; }

    /// <summary>Rows whose host types do not exist (yet), and rows that depend on them.</summary>
    public List<string> Pending { get; } = [];

    /// <summary>Ids newly given out, and members the file knows that are no longer bound.</summary>
    public List<string> Notes { get; } = [];
}
