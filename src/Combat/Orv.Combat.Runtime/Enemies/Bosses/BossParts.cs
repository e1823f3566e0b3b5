using System.Collections;
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Platform;

namespace Orv.Core.Runtime.Enemies.Bosses;

/// <summary>
/// The geometry of the bosses' attack patterns, kept free of scene objects so that it can be checked on its own: the
/// beholder's bullet fan (angles and velocities) and its grenade spiral.
/// </summary>
public static class BossPatterns
{
    /// <summary>
    /// The angles in degrees (positive to the boss's right) of a fan of <paramref name="count"/> bullets over
    /// <paramref name="shotAngle"/>, shifted by <paramref name="offset"/> to the left or the right: the first is
    /// step − angle/2 ± offset with step = angle / count, so an unshifted fan covers −angle/2 + step to +angle/2.
    /// </summary>
    public static void FanAngles(int count, float shotAngle, float offset, bool isLeftShot, Span<float> angles)
    {
        if (count <= 0) return;
        var step = shotAngle / count;
        var a = step - shotAngle / 2f + (isLeftShot ? -offset : offset);
        for (var i = 0; i < count && i < angles.Length; i++, a += step) angles[i] = a;
    }

    /// <summary>The local direction of a fan angle: (sin a, 0, cos a).</summary>
    public static Vector3 FanDirection(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>
    /// The world velocity of a fan bullet: the boss's rotation applied to the unit direction, times the speed. (Scaling
    /// the direction by the speed and then multiplying by the speed again would fly the bullet at speed squared.)
    /// </summary>
    public static Vector3 FanVelocity(Quaternion bossRotation, float degrees, float speed) =>
        Vector3.Transform(FanDirection(degrees), bossRotation) * speed;

    /// <summary>
    /// The spiral of an air strike: for i in 0..count−1, t = i / (count − 1), angle = t × 2π × 16, r = √t × radius,
    /// offset (r cos angle, 0, r sin angle). A strike of a single grenade drops it at the centre (t = 0) rather than
    /// dividing by zero.
    /// </summary>
    public static void GrenadePositions(int count, float radius, Span<Vector3> positions)
    {
        for (var i = 0; i < count && i < positions.Length; i++)
        {
            var t = count > 1 ? i / (float)(count - 1) : 0f;
            var angle = t * MathF.PI * 2f * 16f;
            var r = MathF.Sqrt(t) * radius;
            positions[i] = new Vector3(r * MathF.Cos(angle), 0f, r * MathF.Sin(angle));
        }
    }
}

/// <summary>
/// A grenade: armed with a timer and a radius, it explodes when the timer runs out, shakes the camera, buzzes the
/// pad, sounds, and hits every damageable collider on its layers within the radius (once per collider).
/// </summary>
public sealed class Grenade : Component
{
    private readonly Collider[] _hits = new Collider[64];
    private CameraShakingManager _shakes = null!;
    private IVibrationService _vibration = null!;
    private IAudioManager _audio = null!;
    private Vector3 _originalScale = Vector3.One;

    public void Inject(CameraShakingManager shakes, IVibrationService vibration, IAudioManager audio)
    {
        _shakes = shakes;
        _vibration = vibration;
        _audio = audio;
    }

    public int LayerMask { get; set; } = Layers.Mask(Layers.Player, Layers.Enemy, Layers.DestroyObject);
    public Damage Damage { get; private set; }
    public Orv.Engine.Rendering.ParticleSystem? ExplosionFx { get; set; }
    public float Radius { get; private set; }
    public float TimerDetonation { get; private set; }
    public bool DestroyWhenExploded { get; private set; }
    public bool DetonatorIsWorking { get; private set; }
    public int Explosions { get; private set; }

    /// <summary>Called in place of destroying the grenade a second after it blew up, when its owner reuses it.</summary>
    public Action<Grenade>? Recycle { get; set; }

    public void SetDamage(Damage damage) => Damage = damage;

    public void InitDetonation(float timeDetonation, float radius, bool destroyWhenExploded)
    {
        TimerDetonation = timeDetonation;
        Radius = radius;
        DestroyWhenExploded = destroyWhenExploded;
        DetonatorIsWorking = true;
    }

