/*
 * Sets off explosions, damage zones and hits on destroyable crates in a headless world and checks
 * what reaches the receivers around them. The constructor binds a recording cache, an event bus
 * and blast feedback into the world's container before a test body creates anything, and
 * subscribes to the bus to list destroyed objects and count explosions. A test then builds its
 * scene with TargetAt, Charge or Crate, starts the damage and steps the host through a chosen
 * number of frames. Results are read from each Target's hits, the objects' own state and the two
 * bus records.
 */
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.DestroyObjects;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.GameEvents.Runtime;
using EventBusService = Orv.EventBus.Runtime.EventBus;

namespace Orv.CityLife.Tests;

/// <summary>A damage receiver that writes down what it took.</summary>
internal sealed class Target : Component, IDamageable
{
    /// <summary>
    /// Entries stand in order of arrival. ApplyDamage leaves IsDead alone, so a target keeps
    /// counting as alive and a second hit from one blast shows up as a second entry.
    /// </summary>
    public List<Damage> Hits { get; } = new();
    public Transform? HitPoint => Transform;
    public Transform? TargetPoint => Transform;
    public bool IsDead { get; set; }
    public CombatTeam TeamId => CombatTeam.Enemies;
    public event Action? Died { add { } remove { } }
    public void ApplyDamage(Damage damage) => Hits.Add(damage);
    public bool IsFatalDamage(float amount) => false;
}

/// <summary>
/// The lookups report nothing found whatever has been registered, so Listed is the only trace of a
/// registration; a receiver added twice stands in it twice.
/// </summary>
internal sealed class Cache : ITargetingSceneCache
{
    public List<IDamageable> Listed { get; } = new();
    public IReadOnlyCollection<IDamageable> Enemies => [];
    public IReadOnlyDictionary<IAttackable, IDamageable> AgroPairs { get; } = new Dictionary<IAttackable, IDamageable>();
    public void TryAddToDamageableList(IDamageable damageable, CombatTeam teamId) => Listed.Add(damageable);
    public void RemoveFromDamageableList(IDamageable damageable) => Listed.Remove(damageable);
    public IDamageable? FindNearest(Vector3 position, float range, CombatTeam team, bool checkWalls) => null;
    public void RegisterAgro(IAttackable attacker, IDamageable target) { }
    public void ClearAgro(IAttackable attacker) { }
    public bool TryGetAgroTarget(IAttackable attacker, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IDamageable? target) { target = null; return false; }
    public void RemoveFromBlackList(IDamageable damageable) { }
    public void AddToBlackList(IDamageable damageable) { }
    public bool IsInBlackList(IDamageable damageable) => false;
}

/// <summary>What a blast reaches besides its receivers (the camera shake, the phone's vibration, the sounds), written down.</summary>
internal sealed class BlastFeedback : IExplosionCameraShake, Orv.Ui.Platform.IVibrationService, Orv.AudioSystem.Abstractions.IAudioManager
{
    public List<string> Seen { get; } = new();
    public void Shake(SceneObject source) => Seen.Add("shake");
    public void PlayVibration(Orv.Ui.Platform.VibrationType type) => Seen.Add("vibration " + type);
    public void Play(string id, Vector3? point = null) => Seen.Add("sound " + id);
    public void MuteSFX() { }
    public void UnmuteSFX() { }

    /// <summary>Binds one under the three services of a blast.</summary>
    public static BlastFeedback BindInto(Container container)
    {
        var feedback = new BlastFeedback();
        container.Bind<IExplosionCameraShake>().FromInstance(feedback);
        container.Bind<Orv.Ui.Platform.IVibrationService>().FromInstance(feedback);
        container.Bind<Orv.AudioSystem.Abstractions.IAudioManager>().FromInstance(feedback);
        return feedback;
    }
}

