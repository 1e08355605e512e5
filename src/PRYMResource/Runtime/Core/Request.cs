using KilnEngine;

namespace PRYMResource.Runtime;

/// <summary>
/// The record of one load, driven by the resource manager: it loads once, is polled while it is not done,
/// and keeps its asset (or its failure text) until it is unloaded. A plain request has no load of its own.
/// </summary>
public class Request : Reference
{
    public Type? AssetType;
    public Action<Request>? Completed;
    public string? Name;
#pragma warning disable IDE1006 // the request family's own field name
    protected LoadState m_State;
#pragma warning restore IDE1006

    public LoadState State
    {
        get => m_State;
        protected set => m_State = value;
    }

    public virtual bool IsDone => m_State is LoadState.Loaded or LoadState.Unload;

    public virtual float Progress => 1f;

    /// <summary>The failure text; null while there is none.</summary>
    public virtual string? Error { get; protected set; }

    public string? Text { get; protected set; }

    public byte[]? Bytes { get; protected set; }

#pragma warning disable IDE1006 // the name the scripts read
    /// <summary>The loaded asset; for a bundle request the loaded bundle.</summary>
    public EngineObject? asset { get; protected set; }
#pragma warning restore IDE1006

    internal virtual void Load()
    {
        Error = "Load function not implement, asset:" + Name;
        m_State = LoadState.Loaded;
    }

    internal virtual void Unload()
    {
        if (!EngineObject.IsAlive(asset))
        {
            return;
        }
        asset = null;
        m_State = LoadState.Unload;
    }

    /// <summary>The per-frame poll: true while the request still needs updates.</summary>
    internal virtual bool Update()
    {
        if (checkRequires)
        {
            UpdateRequires();
        }
        return !IsDone;
    }

    /// <summary>Finishes an asynchronous load at once; nothing for a request that loads synchronously.</summary>
    public virtual void LoadImmediate()
    {
    }

    private void UpdateRequires()
    {
        Log.Info("UpdateRequires" + Name);
        PruneOwnersForward();
    }
}