    protected override void Update()
    {
        if (!DetonatorIsWorking) return;
        TimerDetonation -= World.Time.DeltaTime;
        if (TimerDetonation <= 0f) Explode();
    }

    public void Explode()
    {
        Debugger.Log("Explode");
        DetonatorIsWorking = false;
        Explosions++;
        if (ExplosionFx is { } fx)
        {
            _originalScale = fx.Transform.LocalScale;
            fx.Transform.LocalScale = _originalScale * Radius;
            fx.Transform.Rotation = Quaternion.Identity;
            fx.Play();
        }
        _shakes.Shake(SceneObject, ShakeType.Grenade, 999, 0f);
        _vibration.PlayVibration(VibrationType.Explosion);
        _audio.Play(SoundIds.GrenadeExplosion);
        var n = PhysicsWorld.Of(World).OverlapSphere(Transform.Position, Radius, _hits, LayerMask);
        for (var i = 0; i < n; i++)
        {
            var damageable = _hits[i].SceneObject.GetComponentInParent<IDamageable>();
            damageable?.ApplyDamage(Damage);
            _hits[i] = null!;
        }
        if (!DestroyWhenExploded) return;
        SceneObject.PooledDelayedCall(1f, _afterBlast ??= AfterBlast);
    }

    private Action? _afterBlast;

    private void AfterBlast()
    {
        if (ExplosionFx != null) ExplosionFx.Transform.LocalScale = _originalScale;
        if (Recycle != null) Recycle(this);
        else SceneObject.Destroy();
    }
}

/// <summary>
/// A grenade dropped from the sky on a marked spot: the marker shows, the grenade waits, falls to the ground and
/// explodes on its next frame.
/// </summary>
public sealed class BossGrenade : Component
{
    public const float DropHeight = 10f;

    public Grenade? Grenade { get; set; }
    /// <summary>The ground marker.</summary>
    public SceneObject? Target { get; set; }
    public float Radius { get; private set; }
    public Sequence? Sequence { get; private set; }

    /// <summary>
    /// Called a second after the blast when the thrower keeps its grenades for the next strike; without it the bomb is
    /// destroyed as a single grenade's is.
    /// </summary>
    public Action<BossGrenade>? Finished
    {
        get => _finished;
        set
        {
            _finished = value;
            if (Grenade != null) Grenade.Recycle = value == null ? null : _ => _finished?.Invoke(this);
        }
    }

    private Action<BossGrenade>? _finished;

    public void SetDamage(Damage damage) => Grenade?.SetDamage(damage);

    public void Construct(float targetingCooldown, float fallDuration, float radius)
    {
        if (Grenade == null) return;
        Grenade.Transform.LocalPosition = new Vector3(0f, DropHeight, 0f);
        Radius = radius;
        var grenade = Grenade.Transform;
        Sequence = World.Tweens().Sequence()
            .AppendCallback(() =>
            {
                if (Target == null) return;
                Target.Transform.LocalScale = new Vector3(radius + 0.3f);
                Target.SetActive(true);
            })
            .AppendInterval(targetingCooldown)
            .Append(World.Tweens().Value(grenade.Position.Y, 0f, fallDuration, y => grenade.Position = grenade.Position with { Y = y }).SetEase(Ease.InCubic))
            .AppendCallback(Explode);
        Sequence.SetLink(Grenade.SceneObject);
    }

    public void Explode()
    {
        Grenade?.InitDetonation(0f, Radius, true);
        Target?.SetActive(false);
    }
}

/// <summary>A bullet of the bosses, from the default pool: it flies at its velocity, hurts the player it touches and goes back after its lifetime.</summary>
public sealed class BossBullet : Component, ITriggerHandler
{
    private float _timer;

    public RigidBody? Rigidbody { get; set; }
    public float LifeTime { get; set; } = 3f;
    public Template? HitEffect { get; set; }
    public Damage Damage { get; private set; }
    public Vector3 Velocity => Rigidbody?.Velocity ?? Vector3.Zero;

    /// <summary>Sets the damage and the velocity: the direction (its length scales the speed) times the speed.</summary>
    public void Construct(Vector3 direction, float speed, Damage damage)
    {
        Damage = damage;
        if (Rigidbody != null) Rigidbody.Velocity = direction * speed;
    }

