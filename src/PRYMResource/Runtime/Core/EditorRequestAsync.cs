/*
 * Imitates an asynchronous load by stepping through the load states, one per Update, with no
 * bundle or asset behind them.
 */
namespace PRYMResource.Runtime;

/// <summary>A placeholder that walks the asynchronous states over two updates without loading anything.</summary>
public class EditorRequestAsync : EditorRequest
{
    public EditorRequestAsync(string? path)
        : base(path)
    {
    }

    public override float Progress => m_State switch
    {
        LoadState.Init => 0f,
        LoadState.LoadAssetBundle => 0.3f,
        LoadState.LoadAsset => 0.6f,
        _ => 1f,
    };

    public override bool IsAsync() => true;

    internal override void Load() => m_State = LoadState.LoadAssetBundle;

    internal override bool Update()
    {
        if (!base.Update())
        {
            return false;
        }
        // After Load the state is LoadAssetBundle (progress 0.3); the first update moves it to
        // LoadAsset (0.6) and asks for another, the second reaches Loaded and ends the polling.
        switch (m_State)
        {
            case LoadState.LoadAsset:
                m_State = LoadState.Loaded;
                return false;
            case LoadState.LoadAssetBundle:
                m_State = LoadState.LoadAsset;
                return true;
            default:
                return true;
        }
    }

    public override void LoadImmediate() => m_State = LoadState.Loaded;

    internal override void Unload()
    {
        asset = null;
        m_State = LoadState.Unload;
    }
}
