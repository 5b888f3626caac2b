/*
 * Encodes seeded noise to PNG and checks when ReleasePixels agrees to drop a picture's pixels and
 * what a later read brings back. The first test compares four origins of a picture; the second
 * goes through Resources on a temporary folder, where the texture object must outlive the release.
 * Reading Pixels restores them, so HasPixels has to be asked before Pixels wherever the absence of
 * pixels is the point.
 */
namespace Lintora.Engine.Tests.Imaging;

/// <summary>Pictures let go of their pixels once the GPU has them only when they can make the very same pixels again.</summary>
public sealed class PixelReleaseTests
{
    /// <summary>
    /// The same size and seed give the same bytes, so a test can call this again for its expected
    /// pixels.
    /// </summary>
    static Texture2D Noise(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        new Random(seed).NextBytes(t.Pixels);
        return t;
    }

    public enum Origin { DecodedKeepingFile, DecodedAlone, MadeInMemory, DecodedThenEdited }

    [Theory]
    [InlineData(Origin.DecodedKeepingFile, true)]
    [InlineData(Origin.DecodedAlone, false)]
    [InlineData(Origin.MadeInMemory, false)]
    [InlineData(Origin.DecodedThenEdited, false)]
    public void Pixels_let_go_come_back_exactly_and_edited_ones_are_never_let_go(Origin origin, bool released)
    {
        var source = Noise(37, 19, 5);
        byte[] png = ImageCodec.EncodePng(source);
        var picture = origin switch
        {
            Origin.DecodedKeepingFile or Origin.DecodedThenEdited => ImageCodec.Decode(png, "file", keepFile: true),
            Origin.DecodedAlone => ImageCodec.Decode(png, "file"),
            _ => new Texture2D(37, 19, (byte[])source.Pixels.Clone()),
        };
        // Taken from the source, since reading picture.Pixels here would decode the picture and
        // spoil the HasPixels check below.
        var expected = (byte[])source.Pixels.Clone();
        if (origin == Origin.DecodedThenEdited)
        {
            // Flipping all bits changes the byte whatever it was. The kept PNG no longer matches
            // afterwards, so decoding it again would lose the edit.
            picture.Pixels[0] ^= 0xff;
            expected[0] ^= 0xff;
            picture.MarkChanged();
        }

        // A picture that keeps its file holds no pixels until they are read.
        Assert.Equal(origin != Origin.DecodedKeepingFile, picture.HasPixels);
        // The picture that keeps its file holds no pixels yet, and the call must still return
        // true.
        Assert.Equal(released, picture.ReleasePixels());
        Assert.Equal(!released, picture.HasPixels);
        Assert.Equal(expected, picture.Pixels);
        Assert.True(picture.HasPixels);
    }

    [Fact]
    public void A_packaged_picture_can_be_let_go_and_is_still_the_shared_one()
    {
        string root = Path.Combine(Path.GetTempPath(), "pixel-release-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "UI"));
        try
        {
            var source = Noise(16, 8, 9);
            File.WriteAllBytes(Path.Combine(root, "UI", "panel.png"), ImageCodec.EncodePng(source));
            var resources = new Lintora.Engine.Resources(root);
            var panel = resources.LoadTexture("UI/panel")!;
            Assert.False(panel.HasPixels);
            Assert.Equal(source.Pixels, panel.Pixels);
            Assert.True(panel.ReleasePixels());
            Assert.Same(panel, resources.LoadTexture("UI/panel"));
            Assert.Equal(source.Pixels, panel.Pixels);

            // Decoding ahead (the window's first scene) gives every picture loaded so far its pixels, the same ones.
            File.WriteAllBytes(Path.Combine(root, "UI", "bar.png"), ImageCodec.EncodePng(Noise(4, 4, 3)));
            var bar = resources.LoadTexture("UI/bar")!;
            // Panel was read just above and is released again, so the decoding ahead meets one
            // released picture and one never read.
            Assert.True(panel.ReleasePixels());
            Assert.False(bar.HasPixels);
            resources.DecodeLoadedPictures();
            Assert.True(panel.HasPixels && bar.HasPixels);
            Assert.Equal(source.Pixels, panel.Pixels);
            Assert.Equal(Noise(4, 4, 3).Pixels, bar.Pixels);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
