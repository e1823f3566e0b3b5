using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Core.Runtime.UI.Layers;

/// <summary>
/// A small UI particle emitter: emits a number of icon particles over its duration from the emitter position,
/// each flying to the attractor target over its lifetime, and reports when the first and when the last particle has
/// finished.
/// </summary>
public sealed class UiParticleEmitter : Component
{
    private readonly List<(float Born, Vector3 Offset)> _particles = new();
    private float _time;
    private int _emitted;
    private bool _firstFinished;

    public Sprite? Texture { get; set; }
    public Transform? AttractorTarget { get; set; }
    /// <summary>Particles emitted over one emitter duration.</summary>
    public float EmissionCount { get; set; }
    public Vector3 EmitterPosition { get; set; }
    /// <summary>Seconds over which particles are emitted.</summary>
    public float Duration { get; set; } = 0.3f;
    /// <summary>Seconds one particle flies.</summary>
    public float Lifetime { get; set; } = 0.8f;
    /// <summary>Spread of the start positions around the emitter.</summary>
    public float Spread { get; set; } = 40f;

    public bool IsPlaying { get; private set; }
    public int AliveCount => _particles.Count;
    public int EmittedCount => _emitted;

    /// <summary>Raised once per play when the first particle has reached the target.</summary>
    public event Action? FirstParticleFinished;

    /// <summary>Raised once per play when the last particle has finished.</summary>
    public event Action? LastParticleFinished;

    public void Play()
    {
        _particles.Clear();
        _time = 0f;
        _emitted = 0;
        _firstFinished = false;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        _particles.Clear();
        _graphic?.Clear();
    }

    private UiParticles? _graphic;

    /// <summary>The graphic that paints the particles (on a child object, created on first use).</summary>
    public UiParticles Graphic => _graphic ??= SceneObject.CreateChild("Particles").AddComponent<UiParticles>();

    /// <summary>Current positions of the living particles.</summary>
    public IEnumerable<Vector3> ParticlePositions()
    {
        var target = AttractorTarget?.Position ?? EmitterPosition;
        foreach (var (born, offset) in _particles)
        {
            var k = Math.Clamp((_time - born) / MathF.Max(Lifetime, 0.0001f), 0f, 1f);
            var start = EmitterPosition + offset;
            yield return Vector3.Lerp(start, target, k * k);
        }
    }

    public void Step(float dt)
    {
        if (!IsPlaying)
            return;
        _time += dt;
        var total = (int)MathF.Max(0f, MathF.Floor(EmissionCount));
        var due = Duration <= 0f ? total : Math.Min(total, (int)MathF.Ceiling(total * Math.Clamp(_time / Duration, 0f, 1f)));
        while (_emitted < due)
        {
            var angle = _emitted * 2.39996f;
            _particles.Add((_time, new Vector3(MathF.Cos(angle) * Spread, MathF.Sin(angle) * Spread, 0f)));
            _emitted++;
        }
        var finished = _particles.RemoveAll(p => _time - p.Born >= Lifetime);
        if (finished > 0 && !_firstFinished)
        {
            _firstFinished = true;
            FirstParticleFinished?.Invoke();
        }
        Graphic.Sprite = Texture;
        Graphic.SetWorldPoints(ParticlePositions());
        if (_emitted >= total && _particles.Count == 0 && _time >= Duration)
        {
            IsPlaying = false;
            LastParticleFinished?.Invoke();
        }
    }

    protected override void Update() => Step(World.Time.UnscaledDeltaTime);
}

/// <summary>Keeps its object on a target transform (or on whatever a function returns) while following.</summary>
public sealed class FollowTarget : Component
{
    public Transform? Target { get; set; }
    public Func<Transform?>? TargetFunc { get; set; }
    public bool IsFollowing { get; private set; }

    /// <summary>Whether a target with a rectangle is followed at the rectangle's middle rather than at its pivot (a
    /// button whose pivot is a corner or an edge).</summary>
    public bool AtRectMiddle { get; set; }

    /// <summary>The transform moved (its own transform when not set).</summary>
    public Transform? Moved { get; set; }

    public void StartFollow() => IsFollowing = true;

    public void StopFollow() => IsFollowing = false;

    public void SetTarget(Transform? target)
    {
        Target = target;
        TargetFunc = null;
    }

    public void SetTarget(Func<Transform?>? func)
    {
        TargetFunc = func;
        Target = null;
    }

    public Transform? CurrentTarget => TargetFunc != null ? TargetFunc() : Target;

    protected override void LateUpdate()
    {
        if (!IsFollowing)
            return;
        if (CurrentTarget is not { } target || target.SceneObject.IsDestroyed)
            return;
        (Moved ?? Transform).Position = AtRectMiddle && target.SceneObject.GetComponent<RectTransform>() is { } rect
            ? target.TransformPoint(new Vector3(rect.Rect.Center, 0f))
            : target.Position;
    }
}
