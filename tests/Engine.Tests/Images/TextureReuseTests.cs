/*
 * Loads pictures one after another into a single Texture and checks its pixel array, contents and
 * Version. Picture makes PNGs that differ by shade, and Truncated halves one to make a load fail.
 * One test measures allocation after two warm-up loads; the other checks a change of size, then a
 * failed load.
 */
namespace Engine.Tests.Images;

/// <summary>Loading picture after picture into one texture keeps its pixel array when the size stays.</summary>
public class TextureReuseTests
{
    // A card-sized picture: its pixels (1.5 MB) dwarf what a decode allocates besides them.
    private const int Width = 512, Height = 768;

    private static byte[] Picture(byte shade)
    {
        var t = new Texture(Width, Height);
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            // i / 4 is the pixel's index, so green follows the column and blue the row, both
            // wrapping at 256: pixel 513 is column 1, row 1.
            t.Pixels[i] = shade;
            t.Pixels[i + 1] = (byte)(i / 4 % Width);
            t.Pixels[i + 2] = (byte)(i / 4 / Width);
            t.Pixels[i + 3] = 255;
        }
        return t.EncodeToPng();
    }

    private static byte[] Truncated(byte[] png) => png[..(png.Length / 2)];

    [Fact]
    public void A_picture_of_the_same_size_is_decoded_into_the_pixels_the_texture_has()
    {
        var first = Picture(10);
        var second = Picture(200);
        var target = new Texture(Width, Height);
        var pixels = target.Pixels;
        target.LoadImage(first);
        // The first load may fill the shared pool; the second must reuse everything.
        target.LoadImage(second);
        int version = target.Version;

        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        target.LoadImage(first);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(pixels, target.Pixels);
        Assert.Equal(ImageCodec.Decode(first).Pixels, target.Pixels);
        Assert.Equal(version + 1, target.Version);
        Assert.True(allocated < 64 * 1024, $"showing a picture of the texture's own size allocated {allocated} bytes");
    }

    [Fact]
    public void A_new_size_takes_a_new_array_and_a_truncated_picture_of_the_same_size_leaves_the_pixels_alone()
    {
        var target = new Texture(4, 4);
        var picture = Picture(77);
        target.LoadImage(picture);
        Assert.Equal((Width, Height, Width * Height * 4), (target.Width, target.Height, target.Pixels.Length));
        var shown = (byte[])target.Pixels.Clone();
        int version = target.Version;

        Assert.Throws<ImageDecodeException>(() => target.LoadImage(Truncated(Picture(150))));

        // The size matches, so rows decoded before the cut must not reach the array being shown.
        Assert.Equal(shown, target.Pixels);
        Assert.Equal(version, target.Version);
    }
}
