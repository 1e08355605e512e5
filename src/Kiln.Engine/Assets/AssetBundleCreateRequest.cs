namespace KilnEngine;

/// <summary>
/// An asynchronous bundle load. The file is read on the thread pool; the bundle is registered on the main thread
/// when the request completes. Reading <see cref="assetBundle"/> earlier waits for the file and finishes the load at once.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly Task<BundleFile> _read;
    private readonly object _gate = new();
    private volatile float _progress;
    private bool _materialized;
    private AssetBundle? _bundle;

    internal AssetBundleCreateRequest(string path, ulong offset)
        : this(report => Task.Run(() => BundleReader.ReadFileAsync(path, (long)Math.Min(offset, long.MaxValue), report)))
    {
    }

    private AssetBundleCreateRequest(Func<Action<float>, Task<BundleFile>> start)
    {
        // Registered first, so every later handler sees the bundle.
        Completed += _ => Materialize();
        _read = start(p => _progress = p);
        BackgroundWork.Track(_read, Complete);
    }

    /// <summary>A request that fails with the given problem, for a load refused before it starts.</summary>
    internal static AssetBundleCreateRequest Failed(string source, string problem) =>
        new(_ => Task.FromException<BundleFile>(new BundleLoadException(source, problem)));

    public override float Progress => IsDone ? 1f : _progress;

    /// <summary>The failure, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The bundle, or null when the file could not be read (the error is logged and in <see cref="Error"/>).</summary>
    public AssetBundle? assetBundle
    {
        get
        {
            Materialize();
            return _bundle;
        }
    }

    private void Materialize()
    {
        lock (_gate)
        {
            if (_materialized) return;
            _materialized = true;
        }
        try
        {
            _bundle = AssetBundle.Register(_read.GetAwaiter().GetResult());
        }
        catch (BundleLoadException e)
        {
            Error = e.Message;
            Log.Error($"AssetBundle.LoadFromFileAsync failed: {e.Message}");
        }
    }
}
