/*
 * Turns linear progress into eased progress, the step that gives a tween its shape. Eases.Evaluate
 * is the entry point: it settles the two ends first, then picks a formula by Ease value, leaning
 * on the private OutBounce and Pow helpers. Ease.Curve instead hands the progress to an EaseCurve,
 * which finds the two keys around it and blends between them. Nothing is kept between calls; the
 * sole instance data is a curve's sorted key array, filled in its constructor.
 */
namespace Orv.Engine.Tweens;

/// <summary>
/// A value without its own case in Eases.Evaluate runs as linear, so a new name here needs a
/// formula there.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
    /// <summary>Shaped by the tween's <see cref="EaseCurve"/> (linear when none is set).</summary>
    Curve,
}

/// <summary>Easing functions: progress 0..1 in, eased progress out (0 → 0, 1 → 1; back and elastic overshoot).</summary>
public static class Eases
{
    /// <summary>
    /// Sets how far the back eases overshoot: with this value InBack dips to about -0.1 near t =
    /// 0.42.
    /// </summary>
    private const float BackS = 1.70158f;
    private const float BackS2 = BackS * 1.525f;

    public static float Evaluate(Ease ease, float t, EaseCurve? curve = null)
    {
        // The ends are answered before any formula because some miss them: InExpo would give
        // 2^-10, about 0.001, at t = 0. A custom curve supplies its own end values, which need not
        // be 0 and 1.
        if (t <= 0f) return ease == Ease.Curve && curve is not null ? curve.Evaluate(0f) : 0f;
        if (t >= 1f) return ease == Ease.Curve && curve is not null ? curve.Evaluate(1f) : 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The InOut forms join two halves at 0.5; the second mirrors the first through 2 - 2t.
            // For t = 0.75 that is 0.5, giving 1 - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack: return (BackS + 1f) * t * t * t - BackS * t * t;
            case Ease.OutBack: return 1f + (BackS + 1f) * Pow(t - 1f, 3) + BackS * Pow(t - 1f, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackS2 + 1f) * 2f * t - BackS2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackS2 + 1f) * (t * 2f - 2f) + BackS2) + 2f) / 2f;
            // Bounce-in is bounce-out run backwards and flipped; the InOut form squeezes one of
            // each into half the range.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
                {
                    const float c5 = 2f * MathF.PI / 4.5f;
                    return t < 0.5f
                        ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                        : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
                }
            case Ease.Curve: return curve?.Evaluate(t) ?? t;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas, each shifted to its own low point. Since n1 equals d1 squared, each arc
    /// reaches exactly 1 where it meets the next: at t = 2 / d1 the second gives 0.25 + 0.75.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>
    /// Repeated multiplication keeps the sign of a negative base for odd n, which OutBack needs
    /// when it cubes t - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }
}

/// <summary>A key of an <see cref="EaseCurve"/>: time, value and the slopes on either side.</summary>
public readonly record struct EaseKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keys with cubic Hermite segments (the tangents are slopes in value per unit time).
/// Outside the first and last key it holds the end values. Immutable once built.
/// </summary>
public sealed class EaseCurve
{
    private readonly EaseKey[] _keys;

    public EaseCurve(params EaseKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        // Sorting a copy leaves the caller's array untouched and shields the curve from later
        // edits to it. Array.Sort is unstable, so keys sharing a time may end up in either order.
        _keys = (EaseKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<EaseKey> Keys => _keys;

    public static EaseCurve Linear() => new(new EaseKey(0, 0, 1, 1), new EaseKey(1, 1, 1, 1));
    /// <summary>
    /// The tangents default to 0, so the curve leaves and arrives flat: t = 0.25 gives 0.15625.
    /// </summary>
    public static EaseCurve EaseInOut() => new(new EaseKey(0, 0), new EaseKey(1, 1));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        // Finds the first key at or after t. The checks above put t strictly between the first and
        // last times, so the scan stops inside the array.
        var i = 1;
        while (k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        var s = (t - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        // Tangents are slopes per unit of time while s runs 0 to 1 across the segment, hence the
        // scaling by dt.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
