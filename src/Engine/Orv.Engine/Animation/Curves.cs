using System.Numerics;

namespace Orv.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight between keys.</summary>
    Linear = 0,

    /// <summary>Eased in and out of every key (smooth-step between keys).</summary>
    Smooth = 1,

    /// <summary>Holds each key's value until the next key.</summary>
    Step = 2,
}

/// <summary>A key: a time in seconds and a value (x, y, z, w; unused components are 0).</summary>
public readonly record struct CurveKey(float Time, Vector4 Value);

/// <summary>
/// Keys sorted by time, evaluated by <see cref="Evaluate"/>: before the first key the first value, after the last
/// the last value. Values are four floats so that one curve type carries positions, scales, rotations
/// (as quaternions), floats and colours. Immutable once built.
/// </summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly Vector4[] _values;

    public Curve(IEnumerable<CurveKey> keys, CurveInterpolation interpolation = CurveInterpolation.Linear, bool rotation = false)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        if (sorted.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _times = new float[sorted.Length];
        _values = new Vector4[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            if (!float.IsFinite(sorted[i].Time)) throw new ArgumentException("Key times must be finite.", nameof(keys));
            _times[i] = sorted[i].Time;
            var v = sorted[i].Value;
            // Neighbouring rotations on the same hemisphere, so that every segment turns the short way.
            if (rotation && i > 0 && Vector4.Dot(_values[i - 1], v) < 0f) v = -v;
            _values[i] = v;
        }
        Interpolation = interpolation;
        IsRotation = rotation;
    }

    public CurveInterpolation Interpolation { get; }

    /// <summary>True when the values are rotations (blended by spherical interpolation).</summary>
    public bool IsRotation { get; }

    public int KeyCount => _times.Length;

    public float StartTime => _times[0];

    public float EndTime => _times[^1];

    /// <summary>The time of the key at <paramref name="index"/>.</summary>
    public float KeyTime(int index) => _times[index];

    public Vector4 Evaluate(float time)
    {
        var times = _times;
        if (time <= times[0]) return _values[0];
        var last = times.Length - 1;
        if (time >= times[last]) return _values[last];
        // Binary search for the segment [i, i + 1] holding time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        var span = times[hi] - times[lo];
        var t = span > 0f ? (time - times[lo]) / span : 1f;
        switch (Interpolation)
        {
            case CurveInterpolation.Step:
                return _values[lo];
            case CurveInterpolation.Smooth:
                t = t * t * (3f - 2f * t);
                break;
        }
        if (IsRotation)
        {
            var q = Quaternion.Slerp(AsQuaternion(_values[lo]), AsQuaternion(_values[hi]), t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(_values[lo], _values[hi], t);
    }

    internal static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    internal static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
