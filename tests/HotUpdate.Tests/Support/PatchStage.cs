using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kiln.DevServer;
using Kiln.Util.Digests;
using KilnEngine;

namespace HotUpdate.Tests.Support;

/// <summary>
/// A packed game at version 1.0.0 and the remote side that serves its patches: what the boot of
/// one test starts from. The test adds patch archives, switches faults on and runs the boot.
/// </summary>
internal sealed class PatchStage : IDisposable
{
    public PatchStage(DevServerHost server)
    {
        // The server outlives the test; a folder of its own keeps this test's content apart.
        Prefix = "/" + Guid.NewGuid().ToString("N")[..8];
        Server = server;
        Server.Faults.Clear();
        Server.Requests.Clear();
    }

    public BootWorld World { get; } = new();

    public DevServerHost Server { get; }

    public RecordingScreen? Screen { get; private set; }

    /// <summary>The key archives are signed with when <see cref="Publish"/> is asked to sign.</summary>
    public ECDsa Key { get; } = PatchArchive.NewKey();

    /// <summary>The folder on the server that holds this test's remote side.</summary>
    public string Prefix { get; }

    public string PatchUrlDir => Server.UrlOf(Prefix + "/patches");

    /// <summary>Writes the packed version file and client configuration; <paramref name="packKey"/> packs the public key of <see cref="Key"/>.</summary>
    public void Pack(string version = "1.0.0", bool packKey = false, bool background = false, string? publicKey = null)
    {
        File.WriteAllText(Path.Combine(World.PackedFolder, "version.txt"), version);
        GameBootPackage.Write(World.PackedFolder);
        var client = new JsonObject
        {
            ["remote_url"] = Server.UrlOf(Prefix + "/remote_config.dis"),
            ["enable_background_download"] = background,
        };
        if (packKey || publicKey != null)
        {
            client[PatchSignature.KeyName] = publicKey ?? Key.ExportSubjectPublicKeyInfoPem();
        }
        File.WriteAllText(Path.Combine(World.PackedFolder, "client.json"), client.ToJsonString());
    }

    /// <summary>Serves the remote configuration (patches below "/patches" unless told otherwise) and the version list.</summary>
    public void Remote(string[] versions, string? patchUrl = null)
    {
        var remote = new JsonObject
        {
            ["download_patch_url"] = patchUrl ?? PatchUrlDir,
            ["download_version_url"] = Server.UrlOf(Prefix + "/version.dis"),
        };
        Server.Content.Put(Prefix + "/remote_config.dis", remote.ToJsonString());
        Server.Content.Put(Prefix + "/version.dis", string.Join("\n", versions));
    }

    /// <summary>Serves "patch_{from}_{to}" with its MD5 text and, when asked, its signature by <see cref="Key"/>.</summary>
    public byte[] Publish(string from, string to, IReadOnlyDictionary<string, byte[]> entries, bool sign = false)
    {
        byte[] zip = PatchArchive.Zip(entries);
        PublishBytes(from, to, zip, sign ? PatchArchive.Sign(zip, SignedNames.Patch(from, to), Key) : null);
        return zip;
    }

    public void PublishBytes(string from, string to, byte[] zip, byte[]? signature)
    {
        string name = $"{Prefix}/patches/patch_{from}_{to}";
        Server.Content.Put(name + ".zip", zip);
        Server.Content.Put(name + ".txt", PatchArchive.Md5Of(zip));
        if (signature != null)
        {
            Server.Content.Put(name + ".sig", signature);
        }
        else
        {
            Server.Content.Remove(name + ".sig");
        }
    }

    public string ArchivePath(string from, string to) => $"{Prefix}/patches/patch_{from}_{to}.zip";

    /// <summary>The server path of a file of this test's remote side ("patches/x.txt").</summary>
    public string PathOf(string relative) => Prefix + "/" + relative;

    /// <summary>
    /// Loads the configuration as the configuration steps would (client configuration, remote
    /// configuration from the server, version list), then runs the patch step alone to its end.
    /// </summary>
    public PatchOnlyBoot RunPatchStep()
    {
        HotUpdateConfig config = HotUpdateConfig.Instance;
        config.InitConfig();
        config.InitRemoteConfig(System.Text.Encoding.UTF8.GetString(Server.Content.Read(Prefix + "/remote_config.dis")!));
        config.InitRemoteVersions(HotUpdateBoot.SplitVersionList(System.Text.Encoding.UTF8.GetString(Server.Content.Read(Prefix + "/version.dis")!)));
        var screenObject = new GameObject("screen");
        Screen = screenObject.AddComponent<RecordingScreen>();
        PatchOnlyBoot boot = new GameObject("boot").AddComponent<PatchOnlyBoot>();
        World.StepUntil(() => boot.Done, 60);
        return boot;
    }

    /// <summary>Creates the boot screen and the boot controller with its whole chain, which starts at the next frame.</summary>
    public ChainBoot StartChain()
    {
        Screen = new GameObject("screen").AddComponent<RecordingScreen>();
        return new GameObject("boot").AddComponent<ChainBoot>();
    }

    /// <summary>The writable version file's lines.</summary>
    public string[] VersionLines() => File.ReadAllLines(World.PathOf("version.txt"));

    public void Dispose()
    {
        Key.Dispose();
        World.Dispose();
    }
}
