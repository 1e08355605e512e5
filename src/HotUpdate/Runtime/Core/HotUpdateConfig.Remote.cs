using System.Globalization;
using System.Text.Json.Nodes;
using Kiln.Util.Versions;
using KilnEngine;
using KilnEngine.Net;

namespace HotUpdate;

#pragma warning disable IDE1006 // the members keep the names the boot, the screens and the scripts use
public sealed partial class HotUpdateConfig
{
    /// <summary>The longest version text taken from outside.</summary>
    public const int MaxVersionLength = VersionNumber.MaxLength;

    /// <summary>The most dot-separated parts of a version taken from outside.</summary>
    public const int MaxVersionParts = VersionNumber.MaxParts;

    private const string DefaultChannel = "default";
    private const string DefaultConfigName = "remote_config.dis";

    /// <summary>Remote keys read as one text each: a JSON string, or a number read as its decimal text.</summary>
    private static readonly string[] TextKeys =
        ["download_patch_url", "download_version_url", "force_version", "hotfix_version", "web_download_url", "apk_download_url"];

    /// <summary>
    /// The remote configuration URLs: "remote_url" (one text or a list) when set, else one URL per domain of
    /// "remote_detail"; null when neither gives any.
    /// </summary>
    public List<string>? GetRemoteUrls()
    {
        List<string>? urls = DeserializeDomain(TryGetClientCfg("remote_url", false));
        if (urls != null)
        {
            return urls;
        }
        object? detailValue = TryGetClientCfg("remote_detail", false);
        if (detailValue == null)
        {
            return null;
        }
        if (detailValue is not JsonObject detail)
        {
            SimpleLog.LogError("远端地址remote_detail配置异常: 不是JSON对象");
            return null;
        }
        string channel = detail.TryGetPropertyValue("channel", out JsonNode? c) && c != null ? TextOfNode(c) : DefaultChannel;
        if (!platformId.TryGetValue(CurrentPlatform, out string? platform))
        {
            SimpleLog.Log(string.Format(CultureInfo.InvariantCulture, "暂不支持的平台{0}", CurrentPlatform));
            return null;
        }
        string config = detail.TryGetPropertyValue("config_name", out JsonNode? n) && n != null ? TextOfNode(n) : DefaultConfigName;
        List<string>? domains = DeserializeDomain(detail.TryGetPropertyValue("domains", out JsonNode? d) ? ConfigValues.FromNode(d?.DeepClone()) : null);
        if (domains == null)
        {
            SimpleLog.Log("远端地址domain配置异常");
            return null;
        }
        for (int i = 0; i < domains.Count; i++)
        {
            domains[i] = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}", domains[i], platform, channel, config);
        }
        return domains;
    }

    /// <summary>A list of URLs from a configuration value: one text gives itself, a list its elements as texts; anything else null.</summary>
    public static List<string>? DeserializeDomain(object? urlData) => urlData switch
    {
        null => null,
        string text => [text],
        JsonArray list => [.. list.Select(node => node == null ? "" : TextOfNode(node))],
        _ => null,
    };

    /// <summary>
    /// Takes a fetched remote configuration. A text that is not a JSON object, or a key the boot reads holding the
    /// wrong kind of value, raises a <see cref="FormatException"/> and keeps what was loaded before.
    /// </summary>
    public void InitRemoteConfig(string? text)
    {
        OrderedDictionary<string, object?>? config = string.IsNullOrEmpty(text) ? null : ConfigValues.ParseObject(text);
        if (config != null)
        {
            CheckRemoteConfig(config);
        }
        RemoteCfg = config;
        DownloadPatchUrls = [];
        string first = TryGetRemoteCfg("download_patch_url", false);
        if (first.Length > 0)
        {
            DownloadPatchUrls.Add(first);
        }
        string more = TryGetRemoteCfg("download_patch_urls", false);
        if (more.Length > 0)
        {
            DownloadPatchUrls.AddRange(ParseUrlList(more));
        }
    }

    /// <summary>The URL of the remote version list, or the empty text (logged) when the remote configuration names none.</summary>
    public string GetRemoteVersionURL()
    {
        string url = TryGetRemoteCfg("download_version_url", true);
        if (url.Length == 0)
        {
            SimpleLog.LogError("获取远端版本URL失败！！download_version_url ");
        }
        return url;
    }

    public void InitRemoteVersions(List<string> list)
    {
        m_RemoteVersions = list;
        RemoteVersion = list.Count > 0 ? list[^1] : "";
        SimpleLog.Log("RemoteVersion" + RemoteVersion);
    }

    /// <summary>The remote version list, oldest first.</summary>
    public List<string> GetRemoteVersions() => m_RemoteVersions;

    /// <summary>True when the newest remote version is the current one, as exact text.</summary>
    public bool IsNewestVersion()
    {
        SimpleLog.Log("RemoteVersion[" + RemoteVersion + "] / CurrentVersion [" + CurrentVersion + "]");
        return string.Equals(RemoteVersion, CurrentVersion, StringComparison.Ordinal);
    }

    /// <summary>Patch base URL number <paramref name="index"/>, counted round the list; the empty text when there is none.</summary>
    public string GetDownloadPatchUrlDir(int index) =>
        index >= 0 && DownloadPatchUrls.Count >= 1 ? DownloadPatchUrls[index % DownloadPatchUrls.Count] : "";

    /// <summary>The content length a GET of the URL announces, without reading the body; −1 when it fails or announces none. Blocks up to 5 seconds.</summary>
    public long GetFileSizeWithUrl(string url)
    {
        try
        {
            // A plain GET through the one stack, closed once its headers are in.
            using StreamedResponse response = StreamedHttp.Get(url, -1, -1, 5000);
            return response.ContentLength;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or UriFormatException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "网络请求失败{0}\n{1}", url, e.Message));
            return -1;
        }
    }

    /// <summary>
    /// True for a version the boot may build names and paths from (<see cref="VersionNumber"/>: 1 to
    /// <see cref="MaxVersionParts"/> parts of ASCII digits joined by ".", each a 32-bit number, at most
    /// <see cref="MaxVersionLength"/> characters in all). Anything else ("1.0/../x", a blank line, "1.0-beta") is refused.
    /// </summary>
    public static bool IsVersionText(string? text) => VersionNumber.TryParse(text, out _);

    /// <summary>Version order, part by part as integers; texts with different part counts, or that are no versions, raise.</summary>
    public int CompareVersion(string v1, string v2)
    {
        VersionNumber a = VersionNumber.Parse(v1);
        VersionNumber b = VersionNumber.Parse(v2);
        if (a.PartCount != b.PartCount)
        {
            throw new FormatException("版本比较异常！版本格式不一致！！ v1:[" + v1 + "]  v2:[" + v2 + "]");
        }
        return a.CompareTo(b);
    }

    public string GetChannelNumber() =>
        ConfigValues.TextOf(TryGetClientCfg("channel", false)) ?? throw new KeyNotFoundException("client.json has no \"channel\"");

    /// <summary>Sets "channel" in the loaded client configuration; the preferences are not touched.</summary>
    public void SetChannelNumber(string channelName)
    {
        ClientCfg ??= new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        ClientCfg["channel"] = channelName;
    }

    public string GetDownloadApkURL() => TryGetRemoteCfg("apk_download_url", true);

    public string GetSystemPath() => "android";

    /// <summary>The file's length cut to 32 bits, 0 when it does not exist.</summary>
    public int GetFileLength(string path) => File.Exists(path) ? unchecked((int)new FileInfo(path).Length) : 0;

    public string ApkName => App.productName + ".apk";

    public string ApkSavePath => PathUtil.Combine(App.persistentDataPath, ApkName);

    private static string TextOfNode(JsonNode node) => ConfigValues.TextOf(ConfigValues.FromNode(node.DeepClone())) ?? "";

    /// <summary>Checks the kinds of the values of the keys the boot reads.</summary>
    private static void CheckRemoteConfig(OrderedDictionary<string, object?> config)
    {
        foreach (string key in TextKeys)
        {
            if (config.TryGetValue(key, out object? value) && value is not (string or long or double))
            {
                throw new FormatException($"\"{key}\" must be a text");
            }
        }
        if (config.TryGetValue("download_patch_urls", out object? urls))
        {
            _ = urls switch
            {
                JsonArray list => UrlListOf(list),
                string text when text.Length == 0 => [],
                string text => ParseUrlList(text),
                _ => throw new FormatException("\"download_patch_urls\" must be a list of texts"),
            };
        }
        if (config.TryGetValue("hotfix_scripts", out object? scripts))
        {
            JsonNode? map = scripts switch
            {
                JsonObject obj => obj,
                string text => ParseNode(text, "\"hotfix_scripts\" must be an object of texts"),
                _ => throw new FormatException("\"hotfix_scripts\" must be an object of texts"),
            };
            if (map is not JsonObject entries || entries.Any(e => e.Value is not JsonValue v || v.GetValueKind() != System.Text.Json.JsonValueKind.String))
            {
                throw new FormatException("\"hotfix_scripts\" must be an object of texts");
            }
        }
    }

    private static List<string> ParseUrlList(string text) =>
        ParseNode(text, "\"download_patch_urls\" must be a list of texts") is JsonArray list
            ? UrlListOf(list)
            : throw new FormatException("\"download_patch_urls\" must be a list of texts");

    private static List<string> UrlListOf(JsonArray list)
    {
        var urls = new List<string>();
        foreach (JsonNode? node in list)
        {
            if (node is not JsonValue value || value.GetValueKind() != System.Text.Json.JsonValueKind.String)
            {
                throw new FormatException("\"download_patch_urls\" must be a list of texts");
            }
            urls.Add(value.GetValue<string>());
        }
        return urls;
    }

    private static JsonNode? ParseNode(string text, string problem)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            throw new FormatException(problem);
        }
    }
}
#pragma warning restore IDE1006
