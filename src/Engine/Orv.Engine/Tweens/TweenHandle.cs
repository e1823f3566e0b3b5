using System.Numerics;

namespace Orv.Engine.Tweens;

/// <summary>
/// A number tween or delayed call of a runner's pool (<see cref="TweenRunner.PooledValue"/>,
/// <see cref="TweenRunner.PooledDelayedCall"/>): it plays as any tween and, once killed (completing kills it), goes
/// back to the pool for a later call. Its handles are tied to one life: they read an inactive tween and do nothing
/// once it has been handed back, so a handle kept after the end never touches the tween's next user.
/// </summary>
internal sealed class PooledTween : Tween
{
    private PooledTarget _kind;
    private float _from;
    private float _to;
    private Action<float>? _onValue;
    private Transform? _transform;
    private Vector3 _startVector;
    private Vector3 _endVector;
    private Quaternion _startRotation;
    private Quaternion _endRotation;

    public PooledTween() : base(0f) { }

    internal void Setup(float duration, float from, float to, Action<float>? onValue)
    {
        SetDuration(duration);
        _kind = PooledTarget.Number;
        _from = from;
        _to = to;
        _onValue = onValue;
        _transform = null;
    }

    /// <summary>A transform's value, read when the tween starts (as the transform tweens do), to an end value.</summary>
    internal void Setup(float duration, Transform transform, PooledTarget kind, Vector3 end, Quaternion endRotation)
    {
        SetDuration(duration);
        _kind = kind;
        _onValue = null;
        _transform = transform;
        _endVector = end;
        _endRotation = endRotation;
    }

    private void SetDuration(float duration) => Duration = duration < 0 || !float.IsFinite(duration) ? 0 : duration;

    protected override void OnFirstStart()
    {
        if (_transform is not { } t) return;
        switch (_kind)
        {
            case PooledTarget.Position: _startVector = t.Position; break;
            case PooledTarget.LocalPosition: _startVector = t.LocalPosition; break;
            case PooledTarget.LocalScale: _startVector = t.LocalScale; break;
            case PooledTarget.Rotation: _startRotation = t.Rotation; break;
            case PooledTarget.LocalRotation: _startRotation = t.LocalRotation; break;
        }
    }

    protected override void Apply(float eased, float linear, int loopIndex)
    {
        switch (_kind)
        {
            case PooledTarget.Number:
                if (_onValue is null) return;
                var span = _to - _from;
                _onValue(LoopType == LoopType.Incremental ? _from + span * (loopIndex + eased) : _from + span * eased);
                return;
            case PooledTarget.Position: _transform!.Position = Vector3.Lerp(_startVector, _endVector, eased); return;
            case PooledTarget.LocalPosition: _transform!.LocalPosition = Vector3.Lerp(_startVector, _endVector, eased); return;
            case PooledTarget.LocalScale: _transform!.LocalScale = Vector3.Lerp(_startVector, _endVector, eased); return;
            case PooledTarget.Rotation: _transform!.Rotation = Quaternion.Slerp(_startRotation, _endRotation, eased); return;
            case PooledTarget.LocalRotation: _transform!.LocalRotation = Quaternion.Slerp(_startRotation, _endRotation, eased); return;
        }
    }
}

/// <summary>What a pooled tween moves: a number handed to a callback, or one of a transform's values.</summary>
internal enum PooledTarget { Number, Position, LocalPosition, LocalScale, Rotation, LocalRotation }

/// <summary>
/// The caller's hold on a pooled tween for one of its lives. The default handle holds nothing. Every member does
/// nothing (or reads inactive) once that life has ended, so fields may keep a handle as long as they like.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _life;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _life = tween.Life;
    }

    private Tween? Live => _tween is { } t && t.Life == _life ? t : null;

    /// <summary>Playing, paused or completed but not yet killed.</summary>
    public bool IsActive => Live is { IsActive: true };
    public bool IsPlaying => Live is { IsPlaying: true };
    public bool IsComplete => Live is { IsComplete: true };

    public void Kill(bool complete = false) => Live?.Kill(complete);
    public void Complete() => Live?.Complete();
    public void Pause() => Live?.Pause();
    public void Play() => Live?.Play();

    public TweenHandle SetEase(Ease ease) { Live?.SetEaseCore(ease, null); return this; }
    /// <summary>Number of loops (−1 forever) and how they follow each other.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart) { Live?.SetLoopsCore(loops, type); return this; }
    public TweenHandle SetDelay(float seconds) { Live?.SetDelayCore(seconds); return this; }
    /// <summary>True: runs on unscaled time (moves while the game is paused).</summary>
    public TweenHandle SetUpdate(bool unscaled) { Live?.SetUnscaledCore(unscaled); return this; }
    /// <summary>Kills the tween (without completing it) when the scene object is destroyed.</summary>
    public TweenHandle SetLink(SceneObject? owner) { Live?.SetLinkObjectCore(owner); return this; }
    public TweenHandle OnComplete(Action? action) { Live?.SetOnComplete(action); return this; }
    public TweenHandle OnKill(Action? action) { Live?.SetOnKill(action); return this; }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _life == other._life;
    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_tween, _life);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
