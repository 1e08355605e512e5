using Kiln.Player.Content;
using Kiln.Tests.Shared;
using KilnEngine;

namespace KilnPlayer.Tests;

[Collection(EngineCollection.Name)]
public sealed class ScriptDeploymentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kiln-deploy-tests-" + Guid.NewGuid().ToString("N"));
    private static readonly DateTime Packed = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    public ScriptDeploymentTests() => FreshProcess.Reset();

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData(null, "packed")]
    [InlineData(-60, "packed")]
    [InlineData(0, "writable")]
    [InlineData(60, "writable")]
    public void A_packed_script_replaces_a_writable_copy_only_when_that_is_missing_or_older(int? writableAgeSeconds, string expected)
    {
        Write("packed/QN/toqn/toqn.qn", "packed", Packed);
        if (writableAgeSeconds is { } age) Write("data/QN/toqn/toqn.qn", "writable", Packed.AddSeconds(age));

        var copied = ScriptDeployment.Deploy(Path.Combine(_root, "packed"), Path.Combine(_root, "data"));

        Assert.Equal(expected == "packed" ? 1 : 0, copied);
        Assert.Equal(expected, File.ReadAllText(Path.Combine(_root, "data/QN/toqn/toqn.qn")));
        Assert.Equal(["toqn.qn"], Directory.GetFiles(Path.Combine(_root, "data/QN/toqn")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_packed_folder_without_scripts_deploys_nothing()
    {
        Directory.CreateDirectory(Path.Combine(_root, "packed"));
        Assert.Equal(0, ScriptDeployment.Deploy(Path.Combine(_root, "packed"), Path.Combine(_root, "data")));
        Assert.False(Directory.Exists(Path.Combine(_root, "data")));
    }

    private void Write(string relative, string text, DateTime time)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, time);
    }
}
