using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Core.Abstractions;
using Orv.Core.Runtime;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Core.Runtime.Resistances;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Health = Orv.Core.Runtime.Player.Health;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// A health bar floating over a character's head, facing the camera: a dark back, a red fill and a white frame. The
/// player's plate keeps its place on the screen: a bar that would sit on it (a figure just behind the player) rises
/// clear of it, over the plate, and comes back down over its head once the two are apart.
/// </summary>
public sealed class HeadHealthBar : Component, IHealthBar
{
    private Orv.Core.Runtime.UI.CharacterPanels.CharacterUiPanelProvider? _panels;
    private Vector3? _rest;

    public Transform? Fill { get; set; }
    public float Width { get; set; } = 1f;
    public float Fraction { get; private set; } = 1f;

    /// <summary>The bar's height on screen counts as this many metres (its frame is 0.16 high), and it keeps this many
    /// pixels clear of the player's plate.</summary>
    public const float ClearHeight = 0.16f;
    public const float PlateGap = 4f;

    /// <summary>The scene's panels, whose player's plate the bar keeps off (a scene without them leaves it over the head).</summary>
    public void Inject(Optional<Orv.Core.Runtime.UI.CharacterPanels.CharacterUiPanelProvider> panels) => _panels = panels.Value;

    /// <summary>How far (metres) the bar stands raised off its place over the head to keep clear of the player's plate.</summary>
    public float Raised { get; private set; }

    public void UpdateHp(float currentHp, float maxHp)
    {
        Fraction = maxHp > 0f ? Math.Clamp(currentHp / maxHp, 0f, 1f) : 0f;
        if (Fill == null) return;
        Fill.LocalScale = new Vector3(MathF.Max(Fraction, 0.0001f), 1f, 1f);
        Fill.LocalPosition = new Vector3(-Width * (1f - Fraction) / 2f, 0f, -0.002f);
    }

    protected override void LateUpdate()
    {
        var camera = RenderRegistry.Of(World).MainCamera;
        if (camera == null) return;
        Transform.Rotation = camera.Transform.Rotation;
        _rest ??= Transform.LocalPosition;
        Transform.LocalPosition = _rest.Value;
        Raised = 0f;
        if (PlateRect() is not { } plate) return;
        var at = Transform.Position;
        var s = camera.WorldToScreenPoint(at);
        if (s.Z <= 0f) return;
        var up3 = camera.WorldToScreenPoint(at + camera.Transform.Up * ClearHeight * 0.5f);
        var right3 = camera.WorldToScreenPoint(at + camera.Transform.Right * (Width * 0.5f + 0.03f));
        var (halfW, halfH) = (MathF.Abs(right3.X - s.X), MathF.Abs(up3.Y - s.Y));
        if (s.X + halfW <= plate.Min.X || s.X - halfW >= plate.Max.X || s.Y + halfH <= plate.Min.Y || s.Y - halfH >= plate.Max.Y) return;
        // Over the plate: where "up" is on the screen decides which edge of the plate is above it.
        var screenUp = up3.Y < s.Y ? -1f : 1f;
        var targetY = screenUp < 0f ? plate.Min.Y - PlateGap - halfH : plate.Max.Y + PlateGap + halfH;
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(s.X, targetY));
        var normal = camera.Transform.Forward;
        var along = Vector3.Dot(direction, normal);
        if (MathF.Abs(along) < 1e-5f) return;
        var moved = origin + direction * (Vector3.Dot(at - origin, normal) / along);
        Raised = Vector3.Distance(moved, at);
        Transform.Position = moved;
    }

    /// <summary>The player's plate on the screen (as of the last UI pass), while it shows.</summary>
    private (Vector2 Min, Vector2 Max)? PlateRect()
    {
        if (_panels?.Player is not { PanelTransform: { } rect } player || !player.SceneObject.ActiveInHierarchy || _panels.IsHidden) return null;
        var ui = Orv.Engine.Ui.UiSystem.Of(World);
        var r = rect.Rect;
        if (!ui.LocalToScreen(rect, new Vector2(r.XMin, r.YMin), out var a) || !ui.LocalToScreen(rect, new Vector2(r.XMax, r.YMax), out var b)) return null;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The child holding the bar's look.</summary>
    public const string PlateName = "Plate";

    /// <summary>A bar of <paramref name="width"/> at <paramref name="height"/> over <paramref name="parent"/>.</summary>
    public static HeadHealthBar Build(World world, KitMaterials kit, SceneObject parent, float height, float width, Rgba fill)
    {
        var root = world.CreateObject("HpBar", parent);
        root.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var bar = root.AddComponent<HeadHealthBar>();
        bar.Width = width;
        // The bar's look on a child of its own, which goes away with the figures' panels (a cut-scene).
        var plate = world.CreateObject(PlateName, root);
        root.AddComponent<FigureMarks>().Marks.Add(plate);
        var back = new ModelBuilder("hp back");
        back.Box(kit.Glow, Vector3.Zero, new Vector3(width + 0.06f, 0.16f, 0.01f), new Rgba(240, 240, 240));
        back.Box(kit.Glow, new Vector3(0f, 0f, -0.001f), new Vector3(width, 0.1f, 0.01f), new Rgba(40, 20, 24));
        back.Build().AddRenderers(plate);
        var fillObject = world.CreateObject("Fill", plate);
        var f = new ModelBuilder("hp fill");
        f.Box(kit.Glow, Vector3.Zero, new Vector3(width, 0.1f, 0.01f), fill);
        f.Build().AddRenderers(fillObject);
        fillObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.002f);
        bar.Fill = fillObject.Transform;
        return bar;
    }
}

