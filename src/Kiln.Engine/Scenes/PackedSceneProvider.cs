namespace KilnEngine.Scenes;

/// <summary>
/// The build list of a packed folder: <c>Scenes/build.json</c> and the scene files beside it. A scene's
/// <c>{"asset"}</c> values are looked up in the loaded bundles, then in <paramref name="fallbackAssets"/> when given.
/// </summary>
public sealed class PackedSceneProvider : ISceneProvider
{
    private readonly string _scenesFolder;
    private readonly SceneBuildList _buildList;
    private readonly IAssetSource _assets;

    /// <summary>Reads the build list; a missing or malformed one is a <see cref="DocumentException"/>.</summary>
    public PackedSceneProvider(string packedFolder, IAssetSource? fallbackAssets = null)
    {
        _scenesFolder = Path.Combine(packedFolder, "Scenes");
        var listPath = Path.Combine(_scenesFolder, SceneBuildList.FileName);
        string json;
        try
        {
            json = File.ReadAllText(listPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DocumentException(listPath, "$", $"cannot read the build list: {e.Message}", e);
        }
        _buildList = SceneBuildList.Parse(json, listPath);
        _assets = fallbackAssets is null ? LoadedBundlesSource.Instance : new AssetSources(LoadedBundlesSource.Instance, fallbackAssets);
    }

    public SceneBuildList BuildList => _buildList;

    public int SceneCount => _buildList.Count;

    public string GetSceneName(int buildIndex) => _buildList.SceneNames[CheckIndex(buildIndex)];

    public void BuildScene(int buildIndex) => SceneBuilder.BuildIntoActiveScene(ReadScene(buildIndex), _assets);

    /// <summary>The scene's document, read and parsed; a missing or malformed one is a <see cref="DocumentException"/>.</summary>
    public SceneDocument ReadScene(int buildIndex)
    {
        var file = Path.Combine(_scenesFolder, _buildList.FileNameOf(CheckIndex(buildIndex)));
        string json;
        try
        {
            json = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DocumentException(file, "$", $"cannot read the scene: {e.Message}", e);
        }
        return SceneDocument.ParseScene(json, Path.GetFileName(file));
    }

    private int CheckIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildList.Count
            ? buildIndex
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"build index {buildIndex} is not in the build list");
}
