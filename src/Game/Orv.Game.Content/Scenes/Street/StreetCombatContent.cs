/*
 * Builds the templates for guns, projectiles and hit effects and keeps them in a dictionary under
 * string keys. Build runs once, as part of the static initialisation of StreetCombatContent, and
 * fills the Templates property; BuildAhead can trigger that early on a pool thread, and Register
 * copies the finished entries into a content catalogue. Each template wraps a delegate that adds
 * components and children to a scene object. The effect templates are made first because the
 * bullets and the grenade hold references to them. Ring and Disc are mesh helpers that need none
 * of this state.
 */
using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Content.ModelKit;
using Orv.Core.Runtime.Weapon;
using Orv.Core.Runtime.Weapon.Projectile;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>Templates by catalogue key, for the gun data that names its model and projectile.</summary>
public sealed class CombatTemplates : ICombatTemplates
{
    /// <summary>
    /// Ordinal comparison makes the keys case-sensitive: "weapons/pistol" does not find
    /// "Weapons/Pistol".
    /// </summary>
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    /// <summary>
    /// This is the live dictionary behind a read-only interface, not a copy, so later calls to Add
    /// show through it, and an Add during an enumeration can invalidate that enumeration.
    /// </summary>
    public IReadOnlyDictionary<string, Template> All => _templates;

    /// <summary>
    /// The indexer replaces an existing entry, so adding the same key twice keeps the last template
    /// and does not throw. A null key throws.
    /// </summary>
    public void Add(string key, Template template) => _templates[key] = template;

    /// <summary>
    /// An unknown key gives null rather than an exception, so callers must check the result.
    /// </summary>
    public Template? Find(string key) => _templates.TryGetValue(key, out var t) ? t : null;
}

/// <summary>
/// The street fights' templates made in code: the gun models (each with its muzzle and flash), the projectiles
/// composed of their parts, and the effects they leave (hit sparks, explosions, the grenade's warning circle). The
/// keys are the ones the "weaponData" table names.
/// </summary>
public static class StreetCombatContent
{
    public const string Pistol = "Weapons/Pistol";
    public const string Revolver = "Weapons/Revolver";
    public const string Shotgun = "Weapons/Shotgun";
    public const string Smg = "Weapons/Smg";
    public const string Rifle = "Weapons/Rifle";
    public const string SniperRifle = "Weapons/SniperRifle";
    public const string RocketLauncher = "Weapons/RocketLauncher";
    public const string Bullet = "Projectiles/Bullet";
    public const string EnemyBullet = "Projectiles/EnemyBullet";
    public const string Pellet = "Projectiles/Pellet";
    public const string Rocket = "Projectiles/Rocket";
    public const string Grenade = "Projectiles/Grenade";
    public const string HitWall = "Effects/HitWall";
    public const string Explosion = "Effects/Explosion";
    public const string ZoneAlert = "Effects/ZoneAlert";

    /// <summary>
    /// Must stay declared above Templates. Static initialisers run in textual order, and Build
    /// reads Kit straight away when it makes the gun models; below Templates it would still be null
    /// at that point.
    /// </summary>
    private static readonly KitMaterials Kit = new();
    /// <summary>
    /// One material shared by the tracers and their cores. Each renderer sets its own Color, so a
    /// bullet's tint belongs there; a change to this material shows on all of them.
    /// </summary>
    private static readonly Material Tracer = new("tracer") { Shader = Shaders.Unlit, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent };

    /// <summary>Every template, by key.</summary>
    public static CombatTemplates Templates { get; } = Build();

