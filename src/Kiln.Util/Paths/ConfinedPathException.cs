namespace Kiln.Util.Paths;

/// <summary>A path refused by <see cref="ConfinedPath"/>: the path as given and why it is refused.</summary>
public sealed class ConfinedPathException(string path, string reason)
    : IOException($"\"{path}\" is refused: {reason}")
{
    public string PathGiven { get; } = path;

    public string Reason { get; } = reason;
}
