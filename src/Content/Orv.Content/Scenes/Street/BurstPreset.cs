using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.Scenes.Street;

/// <summary>
/// A one-shot burst of particles as data (muzzle flashes, blood, kicks, explosions, dust): <see cref="Count"/>
/// particles at once, when played, with their lifetime, speed, size and colours. What a preset leaves unset keeps the
/// particle system's own default.
/// </summary>
public sealed record BurstPreset
{
    public required float Duration { get; init; }
    public required int Count { get; init; }
    public required (float Min, float Max) Lifetime { get; init; }
    public required (float Min, float Max) Speed { get; init; }
    public required (float Min, float Max) Size { get; init; }
    public required Rgba Color { get; init; }
    /// <summary>Second start colour: each particle takes one between the two.</summary>
    public Rgba? ColorB { get; init; }
    public (Rgba Start, Rgba End)? ColorOverLifetime { get; init; }
    public (float Start, float End)? SizeOverLifetime { get; init; }
    public ParticleShape? Shape { get; init; }
    public float? Radius { get; init; }
    public float? ConeAngle { get; init; }
    public Vector3? Gravity { get; init; }
    public float? Drag { get; init; }
    public bool Additive { get; init; }
    public int? MaxParticles { get; init; }
    public ParticleSpace? Space { get; init; }

    /// <summary>Fading out to nothing over the particles' life.</summary>
    public static (Rgba Start, Rgba End) FadeOut { get; } = (Rgba.White, new Rgba(255, 255, 255, 0));

    /// <summary>A particle system on <paramref name="o"/> playing this burst when told (not on awake, no loop).</summary>
    public ParticleSystem AddTo(SceneObject o)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Loop = false;
        p.Duration = Duration;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, Count));
        p.StartLifetimeMin = Lifetime.Min;
        p.StartLifetimeMax = Lifetime.Max;
        p.StartSpeedMin = Speed.Min;
        p.StartSpeedMax = Speed.Max;
        p.StartSizeMin = Size.Min;
        p.StartSizeMax = Size.Max;
        p.StartColor = Color;
        if (ColorB is { } colorB) p.StartColorB = colorB;
        if (ColorOverLifetime is { } colors) p.ColorOverLifetime = colors;
        if (SizeOverLifetime is { } sizes) p.SizeOverLifetime = sizes;
        if (Shape is { } shape) p.Shape = shape;
        if (Radius is { } radius) p.Radius = radius;
        if (ConeAngle is { } cone) p.ConeAngle = cone;
        if (Gravity is { } gravity) p.Gravity = gravity;
        if (Drag is { } drag) p.Drag = drag;
        p.Additive = Additive;
        if (MaxParticles is { } max) p.MaxParticles = max;
        if (Space is { } space) p.SimulationSpace = space;
        return p;
    }
}
