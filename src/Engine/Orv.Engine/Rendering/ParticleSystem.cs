using System.Numerics;
using Orv.Engine.Systems;

namespace Orv.Engine.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
    /// <summary>Particles move with the emitter.</summary>
    Local,
}

public enum ParticleShape
{
    /// <summary>From the emitter's position, in random directions.</summary>
    Sphere,
    /// <summary>Along the emitter's forward within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
    /// <summary>From random points of a box of <see cref="ParticleSystem.BoxSize"/>, along the emitter's up.</summary>
    Box,
}

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle (positions in world space, or in the emitter's space when simulated locally).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;
    public Rgba StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A particle emitter simulated by the world (headless too, so counts and state can be tested): it emits over
/// <see cref="Duration"/> at <see cref="EmissionRate"/> per second plus <see cref="Bursts"/>, loops when asked, and
/// draws its particles as camera-facing quads whose colour and size follow <see cref="ColorOverLifetime"/> and
/// <see cref="SizeOverLifetime"/>. <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> reach the particle
/// systems below it too unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Component
{
    internal int RegistryIndex = -1;
    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private uint _random;
    private bool _started;
    private float _duration = 5f;
    private int _maxParticles = 1000;

    public ParticleSystem() => _random = 0x9E3779B9u;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set { if (value > 0 && float.IsFinite(value)) _duration = value; }
    }

    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Bursts of each cycle, in time order.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 2f;
    public float StartSizeMin { get; set; } = 0.3f;
    public float StartSizeMax { get; set; } = 0.3f;
    public Rgba StartColor { get; set; } = Rgba.White;
    /// <summary>When set, start colours are picked between <see cref="StartColor"/> and this.</summary>
    public Rgba? StartColorB { get; set; }
    public float StartRotationSpeed { get; set; }
    /// <summary>Acceleration in world units per second² (e.g. (0, −9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second (air drag, 0..).</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ConeAngle { get; set; } = 25f;
    public float Radius { get; set; } = 0.1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Colour multiplier from birth to death (alpha too).</summary>
    public (Rgba Start, Rgba End) ColorOverLifetime { get; set; } = (Rgba.White, Rgba.White);

    /// <summary>Size multiplier from birth to death.</summary>
    public (float Start, float End) SizeOverLifetime { get; set; } = (1f, 1f);

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, 100_000);
    }

    /// <summary>Additive (glows, sparks) instead of alpha blending.</summary>
    public bool Additive { get; set; }

    /// <summary>
    /// Positions and sizes are screen pixels (y down) for an effect over the screen: the 3D views leave it out and a
    /// <c>ScreenParticles</c> graphic of the UI paints it.
    /// </summary>
    public bool ScreenSpace { get; set; }

    /// <summary>Texture of each particle; none draws a soft round dot.</summary>
    public TextureData? Texture { get; set; }

    /// <summary>Seeds the emitter's own random sequence (emission is then the same run after run).</summary>
    public uint Seed
    {
        set => _random = value == 0 ? 0x9E3779B9u : value;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Paused: neither emitting nor moving its particles until played again.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while playing and still inside its emission (always for a loop).</summary>
    public bool IsEmitting => IsPlaying && (Loop || _time < _duration);

    /// <summary>True while playing or while particles are alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Raised once the emitter has stopped and its last particle died.</summary>
    public event Action<ParticleSystem>? Finished;

    public void Play(bool withChildren = true)
    {
        if (withChildren) ForEachBelow(static p => p.PlaySelf());
        else PlaySelf();
    }

    /// <summary>Holds the emitter and its particles where they are; <see cref="Play"/> resumes them.</summary>
    public void Pause(bool withChildren = true)
    {
        if (withChildren) ForEachBelow(static p => p.IsPaused = true);
        else IsPaused = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren)
        {
            StopSelf(clear);
            return;
        }
        if (clear) ForEachBelow(static p => p.StopSelf(true));
        else ForEachBelow(static p => p.StopSelf(false));
    }

    private void StopSelf(bool clear)
    {
        IsPlaying = false;
        IsPaused = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForEachBelow(static p => p._count = 0);
        else _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) EmitOne();
    }

    private void PlaySelf()
    {
        if (IsPaused)
        {
            // A paused system resumes where it stood.
            IsPaused = false;
            if (IsPlaying || _count > 0) return;
        }
        IsPlaying = true;
        _time = 0;
        _emitDebt = 0;
        _nextBurst = 0;
    }

    // The systems below one being played, reused: muzzles and hits play many times a second. A call from inside an
    // action (which finds the list taken) makes its own.
    [ThreadStatic] private static List<ParticleSystem>? _below;

    private void ForEachBelow(Action<ParticleSystem> action)
    {
        var list = _below ?? new List<ParticleSystem>();
        _below = null;
        list.Clear();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        try
        {
            foreach (var p in list) action(p);
        }
        finally
        {
            list.Clear();
            _below = list;
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the world does this every frame).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || IsPaused) return;
        if (IsPlaying)
        {
            var previous = _time;
            _time += dt;
            var end = Loop ? _time : MathF.Min(_time, _duration);
            // Rate emission over the part of the step inside the cycle.
            var span = MathF.Max(0f, end - previous);
            _emitDebt += EmissionRate * span;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                EmitOne();
            }
            EmitBursts(previous, end);
            if (Loop && _time >= _duration)
            {
                _time -= _duration;
                _nextBurst = 0;
                EmitBursts(0f, _time);
            }
            else if (!Loop && _time >= _duration)
            {
                IsPlaying = false;
            }
        }
        Step(dt);
        if (!IsPlaying && _count == 0 && _started)
        {
            _started = false;
            Finished?.Invoke(this);
        }
    }

    private void EmitBursts(float from, float to)
    {
        while (_nextBurst < Bursts.Count)
        {
            var b = Bursts[_nextBurst];
            if (b.Time > to) break;
            if (b.Time >= from) Emit(b.Count);
            _nextBurst++;
        }
    }

    private void Step(float dt)
    {
        var gravity = Gravity;
        if (SimulationSpace == ParticleSpace.Local) gravity = Transform.InverseTransformDirection(gravity);
        var drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;
    }

    private void EmitOne()
    {
        if (_count >= _maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(_maxParticles, 16)));
        _started = true;
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnit();
                position = direction * Radius * Next01();
                break;
            case ParticleShape.Box:
                position = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f) * BoxSize;
                direction = Vector3.UnitY;
                break;
            default:
                var angle = ConeAngle * (MathF.PI / 180f) * MathF.Sqrt(Next01());
                var turn = Next01() * MathF.Tau;
                var (s, c) = MathF.SinCos(angle);
                direction = new Vector3(s * MathF.Cos(turn), s * MathF.Sin(turn), c);
                position = new Vector3(direction.X, direction.Y, 0) * Radius;
                break;
        }
        var speed = Lerp(StartSpeedMin, StartSpeedMax, Next01());
        var velocity = direction * speed;
        if (SimulationSpace == ParticleSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        var color = StartColorB is { } b ? Lerp(StartColor, b, Next01()) : StartColor;
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(0.001f, Lerp(StartLifetimeMin, StartLifetimeMax, Next01())),
            StartSize = Lerp(StartSizeMin, StartSizeMax, Next01()),
            StartColor = color,
            Rotation = Next01() * 360f,
            AngularVelocity = StartRotationSpeed * (Next01() * 2f - 1f),
        };
    }

    /// <summary>Colour of a particle now (start colour × colour over lifetime).</summary>
    public Rgba ColorOf(in Particle p) => p.StartColor * Lerp(ColorOverLifetime.Start, ColorOverLifetime.End, p.Life01);

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * Lerp(SizeOverLifetime.Start, SizeOverLifetime.End, p.Life01);

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulationSpace == ParticleSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;

    private float Next01()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnit()
    {
        var z = Next01() * 2f - 1f;
        var t = Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(t), r * MathF.Sin(t), z);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Rgba Lerp(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, t);

    protected internal override void Awake()
    {
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnEnable() => EffectsSimulation.Of(World).Add(this);
    protected internal override void OnDisable() => EffectsSimulation.Of(World).Remove(this);
}

