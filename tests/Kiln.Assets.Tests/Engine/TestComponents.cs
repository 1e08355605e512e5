/*
 * Supplies the engine types that tests fill from documents and bundles: behaviours, a plain
 * serializable class, a component, a settings asset and an enum. Holder is the widest, with
 * scalars, structs, arrays, lists, nested data and references to objects and assets, while
 * WithProperties offers the same kind of target through property setters. BundleLoader is
 * different: it takes two inputs and, when its routine is stepped to the end, leaves the loaded
 * asset in a field for a test to read.
 */
using KilnEngine;
using KilnEngine.Rendering;

namespace Kiln.Assets.Tests.Engine;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class Stats
{
    public int hp;
    public float speed;
    public List<string> tags = [];
}

/// <summary>A component with a field of every kind a document can set.</summary>
public sealed class Holder : Behaviour
{
    public int count;
    public float speed;
    public bool flag;
    public string title = "";
    public Mood mood;
    public long big;
    public byte small;
    public Vector3 offset;
    public Vector2Int cell;
    public Color tint;
    public Color32 tint32;
    public Rect area;
    public int[] numbers = [];
    public List<float> weights = [];
    public Stats stats = new();
    public Stats[] more = [];
    public GameObject? target;
    public Transform? targetTransform;
    public Holder? other;
    public Label? label;
    public Sprite? icon;
    public Sprite[] icons = [];
    public Texture2D? texture;
    public TextAsset? notes;
    public GameObject? template;
    public Material? material;
    public TileAsset? tile;
    public int created;

    /// <summary>
    /// The field is private, so a test reads the value it was given through Secret.
    /// </summary>
    [SerializedField]
    private int _secret = 0; // filled from the template

    public int Secret => _secret;

    /// <summary>
    /// Counts its own calls, so a test can tell whether the hook ran once, twice or not at all.
    /// </summary>
    private void OnCreated() => created++;
}

public sealed class Label : Component
{
    public string text = "";
}

public sealed class GameTuning : SettingsAsset
{
    public float gravity = 9.8f;
    public string title = "";
    public Sprite? icon;
    public Sprite[] icons = [];
}

/// <summary>An object that belongs to its component alone, like a signal with its listeners.</summary>
public sealed class Listeners
{
    public List<string> names = [];
}

public sealed class WithProperties : Behaviour
{
    /// <summary>
    /// Starts at 1, so a value that was left alone differs from int's default of 0.
    /// </summary>
    public int level { get; set; } = 1;

    public Listeners listeners { get; set; } = new();
}

/// <summary>Loads a bundle and an asset from a routine, as the boot does.</summary>
public sealed class BundleLoader : Behaviour
{
    public string path = "";
    public string asset = "";
    public EngineObject? loaded;

    /// <summary>
    /// Set path and asset before the first step, since nothing runs until then. Each yield hands
    /// out a request, and the routine may only be resumed once that request is done, because its
    /// result is read on the next line.
    /// </summary>
    public System.Collections.IEnumerator Load()
    {
        var bundleRequest = AssetBundle.LoadFromFileAsync(path, 0, BundleFormat.HeaderSize);
        yield return bundleRequest;
        // The ! is for the compiler only: a null bundle throws here, and loaded stays null.
        var assetRequest = bundleRequest.assetBundle!.LoadAssetAsync(asset);
        yield return assetRequest;
        loaded = assetRequest.asset;
    }
}
