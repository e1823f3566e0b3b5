namespace Orv.Engine.Window;

/// <summary>Sanity checks for a captured frame: a frame in one flat colour means nothing was drawn.</summary>
public static class ScreenshotCheck
{
    /// <summary>Number of distinct colours in tightly packed RGBA8 pixels, counting up to <paramref name="stopAt"/>.</summary>
    public static int CountColours(ReadOnlySpan<byte> rgba, int stopAt = int.MaxValue)
    {
        if (rgba.Length % 4 != 0) throw new ArgumentException("RGBA data must hold four bytes per pixel.", nameof(rgba));
        var seen = new HashSet<uint>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            seen.Add(BitConverter.ToUInt32(rgba.Slice(i, 4)));
            if (seen.Count >= stopAt) break;
        }
        return seen.Count;
    }

    /// <summary>True when the image has no pixels or every pixel has the same colour.</summary>
    public static bool IsFlat(ReadOnlySpan<byte> rgba) => CountColours(rgba, stopAt: 2) < 2;
}

/// <summary>Loads image files for <see cref="ScreenshotCheck"/> (no window needed).</summary>
public static class ScreenshotFile
{
    /// <summary>Checks that <paramref name="path"/> is a readable image that is not one flat colour; the message says why not.</summary>
    public static unsafe (bool Ok, string Message) Check(string path)
    {
        if (!File.Exists(path)) return (false, $"Screenshot '{path}' does not exist.");
        if (new FileInfo(path).Length == 0) return (false, $"Screenshot '{path}' is empty.");
        Raylib_cs.Raylib.SetTraceLogLevel(WindowHostLog.Level);
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return (false, $"Screenshot '{path}' is not a readable image.");
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, checked(image.Width * image.Height * 4));
            var colours = ScreenshotCheck.CountColours(pixels, stopAt: 1000);
            var summary = $"Screenshot '{path}': {image.Width}x{image.Height}, {(colours >= 1000 ? "1000+" : colours.ToString(System.Globalization.CultureInfo.InvariantCulture))} colours";
            return colours < 2 ? (false, summary + ": one flat colour, nothing was drawn.") : (true, summary + ".");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
