using System.Numerics;
using Orv.Core.Runtime.Weapon.Projectile;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Tools.ArtTools;
using Health = Orv.Core.Runtime.Player.Health;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The street's art effects on characters and thrown things: the red rim flash over a character's figure each time it
/// is hurt, and the smoke trail behind a lobbed grenade that thins away once the grenade has landed.
/// </summary>
public static class StreetArtEffects
{
    /// <summary>The trail's float that fades it (1 = gone).</summary>
    public const string TrailFade = MaterialProperty.Dissolve;
    public const float TrailFadeSeconds = 0.6f;

    /// <summary>A rim flash over <paramref name="figure"/>'s renderers, played each time <paramref name="health"/> takes damage.</summary>
    public static DamageRimFlash RimFlash(SceneObject root, SceneObject figure, Health health)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(figure);
        ArgumentNullException.ThrowIfNull(health);
        var flash = root.AddComponent<DamageRimFlash>();
        flash.Root = figure.Transform;
        flash.IncludeMeshRenderers = true;
        flash.TargetRenderers = figure.GetComponentsInChildren<MeshRenderer>(true).ToArray<MeshRenderer?>();
        var hook = root.AddComponent<FlashOnDamage>();
        hook.Health = health;
        hook.Flash = flash;
        return flash;
    }

    /// <summary>A grey smoke trail behind a thrown grenade; it fades out over <see cref="TrailFadeSeconds"/> once the grenade lands.</summary>
    public static TrailMaterialTweener GrenadeSmoke(SceneObject grenade)
    {
        ArgumentNullException.ThrowIfNull(grenade);
        var smoke = grenade.CreateChild("Smoke");
        var trail = smoke.AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.StartWidth = 0.16f;
        trail.EndWidth = 0.04f;
        trail.StartColor = new Rgba(190, 190, 180, 200);
        trail.EndColor = new Rgba(140, 140, 130, 0);
        trail.Material = new Material("grenade smoke") { BlendMode = BlendMode.Transparent, RenderQueue = RenderQueue.Transparent };
        var tweener = smoke.AddComponent<TrailMaterialTweener>();
        tweener.parameters = [new FloatParam { paramName = TrailFade, duration = TrailFadeSeconds }];
        grenade.AddComponent<TrailFadeOnImpact>().Tweener = tweener;
        return tweener;
    }
}

/// <summary>Plays a <see cref="DamageRimFlash"/> each time its health takes damage.</summary>
public sealed class FlashOnDamage : Component
{
    private Health? _subscribed;

    public Health? Health { get; set; }
    public DamageRimFlash? Flash { get; set; }

    protected override void OnEnable()
    {
        _subscribed = Health;
        if (_subscribed != null) _subscribed.OnDamageDone += OnDamage;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.OnDamageDone -= OnDamage;
        _subscribed = null;
    }

    private void OnDamage(Health health, Orv.Core.Abstractions.Damage damage)
    {
        if (damage.HitPoints > 0f) Flash?.PlayFlash();
    }
}

/// <summary>A thrown thing's trail: shown whole at launch (its first parameter at 0), tweened out (to 1) at the impact.</summary>
public sealed class TrailFadeOnImpact : Component, IProjectileLaunchListener, IProjectileImpactListener
{
    public TrailMaterialTweener? Tweener { get; set; }

    public void OnLaunch(in ProjectileContext ctx)
    {
        if (Tweener?.parameters is { Length: > 0 } p) Tweener.SetFloat(p[0].paramName, 0f);
    }

    public void OnImpact(Orv.Engine.Physics.Collider? hit) => Tweener?.TweenToValue0(1f);
}
