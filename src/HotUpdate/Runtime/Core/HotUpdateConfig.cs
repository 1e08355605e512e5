using System.Globalization;
using System.Text.Json.Nodes;
using KilnEngine;

namespace HotUpdate;

/// <summary>
/// What the boot knows about versions and configuration: the packed client configuration (or its edited copy in
/// the preferences), the remote configuration, the packed and writable version files and build ids, the remote
/// version list and the base URLs of the patch archives. One instance for the process: it outlives the scene
/// reloads that restart the boot.
/// </summary>
#pragma warning disable IDE1006 // the members keep the names the boot, the screens and the scripts use
public sealed partial class HotUpdateConfig
{
    /// <summary>Replaces a looked-up value (null when the key is absent) by the value to use, null for none.</summary>
    public delegate object? CfgProcesser(string key, object? value, bool isClient);

    public const string CACHE_KEY = "__HOTUPDATE_CONFIG_CACHE__";

    private const string ClientFileName = "client.json";

    /// <summary>The platform's name in remote-detail URLs; a platform without an entry builds none.</summary>
    public static Dictionary<AppPlatform, string> platformId => PlatformIds.Table;

    /// <summary>
    /// Keys only the packed file may set: the configuration screen does not show them, the edited copy in the
    /// preferences never holds them, and the loaded configuration always carries the packed values.
    /// </summary>
    private static readonly HashSet<string> PackedOnlyKeys = new(StringComparer.Ordinal) { "patch_public_key" };

    private static HotUpdateConfig? m_Instance;

    private List<string> m_RemoteVersions = [];

    public static HotUpdateConfig Instance => m_Instance ??= new HotUpdateConfig();

    /// <summary>Where patch archives are unpacked: the writable data folder.</summary>
    public static string patchDir => App.persistentDataPath;

    /// <summary>Where the writable version and build-id files live: the writable data folder.</summary>
    public static string downloadConfigDir => App.persistentDataPath;

    /// <summary>Where hotfix scripts and their records are kept.</summary>
    public static string hotfixDir => App.persistentDataPath + "/Hotfix";

    public readonly string VERSION_FILE_NAME = "version.txt";
    public readonly string BUILD_INFO_NAME = "build_info.txt";
    public readonly string EMPTY_VERSION = "0.0.0";

    /// <summary>The packed version: the last line of the packed "version.txt".</summary>
    public string? StreamingVersion { get; set; }

    /// <summary>The last line of the writable "version.txt", or "0.0.0" when there was none.</summary>
    public string? PersistVersion { get; set; }

    /// <summary>The lines of the writable "version.txt", oldest first; changes are written back as the whole file.</summary>
    public List<string> PersistVersions { get; set; } = [];

    public string? StreamingBuildId { get; set; }

    public string? PersistBuildId { get; set; }

    /// <summary>The version the writable data folder is at; the patch step moves it forward.</summary>
    public string? CurrentVersion { get; set; }

    /// <summary>The newest version on the server: the last entry of the remote version list.</summary>
    public string? RemoteVersion { get; set; }

    /// <summary>The client configuration; null until first loaded.</summary>
    public OrderedDictionary<string, object?>? ClientCfg { get; set; }

    /// <summary>The remote configuration; null until loaded.</summary>
    public OrderedDictionary<string, object?>? RemoteCfg { get; set; }

    /// <summary>An optional hook over every configuration lookup; nothing of the boot sets it.</summary>
    public CfgProcesser? CustomCfgProcesser { get; set; }

    /// <summary>The base URLs of the patch archives, from the remote configuration.</summary>
    public List<string> DownloadPatchUrls { get; set; } = [];

    private HotUpdateConfig()
    {
    }

