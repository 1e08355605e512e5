using Kiln.Util.Paths;
using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>The folders the engine world names, as the confined paths of the resource manager keep to them.</summary>
internal static class WorldFolders
{
    /// <summary>The data and packed folders of the current world; a folder the world does not name is left out.</summary>
    public static ConfinedFolders Current => new(Folder(() => App.persistentDataPath), Folder(() => App.packedPath));

    private static string? Folder(Func<string> configured)
    {
        try
        {
            return configured();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
