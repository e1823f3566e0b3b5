using System.Globalization;
using Orv.Engine.Ui;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// Time texts of the HUD. Times are shown as hours, minutes and seconds with the hours counted in full, so a
/// time past a day keeps its days ("100:00:00" for 360000 s) instead of wrapping to the hour of the day.
/// </summary>
public static class HudTime
{
    /// <summary>"hh:mm:ss" with total hours (at least two digits); negative times read as zero.</summary>
    public static string Format(TimeSpan time) => Orv.Utils.Runtime.FormatUtils.FormatClock(WholeSeconds(time));

    /// <summary>Whole seconds of <paramref name="time"/>, rounded down; negative times give 0.</summary>
    public static long WholeSeconds(TimeSpan time) => time <= TimeSpan.Zero ? 0 : (long)Math.Floor(time.TotalSeconds);
}

/// <summary>
/// A label that shows a time and rebuilds its text only when the shown second changes, so a per-frame refresh
/// costs no allocation.
/// </summary>
public sealed class HudTimeText
{
    private long _shownSeconds = -1;

    public Label? Label { get; set; }

    public string Text => Label?.Text ?? string.Empty;

    public void Set(TimeSpan time)
    {
        var seconds = HudTime.WholeSeconds(time);
        if (seconds == _shownSeconds || Label == null) return;
        _shownSeconds = seconds;
        Label.Text = HudTime.Format(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Forgets the shown value, so the next <see cref="Set"/> writes the text.</summary>
    public void Reset() => _shownSeconds = -1;
}

/// <summary>Safe fractions for progress fills and shares.</summary>
public static class HudFraction
{
    /// <summary><paramref name="part"/> over <paramref name="whole"/> clamped to 0..1; 0 when the whole is not positive.</summary>
    public static float Of(double part, double whole)
    {
        if (!(whole > 0) || double.IsNaN(part)) return 0f;
        var f = part / whole;
        return f <= 0 ? 0f : f >= 1 ? 1f : (float)f;
    }

    /// <summary>A progress value clamped to 0..1 (NaN and infinities become 0 or 1).</summary>
    public static float Clamp01(float value) => float.IsNaN(value) ? 0f : value <= 0f ? 0f : value >= 1f ? 1f : value;
}
