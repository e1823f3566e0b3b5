/*
 * Brings labelled content onto the device in two steps, both driven by the world's clock.
 * TryDownloadContent first asks for the missing size, returns at once when it is 0, and otherwise
 * runs the download. Each step reports failure as DownloadContentException, which
 * TryDownloadContent turns into false; other exceptions pass through to its caller.
 */
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AddressablesSystem.Runtime;

/// <summary>
/// Downloads labelled content into the device's content cache: asks for the size still missing (with a
/// time-out), then downloads with progress reports.
/// </summary>
public class BundleDownloader
{
    public const int TIMEOUT = 5000;
    public const int DELAY = 500;
    public const string DOWNLOAD_TAG = "DownloadOnStart";
    private const float ProgressThreshold = 0.0001f;

    /// <summary>True when the labelled content is present afterwards, false when the size query or the download failed.</summary>
    public static async Task<bool> TryDownloadContent(World world, IProgress<float>? progress, string addressableTag)
    {
        try
        {
            var size = await AcquireDownloadSize(world, addressableTag);
            if (size == 0)
            {
                Debugger.Log("Content already downloaded");
                return true;
            }
            await DownloadBundles(world, progress, addressableTag);
            return true;
        }
        catch (DownloadContentException exception)
        {
            Debugger.LogError("Can't download content: " + exception);
            return false;
        }
    }

    /// <summary>
    /// Races the size query against a delay of TIMEOUT milliseconds. The delay is unscaled, so a
    /// slowed or paused game clock does not stretch it.
    /// </summary>
    public static async Task<long> AcquireDownloadSize(World world, string addressablesTag)
    {
        ArgumentNullException.ThrowIfNull(world);
        Debugger.Log("Trying to get download size");
        var query = world.Catalogue.GetDownloadSizeAsync(addressablesTag);
        var timeout = world.Delay(TimeSpan.FromMilliseconds(TIMEOUT), unscaled: true);
        await Task.WhenAny(query, timeout);
        // Tests the delay itself, not the winner of WhenAny, so if both have finished the time-out
        // takes precedence.
        if (timeout.IsCompleted)
        {
            Debugger.LogError("Can't get download size: operation timeout");
            Observe(query);
            throw new DownloadContentException("timeout");
        }
        // Checked before Result is read, since Result on a failed task would throw an
        // AggregateException that TryDownloadContent does not catch.
        if (!query.IsCompletedSuccessfully)
        {
            Debugger.LogError("Can't get download size: operation failed");
            Observe(query);
            throw new DownloadContentException("Get size failed");
        }
        var size = query.Result;
        Debugger.Log("Got download size:" + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return size;
    }

    public static async Task DownloadBundles(World world, IProgress<float>? progress, string addressablesTag)
    {
        ArgumentNullException.ThrowIfNull(world);
        Debugger.Log("Downloading addressables");
        var percent = 0f;
        // The catalogue may report from another thread, so the value goes through Volatile and is
        // passed on only from the polling loop below.
        var sink = new Fraction(value => Volatile.Write(ref percent, value));
        var download = world.Catalogue.DownloadAsync(addressablesTag, sink);
        var last = 0f;
        while (!download.IsCompleted)
        {
            await world.Delay(TimeSpan.FromMilliseconds(DELAY), unscaled: true);
            var now = Volatile.Read(ref percent);
            // Reports only growth: readings of 0.25, 0.25 and 0.4 give two reports. A download
            // already complete before the first check gives none.
            if (now - last > ProgressThreshold && !download.IsFaulted && !download.IsCanceled)
            {
                progress?.Report(now);
                last = now;
            }
        }
        if (!download.IsCompletedSuccessfully)
        {
            Debugger.LogError("Download failed");
            Observe(download);
            throw new DownloadContentException();
        }
        Debugger.Log("Download succeeded");
    }

    /// <summary>
    /// Reads the exception of a task nobody awaits any more, so that a late failure does not end up
    /// as an unobserved task exception.
    /// </summary>
    private static void Observe(Task task) => _ = task.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);

    private sealed class Fraction(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
