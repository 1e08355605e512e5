using System.Collections;
using System.Globalization;
using Kiln.Util.Paths;
using KilnEngine;

namespace HotUpdate;

#pragma warning disable IDE1006 // the members keep the names the boot screens, the subclass and the scripts use
public partial class HotUpdateBoot
{
    public const string ScriptVersionFile = "QN/qn_version.txt";

    /// <summary>
    /// Copies the packed script files into the writable data folder when the writable script version is missing or
    /// older (compared part by part as numbers). The version file goes last, so a copy cut short is made again at
    /// the next start; files a patch or hotfix added and the package does not hold stay. A copy replaces hotfixed
    /// scripts too: the hotfix records are dropped and the hotfix step runs again.
    /// </summary>
    public virtual IEnumerator DeployQN()
    {
        // Another player copying into the same data folder is waited for frame by frame.
        IDisposable? turn = null;
        yield return HotUpdateUtil.WaitForScriptTurn(t => turn = t);
        bool copied;
        using (turn)
        {
            copied = DeployPackedScripts((x, m) =>
            {
                ShowLoadingTip(string.Format(CultureInfo.InvariantCulture, "初始化脚本文件:{0}/{1}", x, m), null);
                ShowLoadingProgress((float)x / m);
            });
        }
        if (copied)
        {
            // The hotfix step of this run came first and found its scripts in its record; the copy has just replaced them.
            yield return DoFastHotfix();
        }
    }

    /// <summary>
    /// The script deployment's rule on its own, for a start that runs no boot: copies the packed scripts when the
    /// writable script version is missing or older, and then drops the hotfix records. True when it copied them.
    /// </summary>
    public static bool DeployPackedScripts(Action<int, int>? progress)
    {
        if (!PackedFiles.Exists(ScriptVersionFile))
        {
            SimpleLog.LogError("包内缺少 " + ScriptVersionFile + "，不部署脚本");
            return false;
        }
        string packedVer = PackedFiles.ReadText(ScriptVersionFile);
        string path = App.persistentDataPath + "/" + ScriptVersionFile;
        string persistVer = "";
        if (File.Exists(path))
        {
            persistVer = File.ReadAllText(path);
        }
        else
        {
            SimpleLog.Log("本地不存在qn缓存 persistQnPath：" + path);
        }
        bool need = persistVer.Length == 0 || ScriptVersions.Compare(persistVer, packedVer) < 0;
        SimpleLog.Log(string.Format(CultureInfo.InvariantCulture, "persistQnVersion:{0}  / streamingQnVersion:{1} / needCopyQn:{2}", persistVer, packedVer, need));
        if (need)
        {
            HotUpdateUtil.CopyPackedFolder("QN", ScriptVersionFile, progress);
            HotUpdateUtil.ForgetHotfixRecords();
        }
        return need;
    }
}
#pragma warning restore IDE1006