    protected override void OnEnable() => _timer = 0f;

    protected override void Update()
    {
        _timer += World.Time.DeltaTime;
        if (_timer >= LifeTime) DestroyBullet();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!SceneObject.ActiveSelf) return;
        var player = other.SceneObject.GetComponentInParent<ICombatPlayer>();
        if (player == null) return;
        if (HitEffect != null && PrefabsPool.GetDefault(World).Get(HitEffect, Transform.Position, Quaternion.Identity, null) is { } fx)
            PrefabsPool.GetDefault(World).Reclaim(fx, 2f);
        player.ApplyDamage(Damage);
        DestroyBullet();
    }

    public void DestroyBullet() => PrefabsPool.GetDefault(World).Reclaim(SceneObject);
}

/// <summary>The growing mark of a jump boss's landing spot: its particles and its ring.</summary>
public sealed class AreaEffect : Component
{
    public Orv.Engine.Rendering.ParticleSystem? ParticleSystem { get; set; }
    public SceneObject? Ring { get; set; }
}

/// <summary>The arrow on the ground that shows where the charger boss will run: it slides out with a trail and fades.</summary>
public sealed class DirectionArrow : Component
{
    public const float FadeTime = 0.2f;

    public Transform? Arrow { get; set; }
    public Transform? Trail { get; set; }
    public WorldSprite? ArrowSprite { get; set; }
    public WorldSprite? TrailSprite { get; set; }
    public EaseCurve Curve { get; set; } = EaseCurve.EaseInOut();

    protected override void OnEnable() => SetStartPoint();

    /// <summary>Both sprites transparent, the arrow and the trail back at the start, the trail flat.</summary>
    public void SetStartPoint()
    {
        DisableSprite(ArrowSprite);
        DisableSprite(TrailSprite);
        if (Arrow != null) Arrow.LocalPosition = new Vector3(0f, Arrow.LocalPosition.Y, 0f);
        if (Trail != null)
        {
            Trail.LocalPosition = new Vector3(0f, Trail.LocalPosition.Y, 0f);
            Trail.LocalScale = new Vector3(1f, 0f, 1f);
        }
    }

    public static void DisableSprite(WorldSprite? sprite)
    {
        if (sprite != null) sprite.Color = sprite.Color with { A = 0 };
    }

    /// <summary>Slides the arrow out to <paramref name="distance"/> over <paramref name="duration"/>; ends when it arrives (the fade-out follows).</summary>
    public IEnumerator ShowDirection(float distance, float duration)
    {
        Fade(ArrowSprite, 1f, null);
        Fade(TrailSprite, 1f, null);
        if (Arrow == null) yield break;
        var start = new Vector3(0f, Arrow.LocalPosition.Y, 0f);
        var target = new Vector3(0f, Arrow.LocalPosition.Y, distance);
        Arrow.LocalPosition = start;
        if (Trail != null) Trail.LocalPosition = new Vector3(0f, Trail.LocalPosition.Y, 0f);
        var t = 0f;
        while (t < duration)
        {
            Arrow.LocalPosition = Vector3.Lerp(start, target, Math.Clamp(Curve.Evaluate(t / duration), 0f, 1f));
            ScaleTrail();
            t += World.Time.DeltaTime;
            yield return null;
        }
        Fade(ArrowSprite, 0f, null);
        Fade(TrailSprite, 0f, SetStartPoint);
    }

    /// <summary>The trail stretches from the start to the arrow.</summary>
    public void ScaleTrail()
    {
        if (Arrow == null || Trail == null) return;
        var z = Arrow.LocalPosition.Z;
        Trail.LocalPosition = new Vector3(0f, Trail.LocalPosition.Y, z * 0.5f);
        Trail.LocalScale = new Vector3(1f, z / 10f, 1f);
    }

    private void Fade(WorldSprite? sprite, float alpha, Action? done)
    {
        if (sprite == null)
        {
            done?.Invoke();
            return;
        }
        var from = sprite.Color.A / 255f;
        World.Tweens().Value(from, alpha, FadeTime, a => sprite.Color = sprite.Color with { A = (byte)MathF.Round(a * 255f) })
            .SetLink(SceneObject).OnComplete(done);
    }
}