    /// <summary>Reads the packed and writable version files and build ids; creates the writable version file from the packed one when missing.</summary>
    public bool InitVersions()
    {
        string[] packedLines = PackedFiles.ReadLines(VERSION_FILE_NAME);
        if (packedLines.Length == 0)
        {
            throw new FormatException("the packed " + VERSION_FILE_NAME + " holds no version");
        }
        StreamingVersion = packedLines[^1];
        string persistFile = PathUtil.Combine(downloadConfigDir, VERSION_FILE_NAME);
        EnsureConfigDir();
        string[] persistLines = File.Exists(persistFile) ? File.ReadAllLines(persistFile) : [];
        if (persistLines.Length > 0)
        {
            PersistVersions = [.. persistLines];
            PersistVersion = persistLines[^1];
            CurrentVersion = PersistVersion;
        }
        else
        {
            // An empty writable file counts as none: it says nothing about what the folder holds.
            PersistVersion = EMPTY_VERSION;
            CurrentVersion = StreamingVersion;
            PersistVersions = [.. packedLines];
            WriteVersionFile();
        }
        ReadBuildIds();
        SimpleLog.Log("InitVersions PersistVersion：" + PersistVersion + " / StreamingVersion：" + StreamingVersion + " ");
        return true;
    }

    /// <summary>Reads the packed and writable build ids; records the packed one when no writable one exists.</summary>
    public void InitBuildInfo()
    {
        EnsureConfigDir();
        ReadBuildIds();
    }

    /// <summary>
    /// Writes <see cref="PersistVersions"/> as the whole writable "version.txt", on the disk before it returns: a line
    /// names a patch whose files are there, so it must not outlast them, nor be lost once they are in place.
    /// </summary>
    public void WriteVersionFile() =>
        Kiln.Util.Paths.AtomicFile.WriteAllBytes(PathUtil.Combine(downloadConfigDir, VERSION_FILE_NAME),
            System.Text.Encoding.UTF8.GetBytes(string.Join("\n", PersistVersions)), durable: true);

    /// <summary>Loads the client configuration: the edited copy in the preferences when it holds entries, else the packed file.</summary>
    public bool InitConfig()
    {
        if (!PackedFiles.Exists(ClientFileName))
        {
            SimpleLog.LogError("找不到包内客户端配置 " + ClientFileName);
            ClientCfg = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
            return false;
        }
        string loadedText = "";
        bool cacheBroken = false;
        string cached = Prefs.GetString(CACHE_KEY, "");
        if (cached.Length > 0)
        {
            try
            {
                ClientCfg = ConfigValues.ParseObject(cached);
                loadedText = cached;
            }
            catch (FormatException)
            {
                SimpleLog.Log("缓存配置数据异常，将清空缓存使用原始数据");
                Prefs.DeleteKey(CACHE_KEY);
                cacheBroken = true;
            }
        }
        if (cacheBroken || ClientCfg == null || ClientCfg.Count == 0)
        {
            loadedText = PackedFiles.ReadText(ClientFileName);
            ClientCfg = ConfigValues.ParseObject(loadedText);
        }
        else
        {
            TakePackedOnlyKeys(ClientCfg);
        }
        SimpleLog.Log("InitVersions client.json：" + SecretMask.Mask(loadedText));
        return true;
    }

    /// <summary>Makes <paramref name="cfgs"/> the client configuration and stores it as the edited copy.</summary>
    public void RefreshClientCfg(OrderedDictionary<string, object?> cfgs)
    {
        ClientCfg = cfgs;
        HostPrefs.SetString(CACHE_KEY, ConfigValues.ToJson(cfgs.Where(e => !IsPackedOnlyKey(e.Key))));
        TakePackedOnlyKeys(cfgs);
    }

    /// <summary>True for a key that only the packed client configuration may set.</summary>
    public static bool IsPackedOnlyKey(string key) => PackedOnlyKeys.Contains(key);

    /// <summary>Drops the edited copy and reads the packed client configuration again.</summary>
    public void ResetClientCfg()
    {
        Prefs.DeleteKey(CACHE_KEY);
        ClientCfg = ConfigValues.ParseObject(PackedFiles.ReadText(ClientFileName));
    }

