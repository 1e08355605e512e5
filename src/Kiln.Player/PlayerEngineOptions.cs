using KilnEngine;

namespace Kiln.Player;

/// <summary>The engine options both loops start from: the packed and data folders, the product, a clock and a log.</summary>
internal static class PlayerEngineOptions
{
    public static EngineOptions For(PlayerOptions options, IClock clock, TextWriter log)
    {
        var packed = PlayerPaths.Packed(options.PackedPath);
        return new EngineOptions
        {
            Clock = clock,
            PackedPath = packed,
            DataPath = Path.GetDirectoryName(packed),
            PersistentDataPath = PlayerPaths.Data(options.DataPath),
            ProductName = PlayerPaths.ProductName,
            LogWriter = log,
        };
    }
}