/// <summary>Gives an enemy's weapon view the gun of the "weaponData" row it names, before the enemy starts.</summary>
public sealed class EnemyWeaponSetup : Component
{
    private ICombatDataProvider? _data;

    public void Inject(ICombatDataProvider data) => _data = data;

    public string WeaponId { get; set; } = "enemyPistol";

    protected override void Awake()
    {
        if (GetComponent<WeaponView>() is { } view && _data != null && _data.TryGetWeapon(WeaponId, out var weapon)) view.DefaultWeapon = weapon;
    }
}

/// <summary>
/// The classic enemies and the bosses of the street scenes, built on the model kit's people: each kind is told by its
/// figure and weapon (a brawler with a bat or an axe, a gunman with a pistol or a rifle, a sniper with a long rifle and a
/// red laser, a bomber with grenades), and the bosses are bigger, heavier and armed to match.
/// </summary>
public static class StreetEnemies
{
    public static readonly Rgba GangRed = new(176, 40, 46);

    /// <summary>The catalogue of the street scenes' enemies, bound into each street scene.</summary>
    public static EnemyData Catalogue()
    {
        var kit = new KitMaterials();
        var data = new EnemyData();
        foreach (var kind in StreetEnemyKinds.All)
        {
            data.GettoEnemies[kind.Type] = Kind(kit, kind, biker: false);
            data.BikerEnemies[kind.Type] = Kind(kit, kind, biker: true);
        }
        data.Bosses[EnemyType.ShotgunBoss] = BeholderTemplate(kit);
        data.Bosses[EnemyType.JumpBoss] = JumpBossTemplate(kit);
        data.Bosses[EnemyType.ChargerBoss] = ChargerTemplate(kit);
        return data;
    }

    /// <summary>The data record a spawner gives an enemy of <paramref name="type"/>, with the kind's usual numbers.</summary>
    public static EnemyDataItem DefaultData(EnemyType type) => StreetEnemyKinds.Of(type).Stats();

    internal static Damage Hit(float points) => new() { HitPoints = points, Source = DamageSource.Gun };

