using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Game.Content.Cars;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.VehicleSystem.Model;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Race;
using Orv.VehicleSystem.Runtime.Race.Features.Shooters;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;

namespace Orv.Game.Content.Scenes.Race;

/// <summary>The hunt's pieces of a race scene: the target cars, the gunner in the player's car and their sights.</summary>
internal static class RaceHunt
{
    /// <summary>
    /// A target car: it keeps <see cref="RaceTargetDefinition.Lead"/> metres of its lane ahead of the player (a
    /// spline-distance point that also stays within reach of the car), and closes up to
    /// <see cref="RaceTargetDefinition.CloseLead"/> once a car has passed the place the definition names.
    /// </summary>
    public static Vehicle Target(Scene scene, KitMaterials kit, IReadOnlyDictionary<string, VehicleRecord> records, SceneObject cars, DrivableCar player,
        RaceTargetDefinition definition, List<FollowerRow> followers)
    {
        var record = RaceScenes.Look(records[definition.Car!], definition.Name, definition.Paint) with { MaxSpeed = definition.Speed, MaxHealth = definition.MaxHealth };
        var car = DrivableCars.Spawn(scene.World, kit, record, HarbourTrack.OnEastStraight(definition.Start, definition.Lane), 0, cars, CarDriver.External,
            Layers.EnemyVehicle);
        var root = car.Root;
        var lane = HarbourTrack.Path(scene, HarbourTrack.LaneOffset(definition.Lane) * 0.65f);
        var tracker = root.AddComponent<ObstacleTracker>();
        tracker.LayerMask = ~((1 << Layers.Ground) | (1 << Layers.IgnoreRaycast));
        root.AddComponent<ObstacleAnalyzer>();
        var pathTracker = root.AddComponent<PathTracker>();
        pathTracker.Path = lane;
        var lead = root.AddComponent<SplineDistanceAiCarFollower>();
        lead.Spline = lane;
        lead.Target = player.Root.Transform;
        lead.Distance = -definition.Lead;
        lead.PredictionTime = 0.5f;
        lead.MinFollowerDistance = 6;
        lead.MaxFollowerDistance = 18;
        var driver = root.AddComponent<AiCarController>();
        driver.PathTracker = pathTracker;
        driver.DirectionController = lead;
        lead.Follower = driver;
        DrivableCars.FitHandling(car, record);
        followers.Add(new FollowerRow(driver, lane));
        if (definition.CloseLeadAt is { } at)
        {
            var o = scene.CreateObject("Close up " + record.Name);
            o.Transform.Position = new Vector3(at[0], 1.5f, at[1]);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(HarbourTrack.RoadWidth, 3, 3);
            box.IsTrigger = true;
            var trigger = o.AddComponent<FollowerDistanceTrigger>();
            trigger.Distance = -definition.CloseLead;
            trigger.DistanceFollower = lead;
        }
        Sight(car.Vehicle);
        return car.Vehicle;
    }

    /// <summary>The gunner in the player's car: it aims at the nearest target in reach, the fire button (or the space bar) shoots.</summary>
    public static RaceGunner Gunner(Scene scene, DrivableCar player, RaceHud hud, RaceGunnerDefinition definition)
    {
        var kit = new KitMaterials();
        var seat = player.Root.CreateChild("Gunner");
        seat.Transform.LocalPosition = new Vector3(0.45f, 1.05f, -0.1f);
        var body = new ModelBuilder("gunner");
        body.Box(kit.Cloth, new Vector3(0, 0.05f, 0), new Vector3(0.42f, 0.34f, 0.3f), new Rgba(40, 44, 56));
        body.Box(kit.Skin, new Vector3(0, 0.36f, 0), new Vector3(0.22f, 0.24f, 0.22f), new Rgba(214, 170, 130));
        body.Box(kit.Cloth, new Vector3(0, 0.5f, 0), new Vector3(0.24f, 0.06f, 0.24f), new Rgba(30, 30, 34));
        body.Build().AddRenderers(seat);
        var gun = seat.CreateChild("Gun");
        gun.Transform.LocalPosition = new Vector3(0, 0.22f, 0.1f);
        var gunModel = new ModelBuilder("gunner gun");
        gunModel.Box(kit.Metal, new Vector3(0, 0, 0.35f), new Vector3(0.08f, 0.1f, 0.7f), new Rgba(36, 36, 40));
        gunModel.Box(kit.Metal, new Vector3(0, -0.1f, 0.15f), new Vector3(0.06f, 0.16f, 0.08f), new Rgba(36, 36, 40));
        gunModel.Build().AddRenderers(gun);
        var muzzle = gun.CreateChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.75f);
        var flash = Burst(muzzle.CreateChild("Muzzle flash"), 10, (0.05f, 0.1f), (1, 3), (0.15f, 0.3f), new Rgba(255, 220, 120));
        var impact = Burst(seat.CreateChild("Impact"), 16, (0.15f, 0.35f), (2, 6), (0.08f, 0.16f), new Rgba(255, 190, 90));
        var sound = muzzle.AddComponent<Orv.Engine.Audio.SoundEmitter>();
        sound.EventPath = Orv.Engine.Audio.BuiltInSounds.Shot;
        sound.PlayOn = Orv.Engine.Audio.EmitterTrigger.None;

