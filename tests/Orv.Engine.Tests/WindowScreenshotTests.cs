/*
 * Covers the checks that tell a drawn screenshot from an empty, unreadable or single-coloured one,
 * from raw RGBA bytes up to files and folders, and the choice of an image type for sprite data.
 * TestPng builds the pictures: Write compresses the rows, then Chunk frames each part with its
 * length and a checksum from Crc. The file test works in a temporary folder that it deletes at the
 * end, pass or fail.
 */
using System.IO.Compression;
using Orv.Engine.Window;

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
        // Counting ends at the limit, so the result here means "at least 10", not the true 256.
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
            TestPng.Write(flat, 32, 16, (_, _) => (0, 0, 0));
            var flatResult = ScreenshotFile.Check(flat);
            Assert.False(flatResult.Ok);
            Assert.Contains("flat", flatResult.Message);

            var drawn = Path.Combine(dir.FullName, "drawn.png");
            // x runs from 0 to 31, so the grey goes from 0 to 248 in steps of 8 without wrapping:
            // 32 different colours.
            TestPng.Write(drawn, 32, 16, (x, _) => ((byte)(x * 8), (byte)(x * 8), (byte)(x * 8)));
            var drawnResult = ScreenshotFile.Check(drawn);
            Assert.True(drawnResult.Ok, drawnResult.Message);
            Assert.Contains("32x16", drawnResult.Message);

            // A folder is checked picture by picture: one flat picture fails it, only drawn ones pass.
            var pictures = dir.CreateSubdirectory("pictures");
            File.Copy(drawn, Path.Combine(pictures.FullName, "a.png"));
            Assert.Equal(0, Orv.App.AppRunner.CheckScreenshots(pictures.FullName, TextWriter.Null, TextWriter.Null));
            File.Copy(flat, Path.Combine(pictures.FullName, "b.png"));
            Assert.NotEqual(0, Orv.App.AppRunner.CheckScreenshots(pictures.FullName, TextWriter.Null, TextWriter.Null));
            // A folder with no pictures fails, so a run that saved nothing does not pass.
            Assert.NotEqual(0, Orv.App.AppRunner.CheckScreenshots(dir.CreateSubdirectory("none").FullName, TextWriter.Null, TextWriter.Null));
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

/// <summary>Writes small RGB PNG files, so tests can make images without the window host.</summary>
internal static class TestPng
{
    /// <summary>
    /// Each row is one filter byte and three bytes per pixel, so 32 by 16 pixels make 16 * 97 =
    /// 1552 bytes before compression.
    /// </summary>
    public static void Write(string path, int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = pixel(x, y);
                raw.WriteByte(r);
                raw.WriteByte(g);
                raw.WriteByte(b);
            }
        }

        var packed = new MemoryStream();
        // Disposing the zlib stream writes out its last data and checksum, so the block must end
        // before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The three bytes left at zero select deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        // The checksum covers the type and the data but not the length, hence the skip of four
        // bytes. The register starts at all ones, runs through both parts and is inverted once at
        // the end.
        var crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, unchecked((int)crc));
        output.Write(tail);
    }

    /// <summary>
    /// Takes and returns the raw CRC-32 register, without the final inversion, so that one call can
    /// continue from another.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>
    /// Puts the highest byte first, as PNG needs: 300 becomes 0, 0, 1, 44. The casts keep the low
    /// eight bits, so a checksum passed as a negative int also comes out right.
    /// </summary>
    private static void BigEndian(byte[] buffer, int offset, int value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}

public class WindowSpriteTextureTests
{
    /// <summary>
    /// The second case is JPEG data under a .png name and gives .jpg, so the bytes win. The TGA
    /// bytes match no signature, so the name decides, in upper case too; with neither, the result
    /// is null. Six of the eight PNG signature bytes are enough.
    /// </summary>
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