    public static Template Kind(KitMaterials kit, StreetEnemyKind kind, bool biker) => new("Enemy_" + kind.Type + (biker ? "_Biker" : ""), root =>
    {
        var world = root.World;
        var look = new HeroFigureLook(kind.Figure, biker ? 2 : 0, kind.Face);
        var (figure, enemy) = Body<Enemy>(world, kit, root, look, kind.AddEnemy(root), scale: 1f, red: !biker);
        enemy.EnemyType = kind.Type;
        enemy.SetData(kind.Stats(), null);
        figure.Root.GetComponent<Animator>()!.Controller = kind.Controller;
        kind.Equip(new StreetEnemyParts(world, kit, root, figure, enemy));
        if (kind.DroppedWeapon != WeaponType.None)
        {
            // The gun falls from the hand when the enemy dies, as the mission's chance says (none by default).
            var dropper = root.AddComponent<WeaponDropper>();
            dropper.WeaponDropTemplate = WeaponDropTemplate(kit, kind.DroppedWeapon);
            enemy.WeaponDropper = dropper;
        }
    });

    /// <summary>A melee enemy's blow comes from its swing clip.</summary>
    internal static void Brawler(StreetEnemyParts p) => p.Figure.Root.AddComponent<ModelEnemy>().Enemy = p.Enemy;

    /// <summary>A gunman's gun in the hand, from the "weaponData" row <paramref name="weaponId"/>.</summary>
    internal static void Gunman(StreetEnemyParts p, string weaponId) => Gun(p.World, p.Root, p.Figure, (RangeEnemy)p.Enemy, weaponId);

    /// <summary>A sniper's long rifle and the red laser line it shows while it aims.</summary>
    internal static void Sniper(StreetEnemyParts p)
    {
        var sniper = (SniperEnemy)p.Enemy;
        Gun(p.World, p.Root, p.Figure, sniper, "sniperRifle");
        p.Figure.Root.AddComponent<SniperAnimationHandler>().SniperEnemy = sniper;
        var laser = p.World.CreateObject("Laser", p.Root);
        var line = laser.AddComponent<LineRenderer>();
        line.StartColor = new Rgba(255, 40, 40, 230);
        line.EndColor = new Rgba(255, 60, 60, 160);
        line.EndWidth = 0.03f;
        line.Additive = true;
        line.Enabled = false;
        sniper.AimRenderer = line;
        sniper.AimStartPoint = p.Figure.RightArm;
    }

    /// <summary>A bomber's grenades and the circle it marks the landing spot with before each throw.</summary>
    internal static void Bomber(StreetEnemyParts p)
    {
        var bomber = (GrenadeEnemy)p.Enemy;
        p.Figure.Root.AddComponent<GrenadeAnimationHandler>().GrenadeEnemy = bomber;
        bomber.GrenadeTemplate = EnemyGrenade(p.Kit);
        bomber.GrenadeSpawnPoint = p.Figure.RightArm;
        bomber.FlyGranade = EaseCurve.Linear();
        var circle = p.World.CreateObject("TargetCircle", p.Root);
        DashedRing(p.Kit, 0.5f, new Rgba(255, 70, 40)).AddRenderers(circle);
        circle.SetActive(false);
        bomber.TargetCircle = circle;
    }