/// <summary>Steps the world's particle systems and records trails, once per frame after the late ticks.</summary>
public sealed class EffectsSimulation : IWorldSystem
{
    private readonly List<ParticleSystem> _systems = [];
    private readonly List<TrailRenderer> _trails = [];

    public IReadOnlyList<ParticleSystem> ParticleSystems => _systems;
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    public static EffectsSimulation Of(World world) => world.Services.TryGet<EffectsSimulation>(out var existing) ? existing : Create(world);

    // Apart, so that the look-up above makes no closure.
    private static EffectsSimulation Create(World world) => world.Services.GetOrAdd(() =>
    {
        var s = new EffectsSimulation();
        world.Systems.Add(s, WorldPhase.LateUpdate, SystemOrder.Cameras + 50);
        return s;
    });

    internal void Add(ParticleSystem p) => RegistryList.Add(_systems, p, ref p.RegistryIndex);
    internal void Remove(ParticleSystem p) => RegistryList.Remove(_systems, p, ref p.RegistryIndex, static (x, i) => x.RegistryIndex = i);
    internal void Add(TrailRenderer t) => RegistryList.Add(_trails, t, ref t.RegistryIndex);
    internal void Remove(TrailRenderer t) => RegistryList.Remove(_trails, t, ref t.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    public void Run(World world, WorldPhase phase)
    {
        var dt = world.Time.DeltaTime;
        for (var i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Simulate(dt); } catch (Exception e) { world.ReportError(e, _systems[i]); }
        }
        var now = (float)world.Time.Time;
        for (var i = 0; i < _trails.Count; i++)
        {
            try { _trails[i].Record(now); } catch (Exception e) { world.ReportError(e, _trails[i]); }
        }
    }
}

/// <summary>Index-tracked lists where removal swaps the last item into the hole.</summary>
internal static class RegistryList
{
    public static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex, bool keepOrder = false) where T : class
    {
        var i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        index = -1;
        if (keepOrder)
        {
            list.RemoveAt(i);
            for (var k = i; k < list.Count; k++) setIndex(list[k], k);
            return;
        }
        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setIndex(list[i], i);
        }
        list.RemoveAt(last);
    }
}
