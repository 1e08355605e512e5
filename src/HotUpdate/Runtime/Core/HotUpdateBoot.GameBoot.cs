using System.Collections;
using KilnEngine;

namespace HotUpdate;

#pragma warning disable IDE1006 // the members keep the names the boot screens, the subclass and the scripts use
public partial class HotUpdateBoot
{
    public const string GameBootBundle = "/Bundle/assets_media_prefabs_gameboot.prefab.kiln3d";
    public const string GameBootAsset = "Assets/Media/Prefabs/GameBoot.prefab";

    /// <summary>The box text of a game-boot object that could not be made, before its reason.</summary>
    public const string GameBootFailedMessage = "游戏启动失败，请重试\n";

    /// <summary>Loads the game-boot template from its bundle, places it, and takes the boot screen down; a failure leaves the screen with a retry box.</summary>
    public virtual IEnumerator LoadGameBoot()
    {
        yield return LoadGameBootObject();
        if (m_GameBoot != null)
        {
            HotUpdateUI.SetActive(false);
        }
    }

    /// <summary>
    /// Shows the start tip, runs the slider to its end alongside, loads the game-boot bundle (writable copy first)
    /// and instantiates its template as "GameBoot". A bundle or template that does not load sets the error
    /// message with the reason and keeps the boot screen shown, so the runner (or the caller) offers a retry.
    /// </summary>
    protected IEnumerator LoadGameBootObject()
    {
        ShowLoadingTip("开始启动游戏...", null);
        StartRoutine(HotUpdateUI.StepToEnd());
        ulong headSize = useEncrypt ? HotUpdateUtil.GetHeadOffset() : 0;
        string? failure = null;
        yield return HotUpdateUtil.LoadAssetBundleInCo(GameBootBundle, bundle => failure = OnGameBootLoaded(bundle), headSize);
        if (failure != null)
        {
            HotUpdateUI.SetActive(true);
            m_ErrorMessage = GameBootFailedMessage + failure;
        }
    }

    /// <summary>Places the game-boot object from the bundle; gives the reason when it cannot.</summary>
    private string? OnGameBootLoaded(AssetBundle? bundle)
    {
        if (bundle == null)
        {
            SimpleLog.LogError("GameBoot load bundle failed");
            return "GameBoot load bundle failed";
        }
        GameObject? template = bundle.LoadAsset<GameObject>(GameBootAsset);
        if (template == null)
        {
            SimpleLog.LogError("GameBoot load asset failed");
            bundle.Unload(false);
            return "GameBoot load asset failed";
        }
        GameObject boot = Instantiate(template);
        m_GameBoot = boot;
        boot.Name = "GameBoot";
        SimpleLog.Log("加载游戏层GameBoot预制完成");
        bundle.Unload(false);
        return null;
    }
}
#pragma warning restore IDE1006
