namespace PRYMResource.Runtime;

/// <summary>A placeholder that is loaded, without an asset or an error, as soon as it loads.</summary>
public class EditorRequestSync : EditorRequest
{
    public EditorRequestSync(string? path)
        : base(path)
    {
    }

    internal override void Load() => m_State = LoadState.Loaded;

    internal override void Unload()
    {
        asset = null;
        m_State = LoadState.Unload;
    }
}
