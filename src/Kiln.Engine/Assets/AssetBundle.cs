using KilnEngine.Scenes;

namespace KilnEngine;

/// <summary>
/// A loaded bundle file. Assets are made on first load and then shared; <c>{"asset"}</c> references inside them are
/// looked up in this bundle and then in the loaded bundles it depends on. Load failures are logged as errors and
/// give null, as the resource manager expects of the engine.
/// </summary>
public sealed class AssetBundle : EngineObject, IAssetSource
{
    /// <summary>
    /// How deep assets may refer to assets that are still being made (a template naming a template naming ...).
    /// Each level takes its share of the thread's stack, so a long chain from a bundle would otherwise end the process.
    /// </summary>
    public const int MaxLoadNesting = 32;

    [ThreadStatic]
    private static int s_nesting;

    private readonly BundleFile _file;
    private readonly Dictionary<BundleEntry, EngineObject> _loaded = [];
    private readonly HashSet<BundleEntry> _loading = [];
    private readonly List<string> _loadingOrder = [];

    private AssetBundle(BundleFile file)
    {
        _file = file;
        Name = file.Name;
    }

    /// <summary>The name the bundle was packed under; <see cref="EngineObject.Name"/> starts as this and may be changed.</summary>
    public string BundleName => _file.Name;

    /// <summary>The names of the bundles this one's assets refer to.</summary>
    public IReadOnlyList<string> Dependencies => _file.Dependencies;

    /// <summary>The file the bundle was read from.</summary>
    public string SourcePath => _file.SourceName;

    string IAssetSource.Description
    {
        get
        {
            var missing = Dependencies.Where(d => LoadedBundles.Find(d) is null).ToList();
            return missing.Count == 0 ? $"bundle {Name} and its dependencies" : $"bundle {Name} and its dependencies (not loaded: {string.Join(", ", missing)})";
        }
    }

