namespace KilnEngine;

/// <summary>An asset whose bytes cannot be turned into an object: the message names the asset and the problem.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string assetName, string problem)
        : base($"{assetName}: {problem}")
    {
        AssetName = assetName;
        Problem = problem;
    }

    public string AssetName { get; }

    public string Problem { get; }
}
