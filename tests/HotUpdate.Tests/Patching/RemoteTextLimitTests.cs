using System.Text;
using HotUpdate.Tests.Support;
using KilnEngine;

namespace HotUpdate.Tests.Patching;

/// <summary>
/// The texts the boot fetches to read itself (remote configuration, version list, MD5 text, signature) are read,
/// parsed and logged inside a frame: a server that makes one huge (under the stack's 32 MiB) must not freeze the
/// screen or flood the log. Each is refused at the fetch past its own limit, with the limit named.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RemoteTextLimitTests : IClassFixture<RemoteSide>, IDisposable
{
    /// <summary>What a hostile server may still send under the stack's cap for a body held in memory.</summary>
    private const int Huge = 30 << 20;

    private readonly PatchStage _stage;

    public RemoteTextLimitTests(RemoteSide remote)
    {
        _stage = new PatchStage(remote.Server);
        _stage.Pack(packKey: true);
        _stage.Remote(["1.0.0", "1.0.1"]);
        _stage.Publish("1.0.0", "1.0.1", PatchArchive.Texts(("QN/a.qn", "a 1")), sign: true);
    }

    public void Dispose() => _stage.Dispose();

    private BootWorld World => _stage.World;

    /// <summary>A valid remote configuration of <paramref name="length"/> bytes: the stage's own, padded.</summary>
    private string PaddedConfig(int length)
    {
        string config = Encoding.UTF8.GetString(_stage.Server.Content.Read(_stage.PathOf("remote_config.dis"))!);
        string head = config.TrimEnd('}') + ", \"pad\": \"";
        return head + new string('x', length - head.Length - 2) + "\"}";
    }

    /// <summary>A version list of <paramref name="length"/> bytes whose lines are all versions, ending at 1.0.1.</summary>
    private static string PaddedVersions(int length)
    {
        const string tail = "\n1.0.0\n1.0.1";
        var text = new StringBuilder(length);
        for (int i = 0; text.Length < length - tail.Length - 12; i++)
        {
            text.Append("0.").Append(i).Append('\n');
        }
        text.Length--;
        text.Append('\n', length - tail.Length - text.Length).Append(tail);
        return text.ToString();
    }

    public static TheoryData<string, int> Texts => new()
    {
        { "remote_config.dis", RemoteTextLimits.RemoteConfigBytes },
        { "version.dis", RemoteTextLimits.VersionListBytes },
        { "patches/patch_1.0.0_1.0.1.txt", RemoteTextLimits.DigestBytes },
        { "patches/patch_1.0.0_1.0.1.sig", RemoteTextLimits.DigestBytes },
    };

    private void Serve(string text, int length)
    {
        string path = _stage.PathOf(text);
        byte[] bytes = text switch
        {
            "remote_config.dis" => Encoding.UTF8.GetBytes(PaddedConfig(length)),
            "version.dis" => Encoding.UTF8.GetBytes(PaddedVersions(length)),
            _ => [.. _stage.Server.Content.Read(path)!, .. Encoding.ASCII.GetBytes(new string(' ', length - _stage.Server.Content.Read(path)!.Length))],
        };
        Assert.Equal(length, bytes.Length);
        _stage.Server.Content.Put(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_far_past_its_limit_is_refused_at_the_fetch_naming_the_limit_and_never_logged_whole(string text, int limit)
    {
        Serve(text, Huge);

        ChainBoot boot = _stage.StartChain();
        World.StepUntil(() => boot.RunsEnded == 1, 60);

        Assert.NotEqual("", boot.m_ErrorMessage);
        Assert.NotEmpty(_stage.Screen!.Boxes);
        Assert.Equal(["1.0.0"], _stage.VersionLines());
        Assert.Contains(World.Lines, l => l.Message.Contains($"more than the {limit} bytes allowed", StringComparison.Ordinal));
        int longest = World.Lines.Max(l => l.Message.Length);
        Assert.True(longest < limit, $"a log line of {longest} characters");
    }

    public static TheoryData<string, int> ReadTexts => new()
    {
        { "remote_config.dis", RemoteTextLimits.RemoteConfigBytes },
        { "version.dis", RemoteTextLimits.VersionListBytes },
    };

    [Theory]
    [MemberData(nameof(ReadTexts))]
    public void A_text_at_its_limit_is_taken(string text, int limit)
    {
        Serve(text, limit);

        ChainBoot boot = _stage.StartChain();
        World.StepUntil(() => boot.RunsEnded == 1, 60);

        Assert.Equal("", boot.m_ErrorMessage);
        Assert.Equal(["1.0.0", "1.0.1"], _stage.VersionLines());
    }
}