    /// <summary>
    /// A gun lying in the street where an enemy dropped it: the gun on its side over a glowing ring, turning slowly,
    /// with a trigger the player stands in to pick it up.
    /// </summary>
    public static Template WeaponDropTemplate(KitMaterials kit, WeaponType type) => new("WeaponDrop_" + type, root =>
    {
        var world = root.World;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.1f;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var gun = world.CreateObject("Gun", root);
        gun.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var b = new ModelBuilder("dropped gun");
        var length = type is WeaponType.AK or WeaponType.SniperRifle or WeaponType.Shotgun ? 0.95f : 0.45f;
        b.Box(kit.Metal, new Vector3(0f, 0f, 0f), new Vector3(0.08f, 0.1f, length), new Rgba(44, 46, 52));
        b.Box(kit.Metal, new Vector3(0f, -0.12f, -length * 0.2f), new Vector3(0.07f, 0.18f, 0.08f), new Rgba(80, 56, 40));
        if (length > 0.5f) b.Box(kit.Metal, new Vector3(0f, -0.1f, length * 0.12f), new Vector3(0.06f, 0.16f, 0.1f), new Rgba(30, 30, 34));
        b.Build().AddRenderers(gun);
        var ring = world.CreateObject("Ring", root);
        DashedRing(kit, 0.9f, new Rgba(255, 214, 80), 18, cross: false).AddRenderers(ring);
        root.AddComponent<PickupBob>().Model = gun.Transform;
        var drop = root.AddComponent<WeaponDrop>();
        drop.WeaponType = type;
        drop.LifeTime = 20f;
        drop.PickupTime = 1f;
        Layers.SetLayerRecursively(root, Layers.DropItem);
    });

    private static void Gun(World world, SceneObject root, CharacterRig figure, RangeEnemy enemy, string weaponId)
    {
        var hand = world.CreateObject("Hand", figure.RightArm.SceneObject);
        hand.Transform.LocalPosition = new Vector3(0f, -0.62f, 0.04f);
        hand.Transform.LocalRotation = MathEx.FromEulerDegrees(90f, 0f, 0f);
        var view = root.AddComponent<WeaponView>();
        view.WeaponParent = hand.Transform;
        root.AddComponent<EnemyWeaponSetup>().WeaponId = weaponId;
        enemy.WeaponView = view;
    }

