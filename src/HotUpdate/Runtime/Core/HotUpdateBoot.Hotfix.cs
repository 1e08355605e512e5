using System.Collections;
using System.Text;
using Kiln.Util.Archives;
using Kiln.Util.Digests;
using Kiln.Util.Paths;
using KilnEngine;

namespace HotUpdate;

#pragma warning disable IDE1006 // the members keep the names the boot screens, the subclass and the scripts use
public partial class HotUpdateBoot
{
    private const int HotfixFetchTimeout = 3;

    /// <summary>
    /// The most scripts one hotfix may name. The scripts are fetched one after another, each with its own time-out
    /// (and its signature's), so the count bounds how long a slow server holds the step: at most about 10 minutes.
    /// </summary>
    public const int MaxHotfixScripts = 100;
    internal const string HotfixRecordName = "hotfix.json";

    /// <summary>
    /// Replaces single script files named by the remote configuration when its hotfix version is the current one.
    /// Scripts fetched before from the same URL are skipped; a path that would leave the script folder is refused, and
    /// so is a hotfix of more than <see cref="MaxHotfixScripts"/> scripts, whole, before any fetch;
    /// with a packed patch key every script must carry a good signature, made for this hotfix version and this
    /// path, before it is written. The record keeps
    /// only the scripts that arrived, so one that failed is fetched again next time.
    /// </summary>
    public IEnumerator DoFastHotfix()
    {
        HotUpdateConfig config = HotUpdateConfig.Instance;
        string hv = config.TryGetRemoteCfg("hotfix_version", false);
        if (string.IsNullOrEmpty(hv) || !string.Equals(hv, config.CurrentVersion, StringComparison.Ordinal))
        {
            yield break;
        }
        SimpleLog.Log("开始执行免补丁更新,远程免补丁版本号：" + hv);
        SimpleLog.Log("当前版本【" + hv + "】有免补丁文件配置");
        string remoteText = config.TryGetRemoteCfg("hotfix_scripts", true);
        OrderedDictionary<string, string> remote;
        try
        {
            remote = TextMap(remoteText);
        }
        catch (FormatException e)
        {
            SimpleLog.LogError("免补丁配置hotfix_scripts格式错误：" + e.Message);
            yield break;
        }
        if (remote.Count > MaxHotfixScripts)
        {
            SimpleLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "免补丁配置hotfix_scripts有{0}个脚本，超过上限{1}，不更新", remote.Count, MaxHotfixScripts));
            yield break;
        }
        Dictionary<string, string> local = ReadLocalHotfixConfig(hv);
        var fetched = new List<(string Script, string Path)>();
        var missing = new HashSet<string>(StringComparer.Ordinal);
        string ver = hv.Replace(".", "_", StringComparison.Ordinal);
        string? publicKey = PatchSignature.PackedPublicKey();

        foreach (var (script, url) in remote)
        {
            if (!IsScriptPath(script))
            {
                SimpleLog.LogError("免补丁脚本路径非法，已拒绝：【" + script + "】");
                missing.Add(script);
                continue;
            }
            if (local.TryGetValue(script, out string? known) && string.Equals(known, url, StringComparison.Ordinal))
            {
                continue;
            }
            byte[]? bytes = null;
            yield return WebUtil.WebRequestGetBytes(url, (ok, body) => bytes = ok ? body : null, HotfixFetchTimeout);
            if (bytes == null)
            {
                SimpleLog.LogError("免补丁下载失败:【" + url + "】");
                missing.Add(script);
                continue;
            }
            if (publicKey != null)
            {
                byte[]? signature = null;
                string? why = null;
                yield return WebUtil.WebRequestGetBytes(url + ".sig", (ok, body, failure) => (signature, why) = (ok ? body : null, failure), HotfixFetchTimeout, RemoteTextLimits.DigestBytes);
                if (!PatchSignature.VerifyBytes(bytes, SignedNames.Hotfix(hv, script), signature, publicKey, out string reason))
                {
                    SimpleLog.LogError("免补丁脚本签名校验失败:【" + url + "】" + reason + (why is null ? "" : ": " + why));
                    missing.Add(script);
                    continue;
                }
            }
            // Kept under the script's whole path: two scripts of one name in two folders are two copies.
            string path = SafeExtraction.ExtractTo(bytes, SavedCopiesFolder(ver), script);
            fetched.Add((script, path));
        }

        string recordText = missing.Count == 0 ? remoteText
            : ConfigValues.ToJson(remote.Where(e => !missing.Contains(e.Key)).Select(e => new KeyValuePair<string, object?>(e.Key, e.Value)));
        if (fetched.Count == 0)
        {
            SimpleLog.Log("免补丁文件hotfix.json配置:" + remoteText);
            SimpleLog.Log("当前免补丁文件已最新，无需下载");
            yield break;
        }
        foreach (var (script, path) in fetched)
        {
            SafeExtraction.ExtractTo(File.ReadAllBytes(path), App.persistentDataPath + "/QN", script);
            SimpleLog.Log("免补丁qn文件更新成功:" + script);
        }
        string recordFolder = HotUpdateConfig.hotfixDir + "/" + ver;
        Directory.CreateDirectory(recordFolder);
        AtomicFile.WriteAllBytes(recordFolder + "/" + HotfixRecordName, Encoding.UTF8.GetBytes(recordText));
        SimpleLog.Log("免补丁文件hotfix.json配置:" + recordText);
    }

    /// <summary>The folder of a hotfix version's saved scripts, each under its path relative to the script folder.</summary>
    private static string SavedCopiesFolder(string ver) => HotUpdateConfig.hotfixDir + "/" + ver + "/QN";

    /// <summary>The scripts fetched by the last run that fetched any, for the hotfix version; empty when there is no readable record.</summary>
    public Dictionary<string, string> ReadLocalHotfixConfig(string hotfixVersion)
    {
        string file = HotUpdateConfig.hotfixDir + "/" + hotfixVersion.Replace(".", "_", StringComparison.Ordinal) + "/" + HotfixRecordName;
        if (!File.Exists(file))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            return new Dictionary<string, string>(TextMap(File.ReadAllText(file)), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            SimpleLog.LogError(string.Format(null, "获取本地免补丁配置失败，更新所有数据\n{0}", e.Message));
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    /// <summary>A path relative to the script folder that stays inside it: no leading "/", no "\", no ".", ".." or empty piece.</summary>
    public static bool IsScriptPath(string script) =>
        script.Length > 0 && !script.Contains('\\', StringComparison.Ordinal) && !script.Contains('\0', StringComparison.Ordinal)
        && script.Split('/').All(piece => piece.Length > 0 && piece != "." && piece != "..");

    private static OrderedDictionary<string, string> TextMap(string text)
    {
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in ConfigValues.ParseObject(text))
        {
            map[key] = value as string ?? throw new FormatException("\"" + key + "\" must map to a text");
        }
        return map;
    }
}
#pragma warning restore IDE1006