        var shooter = seat.AddComponent<InVehicleShooter>();
        shooter.TargetsSearchMask = 1 << Layers.EnemyVehicle;
        shooter.AimRange = definition.Range;
        shooter.ShootStateDuration = definition.AimTime;
        shooter.ShootStateInterval = definition.RestTime;
        shooter.ShootPoints.Add(new ShootPointRow(flash, muzzle.Transform, impact));

        var gunner = seat.AddComponent<RaceGunner>();
        gunner.Shooter = shooter;
        gunner.Gun = gun.Transform;
        gunner.Damage = definition.Damage;
        gunner.FireInterval = definition.FireInterval;
        gunner.Sound = sound;
        gunner.FireButton = hud.ShowFireButton();
        gunner.Ready = hud.FireReady;
        return gunner;
    }

    private static ParticleSystem Burst(SceneObject o, int count, (float, float) life, (float, float) speed, (float, float) size, Rgba color)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = 0;
        p.PlayOnAwake = false;
        p.Loop = false;
        p.Duration = 0.1f;
        p.Bursts.Add(new ParticleBurst(0, count));
        (p.StartLifetimeMin, p.StartLifetimeMax) = life;
        (p.StartSpeedMin, p.StartSpeedMax) = speed;
        (p.StartSizeMin, p.StartSizeMax) = size;
        p.StartColor = color;
        p.ColorOverLifetime = (Rgba.White, new Rgba(255, 80, 30, 0));
        p.Additive = true;
        return p;
    }

    /// <summary>
    /// A red ring round a target car, shown while the gunner aims at it: a thin hollow ring about the car's middle,
    /// wide enough that the car, seen from any side, stands inside it, so the ring frames the car and hides none of it.
    /// </summary>
    private static void Sight(Vehicle car)
    {
        var (centre, radius) = GunnerSight.Frame(car.SceneObject);
        var root = car.SceneObject.CreateChild("Sight");
        RaceScenes.UiBuildRect(root, new Vector2(GunnerSight.Pixels, GunnerSight.Pixels));
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Placed once the canvas is made (its rectangle starts at the parent's origin).
        root.Transform.LocalPosition = centre;
        // The ring's stroke lies inside its picture's edge: the car stands within the stroke's inner side.
        root.Transform.LocalScale = new Vector3(2f * radius / (GunnerSight.Pixels * GunnerSight.RingInner));
        var ring = UiBuild.Panel(root, HudArt.Red.WithAlpha(0.9f), raycast: false);
        ring.Sprite = HudArt.Icon("ring");
        var sight = car.SceneObject.AddComponent<GunnerSight>();
        sight.Car = car;
        sight.Ring = root;
        root.SetActive(false);
    }
}

/// <summary>
/// The player's gunner as the player works it: while the in-car shooter aims, each press of the fire button (or the
/// space bar, or holding it; or the autopilot while it drives) fires a shot at most every <see cref="FireInterval"/> seconds; a shot whose ray reaches
/// the target hits the hit part it strikes (or the car) for <see cref="Damage"/> hit points.
/// </summary>
public sealed class RaceGunner : Component
{
    private float _cooldown;
    private bool _pressed;
    private Action<RaycastHit>? _hit;
    private Action? _click;

    public InVehicleShooter? Shooter { get; set; }
    public Transform? Gun { get; set; }
    public float Damage { get; set; } = 10;
    public float FireInterval { get; set; } = 0.25f;
    public Orv.Engine.Audio.SoundEmitter? Sound { get; set; }
    public Button? FireButton { get; set; }

