/*
 * Runs the boot's configuration steps as coroutines: reading the client configuration, then
 * fetching the remote configuration and the version list. Results go into
 * HotUpdateConfig.Instance, which also supplies the URLs, so the client step has to run before the
 * remote configuration is fetched. A remote step that fails sets m_ErrorMessage and ends early,
 * while a malformed client configuration is only logged.
 */
using System.Collections;

namespace HotUpdate;

#pragma warning disable IDE1006 // the members keep the names the boot screens, the subclass and the scripts use
public partial class HotUpdateBoot
{
    public const string RemoteConfigFailedMessage = "获取远端配置文件失败\n";

    private const int ConfigFetchTimeout = 3;

    /// <summary>Loads the client configuration; its problems are logged, never a failure of the chain.</summary>
    public virtual IEnumerator InitClientConfig()
    {
        try
        {
            HotUpdateConfig.Instance.InitConfig();
        }
        catch (FormatException e)
        {
            SimpleLog.LogError("客户端配置（client.json）格式错误：" + e.Message);
            // Keeps a map that was set before the exception and puts an empty one in place of null
            // only.
            HotUpdateConfig.Instance.ClientCfg ??= new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        }
        // Makes the method an iterator, so the configuration is read when the coroutine is first
        // advanced, not when it is called.
        yield break;
    }

    /// <summary>Fetches the remote configuration from the first of its URLs that answers.</summary>
    public virtual IEnumerator DownloadRemoteCfg()
    {
        List<string> urls = HotUpdateConfig.Instance.GetRemoteUrls() ?? [];
        if (urls.Count == 0)
        {
            SimpleLog.LogError("Get remote config url failed, please check \"remote_url\" or \"remote_detail\" is set in client.json");
        }
        string? text = null;
        foreach (string url in urls)
        {
            bool ok = false;
            string? body = null;
            string? why = null;
            yield return WebUtil.WebRequestGetText(url, (success, result, reason) => (ok, body, why) = (success, result, reason), ConfigFetchTimeout, RemoteTextLimits.RemoteConfigBytes);
            if (ok)
            {
                // An empty answer becomes "", because null below means that no URL answered. The
                // loop ends here before the text is parsed, so malformed text fails the step
                // without trying the remaining URLs.
                text = body ?? "";
                break;
            }
            // Says which URL failed and why: a refused size names the size allowed.
            SimpleLog.LogWarning("远端配置获取失败 [" + url + "]：" + why);
        }
        // Also reached with an empty URL list, since the loop then never runs.
        if (text == null)
        {
            SimpleLog.LogError("获取远端配置文件失败:[" + string.Join("\n", urls) + "]");
            m_ErrorMessage = RemoteConfigFailedMessage;
            yield break;
        }
        try
        {
            HotUpdateConfig.Instance.InitRemoteConfig(text);
        }
        catch (FormatException e)
        {
            SimpleLog.LogError("远端配置格式错误：" + e.Message);
            m_ErrorMessage = RemoteConfigFailedMessage;
            yield break;
        }
        SimpleLog.Log("远端配置remote_config.dis:【" + SecretMask.Mask(text) + "】");
    }

    /// <summary>Fetches the remote version list.</summary>
    public virtual IEnumerator DownloadVersion()
    {
        string url = HotUpdateConfig.Instance.GetRemoteVersionURL();
        bool ok = false;
        string? text = null;
        // An empty URL skips the request and leaves ok false, so it ends in the same failure
        // branch as a failed fetch.
        if (url.Length > 0)
        {
            string? why = null;
            yield return WebUtil.WebRequestGetText(url, (success, result, reason) => (ok, text, why) = (success, result, reason), ConfigFetchTimeout, RemoteTextLimits.VersionListBytes);
            if (!ok)
            {
                SimpleLog.LogWarning("远端版本列表获取失败 [" + url + "]：" + why);
            }
        }
        if (!ok)
        {
            m_ErrorMessage = RemoteConfigFailedMessage;
            SimpleLog.LogError("找不到远端版本列表信息！ versionURL:【" + url + "】");
            yield break;
        }
        text ??= "";
        SimpleLog.Log("远端版本version.dis:【" + text + "】");
        // "1.0\r\n\r\n1.1" becomes "1.0", "", "1.1", as the lone "\r" is trimmed only after empty
        // pieces are dropped; an empty text gives an empty list.
        HotUpdateConfig.Instance.InitRemoteVersions(SplitVersionList(text));
    }

    /// <summary>The lines of a version list: split at line feeds without empty pieces, each trimmed (a line of blanks stays as an empty entry).</summary>
    public static List<string> SplitVersionList(string text) =>
        [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Trim())];
}
#pragma warning restore IDE1006
