/*
 * Checks when the texture cache uploads, updates and frees textures, using a fake GPU that records
 * each call as text. Get hands out the handle for a texture and EndFrame marks the passing of a
 * frame, which is how the cache learns that a texture is no longer drawn.
 */
using Brimtoll.Desktop.Drawing;
using Engine;

namespace Brimtoll.Desktop.Tests.Drawing;

public class TextureCacheTests
{
    private sealed class FakeGpu : IGpuTextures
    {
        private uint _next = 1;
        public readonly List<string> Calls = new();
        public readonly HashSet<uint> Live = new();

        public uint Upload(Texture texture)
        {
            Calls.Add($"upload {texture.Width}x{texture.Height}");
            Live.Add(_next);
            return _next++;
        }

        public void Update(uint handle, Texture texture) => Calls.Add($"update {handle}");

        public void Unload(uint handle)
        {
            Calls.Add($"unload {handle}");
            // Remove returns false for a handle that is not live, so unloading one twice fails the
            // test.
            Assert.True(Live.Remove(handle));
        }
    }

    [Fact]
    public void A_texture_is_uploaded_once_and_again_only_when_its_version_moves()
    {
        var gpu = new FakeGpu();
        using var cache = new TextureCache(gpu);
        var t = new Texture(4, 4);
        uint h = cache.Get(t);
        for (int frame = 0; frame < 5; frame++)
        {
            Assert.Equal(h, cache.Get(t));
            cache.EndFrame();
        }
        Assert.Equal(new[] { "upload 4x4" }, gpu.Calls);

        t.MarkChanged();
        Assert.Equal(h, cache.Get(t));
        Assert.Equal(h, cache.Get(t));
        Assert.Equal("update 1", gpu.Calls[^1]);

        // The size goes from 4x4 to 8x2, so the old handle is unloaded and a new one uploaded
        // instead of an update in place. Uploads is 3 because the update counts as well.
        t.LoadImage(new Texture(8, 2).EncodeToPng());
        uint resized = cache.Get(t);
        Assert.Equal(new[] { "upload 4x4", "update 1", "unload 1", "upload 8x2" }, gpu.Calls);
        Assert.Equal(3, cache.Uploads);
        Assert.Equal(new[] { resized }, gpu.Live);
    }

    [Fact]
    public void Textures_nobody_draws_are_freed_and_the_rest_kept()
    {
        var gpu = new FakeGpu();
        var cache = new TextureCache(gpu) { KeepFrames = 3 };
        var kept = new Texture(1, 1);
        var dropped = new Texture(2, 2);
        var late = new Texture(3, 3);
        cache.Get(dropped);
        // With KeepFrames at 3, the texture drawn only before the loop is freed during these ten
        // frames. The one drawn in frame 8 sees just two EndFrame calls and stays, which leaves a
        // count of 2.
        for (int frame = 0; frame < 10; frame++)
        {
            cache.Get(kept);
            if (frame == 8)
                cache.Get(late);
            cache.EndFrame();
        }
        Assert.Equal(2, cache.Count);
        Assert.Contains("unload 1", gpu.Calls);
        // A freed texture comes back when drawn again.
        cache.Get(dropped);
        Assert.Equal(3, cache.Count);
        cache.Dispose();
        Assert.Empty(gpu.Live);
    }
}
