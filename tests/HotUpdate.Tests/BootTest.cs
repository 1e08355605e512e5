using System.Text;
using Kiln.DevServer;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Net;
using KilnEngine.UI;

namespace HotUpdate.Tests;

/// <summary>
/// A fresh engine world with a packed folder and an empty writable data folder, a local remote side, and the
/// boot's screen and controller built on request. The packed client configuration points at the remote side,
/// whose configuration names its version list; the packed game-boot bundle holds a bare template.
/// </summary>
[Collection(Support.EngineCollection.Name)]
public abstract class BootTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected const string GameBootBundle = Support.GameBootPackage.BundleFile;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "kiln-boot-" + Guid.NewGuid().ToString("N"));

    protected BootTest(AppPlatform platform = AppPlatform.LinuxDesktop)
    {
        Packed = Path.Combine(_root, "packed");
        Data = Path.Combine(_root, "data");
        Directory.CreateDirectory(Packed);
        ResetWorld(platform);

        Server.Start();
        Server.Content.Put("/remote_config.dis", RemoteConfig());
        Server.Content.Put("/version.dis", "1.0.0\n");
        WritePacked("client.json", $$"""{ "remote_url": "{{Server.UrlOf("/remote_config.dis")}}" }""");
        WritePacked("version.txt", "1.0.0");
        WritePacked("build_info.txt", "build-1");
        Support.GameBootPackage.Write(Packed);
    }

    protected string Packed { get; }

    /// <summary>A fresh engine world on the packed and data folders, for the platform given (and the real-time clock given).</summary>
    protected void ResetWorld(AppPlatform platform, IClock? clock = null)
    {
        FreshProcess.Reset(new EngineOptions
        {
            Clock = clock ?? new ManualClock(),
            PackedPath = Packed,
            DataPath = _root,
            PersistentDataPath = Data,
            Platform = platform,
            UrlOpener = url => Opened.Add(url),
        });
        Log.MessageReceivedThreaded += (message, _, type) =>
        {
            lock (Logged)
            {
                Logged.Add((type, message));
            }
        };
    }

    protected string Data { get; }

    protected DevServerHost Server { get; } = new();

    protected List<(LogType Type, string Message)> Logged { get; } = [];

    protected List<string> Opened { get; } = [];

    protected HotUpdateUI? Screen { get; private set; }

    /// <summary>The "Enter Step Call:" lines so far, by step name.</summary>
    protected List<string> Steps => Lines(LogType.Info).Where(l => l.StartsWith("Enter Step Call:", StringComparison.Ordinal))
        .Select(l => l["Enter Step Call:".Length..]).ToList();

    /// <summary>The lines logged with the type, without the boot log's time prefix.</summary>
    protected List<string> Lines(LogType type)
    {
        lock (Logged)
        {
            return [.. Logged.Where(l => l.Type == type).Select(l => WithoutTime(l.Message))];
        }
    }

    public virtual void Dispose()
    {
        Server.Dispose();
        FreshProcess.Reset();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>A remote configuration naming the server's version list, with the keys given on top.</summary>
    protected string RemoteConfig(string extra = "") =>
        $$"""{ "download_version_url": "{{Server.UrlOf("/version.dis")}}", "download_patch_url": "{{Server.UrlOf("/patches")}}", "force_version": "1.0.0"{{(extra.Length > 0 ? ", " + extra : "")}} }""";

    protected void WritePacked(string relative, string text) => WritePacked(relative, Encoding.UTF8.GetBytes(text));

    protected void WritePacked(string relative, byte[] bytes)
    {
        string path = Path.Combine(Packed, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    protected string ReadData(string relative) => File.ReadAllText(DataPath(relative));

    protected void WriteData(string relative, string text)
    {
        string path = Path.Combine(Data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    protected string DataPath(string relative) => Path.Combine(Data, relative);

    /// <summary>The loading screen with a tips line, a progress line and slider, and a box of two buttons.</summary>
    protected HotUpdateUI BuildScreen()
    {
        var root = new GameObject("LoadingScreen", typeof(RectTransform), typeof(Canvas));
        var screen = root.AddComponent<HotUpdateUI>();
        screen.textLoadingTips = NewText("Tips", root);
        screen.textLoadingProgress = NewText("Percent", root);
        screen.sliderLoadingProgress = NewChild("Progress", root).AddComponent<Slider>();
        screen.AnnouncementTxt = NewText("Announcement", root);
        var box = NewChild("MsgBox", root);
        screen.MsgBox = box;
        screen.MsgBoxTitle = NewText("Title", box);
        screen.MsgBoxCotnent = NewText("Content", box);
        for (int i = 0; i < 2; i++)
        {
            var button = NewChild("Button" + i, box).AddComponent<Button>();
            screen.MsgBoxBtnList.Add(button);
            screen.MsgTextList.Add(NewText("Label", button.gameObject));
        }
        box.SetActive(false);
        Screen = screen;
        return screen;
    }

    /// <summary>The screen and a controller beside it, as the boot scene holds them.</summary>
    protected HotUpdateBoot StartBoot()
    {
        if (Screen == null)
        {
            BuildScreen();
        }
        return new GameObject("Boot").AddComponent<HotUpdateBoot>();
    }

    protected bool BoxShown => Screen?.MsgBox?.activeSelf == true;

    protected string BoxContent => Screen!.MsgBoxCotnent!.text;

    protected string FirstButton => Screen!.MsgTextList[0].text;

    protected GameObject? GameBoot => GameObject.Find("GameBoot");

    /// <summary>Steps frames, letting every HTTP transfer finish between them, until the condition holds.</summary>
    protected void RunUntil(Func<bool> done, int frames = 600)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
            if (done())
            {
                return;
            }
        }
        Assert.Fail("the condition was never met; logged:\n" + string.Join("\n", Logged.Select(l => l.Message)));
    }

    /// <summary>Runs the boot until it has shown a box or placed the game-boot object.</summary>
    protected void RunBoot() => RunUntil(() => BoxShown || GameBoot != null);

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (HttpRequest.InFlightCount > 0 && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(1);
            }
        }
    }

    protected void PressFirstButton()
    {
        Assert.True(BoxShown, "no box is shown");
        Screen!.MsgBoxBtnList[0].onClick.Invoke();
    }

    private static GameObject NewChild(string name, GameObject parent)
    {
        var child = new GameObject(name, typeof(RectTransform));
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    private static Text NewText(string name, GameObject parent) => NewChild(name, parent).AddComponent<Text>();

    private static string WithoutTime(string line) =>
        line.StartsWith("[HotUpdate:", StringComparison.Ordinal) && line.IndexOf(']', StringComparison.Ordinal) is > 0 and var end ? line[(end + 1)..] : line;
}
