using System.Numerics;

namespace Orv.Engine.Tweens;

/// <summary>How a value type is blended (kept as a struct so value tweens call it without delegates).</summary>
public interface ITweenMath<T> where T : struct
{
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    T Subtract(T a, T b);
}

public readonly struct FloatMath : ITweenMath<float>
{
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Add(float a, float b) => a + b;
    public float Subtract(float a, float b) => a - b;
}

public readonly struct Vector2Math : ITweenMath<Vector2>
{
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
}

public readonly struct Vector3Math : ITweenMath<Vector3>
{
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
}

public readonly struct Vector4Math : ITweenMath<Vector4>
{
    public Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
}

/// <summary>Rotations blend along the shortest arc (no overshoot beyond the end for back/elastic eases).</summary>
public readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(b * a);
    public Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(a * Quaternion.Inverse(b));
}

/// <summary>
/// Tweens a value read and written through a getter and a setter, from the value at start (or a given start) to an
/// end value (or by a change, when relative).
/// </summary>
public sealed class ValueTween<T, TMath> : Tween where T : struct where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _start, _end, _endArg;
    private bool _hasFrom;
    private bool _relative;
    private bool _from;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endArg = end;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>The end value is a change added to the start value.</summary>
    public ValueTween<T, TMath> SetRelative(bool relative = true) { _relative = relative; return this; }

    /// <summary>Starts from this value instead of the current one.</summary>
    public ValueTween<T, TMath> ChangeStartValue(T start) { _start = start; _hasFrom = true; return this; }

    /// <summary>Plays backwards: from the given end value to the value found at start.</summary>
    public ValueTween<T, TMath> From() { _from = true; return this; }

    protected override void OnFirstStart()
    {
        var m = default(TMath);
        var current = _getter();
        if (!_hasFrom) _start = current;
        _end = _relative ? m.Add(_start, _endArg) : _endArg;
        if (_from) (_start, _end) = (_end, _start);
    }

    protected override void Apply(float eased, float linear, int loopIndex)
    {
        var m = default(TMath);
        var v = m.Lerp(_start, _end, eased);
        if (loopIndex > 0 && LoopType == LoopType.Incremental)
        {
            var delta = m.Subtract(_end, _start);
            for (var i = 0; i < loopIndex; i++) v = m.Add(v, delta);
        }
        _setter(v);
    }
}

/// <summary>A tween without a value: waits its delay and duration, then completes (delayed calls, intervals).</summary>
public sealed class IntervalTween : Tween
{
    public IntervalTween(float duration) : base(duration) => SetEaseCore(Ease.Linear, null);
    protected override void Apply(float eased, float linear, int loopIndex) { }
}

/// <summary>
/// Offsets a vector from its start with a decaying oscillation and comes back to the start exactly: the first
/// swing goes towards <c>punch</c>, later swings alternate, shrinking to zero; <c>elasticity</c> 0..1 scales the
/// swings opposite to the punch.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetEaseCore(Ease.Linear, null);
    }

    protected override void OnFirstStart() => _start = _getter();

    protected override void Apply(float eased, float linear, int loopIndex)
    {
        var t = Math.Clamp(eased, 0f, 1f);
        if (t >= 1f) { _setter(_start); return; }
        var wave = MathF.Sin(t * _vibrato * MathF.PI);
        if (wave < 0) wave *= _elasticity;
        _setter(_start + _punch * (wave * (1f - t)));
    }
}

/// <summary>
/// Shakes a vector around its start: a new random offset (up to <c>strength</c> per axis) every
/// 1/<c>vibrato</c> of the duration, moving smoothly between them, fading out when asked, and back at the start at
/// the end. The offsets are drawn from the runner's seeded generator, so runs are repeatable.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private Vector3 _start;

    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, bool fadeOut, uint seed)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        var count = Math.Clamp(vibrato, 1, 100);
        _points = new Vector3[count + 1];
        var state = seed == 0 ? 0x9E3779B9u : seed;
        for (var i = 0; i < count; i++)
        {
            var fade = fadeOut ? 1f - (float)i / count : 1f;
            _points[i] = new Vector3(
                strength.X * NextSigned(ref state),
                strength.Y * NextSigned(ref state),
                strength.Z * NextSigned(ref state)) * fade;
        }
        _points[0] = Vector3.Zero;
        _points[count] = Vector3.Zero;
        SetEaseCore(Ease.Linear, null);
    }

    private static float NextSigned(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    protected override void OnFirstStart() => _start = _getter();

    protected override void Apply(float eased, float linear, int loopIndex)
    {
        var t = Math.Clamp(eased, 0f, 1f);
        var seg = t * (_points.Length - 1);
        var i = Math.Min((int)seg, _points.Length - 2);
        var f = seg - i;
        _setter(_start + Vector3.Lerp(_points[i], _points[i + 1], f));
    }
}

/// <summary>
/// Moves a position to an end point in <c>jumps</c> hops: the ground track follows the ease, each hop rises
/// <c>power</c> along +Y in a parabola.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;

    public JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    protected override void OnFirstStart() => _start = _getter();

    protected override void Apply(float eased, float linear, int loopIndex)
    {
        var ground = Vector3.Lerp(_start, _end, eased);
        var hop = linear * _jumps;
        var f = hop - MathF.Floor(hop);
        if (linear >= 1f) f = 0f;
        ground.Y += _power * 4f * f * (1f - f);
        _setter(ground);
    }
}
