/*
 * Loads the packed Boot scene by build index through a PackedSceneProvider, with and without the
 * bundle that holds its sprite. The provider does not load that bundle itself, so a test that
 * wants the asset has to load it first.
 */
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.Scenes;

namespace Kiln.Assets.Tests.Engine;

public sealed class PackedSceneTests : WorldTest, IDisposable
{
    private readonly EngineContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Scenes_of_the_packed_folder_load_by_build_index_with_assets_from_the_loaded_bundles()
    {
        var shared = EngineContent.Load(_content.Shared);
        SceneManager.SetProvider(new PackedSceneProvider(_content.Packed));

        SceneManager.LoadSceneNow(0);

        Assert.Equal(("Boot", 0, 1), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex, SceneManager.SceneCountInBuild));
        var sign = Assert.Single(SceneManager.ActiveScene.GetRootGameObjects());
        // Asking the bundle again must give the very object the scene received, not a second
        // sprite.
        Assert.Same(shared.LoadAsset("Assets/Art/dot.png", typeof(Sprite)), sign.GetComponent<Holder>()!.icon);
        Assert.Equal(1, sign.GetComponent<Holder>()!.created);
    }

    [Fact]
    public void A_scene_whose_assets_are_missing_loads_empty_and_logs_why()
    {
        SceneManager.SetProvider(new PackedSceneProvider(_content.Packed));

        // The load does not throw here: the failure shows as an empty scene and one logged error.
        SceneManager.LoadSceneNow(0);

        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
        Assert.Contains("Boot.scene.json: $.roots[0].components[0].fields.icon: asset 'Assets/Art/dot.png' as Sprite not found in the loaded bundles", Assert.Single(Errors));
    }

    [Fact]
    public void A_missing_build_list_is_a_clear_error()
    {
        // The build list is read in the constructor, so a wrong folder is reported before any
        // scene is asked for.
        var error = Assert.Throws<DocumentException>(() => new PackedSceneProvider(Path.Combine(_content.Packed, "nowhere")));

        Assert.Contains("cannot read the build list", error.Message);
    }
}
