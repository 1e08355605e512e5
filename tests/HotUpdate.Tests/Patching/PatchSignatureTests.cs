/*
 * Checks how a public key packed with the game decides which patch archives are applied. Most
 * tests publish one archive for the step from 1.0.0 to 1.0.1, run the patch step and read the
 * outcome from the boot's error, the log, the data folder and the version lines. With a key, the
 * signature must match both the archive's bytes and the name of its version pair; without one, the
 * MD5 text alone decides. The last test calls the byte check directly, with no boot or server
 * involved.
 */
using HotUpdate.Tests.Support;
using KilnEngine;

namespace HotUpdate.Tests.Patching;

[Collection(EngineCollection.Name)]
public sealed class PatchSignatureTests : IClassFixture<RemoteSide>, IDisposable
{
    /// <summary>
    /// The name that is signed along with the bytes. It has no extension, and a signature made for
    /// another pair's name does not pass for this one.
    /// </summary>
    private const string Pair = "patch_1.0.0_1.0.1";

    private static readonly Dictionary<string, byte[]> Entries = PatchArchive.Texts(("QN/build.zip", "scripts 1"), ("DLL/Game.dll", "code 1"));

    private readonly PatchStage _stage;

    public PatchSignatureTests(RemoteSide remote)
    {
        _stage = new PatchStage(remote.Server);
        _stage.Remote(["1.0.0", "1.0.1"]);
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The error, a patched file and the version lines are checked together, because the version
    /// line alone would not show that the content arrived.
    /// </summary>
    private void AssertApplied(PatchOnlyBoot boot)
    {
        Assert.Equal("", boot.m_ErrorMessage);
        Assert.Equal("code 1", File.ReadAllText(_stage.World.PathOf("DLL/Game.dll")));
        Assert.Equal(["1.0.0", "1.0.1"], _stage.VersionLines());
    }

    [Fact]
    public void An_archive_signed_by_the_packed_key_is_applied()
    {
        _stage.Pack(packKey: true);
        _stage.Publish("1.0.0", "1.0.1", Entries, sign: true);

        AssertApplied(_stage.RunPatchStep());
        Assert.DoesNotContain(_stage.World.Of(LogType.Warning), l => l.Contains(PatchSignature.KeyName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each text selects a case of the switch below. "key in the preferences" has no case of its
    /// own and is handled by the default branch, so a new text needs its own case or it will
    /// silently repeat that one.
    /// </summary>
    public static TheoryData<string> Refusals => ["tampered", "other key", "truncated", "missing", "key in the preferences", "signed for the next pair", "signed for a pair going back"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void With_a_packed_key_an_archive_without_its_signature_fails_like_a_wrong_md5_and_nothing_is_applied(string how)
    {
        _stage.Pack(packKey: true);
        byte[] zip = PatchArchive.Zip(Entries);
        byte[] signature = PatchArchive.Sign(zip, Pair, _stage.Key);
        using var otherKey = PatchArchive.NewKey();
        switch (how)
        {
            case "tampered":
                byte[] tampered = PatchArchive.Zip(PatchArchive.Texts(("QN/build.zip", "scripts 1"), ("DLL/Game.dll", "evil code")));
                // The MD5 text comes from the same server, so it matches the tampered archive.
                _stage.PublishBytes("1.0.0", "1.0.1", tampered, signature);
                break;
            case "other key":
                _stage.PublishBytes("1.0.0", "1.0.1", zip, PatchArchive.Sign(zip, Pair, otherKey));
                break;
            case "truncated":
                // Half of a genuine signature: the key and the name are right, and only the length
                // makes it fail.
                _stage.PublishBytes("1.0.0", "1.0.1", zip, signature[..(signature.Length / 2)]);
                break;
            case "signed for the next pair":
                // The maker's own archive and signature, for another pair of versions: the server passes it off as this one.
                _stage.PublishBytes("1.0.0", "1.0.1", zip, PatchArchive.Sign(zip, "patch_1.0.1_1.0.2", _stage.Key));
                break;
            case "signed for a pair going back":
                // The same two versions in reverse order. The signed name keeps the direction, so
                // an archive that leads back to an older version cannot be served as an update.
                _stage.PublishBytes("1.0.0", "1.0.1", zip, PatchArchive.Sign(zip, "patch_1.0.1_1.0.0", _stage.Key));
                break;
            case "missing":
                // A null signature publishes the archive without a .sig file. With a packed key
                // that is a failure, not a fall back to the MD5.
                _stage.PublishBytes("1.0.0", "1.0.1", zip, null);
                break;
            default:
                // An edited configuration naming another key changes nothing: only the packed key counts.
                Prefs.SetString(HotUpdateConfig.CACHE_KEY, "{\"remote_url\":\"" + _stage.Server.UrlOf(_stage.Prefix + "/remote_config.dis") +
                    "\",\"" + PatchSignature.KeyName + "\":\"" + otherKey.ExportSubjectPublicKeyInfoPem().ReplaceLineEndings("\\n") + "\"}");
                _stage.PublishBytes("1.0.0", "1.0.1", zip, PatchArchive.Sign(zip, Pair, otherKey));
                break;
        }

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal("下载补丁文件失败\n url:[" + _stage.PatchUrlDir + "/patch_1.0.0_1.0.1.zip]", boot.m_ErrorMessage);
        // A refused signature shares the error code of a wrong MD5, so only the log line counted
        // next tells the two apart.
        Assert.Equal(HUErrorCode.E_MD5_FAILED, boot.m_PatchList[0].ErrorCode);
        // One line for each of the four attempts an archive gets: a refused signature is retried
        // like any other failed download.
        Assert.Equal(4, _stage.World.Containing("补丁签名校验失败").Count());
        // The refused archive must not stay on the disk, where a later run would find it complete.
        Assert.False(File.Exists(boot.m_PatchList[0].SavePath));
        Assert.False(File.Exists(_stage.World.PathOf("DLL/Game.dll")));
        Assert.Equal(["1.0.0"], _stage.VersionLines());
    }

    [Fact]
    public void Without_a_packed_key_archives_are_applied_on_their_md5_alone_with_one_warning()
    {
        _stage.Pack();
        _stage.Publish("1.0.0", "1.0.1", Entries);

        AssertApplied(_stage.RunPatchStep());
        // The warning names the missing key, and it must appear exactly once.
        Assert.Single(_stage.World.Of(LogType.Warning), l => l.Contains("没有 " + PatchSignature.KeyName, StringComparison.Ordinal));
        // Without a key the signature is not even requested, so a server that publishes none sees
        // no failing requests.
        Assert.DoesNotContain(_stage.Server.Requests.All, r => r.Path.EndsWith(".sig", StringComparison.Ordinal));
    }

    [Fact]
    public void A_packed_key_that_does_not_read_refuses_every_archive()
    {
        // A key that is present but unreadable must not count as no key: the archive here is
        // correctly signed and has a matching MD5, and it is still refused.
        _stage.Pack(publicKey: "not a key");
        _stage.Publish("1.0.0", "1.0.1", Entries, sign: true);

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.StartsWith("下载补丁文件失败", boot.m_ErrorMessage, StringComparison.Ordinal);
        // The boot's message is the general download failure; the cause stands only in the log.
        Assert.Contains(_stage.World.Of(LogType.Error), l => l.Contains("the public key does not read", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bytes_check_for_other_downloads_refuses_a_missing_or_foreign_signature()
    {
        using var otherKey = PatchArchive.NewKey();
        byte[] script = "log(1)"u8.ToArray();
        string key = _stage.Key.ExportSubjectPublicKeyInfoPem();

        // Here the signed name is a path that holds the version, not a version pair. The caller
        // must pass the same name that was used for signing.
        const string name = "hotfix/1.0.0/a.qn";

        Assert.True(PatchSignature.VerifyBytes(script, name, PatchArchive.Sign(script, name, _stage.Key), key, out _));
        Assert.False(PatchSignature.VerifyBytes(script, name, null, key, out string missing));
        Assert.Equal("no signature", missing);
        Assert.False(PatchSignature.VerifyBytes(script, name, PatchArchive.Sign(script, name, otherKey), key, out _));
        Assert.False(PatchSignature.VerifyBytes("log(2)"u8, name, PatchArchive.Sign(script, name, _stage.Key), key, out _));
        // Bytes, key and signature all fit, and only the name differs. The reason quotes the name
        // that was asked for, not the one that was signed.
        Assert.False(PatchSignature.VerifyBytes(script, "hotfix/1.0.0/b.qn", PatchArchive.Sign(script, name, _stage.Key), key, out string other));
        Assert.Contains("\"hotfix/1.0.0/b.qn\"", other, StringComparison.Ordinal);
    }
}
