/*
 * Checks that MiniMapCamera takes a temporary render texture on activation, assigns it to the
 * camera beside it and releases it on destruction. The tests read the texture through
 * GetMapTexture and use the engine's texture pool to see whether it was returned.
 */
using KilnEngine;
using KilnEngine.Rendering;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class MiniMapCameraTests : IDisposable
{
    private readonly SceneTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_minimap_camera_draws_into_a_texture_of_its_size_and_gives_it_back_when_destroyed()
    {
        var go = new GameObject("Minimap Camera");
        // The size has to be set while the object is inactive, because the texture is made on
        // activation. Fractions are cut off: 200.9 by 120.2 gives 200 by 120.
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        var minimap = go.AddComponent<MiniMapCamera>();
        minimap.textureSize = new Vector2(200.9f, 120.2f);
        go.SetActive(true);

        var texture = minimap.GetMapTexture()!;
        Assert.Equal((200, 120), (texture.width, texture.height));
        Assert.Same(texture, camera.targetTexture);
        Assert.True(texture.IsTemporary);

        EngineObject.DestroyImmediate(go);
        Assert.False(texture.IsTemporary);
        Assert.Null(minimap.GetMapTexture());
        // Given back: the next minimap of that size takes the same texture again.
        Assert.Same(texture, RenderTexture.GetTemporary(200, 120));
    }

    /// <summary>
    /// No camera is present to receive the texture, yet one is still made, at the default size of
    /// 256 by 256.
    /// </summary>
    [Fact]
    public void A_minimap_without_a_camera_still_has_its_texture()
    {
        var minimap = new GameObject("Minimap Camera").AddComponent<MiniMapCamera>();
        Assert.Equal((256, 256), (minimap.GetMapTexture()!.width, minimap.GetMapTexture()!.height));
    }
}
