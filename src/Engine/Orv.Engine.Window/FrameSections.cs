using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Orv.Engine.Window;

/// <summary>
/// Where a frame's work time goes, in named sections (world step, render collection, shadow pass, scene, UI,
/// present), summed over the measured frames. Timing is a pair of <see cref="Stopwatch.GetTimestamp"/> reads per
/// section, cheap enough to stay on in every run; <see cref="Summary"/> prints the averages.
/// </summary>
public sealed class FrameSections
{
    private readonly List<string> _names = [];
    private readonly List<long> _ticks = [];
    private readonly List<long> _frameTicks = [];

    /// <summary>Frames counted into the averages.</summary>
    public int Frames { get; private set; }

    /// <summary>Adds <paramref name="elapsedTicks"/> (<see cref="Stopwatch"/> ticks) to the section's running frame.</summary>
    public void Add(string name, long elapsedTicks)
    {
        var i = _names.IndexOf(name);
        if (i < 0)
        {
            _names.Add(name);
            _ticks.Add(0);
            _frameTicks.Add(0);
            i = _names.Count - 1;
        }
        _frameTicks[i] += elapsedTicks;
    }

    /// <summary>Ends a frame: counted into the averages when <paramref name="measured"/>, dropped otherwise (warm-up).</summary>
    public void EndFrame(bool measured)
    {
        for (var i = 0; i < _frameTicks.Count; i++)
        {
            if (measured) _ticks[i] += _frameTicks[i];
            _frameTicks[i] = 0;
        }
        if (measured) Frames++;
    }

    /// <summary>Drops the sums of the frames measured so far.</summary>
    public void Reset()
    {
        for (var i = 0; i < _ticks.Count; i++) _ticks[i] = 0;
        Frames = 0;
    }

    /// <summary>Average milliseconds per measured frame of a section (0 when unknown or nothing measured).</summary>
    public double AverageMs(string name)
    {
        var i = _names.IndexOf(name);
        return i < 0 || Frames == 0 ? 0 : _ticks[i] * 1000.0 / Stopwatch.Frequency / Frames;
    }

    public IReadOnlyList<string> Names => _names;

    public string Summary()
    {
        var sb = new StringBuilder("sections (ms per frame):");
        foreach (var name in _names) sb.Append(CultureInfo.InvariantCulture, $" {name} {AverageMs(name):0.00};");
        return sb.ToString().TrimEnd(';');
    }
}
