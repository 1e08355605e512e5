using System.Collections;
using System.Globalization;
using Kiln.Util.Versions;
using KilnEngine;

namespace HotUpdate;

/// <summary>
/// The boot controller of the first scene: brings the installed game up to date through a chain of resumable
/// steps and then creates the game-boot object whose launcher starts the game. A step fails by setting the
/// error message; from then on every later step is skipped and the boot screen's box offers to run the chain
/// again from its first step.
/// </summary>
#pragma warning disable IDE1006 // the members keep the names the boot screens, the subclass and the scripts use
public partial class HotUpdateBoot : Behaviour
{
    /// <summary>One step of the chain: a method of the controller that gives a resumable routine.</summary>
    public delegate IEnumerator StepFunc();

    public const string VersionLowMessage = "当前安装包版本过低，请下载最新新安装包";

    /// <summary>The controller created last.</summary>
    public static HotUpdateBoot? Instance;

    /// <summary>Set when this start is the first one of a newly installed package (its build id changed).</summary>
    public static bool isFirstOpen;

    /// <summary>The game-boot bundle is read behind the 12-byte header; false reads it from byte 0.</summary>
    public bool useEncrypt = true;

    /// <summary>The shared error message; empty while no step has failed.</summary>
    public string? m_ErrorMessage;

    /// <summary>The failure's code, a <see cref="HUErrorCode"/> value; 0 unless a step set one.</summary>
    public int m_ErrorCode;

    /// <summary>The game-boot object once it exists.</summary>
    public GameObject? m_GameBoot;

    private Routine? _chain;

    /// <summary>The failure in the error pair has been shown (its line logged, its box up).</summary>
    private bool _failureShown;

    /// <summary>The run of the chain in progress, if any.</summary>
    protected Routine? Chain => _chain;

    protected virtual void OnCreated()
    {
        Instance = this;
        CheckCurrentVersion();
        OnAwake();
    }

    /// <summary>Called last when the controller is created.</summary>
    protected virtual void OnAwake()
    {
    }

    protected virtual IEnumerator OnStart()
    {
        yield return null;
        _chain = StartRoutine(Startup());
        yield return _chain;
    }

    /// <summary>The chain: the configuration steps and the patch update, then the hotfix scripts, the code assemblies, the script deployment and the game-boot load.</summary>
    public virtual IEnumerator Startup()
    {
        m_ErrorCode = HUErrorCode.E_OK;
        m_ErrorMessage = "";
        object? enable = null;
        bool failed = false;
        try
        {
            HotUpdateConfig.Instance.InitVersions();
            enable = HotUpdateConfig.Instance.TryGetClientCfg("enable", false);
            if (enable is not (null or bool))
            {
                throw new FormatException("client.json 的 \"enable\" 必须是 true 或 false");
            }
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Fail("Startup", e);
            ShowErrorInfo(m_ErrorCode, m_ErrorMessage!);
            failed = true;
        }
        if (failed)
        {
            yield break;
        }
        if (enable is false)
        {
            yield return StepCall(LoadGameDll);
            yield return StepCall(DeployQN);
            yield return StepCall(LoadGameBoot);
            yield break;
        }
        yield return StepCall(InitEnv);
        yield return StepCall(DoUpdatePatch);
        yield return StepCall(DoFastHotfix);
        yield return StepCall(LoadGameDll);
        yield return StepCall(DeployQN);
        yield return StepCall(LoadGameBoot);
    }

    /// <summary>Runs one step unless an earlier one failed, and shows the failure when this one fails.</summary>
    public IEnumerator StepCall(StepFunc func)
    {
        if (!string.IsNullOrEmpty(m_ErrorMessage))
        {
            yield break;
        }
        _failureShown = false;
        string name = func.Method.Name;
        Log.Info("Enter Step Call:" + name);
        yield return StepGuard.Run(() => func(), e => Fail(name, e));
        // Runners nest: the innermost one that saw the failure shows it, and the runners around it do not again.
        if (!string.IsNullOrEmpty(m_ErrorMessage) && !_failureShown)
        {
            _failureShown = true;
            ShowErrorInfo(m_ErrorCode, m_ErrorMessage);
        }
    }

    /// <summary>The four configuration steps.</summary>
    public IEnumerator InitEnv()
    {
        yield return StepCall(InitClientConfig);
        yield return StepCall(DownloadRemoteCfg);
        yield return StepCall(CheckBigVersion);
        yield return StepCall(DownloadVersion);
    }

    /// <summary>Fails with 106 when the packed version is older than the remote configuration's "force_version".</summary>
    public IEnumerator CheckBigVersion()
    {
        string force = HotUpdateConfig.Instance.TryGetRemoteCfg("force_version", true);
        string local = HotUpdateConfig.Instance.StreamingVersion ?? "";
        if (!string.IsNullOrEmpty(force) && CompareVersion(local, force) < 0)
        {
            m_ErrorCode = HUErrorCode.E_VERSION_LOW;
            m_ErrorMessage = VersionLowMessage;
            SimpleLog.Log("母包版本号过低 localVersion:" + local + " / forceVersion:" + force);
        }
        yield break;
    }

