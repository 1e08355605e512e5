using System.Text.Json;

namespace KilnEngine;

/// <summary>Resources built into the application: files under "Resources/" of the packed folder, named
/// by their path without extension ("game_settings" finds "game_settings.json"). Each is loaded once
/// per world.</summary>
public static class BuiltinResources
{
    public const string FolderName = "Resources";

    private static readonly JsonSerializerOptions SettingsJson = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The resource as a text asset, or null when there is none.</summary>
    public static TextAsset? Load(string path) => Load<TextAsset>(path);

    /// <summary>The resource as T: a text asset, a template (T is <see cref="GameObject"/>), a kind with a
    /// registered loader, or a settings object read from JSON. Null when there is none; malformed JSON is an error naming the file.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var cache = Engine.World.Resources;
        if (cache.Loaded.TryGetValue((path, typeof(T)), out var known))
        {
            return (T?)known;
        }

        var asset = ReadAsset(path);
        T? result = asset == null ? null
            : asset as T
            ?? (cache.Loaders.TryGetValue(typeof(T), out var loader) ? (T)loader(asset)
                : typeof(T) == typeof(GameObject) ? (T)(object)Scenes.SceneBuilder.TemplateFromText(asset)
                : ReadSettings<T>(asset, path));
        cache.Loaded[(path, typeof(T))] = result;
        return result;
    }

    /// <summary>Teaches <see cref="Load{T}"/> to make a T from a resource file.</summary>
    public static void RegisterLoader<T>(Func<TextAsset, T> loader)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        Engine.World.Resources.Loaders[typeof(T)] = loader;
    }

    private static TextAsset? ReadAsset(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.Combine(App.packedPath, FolderName);
        var exact = SafePath.Resolve(folder, path);
        var file = File.Exists(exact) ? exact : FindWithAnyExtension(exact);
        return file == null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
    }

    private static string? FindWithAnyExtension(string pathWithoutExtension)
    {
        var directory = Path.GetDirectoryName(pathWithoutExtension);
        if (directory == null || !Directory.Exists(directory))
        {
            return null;
        }

        var stem = Path.GetFileName(pathWithoutExtension);
        return Directory.EnumerateFiles(directory, stem + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == stem)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static T ReadSettings<T>(TextAsset asset, string path)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(asset.text, SettingsJson)
                ?? throw new InvalidDataException($"built-in resource {path} holds null");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"built-in resource {path} is not valid JSON for {typeof(T).Name}: {ex.Message}", ex);
        }
    }
}
