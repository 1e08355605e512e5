namespace Kiln.BindGen;

/// <summary>What one run makes, before anything is written: file texts by path below the output folder.</summary>
public sealed class GenerationResult
{
    public SortedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>The id file's new text (the old one with new member rows appended).</summary>
    public required string IdFileText { get; init; }

    /// <summary>Rows whose host types do not exist (yet), and rows that depend on them.</summary>
    public List<string> Pending { get; } = [];

    /// <summary>Ids newly given out, and members the file knows that are no longer bound.</summary>
    public List<string> Notes { get; } = [];
}