    /// <summary>The parts every enemy has: the figure, collider, agent, health, resistance, hit point, bar and the fall.</summary>
    private static (CharacterRig Figure, T Enemy) Body<T>(World world, KitMaterials kit, SceneObject root, HeroFigureLook look, T enemy, float scale, bool red)
        where T : Enemy
    {
        var figure = HeroFigures.Spawn(world, kit, look, Vector3.Zero, 0f, root);
        figure.Root.Transform.LocalPosition = Vector3.Zero;
        figure.Root.Transform.LocalRotation = Quaternion.Identity;
        figure.Root.Transform.LocalScale = new Vector3(scale);
        if (red) Bandana(world, kit, figure);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.95f * scale, 0f);
        capsule.Radius = 0.38f * scale;
        capsule.Height = 1.9f * scale;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f * scale;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 20f;
        agent.StoppingDistance = 0.2f;
        var health = root.AddComponent<Health>();
        var resistance = root.AddComponent<Resistance>();
        var hit = world.CreateObject("HitPoint", root);
        hit.Transform.LocalPosition = new Vector3(0f, 1.2f * scale, 0f);
        var bar = HeadHealthBar.Build(world, kit, root, 2.25f * scale, 0.9f, new Rgba(230, 50, 50));
        enemy.Health = health;
        enemy.Resistance = resistance;
        enemy.Animator = figure.Root.GetComponent<Animator>();
        enemy.NavMeshAgent = agent;
        enemy.Rigidbody = body;
        enemy.Collider = capsule;
        enemy.PosForHitBullet = hit.Transform;
        enemy.UiPanel = bar;
        enemy.UiPanelObject = bar.SceneObject;
        enemy.FallingBody = figure.Root.Transform;
        enemy.MeshRenderers.AddRange(figure.Root.GetComponentsInChildren<MeshRenderer>(true));
        StreetArtEffects.RimFlash(root, figure.Root, health);
        Layers.SetLayerRecursively(root, Layers.Enemy);
        return (figure, enemy);
    }

    /// <summary>The gang's colours: a red bandana over the face.</summary>
    private static void Bandana(World world, KitMaterials kit, CharacterRig figure)
    {
        var o = world.CreateObject("Bandana", figure.Head.SceneObject);
        var b = new ModelBuilder("bandana");
        b.Box(kit.Cloth, new Vector3(0f, 0.085f, 0.01f), new Vector3(0.27f, 0.09f, 0.28f), GangRed);
        b.Build().AddRenderers(o);
    }

    /// <summary>A dashed ring lying on the ground (radius at scale 1), with a small cross at its centre: a spot marked for a blast.</summary>
    public static Model DashedRing(KitMaterials kit, float radius, Rgba color, int dashes = 24, bool cross = true)
    {
        var b = new ModelBuilder("marker ring");
        var dash = radius * MathF.PI * 2f / dashes * 0.6f;
        for (var i = 0; i < dashes; i++)
        {
            var a = i * MathF.PI * 2f / dashes;
            b.Box(kit.Glow, new Vector3(MathF.Sin(a) * radius, 0.01f, MathF.Cos(a) * radius), new Vector3(dash, 0.02f, radius * 0.06f), color, a * 180f / MathF.PI + 90f);
        }
        if (cross)
        {
            b.Box(kit.Glow, new Vector3(0f, 0.01f, 0f), new Vector3(radius * 0.35f, 0.02f, radius * 0.06f), color);
            b.Box(kit.Glow, new Vector3(0f, 0.01f, 0f), new Vector3(radius * 0.06f, 0.02f, radius * 0.35f), color);
        }
        return b.Build();
    }

    /// <summary>The grenade a bomber throws: a small green ball with a pin, exploding in a burst of fire.</summary>
    public static Template EnemyGrenade(KitMaterials kit) => new("EnemyGrenade", root =>
    {
        var b = new ModelBuilder("grenade");
        b.Ball(kit.Metal, Vector3.Zero, 0.12f, new Rgba(70, 96, 54));
        b.Box(kit.Metal, new Vector3(0f, 0.13f, 0f), new Vector3(0.05f, 0.06f, 0.05f), new Rgba(200, 190, 120));
        b.Build().AddRenderers(root);
        var grenade = root.AddComponent<Grenade>();
        grenade.ExplosionFx = Explosion(root);
        grenade.LayerMask = Layers.Mask(Layers.Player, Layers.DestroyObject);
    });

    /// <summary>A burst of fire and smoke for the grenades (radius 1 at scale 1).</summary>
    public static Orv.Engine.Rendering.ParticleSystem Explosion(SceneObject parent) =>
        ExplosionBurst.AddTo(parent.World.CreateObject("Explosion", parent));

    private static readonly BurstPreset ExplosionBurst = new()
    {
        Duration = 0.6f, Count = 40, Lifetime = (0.35f, 0.7f), Speed = (2f, 5f), Size = (0.5f, 1.1f),
        Shape = ParticleShape.Sphere, Radius = 0.3f,
        Color = new Rgba(255, 190, 80), ColorB = new Rgba(255, 90, 30), ColorOverLifetime = (Rgba.White, new Rgba(80, 70, 70, 0)),
        SizeOverLifetime = (0.6f, 1.6f), Gravity = new Vector3(0f, 1.5f, 0f), Drag = 2f, Additive = true, MaxParticles = 64,
    };

    // ---- Bosses ---------------------------------------------------------------------------------------------------

    /// <summary>The gun shop's boss: a big gunner in a long coat with a shotgun and a bandolier.</summary>
    public static Template BeholderTemplate(KitMaterials kit) => new("Boss_Beholder", root =>
    {
        var world = root.World;
        var (figure, boss) = Body(world, kit, root, new HeroFigureLook(HeroFigureClass.Bomber, 3, 9), root.AddComponent<BeholderBoss>(), scale: 1.45f, red: false);
        boss.EnemyType = EnemyType.ShotgunBoss;
        boss.SetData(new EnemyDataItem { enemyType = EnemyType.ShotgunBoss, agroDistance = 0f, agroDistanceNearEnemy = 0f, speedRun = 2.6f, withouPatrolling = true }, null);
        boss.BossData = BossTuning.Beholder();
        boss.BossData.GrenadePrefab = BossGrenadeTemplate(kit);
        boss.BossBulletTemplate = BossBulletTemplate(kit);
        var controller = figure.Root.AddComponent<BeholderBossAnimationController>();
        controller.Animator = figure.Root.GetComponent<Animator>();
        controller.Animator!.Controller = EnemyControllers.Beholder;
        boss.AnimationController = controller;
        boss.ShotPoint = figure.RightArm;
        boss.Muzzle = Muzzle(figure.RightArm.SceneObject);
        Crown(world, kit, figure, new Rgba(240, 190, 40));
    });

    /// <summary>The gym's boss: a huge bruiser with a bat.</summary>
    public static Template JumpBossTemplate(KitMaterials kit) => new("Boss_Jump", root =>
    {
        var world = root.World;
        var (figure, boss) = Body(world, kit, root, new HeroFigureLook(HeroFigureClass.Bruiser, 4, 21), root.AddComponent<JumpBoss>(), scale: 1.55f, red: false);
        boss.EnemyType = EnemyType.JumpBoss;
        boss.SetData(new EnemyDataItem { enemyType = EnemyType.JumpBoss, agroDistance = 0f, agroDistanceNearEnemy = 0f, speedRun = 3.2f, withouPatrolling = true }, null);
        boss.BossData = BossTuning.Jump();
        var controller = figure.Root.AddComponent<JumpBossAnimationController>();
        controller.Animator = figure.Root.GetComponent<Animator>();
        controller.Animator!.Controller = EnemyControllers.JumpBoss;
        boss.AnimationController = controller;
        boss.AreaEffectTemplate = AreaEffectTemplate(kit);
        var zone = world.CreateObject("SwingZone", root);
        zone.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        DashedRing(kit, 1f, new Rgba(255, 120, 40), 20, cross: false).AddRenderers(zone);
        zone.SetActive(false);
        boss.ZoneMeleeAttackObject = zone;
        Crown(world, kit, figure, new Rgba(200, 60, 220));
    });

    /// <summary>The brawler boss: a heavy man in a vest who charges.</summary>
    public static Template ChargerTemplate(KitMaterials kit) => new("Boss_Charger", root =>
    {
        var world = root.World;
        var (figure, boss) = Body(world, kit, root, new HeroFigureLook(HeroFigureClass.Bruiser, 3, 33), root.AddComponent<ChargerBoss>(), scale: 1.5f, red: true);
        boss.EnemyType = EnemyType.ChargerBoss;
        boss.SetData(new EnemyDataItem { enemyType = EnemyType.ChargerBoss, maxHp = 450f, damageValue = new Damage { HitPoints = 5f }, speedRun = 2.4f, withouPatrolling = true, agroDistanceNearEnemy = 0f }, null);
        boss.BossData = BossTuning.Charger();
        var controller = figure.Root.AddComponent<ChargerBossAnimationController>();
        controller.Animator = figure.Root.GetComponent<Animator>();
        controller.Animator!.Controller = EnemyControllers.Charger;
        boss.AnimationController = controller;
        boss.DirectionArrow = ChargeArrow(world, kit, root);
        boss.TrailFx = Dust(root);
    });

    private static void Crown(World world, KitMaterials kit, CharacterRig figure, Rgba color)
    {
        var o = world.CreateObject("BossMark", figure.Head.SceneObject);
        var b = new ModelBuilder("boss mark");
        b.Box(kit.Glow, new Vector3(0f, 0.33f, 0f), new Vector3(0.3f, 0.05f, 0.3f), color);
        foreach (var x in new[] { -0.1f, 0f, 0.1f }) b.Box(kit.Glow, new Vector3(x, 0.39f, 0f), new Vector3(0.05f, 0.08f, 0.05f), color);
        b.Build().AddRenderers(o);
    }

    private static Orv.Engine.Rendering.ParticleSystem Muzzle(SceneObject hand)
    {
        var o = hand.World.CreateObject("Muzzle", hand);
        o.Transform.LocalPosition = new Vector3(0f, -0.95f, 0.05f);
        return MuzzleBurst.AddTo(o);
    }

    private static readonly BurstPreset MuzzleBurst = new()
    {
        Duration = 0.1f, Count = 6, Lifetime = (0.05f, 0.12f), Speed = (1f, 3f), Size = (0.2f, 0.35f),
        Color = new Rgba(255, 220, 120), Additive = true, MaxParticles = 24,
    };

    private static Orv.Engine.Rendering.ParticleSystem Dust(SceneObject parent)
    {
        var o = parent.World.CreateObject("Dust", parent);
        var fx = o.AddComponent<Orv.Engine.Rendering.ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.EmissionRate = 40f;
        fx.StartLifetimeMin = 0.4f;
        fx.StartLifetimeMax = 0.8f;
        fx.StartSpeedMin = 0.5f;
        fx.StartSpeedMax = 1.5f;
        fx.StartSizeMin = 0.4f;
        fx.StartSizeMax = 0.8f;
        fx.StartColor = new Rgba(170, 150, 120, 160);
        fx.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
        fx.MaxParticles = 64;
        o.SetActive(false);
        return fx;
    }

    /// <summary>The beholder's shotgun pellet: a glowing slug from the default pool.</summary>
    public static Template BossBulletTemplate(KitMaterials kit) => new("BossBullet", root =>
    {
        var b = new ModelBuilder("boss bullet");
        b.Ball(kit.Glow, Vector3.Zero, 0.14f, new Rgba(255, 170, 60));
        b.Build().AddRenderers(root);
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = false;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.2f;
        sphere.IsTrigger = true;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.15f;
        trail.StartWidth = 0.16f;
        trail.StartColor = new Rgba(255, 200, 90, 220);
        trail.Additive = true;
        var bullet = root.AddComponent<BossBullet>();
        bullet.Rigidbody = body;
        bullet.LifeTime = 2f;
        root.Layer = Layers.Projectile;
    });

    /// <summary>The air strike's grenade: a marker on the ground and a bomb falling from 10 up.</summary>
    public static Template BossGrenadeTemplate(KitMaterials kit) => new("BossGrenade", root =>
    {
        var world = root.World;
        var marker = world.CreateObject("Marker", root);
        marker.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        DashedRing(kit, 1f, new Rgba(255, 50, 40)).AddRenderers(marker);
        marker.SetActive(false);
        var bomb = world.CreateObject("Bomb", root);
        var b = new ModelBuilder("air bomb");
        b.Ball(kit.Metal, Vector3.Zero, 0.22f, new Rgba(60, 64, 70));
        b.Box(kit.Metal, new Vector3(0f, 0.28f, 0f), new Vector3(0.3f, 0.12f, 0.04f), new Rgba(200, 60, 40));
        b.Build().AddRenderers(bomb);
        var grenade = bomb.AddComponent<Grenade>();
        grenade.ExplosionFx = Explosion(bomb);
        grenade.LayerMask = Layers.Mask(Layers.Player, Layers.DestroyObject);
        var boss = root.AddComponent<BossGrenade>();
        boss.Grenade = grenade;
        boss.Target = marker;
    });

    /// <summary>The jump boss's landing mark: a red ring growing over the spot and a burst of dust on landing (radius 9 at scale 1).</summary>
    public static Template AreaEffectTemplate(KitMaterials kit) => new("JumpAreaEffect", root =>
    {
        var world = root.World;
        var ring = world.CreateObject("Ring", root);
        DashedRing(kit, 9f, new Rgba(255, 60, 40), 40).AddRenderers(ring);
        ring.SetActive(false);
        var fx = LandingDust.AddTo(world.CreateObject("Dust", root));
        var effect = root.AddComponent<AreaEffect>();
        effect.ParticleSystem = fx;
        effect.Ring = ring;
    });

    private static readonly BurstPreset LandingDust = new()
    {
        Duration = 0.5f, Count = 48, Shape = ParticleShape.Sphere, Radius = 4f, Lifetime = (0.5f, 1f), Speed = (1f, 3f), Size = (1.5f, 3f),
        Color = new Rgba(180, 160, 130, 180), ColorOverLifetime = BurstPreset.FadeOut, MaxParticles = 64,
    };

    private static DirectionArrow ChargeArrow(World world, KitMaterials kit, SceneObject parent)
    {
        var o = world.CreateObject("ChargeArrow", parent);
        o.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        var arrow = world.CreateObject("Arrow", o);
        var a = arrow.AddComponent<WorldSprite>();
        a.Size = new Vector2(1.4f, 1.4f);
        a.Color = new Rgba(255, 60, 40, 0);
        var trail = world.CreateObject("Trail", o);
        var t = trail.AddComponent<WorldSprite>();
        t.Size = new Vector2(1f, 1f);
        t.Color = new Rgba(255, 90, 60, 0);
        var direction = o.AddComponent<DirectionArrow>();
        direction.Arrow = arrow.Transform;
        direction.Trail = trail.Transform;
        direction.ArrowSprite = a;
        direction.TrailSprite = t;
        return direction;
    }
}

