using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Pack.Content;

namespace Kiln.Pack.Packing;

/// <summary>
/// The files the hot-update boot reads from the packed folder: the client configuration, the version file, the
/// script version, the game settings, and, written last, the build id (a digest of everything else packed, so it
/// changes whenever the packed content does) and the package id.
/// </summary>
internal static class BootFiles
{
    public const string ClientFile = "client.json";
    public const string VersionFile = "version.txt";
    public const string BuildInfoFile = "build_info.txt";
    public const string PackInfoFile = "packInfo.json";
    public const string ScriptVersionFile = "QN/qn_version.txt";
    public const string GameSettingsFile = "Resources/game_settings.json";

    /// <summary>Files the boot reads from the packed folder alone or keeps its own writable copy of: a patch never carries them.</summary>
    public static readonly IReadOnlyList<string> PackedOnly = [ClientFile, VersionFile, BuildInfoFile, PackInfoFile];

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes every boot file but the two ids.</summary>
    public static void WriteSettings(BootDescription boot, StagingFolder staging)
    {
        Write(staging, ClientFile, boot.Client.ToJsonString(Json));
        Write(staging, VersionFile, string.Join("\n", boot.Versions));
        Write(staging, ScriptVersionFile, boot.ScriptVersion);
        Write(staging, GameSettingsFile, new JsonObject { ["EnableHotUpdate"] = boot.EnableHotUpdate }.ToJsonString(Json));
    }

    /// <summary>Writes the build id over everything staged so far, then the package id; gives the build id.</summary>
    public static string WriteIdentity(BootDescription boot, StagingFolder staging)
    {
        var buildId = BuildId(staging);
        Write(staging, BuildInfoFile, buildId);
        var version = boot.Versions[^1];
        Write(staging, PackInfoFile, new JsonObject { ["guid"] = boot.PackageGuid ?? buildId, ["version"] = version }.ToJsonString(Json));
        return buildId;
    }

    private static string BuildId(StagingFolder staging)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var relative in staging.Written.Order(StringComparer.Ordinal))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative + "\0"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(staging.Path, relative)));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..32];
    }

    private static void Write(StagingFolder staging, string relative, string text)
    {
        if (staging.Written.Contains(relative)) throw new PackException($"boot: '{relative}' is written by the boot settings and must not come from the content too");
        staging.WriteFile(relative, Encoding.UTF8.GetBytes(text));
    }
}
