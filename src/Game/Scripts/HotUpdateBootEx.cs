using System.Collections;
using System.Globalization;
using AssistTools;
using HotUpdate;
using Kiln.Util.Paths;
using KilnEngine;
using KilnEngine.UI;

namespace HotUpdateEx;

/// <summary>
/// The boot controller of the game's first scene. Before the hot-update chain it reads the game settings (which
/// may turn the chain off), checks the installed package against the one recorded in the writable data folder
/// (a newly installed package replaces the writable scripts, bundles and versions with its own) and shows the
/// client version. Its game-boot load leaves the boot screen shown under whatever the game shows next.
/// </summary>
public class HotUpdateBootEx : HotUpdateBoot
{
    private const string PackInfoFile = "packInfo.json";
    private const string VersionFile = "version.txt";
    private const string ScriptArchive = "QN/build.zip";
    private const string VersionUnreadable = "版本异常，无法解析版本";

    /// <summary>The boot screen's label of the client version.</summary>
    public Text? Version;

    /// <summary>The label's format: {0} the first and {1} the last line of the client version file.</summary>
    public string VersionFormat = "{1}";

    public override IEnumerator Startup()
    {
        m_ErrorCode = HUErrorCode.E_OK;
        m_ErrorMessage = "";
        bool enableHotUpdate = false;
        bool failed = false;
        // A refill of the data folder waits for another player's copy frame by frame, the screen still drawing.
        IDisposable? turn = null;
        yield return HotUpdateUtil.WaitForScriptTurn(t => turn = t);
        try
        {
            GameSettings.Instance.Init();
            CheckPackVersion();
            ShowClientVersion();
            enableHotUpdate = GameSettings.Instance.config!.EnableHotUpdate;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Fail("Startup", e);
            ShowErrorInfo(m_ErrorCode, m_ErrorMessage!);
            failed = true;
        }
        finally
        {
            turn?.Dispose();
        }
        if (failed)
        {
            yield break;
        }
        if (enableHotUpdate)
        {
            yield return base.Startup();
            yield break;
        }
        // Without the chain nothing else shows a failure of the game-boot load: it is shown here.
        yield return Guarded("LoadGameBoot", LoadGameBoot);
        if (!string.IsNullOrEmpty(m_ErrorMessage))
        {
            ShowErrorInfo(m_ErrorCode, m_ErrorMessage);
        }
    }

    /// <summary>Loads and places the game-boot object; the boot screen stays as it is.</summary>
    public override IEnumerator LoadGameBoot() => LoadGameBootObject();

    /// <summary>A package id that is missing or differs from the packed one means a new installation: the writable copies start again from the package.</summary>
    public void CheckPackVersion()
    {
        string writable = Persist(PackInfoFile);
        if (File.Exists(writable))
        {
            string packedText = PackedFiles.ReadText(PackInfoFile);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "strStreamingApkInfo = {0}", packedText));
            PackInfo packed = PackInfo.Parse(packedText);
            string writableText = File.ReadAllText(writable);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "strPerApkInfoContent = {0}", writableText));
            PackInfo? recorded = null;
            try
            {
                recorded = PackInfo.Parse(writableText);
            }
            catch (FormatException e)
            {
                // A record that does not read names no package: the folder is refilled as after an installation.
                Log.Warning(e.Message);
            }
            if (recorded?.guid != null && string.Equals(packed.guid, recorded.guid, StringComparison.Ordinal))
            {
                Log.Info("原有Pack启动");
                return;
            }
            Log.Info("进行了覆盖安装");
        }
        ClearAndCopyFiles();
    }

    /// <summary>
    /// Replaces the writable scripts, bundles, version file, package id and manifest with the packed ones. The
    /// package id and version file are written last and only when the scripts were copied and unpacked whole, so a
    /// copy that failed is made again at the next start.
    /// </summary>
    public void ClearAndCopyFiles()
    {
        // Players sharing the data folder refill it one at a time.
        using IDisposable turn = HotUpdateUtil.TakeScriptTurn();
        Log.Info("清空整体环境.");
        AssistCommon.SafeDirectoryDelete(Persist("QN"));
        AssistCommon.SafeDirectoryDelete(Persist("Bundle"));
        AssistCommon.SafeFileDelete(Persist(VersionFile));
        AssistCommon.SafeFileDelete(Persist(PackInfoFile));
        AssistCommon.SafeFileDelete(Persist("assets_manifest.json"));
        // The hotfixed scripts went with "QN": their records go too, so the hotfix step fetches them again.
        HotUpdateUtil.ForgetHotfixRecords();
        HotUpdateUtil.CopyPackedFolder("QN", ScriptVersionFile, null);
        string archive = Persist(ScriptArchive);
        if (File.Exists(archive))
        {
            try
            {
                AssistCommon.CustomUnzipFile(archive, Persist("QN"));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error("脚本包解压失败，下次启动重新安装：" + e.Message);
                return;
            }
        }
        else
        {
            Log.Warning("包内没有 " + ScriptArchive + "，不解压脚本");
        }
        AtomicFile.WriteAllBytes(Persist(VersionFile), PackedFiles.ReadBytes(VersionFile));
        AtomicFile.WriteAllBytes(Persist(PackInfoFile), PackedFiles.ReadBytes(PackInfoFile));
    }

    private void ShowClientVersion()
    {
        if (Version == null)
        {
            return;
        }
        string[] lines = HelperUtils.GetClientVersions();
        string text = VersionUnreadable;
        if (lines.Length > 0)
        {
            try
            {
                text = string.Format(CultureInfo.InvariantCulture, VersionFormat, lines[0].Trim(), lines[^1].Trim());
            }
            catch (FormatException e)
            {
                Log.Error("VersionFormat \"" + VersionFormat + "\" 不是版本格式：" + e.Message);
            }
        }
        Version.text = text;
    }

    private static string Persist(string relative) => App.persistentDataPath + "/" + relative;
}