/// <summary>The bosses' tuning as the street missions use it.</summary>
public static class BossTuning
{
    public static Orv.Core.Runtime.Enemies.Bosses.Settings.BeholderBossData Beholder() => new()
    {
        Hp = 3000f, MoveSpeed = 2.6f, PlayerDistance = 6f, AgroDistance = 16f, AbilityCooldown = 2.5f,
        MissilesPerShot = 5, MissileDamage = new Damage { HitPoints = 2.5f }, MissileSpeed = 12f, ShotsCount = 3, ShotRange = 12f,
        ShotAngle = 50f, ShotAngleOffset = 8f, ShootCooldown = 0.45f,
        GrenadesCount = 9, GrenadeExplosionRadius = 2, GrenadeDamage = new Damage { HitPoints = 8f }, GrenadeFallDuration = 0.6f,
        TargetingCooldown = 0.9f, ThrowGrenadesCooldown = 0.25f, GrenadeAttackCooldown = 9f, ThrowGrenadesRadius = 6f,
        DistanceGrenadesAttack = 14f, SpawnAroundPlayer = true, DamageResistance = 10f, StunResistance = 60f, ImpactResistance = 80f,
    };

    public static Orv.Core.Runtime.Enemies.Bosses.Settings.JumpBossData Jump() => new()
    {
        Hp = 1600f, MoveSpeed = 3f, AgroDistance = 16f, AttackRange = 10f, Damage = new Damage { HitPoints = 25f }, DamageRadius = 3f,
        PreloadTime = 0.8f, Cooldown = 5f, AttackDuration = 1.1f, AreaEffectSize = 9f, MeleeAttackRange = 3f, MeleeAttackCooldown = 1f,
        MeleeDamage = new Damage { HitPoints = 14f }, MeleeImpact = 6f, MeleeAttackSpeed = 1.2f, AngleMeleeAttack = 90f, MeleeAgroAttackRange = 2.6f,
        DamageResistance = 10f, StunResistance = 70f, ImpactResistance = 90f,
    };

    public static Orv.Core.Runtime.Enemies.Bosses.Settings.ChargerBossData Charger() => new()
    {
        Hp = 450f, PlayerDistance = 1.8f, AbilityCooldown = 5f, DefaultDamage = new Damage { HitPoints = 5f }, DefaultDamageRadius = 2.2f,
        AttackCooldown = 1.2f, ChargeSpeed = 11f, ChargeDamage = new Damage { HitPoints = 12f }, ChargeDistance = 9f, ShowDirectionTime = 1.4f,
    };
}