    /// <summary>The client configuration's value for the key (through the hook when set), or null.</summary>
    public object? TryGetClientCfg(string key, bool logNotExists)
    {
        if (ClientCfg != null && ClientCfg.TryGetValue(key, out object? value))
        {
            return CustomCfgProcesser != null ? CustomCfgProcesser(key, value, true) : value;
        }
        if (CustomCfgProcesser != null)
        {
            object? v = CustomCfgProcesser(key, null, true);
            if (v != null || !logNotExists)
            {
                return v;
            }
        }
        else if (!logNotExists)
        {
            return null;
        }
        SimpleLog.LogError("找不到客户端配置（client.json）中 key:" + key);
        return null;
    }

    /// <summary>The remote configuration's value for the key as text (through the hook when set); the empty text when nothing is found.</summary>
    public string TryGetRemoteCfg(string key, bool logNotExists)
    {
        if (RemoteCfg != null && RemoteCfg.TryGetValue(key, out object? value))
        {
            if (CustomCfgProcesser != null)
            {
                return ConfigValues.TextOf(CustomCfgProcesser(key, value, false)) ?? "";
            }
            return ConfigValues.TextOf(value) ?? "";
        }
        string? s = null;
        if (CustomCfgProcesser != null && CustomCfgProcesser(key, null, false) is { } hooked)
        {
            s = ConfigValues.TextOf(hooked);
        }
        string message = RemoteCfg != null ? "找不到远端配置中 key:" : "尝试获远端配置失败！未初始化！！ key:";
        if (!string.IsNullOrEmpty(s))
        {
            return s;
        }
        if (logNotExists)
        {
            SimpleLog.LogError(message + key);
        }
        return "";
    }

    /// <summary>Puts the packed values of the packed-only keys into the map, and removes those the packed file lacks.</summary>
    private void TakePackedOnlyKeys(OrderedDictionary<string, object?> map)
    {
        OrderedDictionary<string, object?>? packed = null;
        foreach (string key in PackedOnlyKeys)
        {
            map.Remove(key);
            packed ??= PackedFiles.Exists(ClientFileName) ? ConfigValues.ParseObject(PackedFiles.ReadText(ClientFileName)) : [];
            if (packed.TryGetValue(key, out object? value))
            {
                map[key] = value;
            }
        }
    }

    /// <summary>The platform value the remote-detail URLs are built for.</summary>
    internal static AppPlatform CurrentPlatform => App.platform;

    private void EnsureConfigDir()
    {
        if (!Directory.Exists(downloadConfigDir))
        {
            Directory.CreateDirectory(downloadConfigDir);
        }
    }

    private void ReadBuildIds()
    {
        StreamingBuildId = PackedFiles.Exists(BUILD_INFO_NAME) ? PackedFiles.ReadText(BUILD_INFO_NAME) : "";
        string persistFile = PathUtil.Combine(downloadConfigDir, BUILD_INFO_NAME);
        if (File.Exists(persistFile))
        {
            PersistBuildId = File.ReadAllText(persistFile);
            return;
        }
        if (StreamingBuildId.Length > 0)
        {
            Kiln.Util.Paths.AtomicFile.WriteAllBytes(persistFile, System.Text.Encoding.UTF8.GetBytes(StreamingBuildId));
        }
        PersistBuildId = StreamingBuildId;
    }

    /// <summary>Forgets everything loaded, as a new process would. Tests only.</summary>
    public static void ResetForTests() => m_Instance = null;

    /// <summary>Made when a remote-detail URL is first built: a table keyed by an enumeration has its code compiled
    /// at run time, which a boot that never builds one should not pay for.</summary>
    private static class PlatformIds
    {
        public static readonly Dictionary<AppPlatform, string> Table = new()
        {
            [AppPlatform.Android] = "android",
            [AppPlatform.WindowsDesktop] = "win",
            [AppPlatform.IPhone] = "ios",
            [AppPlatform.LinuxDesktop] = "linux",
        };
    }
}
#pragma warning restore IDE1006
