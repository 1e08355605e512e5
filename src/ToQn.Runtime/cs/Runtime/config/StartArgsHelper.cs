using KilnEngine;

namespace toqn.runtime;

/// <summary>The folder placeholders of the start arguments, taken once with the folders as they are then.</summary>
public static class StartArgsHelper
{
    public static readonly IReadOnlyList<(string Placeholder, string Folder)> REPLACE_KEYS =
    [
        ("${dataPath}", App.dataPath),
        ("${persistentDataPath}", App.persistentDataPath),
        ("${streamingAssetsPath}", App.packedPath),
    ];
}
