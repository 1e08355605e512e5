using KilnEngine;

namespace Client.Game.Launch;

/// <summary>
/// Loads the game-boot template from its own bundle when it starts (the writable copy first, then the packed
/// one, behind the 12-byte header), places a copy named "GameBoot", whose launcher then starts the scripts,
/// and unloads the bundle while keeping what was loaded from it. Stands in for the last step of the
/// hot-update boot until that boot exists.
/// </summary>
public sealed class GameBootStarter : Behaviour
{
    public const string BundlePath = "/Bundle/assets_media_prefabs_gameboot.prefab.kiln3d";
    public const string TemplatePath = "Assets/Media/Prefabs/GameBoot.prefab";
    const ulong HeaderSize = 12;

    void OnStart()
    {
        AssetBundle? bundle = LoadBundle();
        if (bundle == null)
        {
            Log.Error("GameBoot load bundle failed");
            return;
        }
        GameObject? template = bundle.Contains(TemplatePath) ? bundle.LoadAsset<GameObject>(TemplatePath) : null;
        if (template == null)
        {
            Log.Error("GameBoot load asset failed");
        }
        else
        {
            Instantiate(template).Name = "GameBoot";
        }
        bundle.Unload(false);
    }

    static AssetBundle? LoadBundle()
    {
        string writable = App.persistentDataPath + BundlePath;
        if (File.Exists(writable) && AssetBundle.LoadFromFile(writable, 0, HeaderSize) is { } bundle)
        {
            return bundle;
        }
        return PackedBundles.Load(BundlePath, HeaderSize);
    }
}
