using Orv.Engine;
using Orv.Engine.Window;
using Orv.Game.Drivers.Tour;

namespace Orv.App;

/// <summary>What the tour needs of the window: its size, a way to change it and a picture of the next frame.</summary>
public interface ITourCamera
{
    TourSize Size { get; }

    void Resize(TourSize size);

    /// <summary>Writes the next drawn frame to <paramref name="path"/>.</summary>
    void Capture(string path);

    bool CapturePending { get; }
}

/// <summary>The window host as the tour's camera.</summary>
public sealed class WindowTourCamera(WindowHost host) : ITourCamera
{
    public TourSize Size => new(host.WindowSize.Width, host.WindowSize.Height);

    public void Resize(TourSize size) => host.ResizeWindow(size.Width, size.Height);

    public void Capture(string path) => host.CaptureNextFrame(path);

    public bool CapturePending => host.CapturePending;
}

/// <summary>
/// Plays the running game through its tour stops: waits for each screen, lets it settle, photographs it at the
/// tour's window size and at the stop's extra sizes, lets the game go on and quits after the last stop.
/// Runs in the world's frame hook, on the main thread.
/// </summary>
public sealed class TourRunner
{
    /// <summary>Frames a screen (or a new window size) is given to finish its opening animation and layout.</summary>
    public const int SettleFrames = 45;

    /// <summary>Frames a stop may take to appear before the tour gives up on it.</summary>
    public const int ReachFrames = 60 * 90;

    private readonly World _world;
    private readonly TourStops _tour;
    private readonly IReadOnlyList<TourStop> _stops;
    private readonly string _folder;
    private readonly ITourCamera _camera;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly TourSize _home;
    private readonly string? _language;
    private IEnumerator<object?>? _visit;
    private int _stop;
    private int _waited;

    /// <param name="language">A language other than English: each screen is photographed once, at the tour's own
    /// size, as "Name-language.png".</param>
    public TourRunner(World world, TourStops stops, string folder, ITourCamera camera, TextWriter output, TextWriter error,
        string? language = null)
    {
        _language = language is null or "en" ? null : language;
        _world = world;
        _tour = stops;
        _stops = stops.All;
        _folder = Path.GetFullPath(folder);
        _camera = camera;
        _output = output;
        _error = error;
        _home = camera.Size;
        Directory.CreateDirectory(_folder);
        // The pictures the tour promises, written before the first: a check of the folder afterwards finds any that
        // is missing, whatever the stops were.
        File.WriteAllLines(Path.Combine(_folder, ManifestName), Planned);
        world.Updated += Step;
    }

    /// <summary>The file in the tour's folder that lists, a line each, every picture the tour is to write.</summary>
    public const string ManifestName = "tour-pictures.txt";

    /// <summary>The file names of every picture the tour is to write, in order.</summary>
    public IEnumerable<string> Planned => _stops.SelectMany(stop => _language is null
        ? (stop.ExtraSizes ?? []).Select(size => stop.FileName(size)).Prepend(stop.FileName())
        : [$"{stop.Name}-{_language}.png"]);

    /// <summary>The pictures written so far, in order.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Set when a stop was not reached in time.</summary>
    public bool Failed { get; private set; }

    public bool Done { get; private set; }

    private void Step()
    {
        if (Done) return;
        if (_visit != null)
        {
            if (_visit.MoveNext()) return;
            _visit.Dispose();
            _visit = null;
            _stop++;
            _waited = 0;
        }

        if (_stop >= _stops.Count)
        {
            Finish();
            return;
        }

        var stop = _stops[_stop];
        // A screen the game put up on its own is answered before the stop is looked for.
        if (!_tour.Answering(_world, stop) && stop.IsShown(_world))
        {
            _visit = Visit(stop).GetEnumerator();
            return;
        }

        if (++_waited <= ReachFrames) return;
        Failed = true;
        _error.WriteLine($"tour: the screen '{stop.Name}' was not reached within {ReachFrames} frames");
        Finish();
    }

    /// <summary>One stop, one frame per step: settle, photograph at each size, come back to the tour's size, go on.</summary>
    private IEnumerable<object?> Visit(TourStop stop)
    {
        foreach (var frame in Settle(stop, stop.SettleFrames ?? SettleFrames)) yield return frame;
        if (Done) yield break;
        var extraSizes = _language is null ? stop.ExtraSizes ?? [] : [];
        foreach (var size in extraSizes.Select(s => (TourSize?)s).Prepend(null))
        {
            if (size is { } other && !other.Equals(_camera.Size))
            {
                _camera.Resize(other);
                foreach (var frame in Settle(stop, SettleFrames)) yield return frame;
                if (Done) yield break;
            }

            var path = Path.Combine(_folder, _language is null ? stop.FileName(size) : $"{stop.Name}-{_language}.png");
            _camera.Capture(path);
            do yield return null; while (_camera.CapturePending);
            Written.Add(path);
            _output.WriteLine("tour: " + path);
        }

        if (!_camera.Size.Equals(_home))
        {
            _camera.Resize(_home);
            for (var i = 0; i < SettleFrames; i++) yield return null;
        }

        stop.Leave?.Invoke(_world);
    }

    /// <summary>
    /// The frames a screen is given to settle, counted again from the start after any frame the game's own screen
    /// (opened meanwhile over the stop's) was being answered, so the picture is of the stop's screen alone.
    /// </summary>
    private IEnumerable<object?> Settle(TourStop stop, int frames)
    {
        var answered = 0;
        for (var i = 0; i < frames; i++)
        {
            if (_tour.Answering(_world, stop))
            {
                i = -1;
                if (++answered > ReachFrames)
                {
                    Failed = true;
                    _error.WriteLine($"tour: a screen the game opened over '{stop.Name}' was not answered within {ReachFrames} frames");
                    Finish();
                    yield break;
                }
            }
            yield return null;
        }
    }

    private void Finish()
    {
        Done = true;
        _world.Updated -= Step;
        _world.RequestQuit();
    }
}