    /// <summary>
    /// Version order, part by part as integers; a text with fewer parts counts as if it had zero parts appended,
    /// so 1.3 is newer than 1.2.0 and 1.2 equals 1.2.0. A text that is not a version (<see cref="VersionNumber"/>) raises.
    /// </summary>
    public int CompareVersion(string v1, string v2) => VersionNumber.Parse(v1).CompareTo(VersionNumber.Parse(v2));

    /// <summary>Shows the failure: the new-package box for the stored code 106, the retry box otherwise.</summary>
    public void ShowErrorInfo(int error, string desc)
    {
        SimpleLog.LogError("【热更新错误】：" + desc);
        if (m_ErrorCode == HUErrorCode.E_VERSION_LOW)
        {
            ShowDownloadTip();
            return;
        }
        HotUpdateUI.Instance?.ShowBox("提示", desc, [new HotUpdateUI.BtnData { text = "重试", callback = RestartChain }]);
    }

    /// <summary>The box that sends the player to the newest package's web page.</summary>
    public void ShowDownloadTip()
    {
        string url = HotUpdateConfig.Instance.TryGetRemoteCfg("web_download_url", true);
        HotUpdateUI.Instance?.ShowBox("提示", VersionLowMessage + "\"",
        [
            new HotUpdateUI.BtnData
            {
                text = "跳转",
                callback = () =>
                {
                    OpenDownloadPage(url);
                    RestartChain();
                },
            },
        ]);
        SimpleLog.LogError("DoDownloadApkFromWeb() url = " + url);
    }

    /// <summary>Sets the boot screen's tip text and progress text (null clears it).</summary>
    public void ShowLoadingTip(string? desc, string? desc2)
    {
        HotUpdateUI.MainSetTextTips(desc);
        HotUpdateUI.MainSetTextProgress(desc2);
    }

    public void ShowLoadingProgress(float value) => HotUpdateUI.MainSetSliderProgress(value);

    /// <summary>Destroys the game-boot object, if any, and runs the chain again.</summary>
    public virtual void ResetGame()
    {
        if (m_GameBoot != null)
        {
            Destroy(m_GameBoot);
            m_GameBoot = null;
        }
        (Instance ?? this).RestartChain();
    }

    /// <summary>The first-open test: a packed build id that differs from the recorded one clears the writable data folder.</summary>
    public void CheckCurrentVersion()
    {
        try
        {
            HotUpdateConfig config = HotUpdateConfig.Instance;
            config.InitVersions();
            config.InitBuildInfo();
            if (!string.IsNullOrEmpty(config.StreamingBuildId) && !string.Equals(config.StreamingBuildId, config.PersistBuildId, StringComparison.Ordinal))
            {
                isFirstOpen = true;
                OnFirstOpen();
                Directory.CreateDirectory(HotUpdateConfig.downloadConfigDir);
                Kiln.Util.Paths.AtomicFile.WriteAllBytes(HotUpdateConfig.downloadConfigDir + "/" + config.BUILD_INFO_NAME,
                    System.Text.Encoding.UTF8.GetBytes(config.StreamingBuildId));
            }
            SimpleLog.Log("CurrentVersion:【" + config.CurrentVersion + "】");
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            // The chain reads the same files again and shows the failure in its box.
            SimpleLog.LogException(e);
        }
    }

    /// <summary>Called on the first start of a newly installed package; clears the writable data folder.</summary>
    public virtual void OnFirstOpen() => ClearAllInPersist();

    public void ClearAllInPersist()
    {
        SimpleLog.Log("清除persist下所有数据");
        HotUpdateUtil.ClearPersist();
    }

    /// <summary>Stops the run of the chain in progress, if any, and starts a new one.</summary>
    protected void RestartChain()
    {
        if (_chain != null)
        {
            StopRoutine(_chain);
        }
        _chain = StartRoutine(Startup());
    }

    /// <summary>A routine that runs <paramref name="step"/> outside the runner, a failure it raises becoming its error message.</summary>
    protected IEnumerator Guarded(string name, Func<IEnumerator> step) => StepGuard.Run(step, e => Fail(name, e));

    /// <summary>Records a failure a step raised as the step's error message; the code stays as it was.</summary>
    protected void Fail(string step, Exception e)
    {
        SimpleLog.LogException(e, this);
        if (string.IsNullOrEmpty(m_ErrorMessage))
        {
            m_ErrorMessage = "启动步骤[" + step + "]异常：" + e.Message;
        }
    }

    private static void OpenDownloadPage(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            SimpleLog.LogError("web_download_url 不是 http 或 https 地址，不打开：" + url);
            return;
        }
        App.OpenURL(uri.AbsoluteUri);
    }
}
#pragma warning restore IDE1006
