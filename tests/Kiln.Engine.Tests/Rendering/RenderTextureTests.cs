/*
 * Checks the pool of temporary render textures, which lends by exact size, and the version number
 * that tells users of a texture that its storage changed.
 */
using KilnEngine.Rendering;

namespace KilnEngine.Tests.Rendering;

public sealed class RenderTextureTests
{
    [Fact]
    public void A_temporary_given_back_is_lent_again_for_the_same_size_only()
    {
        // Sizes no other test asks for, since the pool is shared by the process.
        var first = RenderTexture.GetTemporary(331, 17);
        Assert.True(first.IsTemporary);
        RenderTexture.ReleaseTemporary(first);
        // The second release must do nothing. Were the texture pooled twice, the last request
        // below would get the same object while it is still lent out.
        RenderTexture.ReleaseTemporary(first);
        Assert.False(first.IsTemporary);

        Assert.NotSame(first, RenderTexture.GetTemporary(17, 331));
        var again = RenderTexture.GetTemporary(331, 17);
        Assert.Same(first, again);
        Assert.NotSame(first, RenderTexture.GetTemporary(331, 17));
    }

    [Fact]
    public void Resizing_bumps_the_version_so_the_framebuffer_is_made_again()
    {
        var texture = new RenderTexture(8, 8);
        int version = texture.Version;
        texture.Resize(8, 8);
        Assert.Equal(version, texture.Version);
        texture.Resize(16, 8);
        // Only the resize that changed a dimension counts, hence one step up from two calls.
        Assert.Equal((16, 8, version + 1), (texture.width, texture.height, texture.Version));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.Resize(0, 8));
    }
}