    /// <summary>Shown while the gunner has a target.</summary>
    public SceneObject? Ready { get; set; }

    /// <summary>While it drives the player's car (the tour, the demos), the gunner fires by itself too.</summary>
    public RaceAutopilot? Autopilot { get; set; }

    /// <summary>Shots fired and shots that struck a target.</summary>
    public int Shots { get; private set; }
    public int Hits { get; private set; }

    public bool CanFire => Shooter is { IsAiming: true, Target: not null } && _cooldown <= 0;

    protected override void Start()
    {
        _hit = OnTargetHit;
        _click = () => _pressed = true;
        if (Shooter != null) Shooter.TargetHit += _hit;
        FireButton?.OnClick.AddListener(_click);
    }

    protected override void OnDestroy()
    {
        if (Shooter != null && _hit != null) Shooter.TargetHit -= _hit;
        if (_click != null) FireButton?.OnClick.RemoveListener(_click);
    }

    protected override void Update()
    {
        _cooldown -= World.Time.DeltaTime;
        var aiming = Shooter is { IsAiming: true, Target: not null };
        Ready?.SetActive(aiming);
        if (aiming && Gun != null && Shooter!.Target is { } target)
            Gun.Rotation = MathEx.LookRotation(target.HitPoint.Position - Gun.Position, Vector3.UnitY);
        var wants = _pressed || World.Input.GetKey(Key.Space) || Autopilot is { IsDriving: true };
        _pressed = false;
        if (wants) Fire();
    }

    /// <summary>One shot when the gunner has a target and the gun is ready.</summary>
    public bool Fire()
    {
        if (!CanFire) return false;
        _cooldown = FireInterval;
        Shots++;
        Sound?.Play();
        Shooter!.Shoot(0);
        return true;
    }

    private void OnTargetHit(RaycastHit hit)
    {
        var car = hit.Collider?.AttachedBody?.GetComponent<Vehicle>();
        if (car == null || car.IsDead) return;
        Hits++;
        var damage = new Damage { HitPoints = Damage, IsFatal = car.IsFatalDamage(Damage), Source = DamageSource.Gun };
        if (hit.Collider!.GetComponent<VehicleHitPart>() is { } part) part.Hit(damage, null);
        else car.ApplyDamage(damage);
    }
}

/// <summary>The ring round a target car: on while the race's gunner aims at this car, turned to the camera.</summary>
public sealed class GunnerSight : Component
{
    /// <summary>Pixels across the sight's world-space canvas.</summary>
    public const float Pixels = 200f;

    /// <summary>The share of the ring picture's width inside its stroke (the hollow).</summary>
    public const float RingInner = 0.76f;

    /// <summary>The middle of the car's model in its own space and the radius round it that holds the whole model (half its box's diagonal).</summary>
    public static (Vector3 Centre, float Radius) Frame(SceneObject car)
    {
        var toCar = Matrix4x4.Invert(car.Transform.LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        MeshBounds? box = null;
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            var local = renderer.LocalBounds.Transform(renderer.Transform.LocalToWorldMatrix * toCar);
            box = box is { } b ? b.Encapsulate(local) : local;
        }
        if (box is not { } found) return (new Vector3(0f, 1f, 0f), 2.5f);
        return (found.Center, found.Size.Length() * 0.5f);
    }

    public Vehicle? Car { get; set; }
    public SceneObject? Ring { get; set; }
    public RaceGunner? Gunner { get; set; }

    protected override void LateUpdate()
    {
        if (Ring == null) return;
        var on = Car is { IsDead: false } && Gunner?.Shooter is { IsAiming: true } shooter && shooter.Target == Car;
        if (Ring.ActiveSelf != on) Ring.SetActive(on);
        if (on && RenderRegistry.Of(World).MainCamera is { } camera) Ring.Transform.Rotation = camera.Transform.Rotation;
    }
}

/// <summary>Opens the finish line once every target car is wrecked.</summary>
public sealed class TargetsDownTrigger : Component
{
    public List<Vehicle> Targets { get; } = [];
    public SceneObject? Open { get; set; }
    public bool IsOpen { get; private set; }

    protected override void Update()
    {
        if (IsOpen || Targets.Count == 0) return;
        foreach (var target in Targets)
            if (!target.IsDead) return;
        IsOpen = true;
        Open?.SetActive(true);
    }
}