public sealed class DestroyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the world, the bus and the records
    /// below start empty every time.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Cache _cache = new();
    private readonly EventBusService _bus = new();
    private readonly List<IDamageable?> _destroyed = new();
    private int _exploded;

    public DestroyTests()
    {
        _host.World.Container.Bind<ITargetingSceneCache>().FromInstance(_cache);
        _host.World.Container.Bind<EventBusService>().FromInstance(_bus);
        BlastFeedback.BindInto(_host.World.Container);
        _bus.Subscribe<ObjectDestroyedEvent>(e => _destroyed.Add(e.Object));
        _bus.Subscribe<ObjectExploded>(() => _exploded++);
    }

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    /// <summary>
    /// Puts one receiver on the root object, with a 0.25 m sphere there and one more on a child for
    /// each offset from the root, all on the same layer. The sphere brings the surface nearer than
    /// the given position: a target at x = 1.25 is 1 m away from a blast at the origin.
    /// </summary>
    private Target TargetAt(Vector3 at, int layer = Layers.Enemy, params Vector3[] moreColliders)
    {
        var o = World.CreateObject("Target");
        o.Layer = layer;
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        foreach (var offset in moreColliders)
        {
            var part = o.CreateChild("Part");
            part.Layer = layer;
            part.Transform.LocalPosition = offset;
            part.AddComponent<SphereCollider>().Radius = 0.25f;
        }
        return o.AddComponent<Target>();
    }

    /// <summary>
    /// The 0.5 s fuse starts only with InitExplode. With the default falloff of 0 distance takes
    /// nothing off, so a target inside the radius gets the full 100 points.
    /// </summary>
    private ExplosionObject Charge(Vector3 at, float radius = 4f, float falloff = 0f)
    {
        var o = World.CreateObject("Charge");
        o.Transform.Position = at;
        var e = o.AddComponent<ExplosionObject>();
        e.RadiusExpl = radius;
        e.DamageFalloff = falloff;
        e.Damage = new Damage { HitPoints = 100f, Source = DamageSource.Grenade };
        e.TimeDetonation = 0.5f;
        e.StrongExplosion = true;
        return e;
    }

    [Fact]
    public void A_blast_hits_each_receiver_once_less_with_distance_and_none_beyond_its_radius()
    {
        var near = TargetAt(new Vector3(1.25f, 0, 0));
        var far = TargetAt(new Vector3(3.25f, 0, 0));
        var outside = TargetAt(new Vector3(6f, 0, 0));
        // Three colliders of one body in reach, and a destroyable whose receiver sits on its own collider's object on
        // the destroyable layer (the case an explosion used to hit twice).
        var many = TargetAt(new Vector3(0, 0, 2.25f), Layers.Enemy, new Vector3(0.5f, 0, 0), new Vector3(-0.5f, 0, 0));
        var crate = TargetAt(new Vector3(0, 0, -2.25f), Layers.DestroyObject, new Vector3(0, 0.5f, 0));
        var charge = Charge(Vector3.Zero, falloff: 0.8f);
        _host.RunFrame();
        charge.InitExplode();
        // At 60 frames a second, 20 frames are a third of a second and 40 are two thirds, so the
        // two checks stand on either side of the 0.5 s fuse.
        _host.RunFrames(20);
        Assert.Empty(near.Hits);
        Assert.True(charge.IsCountingDown);
        _host.RunFrames(20);
        Assert.False(charge.IsCountingDown);

        // 1 m and 3 m from the centre to the nearest surface: 100 × (1 − 0.8 × d / 4).
        Assert.Equal(80f, Assert.Single(near.Hits).HitPoints, 1);
        Assert.Equal(40f, Assert.Single(far.Hits).HitPoints, 1);
        Assert.Empty(outside.Hits);
        Assert.Single(many.Hits);
        Assert.Single(crate.Hits);
        Assert.Equal(DamageSource.Grenade, near.Hits[0].Source);
        Assert.Equal(Vector3.Zero, near.Hits[0].SourcePosition);
        Assert.Equal(1, _exploded);
    }

    /// <summary>
    /// The hold outlasts the fuse: 90 frames are 1.5 s, three times the 0.5 s, and the charge still
    /// reports that it is counting down. The time has run out by then, so a single frame after the
    /// release is enough for the blast.
    /// </summary>
    [Fact]
    public void A_held_blast_goes_off_in_the_first_frame_after_the_hold_and_a_blast_without_damage_hurts_nobody()
    {
        var target = TargetAt(new Vector3(1.25f, 0, 0));
        var charge = Charge(Vector3.Zero);
        _host.RunFrame();
        charge.PauseBeforeExplosion(true);
        charge.InitExplode();
        _host.RunFrames(90);
        Assert.True(charge.IsCountingDown);
        Assert.Empty(target.Hits);
        charge.PauseBeforeExplosion(false);
        _host.RunFrame();
        Assert.Equal(100f, Assert.Single(target.Hits).HitPoints);

        // The same charge is set off again after its first blast. Without damage the explosion is
        // still announced, so the count goes to 2 while the target stays at one hit.
        charge.WithDamage = false;
        charge.InitExplode();
        _host.RunFrames(40);
        Assert.Single(target.Hits);
        Assert.Equal(2, _exploded);
    }

    [Fact]
    public void A_damage_zone_hits_on_entry_and_every_tick_until_it_ends()
    {
        var o = World.CreateObject("Zone");
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 2, 4);
        var zone = o.AddComponent<DamageZone>();
        zone.TimeTick = 0.5f;
        zone.TimeWork = 2f;
        var target = TargetAt(new Vector3(0, 0.5f, 0));
        // Being kinematic, the target isn't pulled out of the box by gravity. It starts inside:
        // the box reaches from y = -1 to 1 and the target's centre is at 0.5.
        target.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        _host.RunFrames(60 * 3);
        // The entry hit, then the ticks at 0, 0.5, 1 and 1.5 s; the frame that reaches 2 s ends the zone first.
        Assert.Equal(5, target.Hits.Count);
        Assert.False(zone.IsWork);
        // The target still stands in the box here, so it is the end of the zone that empties the
        // list, not an exit.
        Assert.Empty(zone.DamageablesInZone);
    }

    /// <summary>
    /// One flag decides both Barrel and Explosive. The 30 is the starting hit points, which is why
    /// a hit of 10 leaves 20.
    /// </summary>
    private DestroyObject Crate(bool explosive, Vector3 at)
    {
        var parent = World.CreateObject("Destroyables");
        return StreetDestroyables.Build(World, new KitMaterials(), parent, new DestroyablePlacement(at, 0f, 30f, Barrel: explosive, Explosive: explosive));
    }

    [Fact]
    public void A_crate_shot_to_nothing_bursts_into_pieces_that_fly_apart_and_vanish()
    {
        var crate = Crate(explosive: false, Vector3.Zero);
        _host.RunFrame();
        Assert.Contains(crate, _cache.Listed);
        var hits = new List<float>();
        // Reading CurrentHp inside the handler shows that OnHit comes after the points are taken:
        // the first hit stores 20, not 30.
        crate.OnHit += o => hits.Add(o.CurrentHp);
        crate.ApplyDamage(new Damage { HitPoints = 10f, Source = DamageSource.Gun, SourcePosition = new Vector3(0, 0, -5) });
        Assert.Equal(20f, crate.CurrentHp);
        Assert.False(crate.IsDead);
        var pieces = crate.DestroyedModel!;
        Assert.False(pieces.ActiveSelf);

        // A fatal hit takes exactly what is left; the hit is told before the destruction.
        crate.ApplyDamage(new Damage { HitPoints = 1f, IsFatal = true, Source = DamageSource.Gun, SourcePosition = new Vector3(0, 0, -5) });
        Assert.Equal([20f, 0f], hits);
        Assert.True(crate.IsDead);
        // No frame has run since the fatal hit, so the event is published within ApplyDamage
        // itself; the swap of models is checked one frame later.
        Assert.Equal([crate], _destroyed);
        _host.RunFrame();
        Assert.False(crate.FullModel!.ActiveSelf);
        Assert.True(pieces.ActiveSelf);
        Assert.Equal(5, pieces.Transform.ChildCount);
        Assert.All(crate.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
        // After another 0.75 s each piece must be more than 0.6 m from the origin, where the crate
        // stood. The shot came from z = -5, so flying away from it means towards positive z.
        _host.RunFrames(45);
        for (var i = 0; i < pieces.Transform.ChildCount; i++)
        {
            var piece = pieces.Transform.GetChild(i).Position;
            Assert.True(piece.Flat().Length() > 0.6f, $"piece {i} at {piece}");
            Assert.True(piece.Z > -0.5f, "the pieces fly away from the shot");
        }
        _host.RunFrames(60 * 2);
        for (var i = 0; i < pieces.Transform.ChildCount; i++) Assert.Equal(Vector3.Zero, pieces.Transform.GetChild(i).LocalScale);

        // Destroyed once: further hits and a second destruction change nothing.
        crate.ApplyDamage(new Damage { HitPoints = 10f });
        crate.Destroy();
        Assert.Equal(2, hits.Count);
        Assert.Single(_destroyed);
    }

    [Fact]
    public void A_filtered_source_does_nothing_and_set_hp_raises_the_maximum()
    {
        var crate = Crate(explosive: false, Vector3.Zero);
        _host.RunFrame();
        // The filter lists the sources that count, not those to ignore: with only Grenade in it, a
        // Gun hit of 50 takes nothing from the 30 points and raises no OnHit.
        crate.DamageFilter = [DamageSource.Grenade];
        var hits = 0;
        crate.OnHit += _ => hits++;
        crate.ApplyDamage(new Damage { HitPoints = 50f, Source = DamageSource.Gun });
        Assert.Equal((30f, 0), (crate.CurrentHp, hits));
        // Setting 150 lifts the maximum from 30 along with the current points; setting 50
        // afterwards lowers only the current points.
        crate.SetHp(150f);
        Assert.Equal((150f, 150f), (crate.CurrentHp, crate.MaxHp));
        crate.SetHp(50f);
        Assert.Equal((50f, 150f), (crate.CurrentHp, crate.MaxHp));
    }

    [Fact]
    public void An_explosive_barrel_warns_then_blows_up_breaking_the_crate_beside_it()
    {
        var barrel = Crate(explosive: true, Vector3.Zero);
        var crate = Crate(explosive: false, new Vector3(1.5f, 0, 0));
        var bystander = TargetAt(new Vector3(0, 0.5f, 3.5f));
        _host.RunFrame();
        barrel.ApplyDamage(new Damage { HitPoints = 100f, Source = DamageSource.Gun });
        Assert.True(barrel.IsDead);
        var explosion = barrel.ExplosionObject!;
        // The barrel is dead as soon as its 30 points are gone, but its explosion has only begun
        // to count down.
        Assert.True(explosion.IsCountingDown);
        Assert.True(explosion.ExplosionZone!.ActiveSelf);
        Assert.True(barrel.FullModel!.ActiveSelf, "the barrel stands until the blast");
        _host.RunFrames(30);
        Assert.True(explosion.ExplosionZone.Transform.LocalScale.X > 1f, "the warning ring grows towards the blast radius");
        _host.RunFrames(30);
        Assert.False(barrel.FullModel.ActiveSelf);
        Assert.True(crate.IsDead);
        // The barrel was announced when it was shot, the crate only when the blast reached it,
        // hence this order.
        Assert.Equal([barrel, crate], _destroyed);
        var hit = Assert.Single(bystander.Hits);
        // The bounds ask for a hit weakened by distance: at least 10 points below the full blast,
        // yet at least 10 left.
        Assert.InRange(hit.HitPoints, 10f, StreetDestroyables.BarrelBlastDamage - 10f);
        Assert.Equal(1, _exploded);
    }
}
