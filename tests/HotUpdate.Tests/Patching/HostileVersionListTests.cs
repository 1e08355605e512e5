/*
 * Feeds the patch step version lists that hold a malformed line and checks that the step gives up
 * before a request goes out. The refusal is read from the error on the boot object, the server's
 * request log and the state of the disk. Each test case gets its own stage, while the server
 * fixture is shared by the class. One test goes the other way and pins the longest and deepest
 * texts that still count as versions.
 */
using HotUpdate.Tests.Support;
using Kiln.DevServer;

namespace HotUpdate.Tests.Patching;

/// <summary>A server whose unsigned version list holds lines that are not versions: nothing is fetched, written or deleted.</summary>
[Collection(EngineCollection.Name)]
public sealed class HostileVersionListTests : IClassFixture<RemoteSide>, IDisposable
{
    private readonly PatchStage _stage;

    public HostileVersionListTests(RemoteSide remote) => _stage = new PatchStage(remote.Server);

    public void Dispose() => _stage.Dispose();

    private DevServerHost Server => _stage.Server;

    private BootWorld World => _stage.World;

    /// <summary>
    /// The first string only labels the case in a failure message. Three entries miss a limit by
    /// one: 2147483648 is one above the largest signed 32-bit value, nine parts stand against the
    /// eight allowed, and "1." with 63 zeros makes 65 characters against 64.
    /// </summary>
    public static TheoryData<string, string> NotVersions => new()
    {
        { "climbs out of the data folder", "1.0.1/../../../../x" },
        { "backslashes", "1.0.1\\..\\..\\x" },
        { "a line of blanks", " " },
        { "a letter", "1.0.1a" },
        { "a sign", "1.-1.0" },
        { "an empty part", "1..0" },
        { "a part past a 32-bit number", "1.2147483648" },
        { "nine parts", "1.0.0.0.0.0.0.0.1" },
        { "65 characters", "1." + new string('0', 63) },
    };

    [Theory]
    [MemberData(nameof(NotVersions))]
    public void A_line_that_is_not_a_version_fails_with_103_naming_it_before_any_request(string why, string line)
    {
        _stage.Pack();
        _stage.Remote(["1.0.0", line, "1.0.2"]);

        PatchOnlyBoot boot = _stage.RunPatchStep();

        Assert.Equal(HUErrorCode.E_HTTP_HEADER_FAIL, boot.m_ErrorCode);
        // The bad line is second of three and the message counts from one. It quotes the line
        // trimmed, so the case of a single blank expects empty brackets.
        Assert.Equal("版本错误！远端版本列表第2行不是版本号：[" + line.Trim() + "]", boot.m_ErrorMessage);
        Assert.True(Server.Requests.All.Count == 0, why);
        Assert.False(Directory.Exists(World.PathOf("Download")), why);
        Assert.Equal(["1.0.0"], _stage.VersionLines());
    }

    [Fact]
    public void Eight_parts_of_32_bit_numbers_in_64_characters_are_still_a_version()
    {
        // Five parts of ten digits, five dots and a last part of nine digits make 50 + 5 + 9 = 64
        // characters, with 2147483647 as the largest signed 32-bit value.
        string longest = "2147483647.2147483647.2147483647.2147483647.2147483647.214748364";
        Assert.Equal(64, longest.Length);
        Assert.True(HotUpdateConfig.IsVersionText(longest));
        Assert.True(HotUpdateConfig.IsVersionText("1.0.0.0.0.0.0.1"));
        Assert.True(HotUpdateConfig.IsVersionText("0"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_version_that_climbs_out_of_the_data_folder_neither_writes_nor_deletes_the_file_it_names(bool packKey)
    {
        // "patch_1.0.0_1.0.1/../../../<tag>.zip" below Download/ is <tag>.zip beside the data folder, and the URL
        // built from it is "/<tag>.zip" on the server, which this server answers with a valid archive.
        string tag = "victim" + Guid.NewGuid().ToString("N")[..8];
        string outside = Path.GetFullPath(Path.Combine(World.DataFolder, "..", tag + ".zip"));
        byte[] victim = new byte[1000];
        Random.Shared.NextBytes(victim);
        // The flag also picks what could go wrong. With a packed key the archive has no signature,
        // so a fetched file would fail its check and be deleted: a victim must exist to show that.
        // Without a key the matching MD5 would let it through, so the path starts empty to show a
        // write.
        if (packKey)
        {
            File.WriteAllBytes(outside, victim);
        }
        _stage.Pack(packKey: packKey);
        _stage.Remote(["1.0.0", "1.0.1/../../../" + tag]);
        byte[] evil = PatchArchive.Zip(PatchArchive.Texts(("QN/evil.qn", "evil")));
        Server.Content.Put("/" + tag + ".zip", evil);
        Server.Content.Put("/" + tag + ".txt", PatchArchive.Md5Of(evil));

        PatchOnlyBoot boot = _stage.RunPatchStep();

        try
        {
            Assert.Equal(HUErrorCode.E_HTTP_HEADER_FAIL, boot.m_ErrorCode);
            Assert.Empty(Server.Requests.All);
            if (packKey)
            {
                Assert.Equal(victim, File.ReadAllBytes(outside));
            }
            else
            {
                Assert.False(File.Exists(outside));
            }
            Assert.False(File.Exists(World.PathOf("QN/evil.qn")));
        }
        finally
        {
            // The file lies beside the data folder, not in it, so it is removed here even when an
            // assertion throws. Deleting a path that does not exist does nothing.
            File.Delete(outside);
        }
    }
}
