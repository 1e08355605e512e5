using KilnEngine.Scenes;

namespace KilnEngine;

/// <summary>
/// An asynchronous asset load: decoding and parsing run on the thread pool, the asset object is made on the main
/// thread when the request completes. Reading <see cref="asset"/> earlier finishes the load at once.
/// </summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    private readonly AssetBundle _bundle;
    private readonly string _name;
    private readonly Type _type;
    private readonly Task<Dictionary<BundleEntry, object>>? _prepare;
    private bool _materialized;
    private EngineObject? _asset;

    internal AssetBundleRequest(AssetBundle bundle, string name, Type type)
    {
        _bundle = bundle;
        _name = name;
        _type = type;
        Completed += _ => Materialize();
        var pending = bundle.IsDestroyed ? [] : bundle.EntriesAt(name).Where(e => !bundle.IsLoaded(e)).Select(e => (e, bundle.Payload(e))).ToArray();
        if (pending.Length == 0)
        {
            Complete();
            return;
        }
        _prepare = Task.Run(() =>
        {
            var prepared = new Dictionary<BundleEntry, object>();
            foreach (var (entry, payload) in pending)
            {
                try
                {
                    prepared[entry] = AssetDecoder.Prepare(entry, payload);
                }
                catch (Exception e) when (e is AssetLoadException or DocumentException)
                {
                    prepared[entry] = e;
                }
            }
            return prepared;
        });
        BackgroundWork.Track(_prepare, Complete);
    }

    /// <summary>The failure, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The asset, or null when it could not be loaded (the error is logged and in <see cref="Error"/>).</summary>
    public EngineObject? asset
    {
        get
        {
            Materialize();
            return _asset;
        }
    }

    private void Materialize()
    {
        if (_materialized) return;
        _materialized = true;
        var prepared = _prepare?.GetAwaiter().GetResult();
        var found = _bundle.LoadOrLog(_name, _type, "LoadAssetAsync", out var error, entry =>
            prepared is not null && prepared.TryGetValue(entry, out var data)
                ? data is Exception failure ? throw failure : data
                : AssetDecoder.Prepare(entry, _bundle.Payload(entry)));
        _asset = AssetMatch.As(found, typeof(EngineObject)) as EngineObject;
        Error = error;
    }
}