    /// <summary>
    /// Builds the templates on a pool thread (their models and textures are made in code, tens of milliseconds), and
    /// then the animator sets of the street's player, mobs and enemies, so that the first use finds them made; a first
    /// use meanwhile waits for that build.
    /// </summary>
    public static void BuildAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        // KeepAlive does no work of its own. Evaluating its argument reads a static property,
        // which makes the runtime run that type's initialiser here instead of on the thread that
        // first needs it. The four reads run one after another on the same pool thread.
        Ahead(static () => GC.KeepAlive(Templates));
        Ahead(static () => GC.KeepAlive(StreetPlayerBuilder.Controllers.Pistol));
        Ahead(static () => GC.KeepAlive(MobAnimators.Melee));
        Ahead(static () => GC.KeepAlive(EnemyControllers.Melee));
    }, null);

    /// <summary>
    /// Runs one step of the early build and swallows a failed type initialiser. Each step has its
    /// own try block, so one failing type does not stop the steps after it, and the failure does
    /// not escape on the pool thread, where an unhandled exception ends the process. The runtime
    /// remembers a failed initialiser and throws again at the next access, so the error is not
    /// lost. Other exception types are not caught.
    /// </summary>
    private static void Ahead(Action make)
    {
        try
        {
            make();
        }
        catch (TypeInitializationException)
        {
            // The first use meets the same failure and reports it.
        }
    }

    /// <summary>
    /// Copies each entry to the catalogue under the key it has here. Reading Templates builds them
    /// if nothing has yet, or waits for a build already running on another thread, so the call
    /// works with or without BuildAhead.
    /// </summary>
    public static void Register(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var (key, template) in Templates.All) catalogue.Register(key, template, "street-combat");
    }

    private static CombatTemplates Build()
    {
        // The HitWall and ZoneAlert templates are kept in locals because they are both registered
        // and handed on: the three bullet kinds share the one hitWall instance, and the grenade
        // gets zone. They must therefore be made before the projectiles. The rocket and the
        // grenade do not use the Explosion entry; they call ExplosionEffect on a child of their
        // own.
        var t = new CombatTemplates();
        var hitWall = HitWallEffect();
        t.Add(HitWall, hitWall);
        t.Add(Explosion, new Template("Explosion", o => ExplosionEffect(o, 1f)));
        var zone = ZoneAlertEffect();
        t.Add(ZoneAlert, zone);
        t.Add(Pistol, Gun("Pistol", GunShape.Pistol));
        t.Add(Revolver, Gun("Revolver", GunShape.Revolver));
        t.Add(Shotgun, Gun("Shotgun", GunShape.Shotgun));
        t.Add(Smg, Gun("Smg", GunShape.Smg));
        t.Add(Rifle, Gun("Rifle", GunShape.Rifle));
        t.Add(SniperRifle, Gun("SniperRifle", GunShape.Sniper));
        t.Add(RocketLauncher, Gun("RocketLauncher", GunShape.Launcher));
        t.Add(Bullet, BulletTemplate("Bullet", new Rgba(255, 226, 120), 1.1f, 1.6f, hitWall));
        t.Add(EnemyBullet, BulletTemplate("EnemyBullet", new Rgba(255, 80, 60), 0.9f, 2.5f, hitWall));
        t.Add(Pellet, BulletTemplate("Pellet", new Rgba(255, 200, 110), 0.5f, 0.6f, hitWall));
        t.Add(Rocket, RocketTemplate());
        t.Add(Grenade, GrenadeTemplate(zone));
        return t;
    }

    // ---- guns ----

    private enum GunShape { Pistol, Revolver, Shotgun, Smg, Rifle, Sniper, Launcher }

    /// <summary>A gun held at its grip (the origin), barrel along +z, its muzzle flash at the <see cref="ShotPoint"/>.</summary>
    private static Template Gun(string name, GunShape shape)
    {
        // The model is made here, outside the delegate, so it is built once per gun and the
        // delegate reuses it and the captured muzzle position however often it runs.
        var model = GunModel(shape, out var muzzle);
        return new Template(name, o =>
        {
            model.AddRenderers(o);
            // The search finds only renderers that already exist, so this loop has to follow
            // AddRenderers.
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
            var point = o.CreateChild("ShotPoint");
            point.Transform.LocalPosition = muzzle;
            point.AddComponent<ShotPoint>();
            var flash = point.CreateChild("Flash");
            var particles = flash.AddComponent<ParticleSystem>();
            particles.Loop = false;
            particles.PlayOnAwake = false;
            // With a zero emission rate the particles come only from the burst added below. Since
            // PlayOnAwake is off as well, the flash stays dark until something plays the system.
            particles.EmissionRate = 0f;
            particles.Duration = 0.1f;
            // The shotgun and the launcher flash with 10 particles, the other guns with 6.
            particles.Bursts.Add(new ParticleBurst(0f, shape is GunShape.Shotgun or GunShape.Launcher ? 10 : 6));
            particles.StartLifetimeMin = 0.05f;
            particles.StartLifetimeMax = 0.09f;
            particles.StartSpeedMin = 1.5f;
            particles.StartSpeedMax = 4f;
            particles.StartSizeMin = 0.22f;
            particles.StartSizeMax = 0.42f;
            particles.ConeAngle = 18f;
            particles.StartColor = new Rgba(255, 236, 150);
            particles.StartColorB = new Rgba(255, 150, 60);
            particles.ColorOverLifetime = (Rgba.White, new Rgba(255, 120, 40, 0));
            particles.SizeOverLifetime = (1f, 0.4f);
            particles.Additive = true;
            particles.SimulationSpace = ParticleSpace.Local;
            // Hands the flash to the component on the gun's root, so code that holds the gun does
            // not have to search its children for the particle system.
            o.AddComponent<ShotEffectParticleSystem>().ParticleSystem = particles;
        });
    }

    /// <summary>
    /// Composes the gun from boxes and cylinders around the grip and reports where its barrel ends.
    /// The muzzle is set by hand 0.01 beyond the front of the barrel, so it must be moved along
    /// with the barrel's size or position. For the pistol, the barrel box is centred at z 0.1 and
    /// is 0.24 deep, so it ends at 0.1 + 0.12 = 0.22, and the muzzle is at 0.23, at the barrel's
    /// own height of 0.06.
    /// </summary>
    private static Model GunModel(GunShape shape, out Vector3 muzzle)
    {
        var b = new ModelBuilder("gun");
        var steel = new Rgba(58, 60, 68);
        var dark = new Rgba(32, 32, 36);
        var wood = new Rgba(132, 84, 48);
        switch (shape)
        {
            case GunShape.Pistol:
                b.Box(Kit.Metal, new Vector3(0, 0.06f, 0.1f), new Vector3(0.05f, 0.07f, 0.24f), steel);
                b.Box(Kit.Metal, new Vector3(0, -0.02f, 0f), new Vector3(0.045f, 0.12f, 0.06f), dark);
                muzzle = new Vector3(0, 0.06f, 0.23f);
                break;
            case GunShape.Revolver:
                b.Box(Kit.Metal, new Vector3(0, 0.06f, 0.15f), new Vector3(0.035f, 0.04f, 0.22f), steel);
                b.Cylinder(Kit.Metal, new Vector3(0, 0.03f, 0.04f), 0.04f, 0.06f, new Rgba(80, 82, 90), 8);
                b.Box(Kit.Wood, new Vector3(0, -0.03f, -0.01f), new Vector3(0.045f, 0.12f, 0.06f), wood);
                muzzle = new Vector3(0, 0.06f, 0.27f);
                break;
            case GunShape.Shotgun:
                b.Box(Kit.Metal, new Vector3(0, 0.05f, 0.3f), new Vector3(0.05f, 0.05f, 0.72f), steel);
                b.Box(Kit.Wood, new Vector3(0, 0.02f, 0.32f), new Vector3(0.06f, 0.05f, 0.2f), wood);
                b.Box(Kit.Wood, new Vector3(0, 0f, -0.14f), new Vector3(0.055f, 0.1f, 0.3f), wood);
                muzzle = new Vector3(0, 0.05f, 0.67f);
                break;
            case GunShape.Smg:
                b.Box(Kit.Metal, new Vector3(0, 0.05f, 0.12f), new Vector3(0.06f, 0.08f, 0.3f), steel);
                b.Box(Kit.Metal, new Vector3(0, 0.05f, 0.32f), new Vector3(0.025f, 0.025f, 0.12f), dark);
                b.Box(Kit.Metal, new Vector3(0, -0.06f, 0.12f), new Vector3(0.035f, 0.16f, 0.04f), dark);
                b.Box(Kit.Metal, new Vector3(0, -0.03f, -0.01f), new Vector3(0.04f, 0.1f, 0.05f), dark);
                muzzle = new Vector3(0, 0.05f, 0.39f);
                break;
            case GunShape.Rifle:
                b.Box(Kit.Metal, new Vector3(0, 0.05f, 0.2f), new Vector3(0.06f, 0.08f, 0.42f), steel);
                b.Box(Kit.Metal, new Vector3(0, 0.06f, 0.5f), new Vector3(0.025f, 0.025f, 0.26f), dark);
                b.Box(Kit.Wood, new Vector3(0, 0.04f, 0.36f), new Vector3(0.065f, 0.06f, 0.16f), wood);
                // Moves and tilts the frame for the next box only. The Pop has to come before the
                // stock is added, or the stock would be placed in the tilted frame too.
                b.Push(new Vector3(0, -0.06f, 0.24f), pitchDegrees: 18f);
                b.Box(Kit.Metal, new Vector3(0, -0.06f, 0f), new Vector3(0.04f, 0.16f, 0.06f), new Rgba(40, 40, 44));
                b.Pop();
                b.Box(Kit.Wood, new Vector3(0, 0.01f, -0.16f), new Vector3(0.05f, 0.09f, 0.26f), wood);
                muzzle = new Vector3(0, 0.06f, 0.64f);
                break;
            case GunShape.Sniper:
                b.Box(Kit.Metal, new Vector3(0, 0.05f, 0.26f), new Vector3(0.055f, 0.07f, 0.5f), new Rgba(46, 56, 48));
                b.Box(Kit.Metal, new Vector3(0, 0.06f, 0.7f), new Vector3(0.025f, 0.025f, 0.4f), dark);
                b.Cylinder(Kit.Metal, new Vector3(0, 0.11f, 0.2f), 0.03f, 0.04f, dark, 8);
                b.Box(Kit.Metal, new Vector3(0, 0.13f, 0.22f), new Vector3(0.05f, 0.05f, 0.22f), dark);
                b.Box(Kit.Wood, new Vector3(0, 0.01f, -0.16f), new Vector3(0.05f, 0.1f, 0.28f), new Rgba(70, 86, 64));
                muzzle = new Vector3(0, 0.06f, 0.91f);
                break;
            // Covers Launcher, and also any shape added to the enum without a case of its own,
            // which would come out as a launcher. The branch also ensures that the out parameter
            // is assigned on every path.
            default:
                // The cylinder is made along y, so a pitch of 90 degrees lays it along z. It
                // starts at -0.55 and is 1.1 long, which centres it on the pushed origin at z 0.2;
                // its front is then at 0.2 + 0.55 = 0.75, just short of the muzzle at 0.76.
                b.Push(new Vector3(0, 0.1f, 0.2f), pitchDegrees: 90f);
                b.Cylinder(Kit.Metal, new Vector3(0, -0.55f, 0), 0.08f, 1.1f, new Rgba(70, 86, 60), 10);
                b.Pop();
                b.Box(Kit.Metal, new Vector3(0, -0.02f, 0.05f), new Vector3(0.04f, 0.12f, 0.05f), dark);
                muzzle = new Vector3(0, 0.1f, 0.76f);
                break;
        }
        return b.Build();
    }

    // ---- projectiles ----

    private static Template BulletTemplate(string name, Rgba color, float length, float life, Template hitWall) => new(name, o =>
    {
        // The bullet's behaviour is the sum of the components added here. The three bullet kinds
        // differ only in name, colour, tracer length and lifetime; speed and damage are not set
        // here.
        o.Layer = Layers.Projectile;
        o.AddComponent<Projectile>();
        o.AddComponent<ProjectileImpactFilterWallsAndEnemies>();
        o.AddComponent<ProjectileMoverLinear>();
        o.AddComponent<ProjectileImpactListenerDamageCollider>().ParticleSystemPrefabHitWall = hitWall;
        o.AddComponent<ProjectileLiveUntilImpact>();
        // Limits the life of a bullet that hits nothing. Pellets get 0.6 against 1.6 for the
        // ordinary bullet, so at equal speed they reach less far.
        o.AddComponent<ProjectileKillByTimer>().KillAfter = life;
        var body = o.CreateChild("Tracer");
        body.Layer = Layers.Projectile;
        // Shifts the tracer back by half its length so that its front end, not its middle, sits at
        // the projectile's origin. With length 1.1 the centre is at -0.55, and a mesh one unit
        // long scaled by 1.1 covers z from -1.1 to 0.
        body.Transform.LocalPosition = new Vector3(0, 0, -length * 0.5f);
        body.Transform.LocalScale = new Vector3(0.13f, 0.13f, length);
        var r = body.AddComponent<MeshRenderer>();
        r.Material = Tracer;
        r.Color = color;
        r.CastShadows = false;
        var core = body.CreateChild("Core");
        // This scale multiplies the parent's: the core is 0.13 * 0.45 = 0.0585 wide and 2 percent
        // longer than the tracer, so a thin white line runs inside the coloured one and its end
        // faces do not coincide with the tracer's.
        core.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1.02f);
        var c = core.AddComponent<MeshRenderer>();
        c.Material = Tracer;
        c.Color = Rgba.White;
        c.CastShadows = false;
    });

    private static Template RocketTemplate() => new("Rocket", o =>
    {
        o.Layer = Layers.Projectile;
        o.AddComponent<Projectile>();
        o.AddComponent<ProjectileImpactFilterWallsAndEnemies>();
        o.AddComponent<ProjectileMoverLinear>();
        // Takes the place of the bullet's collider damage listener: a rocket hurts an area. The
        // other difference from a bullet is the effects listener, whose Vfx can be set only
        // further down, once its child object exists.
        o.AddComponent<ProjectileImpactListenerAreaDamage>();
        var effects = o.AddComponent<ProjectileImpactListenerPlayEffects>();
        o.AddComponent<ProjectileLiveUntilImpact>();
        o.AddComponent<ProjectileKillByTimer>().KillAfter = 4f;
        var b = new ModelBuilder("rocket");
        // Turns the cylinder from y to z, as for the launcher's tube. It covers -0.25 to 0.25
        // along z, so the flame's trail at -0.3 starts just behind the body.
        b.Push(Vector3.Zero, pitchDegrees: 90f);
        b.Cylinder(Kit.Metal, new Vector3(0, -0.25f, 0), 0.06f, 0.5f, new Rgba(90, 100, 70), 8, topRadius: 0.03f);
        b.Pop();
        var body = o.CreateChild("Body");
        b.Build().AddRenderers(body);
        var flame = o.CreateChild("Flame");
        flame.Transform.LocalPosition = new Vector3(0, 0, -0.3f);
        var trail = flame.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = 0.22f;
        trail.EndWidth = 0.02f;
        trail.StartColor = new Rgba(255, 170, 60, 230);
        trail.EndColor = new Rgba(120, 110, 100, 0);
        trail.Additive = true;
        var vfx = o.CreateChild("Explosion");
        ExplosionEffect(vfx, 1f);
        // The explosion is built in full and then switched off, so it travels unseen with the
        // rocket. The effects listener holds the reference through which it can be shown on
        // impact.
        vfx.SetActive(false);
        effects.Vfx = vfx;
        effects.EffectsDelay = 0f;
        effects.PostEffectsDelay = 0.8f;
    });

    private static Template GrenadeTemplate(Template zone) => new("Grenade", o =>
    {
        o.Layer = Layers.Projectile;
        o.AddComponent<Projectile>();
        // A grenade flies with the ballistic mover and, unlike bullets and rockets, has neither
        // the walls-and-enemies impact filter nor the live-until-impact component.
        var mover = o.AddComponent<ProjectileMoverBallistic>();
        mover.ZonePrefab = zone;
        // The warning ring's mesh has an outer radius of 1, so this radius can serve directly as
        // its scale. It is set apart from the explosion's scale of 1.2 below, and changing one
        // does not change the other.
        mover.ZoneRad = 2.8f;
        mover.PlaceZoneOnNavmesh = true;
        mover.ZoneYShift = 0.05f;
        o.AddComponent<ProjectileImpactListenerAreaDamage>();
        var effects = o.AddComponent<ProjectileImpactListenerPlayEffects>();
        o.AddComponent<ProjectileKillByTimer>().KillAfter = 4f;
        var b = new ModelBuilder("grenade");
        b.Ball(Kit.Metal, Vector3.Zero, 0.1f, new Rgba(70, 90, 50));
        b.Build().AddRenderers(o.CreateChild("Body"));
        StreetArtEffects.GrenadeSmoke(o);
        var vfx = o.CreateChild("Explosion");
        // At scale 1.2 the fire particles are 0.96 to 1.8 in size and start at speeds of 2.4 to
        // 7.2, so the blast looks larger than the rocket's, with the same number of particles.
        ExplosionEffect(vfx, 1.2f);
        vfx.SetActive(false);
        effects.Vfx = vfx;
    });

    // ---- effects ----

    private static Template HitWallEffect() => new("HitWall", o =>
    {
        var sparks = o.AddComponent<ParticleSystem>();
        Burst(sparks, 9, 0.15f, 0.35f, 2f, 5f, 0.06f, 0.12f, new Rgba(255, 220, 140), new Rgba(255, 140, 60), additive: true);
        // Burst leaves the cone angle, gravity, shape and size over lifetime alone, so each effect
        // sets those itself where it wants something other than the default.
        sparks.ConeAngle = 70f;
        sparks.Gravity = new Vector3(0, -9f, 0);
        var dust = o.CreateChild("Dust").AddComponent<ParticleSystem>();
        Burst(dust, 4, 0.3f, 0.6f, 0.4f, 1.2f, 0.25f, 0.4f, new Rgba(170, 160, 150, 170), null, additive: false);
        dust.SizeOverLifetime = (0.6f, 1.6f);
    });

    /// <summary>
    /// Adds a fire burst to the object itself and a smoke burst on a new child. The scale
    /// multiplies speeds and sizes but not counts, lifetimes or the smoke's lift. A particle system
    /// already on the object is reused and overwritten, while the Smoke child is created anew on
    /// each call, so call this once per object.
    /// </summary>
    private static void ExplosionEffect(SceneObject o, float scale)
    {
        var fire = o.GetOrAddComponent<ParticleSystem>();
        Burst(fire, 24, 0.25f, 0.55f, 2f * scale, 6f * scale, 0.8f * scale, 1.5f * scale, new Rgba(255, 210, 110), new Rgba(255, 110, 40), additive: true);
        fire.Shape = ParticleShape.Sphere;
        fire.SizeOverLifetime = (0.7f, 1.6f);
        var smoke = o.CreateChild("Smoke").AddComponent<ParticleSystem>();
        Burst(smoke, 12, 0.8f, 1.4f, 0.8f * scale, 2f * scale, 1f * scale, 1.6f * scale, new Rgba(70, 66, 64, 200), null, additive: false);
        smoke.Shape = ParticleShape.Sphere;
        smoke.SizeOverLifetime = (0.8f, 2.2f);
        // A positive y makes this gravity pull upwards, so the smoke rises while the sparks of a
        // wall hit fall.
        smoke.Gravity = new Vector3(0, 1.2f, 0);
    }

    /// <summary>
    /// Sets up a particle system that emits count particles at once and then nothing more: no loop,
    /// no steady emission, and no start until it is played. Duration equals the longest particle
    /// lifetime. The particles fade to transparent over their life. The burst is appended to the
    /// list, so a second call on the same system would add another burst instead of replacing the
    /// first.
    /// </summary>
    private static void Burst(ParticleSystem p, int count, float lifeMin, float lifeMax, float speedMin, float speedMax, float sizeMin, float sizeMax, Rgba color, Rgba? colorB, bool additive)
    {
        p.Loop = false;
        p.PlayOnAwake = false;
        p.EmissionRate = 0f;
        p.Duration = lifeMax;
        p.Bursts.Add(new ParticleBurst(0f, count));
        p.StartLifetimeMin = lifeMin;
        p.StartLifetimeMax = lifeMax;
        p.StartSpeedMin = speedMin;
        p.StartSpeedMax = speedMax;
        p.StartSizeMin = sizeMin;
        p.StartSizeMax = sizeMax;
        p.StartColor = color;
        p.StartColorB = colorB;
        p.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
        p.Additive = additive;
    }

    private static Template ZoneAlertEffect() => new("ZoneAlert", o =>
    {
        var r = o.AddComponent<MeshRenderer>();
        // The outer radius is 1, so a uniform scale equals the radius shown: at 2.8 the band lies
        // between 2.8 * 0.82 = 2.296 and 2.8.
        r.Mesh = Ring(0.82f, 1f, 40);
        r.Material = new Material("zone alert") { Shader = Shaders.Unlit, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(255, 60, 40, 200) };
        r.CastShadows = false;
        o.AddComponent<ExplosionZoneAlert>();
    });

    /// <summary>A flat ring in the ground plane (radii in metres), facing up.</summary>
    public static MeshData Ring(float inner, float outer, int segments)
    {
        // Adds an inner and an outer vertex at each step, and one pair more than there are
        // segments. The last pair lies where the first does but has u = 1 instead of 0, so a
        // texture runs round once without a backward seam. For 40 segments that gives 82 vertices
        // and 80 triangles. It takes at least 3 segments to enclose an area.
        var b = new MeshBuilder();
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex(d * inner, Vector3.UnitY, null, new Vector2(i / (float)segments, 0f));
            b.AddVertex(d * outer, Vector3.UnitY, null, new Vector2(i / (float)segments, 1f));
        }
        for (var i = 0; i < segments; i++)
        {
            // Inner vertices sit at even offsets and outer ones at odd, so v and v + 1 are this
            // step's pair and v + 2 and v + 3 the next one's. The order of the corners makes both
            // triangles face +y; swapping two of them would turn the ring face down.
            var v = first + i * 2;
            b.AddTriangle(v, v + 1, v + 3);
            b.AddTriangle(v, v + 3, v + 2);
        }
        return b.Build("ring");
    }

    /// <summary>A flat disc in the ground plane, facing up.</summary>
    public static MeshData Disc(float radius, int segments)
    {
        // A fan around one centre vertex. The rim repeats its first point at the end, so the last
        // triangle needs no wrap-around index: with 4 segments and the centre at 0, the rim is 1
        // to 5 and the last triangle is 0, 4, 5.
        var b = new MeshBuilder();
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY);
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            b.AddVertex(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius, Vector3.UnitY);
        }
        for (var i = 0; i < segments; i++) b.AddTriangle(centre, centre + 1 + i, centre + 2 + i);
        return b.Build("disc");
    }
}