    /// <summary>Reads a bundle that starts <paramref name="offset"/> bytes into a file (12 behind the header).</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0, ulong offset = 0)
    {
        _ = crc; // bundles carry no checksum of their own; the argument is accepted and not checked
        try
        {
            return Register(BundleReader.ReadFile(path, checked((long)offset)));
        }
        catch (Exception e) when (e is BundleLoadException or OverflowException)
        {
            Log.Error($"AssetBundle.LoadFromFile failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a bundle held in memory (a download, a test); <paramref name="sourceName"/> names it in errors.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary, ulong offset = 0, string sourceName = "memory")
    {
        ArgumentNullException.ThrowIfNull(binary);
        try
        {
            return Register(BundleReader.Read(binary, checked((long)offset), sourceName));
        }
        catch (Exception e) when (e is BundleLoadException or OverflowException)
        {
            Log.Error($"AssetBundle.LoadFromMemory failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Starts reading a bundle off the main thread; the request completes on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0)
    {
        _ = crc;
        return new AssetBundleCreateRequest(path, offset);
    }

    /// <summary>Every bundle loaded and not unloaded, in load order.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => [.. LoadedBundles.Current];

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in LoadedBundles.Current.ToArray()) bundle.Unload(unloadAllObjects);
    }

    /// <summary>The paths of every asset, each once, in path order.</summary>
    public string[] GetAllAssetNames() => [.. _file.Entries.Select(e => e.Path).Distinct()];

    public bool Contains(string name) => _file.EntriesAt(name).Count != 0;

    /// <summary>The first asset at <paramref name="name"/> (a texture before its sprite).</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    /// <summary>The asset at <paramref name="name"/> that is a <paramref name="type"/> (null: any), or null with an error logged.</summary>
    public EngineObject? LoadAsset(string name, Type? type) =>
        AssetMatch.As(LoadOrLog(name, type ?? typeof(EngineObject), "LoadAsset", out _), typeof(EngineObject)) as EngineObject;

    /// <summary>The asset as <typeparamref name="T"/>, which may also be what the asset carries (a <c>Texture2D</c>, a <c>Material</c>).</summary>
    public T? LoadAsset<T>(string name)
        where T : class => AssetMatch.As(LoadOrLog(name, typeof(T), "LoadAsset", out _), typeof(T)) as T;

    /// <summary>Loads an asset off the main thread where it can (image decoding, parsing); it completes on the main thread.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type? type = null) => new(this, name, type ?? typeof(EngineObject));

    /// <summary>
    /// Unloads the bundle: it leaves the loaded list and loads nothing more. With <paramref name="unloadAllLoadedObjects"/>
    /// the assets made from it are destroyed too; otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        LoadedBundles.Of(World).Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _loaded.Values) asset.DestroyNow();
        }
        _loaded.Clear();
        DestroyNow();
    }

    object? IAssetSource.FindAsset(string path, Type type) => FindAsset(path, type, new HashSet<string>(StringComparer.Ordinal));

    internal object? FindOwnAsset(string path, Type type) => AssetMatch.As(TryLoad(path, type), type);

    /// <summary>Loads or logs: a missing name, a kind that does not fit and a broken asset are each an error line.</summary>
    internal object? LoadOrLog(string name, Type type, string operation, out string? error, Func<BundleEntry, object>? prepared = null)
    {
        try
        {
            error = null;
            return TryLoad(name, type, prepared) ?? throw new AssetLoadException(name, NotFound(name, type));
        }
        catch (Exception e) when (e is AssetLoadException or DocumentException)
        {
            error = e.Message;
            Log.Error($"{operation} {name} from bundle {Name} failed: {e.Message}");
            return null;
        }
    }

    internal static AssetBundle Register(BundleFile file)
    {
        var loaded = LoadedBundles.Current;
        if (loaded.Any(b => b.BundleName == file.Name))
            throw new BundleLoadException(file.SourceName, $"a bundle named '{file.Name}' is already loaded; unload it first");
        var bundle = new AssetBundle(file);
        loaded.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// The object of the entry at <paramref name="name"/> that serves <paramref name="type"/>, made and remembered on first
    /// use; null when the bundle has no such entry. A broken entry throws.
    /// </summary>
    internal object? TryLoad(string name, Type type, Func<BundleEntry, object>? prepared = null)
    {
        if (IsDestroyed) throw new AssetLoadException(name, $"bundle {Name} has been unloaded");
        foreach (var entry in _file.EntriesAt(name))
        {
            var asset = Load(entry, prepared);
            if (AssetMatch.As(asset, type) is { } served) return served;
        }
        return null;
    }

    private string NotFound(string name, Type type)
    {
        var kinds = _file.EntriesAt(name).Select(e => e.Kind.ToString()).ToList();
        return kinds.Count == 0
            ? $"bundle {Name} holds no asset '{name}'"
            : $"'{name}' in bundle {Name} is a {string.Join(" and a ", kinds)}, not a {type.Name}";
    }

    internal BundleEntry[] EntriesAt(string name) => [.. _file.EntriesAt(name)];

    internal ReadOnlyMemory<byte> Payload(BundleEntry entry) => _file.GetPayload(entry);

    internal bool IsLoaded(BundleEntry entry) => _loaded.ContainsKey(entry);

    internal EngineObject Load(BundleEntry entry, Func<BundleEntry, object>? prepared = null)
    {
        if (_loaded.TryGetValue(entry, out var known)) return known;
        if (!_loading.Add(entry))
        {
            var cycle = string.Join(" -> ", _loadingOrder.SkipWhile(p => p != entry.Path).Append(entry.Path));
            throw new AssetLoadException(entry.Path, $"assets refer to each other in a cycle: {cycle}");
        }
        if (s_nesting >= MaxLoadNesting)
        {
            _loading.Remove(entry);
            throw new AssetLoadException(entry.Path, $"assets refer to assets more than {MaxLoadNesting} levels deep");
        }
        s_nesting++;
        _loadingOrder.Add(entry.Path);
        try
        {
            var data = prepared?.Invoke(entry) ?? AssetDecoder.Prepare(entry, _file.GetPayload(entry));
            var asset = AssetDecoder.Materialize(entry, data, this);
            _loaded[entry] = asset;
            return asset;
        }
        finally
        {
            s_nesting--;
            _loading.Remove(entry);
            _loadingOrder.RemoveAt(_loadingOrder.Count - 1);
        }
    }

    private object? FindAsset(string path, Type type, HashSet<string> visited)
    {
        if (!visited.Add(BundleName)) return null;
        if (Contains(path)) return FindOwnAsset(path, type);
        foreach (var dependency in Dependencies)
        {
            // Dependencies that are not loaded are simply not searched; the caller reports what it could not find.
            if (LoadedBundles.Find(dependency) is { } bundle && bundle.FindAsset(path, type, visited) is { } found) return found;
        }
        return null;
    }
}
