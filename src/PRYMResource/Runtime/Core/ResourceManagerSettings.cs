using Kiln.Util.Paths;
using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>
/// The resource manager's settings, shipped as a settings asset in a bundle of their own (always stored
/// without the bundle header): the media path in front of every asset path and whether bundles carry the
/// header. The defaults here apply only when that asset cannot be loaded.
/// </summary>
public sealed class ResourceManagerSettings : SettingsAsset
{
#pragma warning disable IDE1006 // the settings asset's stored field names
    public string mediaPath = "Assets/";
    public bool encryAssetBundle = true;
    public bool checkPackOnEditor = true;
    public bool checkPathOnEditor = true;
    public bool checkPathInMedia;
    public List<string> mediaPaths = [];

    public const string SETTING_PATH = "Assets/Media/BaseSettings/ResourceManagerSettings.asset";
    public const string BUNDLE_NAME = "assets_media_basesetings_resourcemanagersettings.kiln3d";

    private static ResourceManagerSettings? _instance;
#pragma warning restore IDE1006

    /// <summary>The settings of the process, loaded on first use and again whenever they were destroyed.</summary>
    public static ResourceManagerSettings Instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                LoadOrCreate();
            }
            return _instance!;
        }
    }

    /// <summary>Settings are edited with the content, never by the running game.</summary>
    public void Save(bool saveAsText)
    {
        _ = saveAsText;
    }

    /// <summary>Forgets the loaded settings, so the next use loads them again.</summary>
    internal static void Forget() => _instance = null;

    private static void LoadOrCreate()
    {
        LoadAsset();
        _instance ??= CretaeAsset(SETTING_PATH);
    }

    private static void LoadAsset()
    {
        string relative = ResourceManager.GetBundlePath(BUNDLE_NAME);
        AssetBundle? bundle = LoadSettingsBundle(relative);
        if (bundle == null)
        {
            return;
        }
        _instance = bundle.Contains(SETTING_PATH) ? bundle.LoadAsset(SETTING_PATH, typeof(ResourceManagerSettings)) as ResourceManagerSettings : null;
        bundle.Unload(false);
        Log.Info(string.Format(null, "【ResourceManagerSettings】Load ResourceMangaer Settings done : {0}", _instance?.ToString() ?? ""));
    }

    /// <summary>The settings' own loader: writable copy first, then the packed one, both from byte 0, without the manager's file cache.</summary>
    private static AssetBundle? LoadSettingsBundle(string relative)
    {
        string writable = App.persistentDataPath + "/" + relative;
        if (File.Exists(writable))
        {
            if (!ConfinedPath.IsFileToRead(writable, WorldFolders.Current, out string real, out string reason))
            {
                Log.Error("bundle 【" + relative + "】 refused: " + reason);
                return null;
            }
            return AssetBundle.LoadFromFile(real, 0, 0);
        }
        if (PackedFiles.Exists(relative))
        {
            return PackedBundles.Load(relative, 0);
        }
        Log.Error("bundle 【" + relative + "】 not exist in streaming");
        return null;
    }

    private static ResourceManagerSettings CretaeAsset(string path)
    {
        if (File.Exists(path))
        {
            Log.Error("ResourceManagerSettings is try to covered, will created a new asset");
        }
        return new ResourceManagerSettings();
    }
}
