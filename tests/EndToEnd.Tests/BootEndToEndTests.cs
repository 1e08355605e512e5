using System.Text.Json.Nodes;
using HotUpdate;
using Kiln.DevServer;
using Kiln.Tests.Shared;
using Kiln.Util.Digests;
using KilnEngine;
using KilnEngine.Net;
using KilnEngine.Scenes;
using toqn.runtime;

namespace EndToEnd.Tests;

/// <summary>
/// The packed sample game booted in this process from an empty data folder against a local remote side that
/// serves the sample's signed patches and two signed hotfix scripts: the boot patches, hot-fixes, deploys and
/// places the game-boot object, whose launcher runs the patched and hot-fixed scripts. A reset the scripts ask
/// for boots again; a second start with nothing new on the server fetches the configuration and version list only.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class BootEndToEndTests : IDisposable
{
    private const string SampleServer = "http://127.0.0.1:47100";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kiln-e2e-boot-" + Guid.NewGuid().ToString("N"));
    private readonly string _packed = Path.Combine(AppContext.BaseDirectory, "Packed");
    private readonly StringWriter _console = new();
    private readonly TextWriter _originalConsole = Console.Out;
    private readonly List<string> _log = [];
    private readonly DevServerHost _server = new(Path.Combine(AppContext.BaseDirectory, "Remote"));

    public BootEndToEndTests()
    {
        _server.Start();
        // The sample's remote configuration names its fixed address; here it names this server.
        var remote = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Remote", "remote_config.dis"))
            .Replace(SampleServer, _server.BaseUrl, StringComparison.Ordinal))!.AsObject();
        // One more hotfix script: the entry program, with a way for the test to ask for a reset as a script would.
        string entry = File.ReadAllText(Path.Combine(Repository.Root, "game", "scripts", "toqn", "toqn.qn"))
            + "\nlog(\"toqn: hot-fixed entry program\")\nfn request_reset() {\n    host_static(0)\n}\n";
        string key = File.ReadAllText(Path.Combine(Repository.Root, "game", "patches", "sample-signing-key.pem"));
        _server.Content.Put("/test-hotfix/toqn.qn", entry);
        string hotfixVersion = remote["hotfix_version"]!.GetValue<string>();
        _server.Content.Put("/test-hotfix/toqn.qn.sig", DetachedSignature.Sign(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(entry)), SignedNames.Hotfix(hotfixVersion, "toqn/toqn.qn"), key));
        remote["hotfix_scripts"]!.AsObject()["toqn/toqn.qn"] = _server.UrlOf("/test-hotfix/toqn.qn");
        _server.Content.Put("/remote_config.dis", remote.ToJsonString());
        Console.SetOut(_console);
    }

    public void Dispose()
    {
        Console.SetOut(_originalConsole);
        QnVm.StopQn();
        FreshProcess.Reset();
        _server.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>A start of the process: a fresh world on the packed game and the data folder, scene 0 loaded.</summary>
    private void Start()
    {
        FreshProcess.Reset(new EngineOptions { PackedPath = _packed, DataPath = AppContext.BaseDirectory, PersistentDataPath = _data });
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            lock (_log)
            {
                _log.Add($"[{type}] {message}");
            }
        };
        string url = _server.UrlOf("/remote_config.dis");
        HotUpdateConfig.Instance.CustomCfgProcesser = (k, value, isClient) => isClient && k == "remote_url" ? url : value;
        _ = typeof(HotUpdateEx.HotUpdateBootEx).Assembly;
        SceneManager.SetProvider(new PackedSceneProvider(_packed));
        SceneManager.LoadSceneNow(0);
    }

    private int Count(string text)
    {
        lock (_log)
        {
            return _log.Count(l => l.Contains(text, StringComparison.Ordinal)) + _console.ToString().Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    private void RunUntil(Func<bool> done, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Engine.Step(1f / 60f);
            SpinWait.SpinUntil(() => HttpRequest.InFlightCount == 0, TimeSpan.FromSeconds(60));
        }
        Assert.True(done(), what + "\n" + string.Join("\n", _log) + "\n" + _console);
    }

    private List<string> Gets() => [.. _server.Requests.Paths("GET")];

    [Fact]
    public void From_an_empty_data_folder_the_boot_patches_hot_fixes_and_starts_the_game_a_reset_boots_again_and_a_second_start_fetches_nothing_new()
    {
        Start();
        RunUntil(() => Count("toqn: first frame") == 1, "the game never started");

        Assert.Equal(1, Count("ember: patched to burn brighter"));
        Assert.Equal(1, Count("update_mgr: hot-fixed for 1.0.2"));
        Assert.Equal(1, Count("toqn: hot-fixed entry program"));
        Assert.Equal(["1.0.0", "1.0.1", "1.0.2"], File.ReadAllLines(Path.Combine(_data, "version.txt")));
        Assert.Contains("/patches/patch_1.0.0_1.0.1.zip", Gets());
        Assert.Contains("/patches/patch_1.0.1_1.0.2.sig", Gets());
        Assert.Contains("/hotfix/engine/util/update_mgr.qn.sig", Gets());
        Assert.Equal(0, Count("[Error]") + Count("[Exception]"));

        // A reset asked for by the scripts reloads scene 0, whose boot runs again: nothing new to fetch.
        _server.Requests.Clear();
        QnVm.QnEntry!.Call("request_reset", []);
        RunUntil(() => Count("toqn: first frame") == 2, "the game never started again after the reset");
        Assert.Equal(2, Count("加载游戏层GameBoot预制完成"));
        Assert.Equal(["/remote_config.dis", "/version.dis"], Gets());

        // A new start of the process over the same data folder fetches the configuration and the version list only.
        QnVm.StopQn();
        _server.Requests.Clear();
        Start();
        RunUntil(() => Count("toqn: first frame") == 3, "the game never started the second time");
        Assert.Equal(["/remote_config.dis", "/version.dis"], Gets());
        Assert.Equal(3, Count("update_mgr: hot-fixed for 1.0.2"));
        Assert.Equal(0, Count("[Error]") + Count("[Exception]"));
    }
}
