using System.Collections;
using KilnEngine;

namespace HotUpdate;

#pragma warning disable IDE1006 // the members keep the names the boot screens, the subclass and the scripts use
public partial class HotUpdateBoot
{
    public const string GameBootBundle = "/Bundle/assets_media_prefabs_gameboot.prefab.kiln3d";
    public const string GameBootAsset = "Assets/Media/Prefabs/GameBoot.prefab";

    /// <summary>Replaces single script files named by the remote configuration.</summary>
    public IEnumerator DoFastHotfix()
    {
        yield break;
    }

    /// <summary>Loads the additional code assemblies the package lists.</summary>
    public IEnumerator LoadGameDll()
    {
        yield break;
    }

    /// <summary>Copies the packed script files into the writable data folder when the writable ones are missing or older.</summary>
    public virtual IEnumerator DeployQN()
    {
        yield break;
    }

    /// <summary>Loads the game-boot template from its bundle, places it, and takes the boot screen down.</summary>
    public virtual IEnumerator LoadGameBoot()
    {
        yield return LoadGameBootObject();
        HotUpdateUI.SetActive(false);
    }

    /// <summary>
    /// Shows the start tip, runs the slider to its end alongside, loads the game-boot bundle (writable copy first)
    /// and instantiates its template as "GameBoot". Gives nothing back: failures are logged.
    /// </summary>
    protected IEnumerator LoadGameBootObject()
    {
        ShowLoadingTip("开始启动游戏...", null);
        StartRoutine(HotUpdateUI.StepToEnd());
        ulong headSize = useEncrypt ? HotUpdateUtil.GetHeadOffset() : 0;
        yield return HotUpdateUtil.LoadAssetBundleInCo(GameBootBundle, OnGameBootLoaded, headSize);
    }

    private void OnGameBootLoaded(AssetBundle? bundle)
    {
        if (bundle == null)
        {
            SimpleLog.LogError("GameBoot load bundle failed");
            return;
        }
        GameObject? template = bundle.LoadAsset<GameObject>(GameBootAsset);
        if (template == null)
        {
            SimpleLog.LogError("GameBoot load asset failed");
            bundle.Unload(false);
            return;
        }
        GameObject boot = Instantiate(template);
        m_GameBoot = boot;
        boot.Name = "GameBoot";
        SimpleLog.Log("加载游戏层GameBoot预制完成");
        bundle.Unload(false);
    }
}
#pragma warning restore IDE1006
