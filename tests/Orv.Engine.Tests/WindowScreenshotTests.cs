using Orv.Engine.Window;
using Raylib_cs;

namespace Orv.Engine.Tests;

public class WindowScreenshotTests
{
    [Fact]
    public void Flat_and_empty_frames_are_flat_and_any_second_colour_is_not()
    {
        var flat = Pixels(64, (10, 20, 30, 255));
        Assert.True(ScreenshotCheck.IsFlat(flat));
        Assert.True(ScreenshotCheck.IsFlat([]));
        flat[^1] = 254; // alpha of the last pixel
        Assert.False(ScreenshotCheck.IsFlat(flat));
        Assert.Equal(2, ScreenshotCheck.CountColours(flat));
    }

    [Fact]
    public void Colour_count_stops_early_and_rejects_partial_pixels()
    {
        var many = new byte[4 * 300];
        for (var i = 0; i < 300; i++) many[4 * i] = (byte)i; // wraps after 256
        Assert.Equal(256, ScreenshotCheck.CountColours(many));
        Assert.Equal(10, ScreenshotCheck.CountColours(many, stopAt: 10));
        Assert.Throws<ArgumentException>(() => ScreenshotCheck.CountColours(new byte[5]));
    }

    [Fact]
    public void Screenshot_files_are_checked_for_presence_readability_and_content()
    {
        var dir = Directory.CreateTempSubdirectory("orv-shot-");
        try
        {
            var missing = Path.Combine(dir.FullName, "missing.png");
            Assert.False(ScreenshotFile.Check(missing).Ok);

            var empty = Path.Combine(dir.FullName, "empty.png");
            File.WriteAllBytes(empty, []);
            Assert.Contains("empty", ScreenshotFile.Check(empty).Message);

            var junk = Path.Combine(dir.FullName, "junk.png");
            File.WriteAllText(junk, "not an image");
            Assert.False(ScreenshotFile.Check(junk).Ok);

            var flat = Path.Combine(dir.FullName, "flat.png");
            var image = Raylib.GenImageColor(32, 16, new Color(0, 0, 0, 255));
            Assert.True(Raylib.ExportImage(image, flat));
            Raylib.UnloadImage(image);
            var flatResult = ScreenshotFile.Check(flat);
            Assert.False(flatResult.Ok);
            Assert.Contains("flat", flatResult.Message);

            var drawn = Path.Combine(dir.FullName, "drawn.png");
            image = Raylib.GenImageGradientLinear(32, 16, 0, new Color(0, 0, 0, 255), new Color(255, 255, 255, 255));
            Assert.True(Raylib.ExportImage(image, drawn));
            Raylib.UnloadImage(image);
            var drawnResult = ScreenshotFile.Check(drawn);
            Assert.True(drawnResult.Ok, drawnResult.Message);
            Assert.Contains("32x16", drawnResult.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static byte[] Pixels(int count, (byte R, byte G, byte B, byte A) c)
    {
        var data = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            data[4 * i] = c.R;
            data[4 * i + 1] = c.G;
            data[4 * i + 2] = c.B;
            data[4 * i + 3] = c.A;
        }
        return data;
    }
}

public class WindowSpriteTextureTests
{
    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A }, "ui/a", ".png")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0 }, "ui/a.png", ".jpg")]
    [InlineData(new byte[] { 0x42, 0x4D, 0, 0 }, "ui/a", ".bmp")]
    [InlineData(new byte[] { 0x71, 0x6F, 0x69, 0x66 }, "ui/a", ".qoi")]
    [InlineData(new byte[] { 0, 0, 2, 0 }, "ui/a.TGA", ".tga")]
    [InlineData(new byte[] { 1, 2, 3, 4 }, "ui/a.txt", null)]
    [InlineData(new byte[] { }, "ui/a", null)]
    public void Image_type_comes_from_the_signature_before_the_name(byte[] data, string key, string? expected) =>
        Assert.Equal(expected, CatalogueSpriteTextures.ImageType(data, key));
}
