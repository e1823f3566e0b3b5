using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Combat.CombatLootId;
using Orv.Content.ModelKit;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.City;
using Orv.Core.Runtime.DestroyObjects;
using Orv.Core.Runtime.Items;
using Orv.Core.Runtime.RegionSystem;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.GameEvents.Runtime;
using Orv.Items.Abstractions;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;
using EventBusService = Orv.EventBus.Runtime.EventBus;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// What some street missions add to their layout. The hot street burns: two fires on the pavements that hurt whoever
/// stands in them, a gas main by the alley that hisses, shows its warning ring and then puffs a cloud that hurts for a
/// moment, a case of money on the way up the street (its cash goes into the mission's loot) and a spot where the player
/// says a word about the fire, a burst hydrant whose puddle breathes foam at its edge, and in the alley a lock-up with a
/// shaft of sun falling in and an old jukebox (standing still at it pauses the mission with its settings). Its
/// fires and the burnt-out look after them are two stages of the street: the burning one until the mission has been won
/// once, the burnt-out one after. The back street run paints its route up the street as
/// chevrons on the ground (starting a little ahead of the player, fading in and out at its ends) to a ring at the exit
/// that fills as the player gets on.
/// </summary>
public sealed class StreetMissionDressing : IStreetSceneDressing
{
    public const string RootName = "Mission dressing";
    public const string FireDialogue = "dress_hot_street_fire";
    public const int MoneyCaseAmount = 30;

    public static readonly Vector3[] FirePlaces = [new(5.3f, 0.15f, 6f), new(-5.2f, 0.15f, -3.5f)];
    public static readonly Vector3 GasPlace = new(-5.8f, 0.15f, 13.5f);
    public static readonly Vector3 MoneyCasePlace = new(-0.7f, 0f, -8f);

    /// <summary>The street's hydrant by the alley, burst by the firefighting: its water stands on the pavement.</summary>
    public static readonly Vector3 HydrantPlace = new(-5.7f, 0.15f, 26.4f);

    /// <summary>The alley's lock-up: the corner its two walls make, against the warehouse's front and the alley's end wall.</summary>
    public static readonly Vector3 LockUpCorner = new(-15.6f, 0f, 29.5f);

    /// <summary>The ring in front of the lock-up's jukebox: standing still on it pauses the mission with its settings.</summary>
    public static readonly Vector3 JukeboxPotPlace = new(-14.5f, 0f, 27.35f);

    /// <summary>Where the foam round the puddle breathes between (the dissolve of its ring: more of it frays away at the top).</summary>
    public const float FoamMin = 0.12f;
    public const float FoamMax = 0.5f;

    /// <summary>The turns of the run's route, between the player and the exit.</summary>
    public static readonly Vector3[] RouteTurns = [new(1.2f, 0f, 2f), new(1.2f, 0f, 13f), new(-1.2f, 0f, 24f), new(-0.9f, 0f, 33f), new(1.6f, 0f, 41f), new(1.4f, 0f, 50f)];

    public bool Dresses(string sceneName) => sceneName == StreetSupplyMissions.HotStreet.SceneName || sceneName == StreetMissionScenes.Run.SceneName;

    public void Dress(StreetSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = context.Scene.CreateObject(RootName);
        if (context.SceneName == StreetMissionScenes.Run.SceneName) RunRoute(context, root);
        else HotStreet(context, root);
    }

    internal static Material Additive(string name, Rgba color) =>
        new(name) { Shader = Shaders.Unlit, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = color };

    /// <summary>A spot the player steps on: a trigger box <paramref name="triggerSize"/> over <paramref name="place"/> and a ring on the ground under it ("Ring").</summary>
    internal static (SceneObject Pot, SceneObject Ring) RingPot(World world, SceneObject parent, string name, Vector3 place, Vector3 triggerSize, float inner, float outer, Material material)
    {
        var pot = world.CreateObject(name, parent);
        pot.Transform.Position = place;
        var trigger = pot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, triggerSize.Y / 2f, 0f);
        trigger.Size = triggerSize;
        var zone = world.CreateObject("Ring", pot);
        zone.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var ring = zone.AddComponent<MeshRenderer>();
        ring.Mesh = StreetCombatContent.Ring(inner, outer, 40);
        ring.Material = material;
        ring.CastShadows = false;
        return (pot, zone);
    }

    private static void HotStreet(StreetSceneContext context, SceneObject root)
    {
        var world = context.World;
        var kit = new KitMaterials();
        context.Container.TryResolve<EventBusService>(out var bus);
        context.Container.TryResolve<Orv.AudioSystem.Abstractions.IAudioManager>(out var audio);

        // The two stages: shown by the stored stage once the object is switched on.
        var stages = world.CreateObject("Regions", root);
        stages.SetActive(false);
        var regions = stages.AddComponent<Regions>();
        var burning = world.CreateObject("Burning", stages).AddComponent<Region>();
        var burnt = world.CreateObject("Burnt out", stages).AddComponent<Region>();
        regions.RegionList.Add(burning);
        regions.RegionList.Add(burnt);
        foreach (var place in FirePlaces) Fire(world, kit, burning.SceneObject, place);
        GasMain(world, kit, burning.SceneObject, GasPlace);
        foreach (var place in FirePlaces) Wreck(world, kit, burnt.SceneObject, place);
        stages.AddComponent<RegionStageOnWin>().Regions = regions;
        stages.SetActive(true);

        MoneyCase(world, root, MoneyCasePlace, new Orv.Items.Runtime.WorldItemServices(bus, audio));
        root.AddComponent<MoneyCaseLoot>();

        BurstHydrant(world, root, HydrantPlace);
        LockUp(context, kit, root);
        StreetInterior.DressDoor(context, root);

        var pot = world.CreateObject("Bubble pot", root);
        pot.Transform.Position = new Vector3(0f, 0f, -2f);
        var trigger = pot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.Size = new Vector3(13f, 2f, 1.2f);
        pot.AddComponent<PlayBubblesPot>().DialogueId = FireDialogue;
    }

    /// <summary>
    /// The lock-up in the alley: two brick walls in the corner by the warehouse, a corrugated sheet over the back and bare
    /// rafters over the front, an old jukebox against the back wall with its ring in front (standing still on it pauses
    /// the mission with its settings: music, sound and vibration switches), and a shaft of sun falling in between the
    /// rafters that keeps its slant to the live camera, so it always reads as light coming in.
    /// </summary>
    private static void LockUp(StreetSceneContext context, KitMaterials kit, SceneObject root)
    {
        var world = context.World;
        var o = world.CreateObject("Lock-up", root);
        o.Transform.Position = LockUpCorner;
        const float width = 3.4f, depth = 4.2f, height = 2.7f, wall = 0.24f;
        var shell = new ModelBuilder("lock-up");
        var brick = new Rgba(150, 96, 78);
        var back = new Vector3(width / 2f, height / 2f, -wall / 2f);
        var side = new Vector3(wall / 2f, height / 2f, -depth / 2f);
        shell.Box(kit.Brick, back, new Vector3(width, height, wall), brick);
        shell.Box(kit.Brick, side, new Vector3(wall, height, depth), brick);
        // The sheet over the back, sloping down to the front a little, and the rafters over the open front.
        shell.Push(new Vector3(width / 2f, height + 0.06f, -0.85f), 0f, -6f);
        shell.Box(kit.Metal, Vector3.Zero, new Vector3(width + 0.3f, 0.05f, 1.7f), new Rgba(120, 128, 132));
        shell.Pop();
        for (var i = 0; i < 3; i++)
            shell.Box(kit.Wood, new Vector3(width / 2f, height - 0.05f, -1.9f - i * 0.95f), new Vector3(width + 0.2f, 0.12f, 0.14f), new Rgba(96, 72, 50));
        shell.Box(kit.Wood, new Vector3(width - 0.08f, height / 2f, -depth + 0.08f), new Vector3(0.14f, height, 0.14f), new Rgba(96, 72, 50));
        // A rug on the floor before the jukebox.
        shell.Box(kit.Cloth, new Vector3(1.1f, 0.012f, -2.15f), new Vector3(1.6f, 0.02f, 1.1f), new Rgba(120, 44, 40));
        var model = shell.Build();
        model.AddRenderers(o);
        StreetLevel.Blocker(o, back, new Vector3(width, height, wall));
        StreetLevel.Blocker(o, side, new Vector3(wall, height, depth));

        // The jukebox against the back wall, its front lit.
        var box = world.CreateObject("Jukebox", o);
        box.Transform.LocalPosition = new Vector3(1.1f, 0f, -0.55f);
        box.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 180f, 0f);
        var jb = new ModelBuilder("jukebox");
        var cabinet = new Rgba(140, 40, 36);
        jb.Box(kit.Wood, new Vector3(0f, 0.7f, 0f), new Vector3(0.9f, 1.4f, 0.55f), cabinet);
        jb.Push(new Vector3(0f, 1.4f, -0.275f), 0f, 90f);
        jb.Cylinder(kit.Wood, Vector3.Zero, 0.45f, 0.55f, cabinet, segments: 16);
        jb.Pop();
        jb.Box(kit.Glow, new Vector3(0f, 1.1f, 0.285f), new Vector3(0.62f, 0.36f, 0.02f), new Rgba(255, 196, 110));
        jb.Box(kit.Glow, new Vector3(-0.36f, 0.8f, 0.285f), new Vector3(0.06f, 1f, 0.02f), new Rgba(255, 120, 200));
        jb.Box(kit.Glow, new Vector3(0.36f, 0.8f, 0.285f), new Vector3(0.06f, 1f, 0.02f), new Rgba(120, 220, 255));
        jb.Box(kit.Metal, new Vector3(0f, 0.45f, 0.285f), new Vector3(0.56f, 0.5f, 0.02f), new Rgba(40, 36, 34));
        jb.Box(kit.Metal, new Vector3(0f, 0.05f, 0f), new Vector3(0.96f, 0.1f, 0.6f), new Rgba(200, 200, 206));
        var jukebox = jb.Build();
        jukebox.AddRenderers(box);
        StreetLevel.Blocker(box, jukebox.Bounds.Center, jukebox.Bounds.Size);
        var glow = world.CreateObject("Glow", box);
        glow.Transform.LocalPosition = new Vector3(0f, 1f, 0.8f);
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Rgba(255, 170, 120);
        light.Intensity = 1.2f;
        light.Range = 3.5f;

        // The ring in front of it.
        var (pot, zone) = RingPot(world, root, "Jukebox pot", JukeboxPotPlace, new Vector3(1.5f, 2f, 1.5f), 0.55f, 0.72f, Additive("jukebox ring", new Rgba(255, 190, 90, 200)));
        var window = pot.AddComponent<MissionSettingsPot>();
        window.WindowType = Orv.Ui.Runtime.Windows.WindowType.SettingWindow;
        window.RenderZone = zone.Transform;

        // The shaft of sun between the rafters, with dust turning in it; its foot lights the floor.
        var shaft = world.CreateObject("Sun shaft", o);
        // Between the last rafters by the open side, so that its foot falls on the ring before the jukebox; it falls
        // across the view (a quarter turn from the camera's heading), so that it is seen from its side.
        shaft.Transform.LocalPosition = new Vector3(1.1f + (height + 0.1f) / MathF.Tan(ShaftPitch * MathF.PI / 180f), height + 0.1f, JukeboxPotPlace.Z - LockUpCorner.Z);
        var beam = world.CreateObject("Beam", shaft);
        var br = beam.AddComponent<MeshRenderer>();
        br.Mesh = ShaftMesh(0.55f, 1.1f, ShaftLength);
        br.Material = Additive("sun shaft", new Rgba(190, 160, 110, 160));
        br.CastShadows = false;
        var motes = world.CreateObject("Dust", shaft);
        motes.Transform.LocalPosition = new Vector3(0f, 0f, ShaftLength / 2f);
        var dust = motes.AddComponent<ParticleSystem>();
        dust.Shape = ParticleShape.Box;
        dust.BoxSize = new Vector3(0.5f, 0.5f, ShaftLength - 0.6f);
        dust.EmissionRate = 6f;
        (dust.StartLifetimeMin, dust.StartLifetimeMax) = (2f, 3.5f);
        (dust.StartSpeedMin, dust.StartSpeedMax) = (0.02f, 0.08f);
        (dust.StartSizeMin, dust.StartSizeMax) = (0.03f, 0.06f);
        dust.SimulationSpace = ParticleSpace.Local;
        dust.StartColor = new Rgba(255, 236, 190, 200);
        dust.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
        dust.Additive = true;
        var foot = world.CreateObject("Foot", shaft);
        foot.Transform.LocalPosition = new Vector3(0f, 0f, ShaftLength - 0.3f);
        var sunlit = foot.AddComponent<Light>();
        sunlit.Kind = LightKind.Point;
        sunlit.Color = new Rgba(255, 226, 170);
        sunlit.Intensity = 1.1f;
        sunlit.Range = 2.6f;
        var sun = shaft.AddComponent<InteriorSunFromActiveCamera>();
        sun.lockPitch = true;
        sun.yawOffset = ShaftYawOffset;
        sun.pitch = ShaftPitch;
        if (context.Scene.Container.TryResolve<Camera>(out var camera)) sun.brain = camera.SceneObject.GetComponent<CameraBrain>();
    }

    /// <summary>How steeply the lock-up's shaft of sun falls, and how long it is (from the rafters to the floor).</summary>
    public const float ShaftPitch = 55f;
    public const float ShaftLength = 3.55f;
    public const float ShaftYawOffset = -90f;

    /// <summary>A beam along +z from its top (<paramref name="top"/> wide) to its foot (<paramref name="foot"/> wide), open at both ends, seen from both sides.</summary>
    private static MeshData ShaftMesh(float top, float foot, float length)
    {
        var b = new MeshBuilder();
        var corners = new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(1f, 1f), new Vector2(-1f, 1f) };
        for (var i = 0; i < 4; i++)
        {
            var (c0, c1) = (corners[i], corners[(i + 1) % 4]);
            var n = Vector3.Normalize(new Vector3(c0.X + c1.X, c0.Y + c1.Y, 0f));
            var v = b.VertexCount;
            // Brightest where it comes in, fading to its foot.
            b.AddVertex(new Vector3(c0 * top * 0.5f, 0f), n, Rgba.White);
            b.AddVertex(new Vector3(c1 * top * 0.5f, 0f), n, Rgba.White);
            b.AddVertex(new Vector3(c1 * foot * 0.5f, length), n, new Rgba(90, 90, 90));
            b.AddVertex(new Vector3(c0 * foot * 0.5f, length), n, new Rgba(90, 90, 90));
            b.AddTriangle(v, v + 1, v + 2);
            b.AddTriangle(v, v + 2, v + 3);
            b.AddTriangle(v, v + 2, v + 1);
            b.AddTriangle(v, v + 3, v + 2);
        }
        return b.Build("sun shaft");
    }

    /// <summary>
    /// The burst hydrant: a jet of water from its side, a puddle spread over the pavement and a ring of foam at the
    /// puddle's edge that breathes, fraying away and filling in again.
    /// </summary>
    private static void BurstHydrant(World world, SceneObject root, Vector3 place)
    {
        var o = world.CreateObject("Burst hydrant", root);
        o.Transform.Position = place;
        var jet = world.CreateObject("Jet", o);
        jet.Transform.LocalPosition = new Vector3(0.18f, 0.45f, 0f);
        jet.Transform.LookAt(jet.Transform.Position + new Vector3(1f, 0.55f, 0.15f));
        var spray = jet.AddComponent<ParticleSystem>();
        spray.EmissionRate = 40f;
        (spray.StartLifetimeMin, spray.StartLifetimeMax) = (0.45f, 0.7f);
        (spray.StartSpeedMin, spray.StartSpeedMax) = (2.6f, 3.4f);
        (spray.StartSizeMin, spray.StartSizeMax) = (0.12f, 0.24f);
        spray.Gravity = new Vector3(0f, -9.81f, 0f);
        spray.ConeAngle = 8f;
        spray.StartColor = new Rgba(200, 226, 255, 200);
        spray.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
        spray.SizeOverLifetime = (0.8f, 1.6f);

        // The puddle lies on the pavement (it runs from the fronts to the kerb), a little darker than wet stone.
        var puddle = world.CreateObject("Puddle", o);
        puddle.Transform.LocalPosition = new Vector3(0.75f, 0.012f, 0f);
        var water = puddle.AddComponent<MeshRenderer>();
        water.Mesh = StreetCombatContent.Disc(1.25f, 36);
        water.Material = new Material("puddle water") { BlendMode = BlendMode.Transparent, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(60, 78, 96, 170) };
        water.CastShadows = false;
        var foam = world.CreateObject("Foam", puddle);
        foam.Transform.LocalPosition = new Vector3(0f, 0.004f, 0f);
        var edge = foam.AddComponent<MeshRenderer>();
        edge.Mesh = StreetCombatContent.Ring(1.05f, 1.32f, 48);
        edge.Material = new Material("puddle foam") { BaseColor = new Rgba(226, 234, 240) };
        edge.CastShadows = false;
        var breathing = foam.AddComponent<WaterFoamBreathing>();
        breathing.propertyName = MaterialProperty.Dissolve;
        breathing.min = FoamMin;
        breathing.max = FoamMax;
        breathing.frequency = 0.3f;
    }

    /// <summary>A burning barrel: flames and sparks over it, and a zone round it that burns whoever stands in it.</summary>
    private static void Fire(World world, KitMaterials kit, SceneObject parent, Vector3 place)
    {
        var o = world.CreateObject("Fire", parent);
        o.Transform.Position = place;
        var barrel = new ModelBuilder("burning barrel");
        barrel.Cylinder(kit.Metal, Vector3.Zero, 0.34f, 0.9f, new Rgba(60, 52, 46), 10);
        barrel.Build().AddRenderers(o);
        var flames = world.CreateObject("Flames", o);
        flames.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        flames.Transform.LookAt(flames.Transform.Position + Vector3.UnitY);
        var f = flames.AddComponent<ParticleSystem>();
        f.EmissionRate = 36f;
        (f.StartLifetimeMin, f.StartLifetimeMax) = (0.4f, 0.8f);
        (f.StartSpeedMin, f.StartSpeedMax) = (1.2f, 2.2f);
        (f.StartSizeMin, f.StartSizeMax) = (0.55f, 0.9f);
        f.StartColor = new Rgba(255, 180, 60);
        f.StartColorB = new Rgba(255, 90, 30);
        f.ColorOverLifetime = (Rgba.White, new Rgba(255, 60, 20, 0));
        f.SizeOverLifetime = (1f, 0.3f);
        f.ConeAngle = 15f;
        f.Additive = true;
        var light = flames.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Rgba(255, 150, 70);
        light.Intensity = 1.6f;
        light.Range = 5f;
        // The heat round the barrel: the ring on the ground shows how far it reaches.
        var glow = world.CreateObject("Heat", o);
        glow.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var ring = glow.AddComponent<MeshRenderer>();
        ring.Mesh = StreetCombatContent.Ring(0.2f, 1.2f, 32);
        ring.Material = Additive("fire heat", new Rgba(120, 40, 10, 150));
        ring.CastShadows = false;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.2f;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        var zone = o.AddComponent<DamageZone>();
        zone.Fx = f;
        zone.DamageTick = new Damage { HitPoints = 3f, Source = DamageSource.Grenade };
        zone.TimeTick = 0.5f;
        // It burns as long as anyone plays here.
        zone.TimeWork = 3600f;
    }

    /// <summary>The gas main by the alley: a pipe, its warning ring and the cloud it puffs now and then.</summary>
    private static void GasMain(World world, KitMaterials kit, SceneObject parent, Vector3 place)
    {
        var o = world.CreateObject("Gas main", parent);
        o.Transform.Position = place;
        var pipe = new ModelBuilder("gas pipe");
        pipe.Cylinder(kit.Metal, Vector3.Zero, 0.14f, 0.7f, new Rgba(210, 180, 40), 8);
        pipe.Box(kit.Metal, new Vector3(0f, 0.72f, 0f), new Vector3(0.36f, 0.12f, 0.36f), new Rgba(180, 40, 30));
        pipe.Build().AddRenderers(o);

        var warning = world.CreateObject("Gas warning", o);
        warning.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        warning.Transform.LocalScale = new Vector3(GasLeak.Radius);
        var wr = warning.AddComponent<MeshRenderer>();
        wr.Mesh = StreetCombatContent.Ring(0.82f, 1f, 40);
        wr.Material = Additive("gas warning", new Rgba(255, 200, 40, 210));
        wr.CastShadows = false;
        warning.SetActive(false);
        var alert = o.AddComponent<ExplosionZoneAlert>();
        alert.Zone = warning;

        var cloud = world.CreateObject("Gas cloud", o);
        cloud.SetActive(false);
        var trigger = cloud.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = GasLeak.Radius;
        trigger.Center = new Vector3(0f, 0.8f, 0f);
        var hiss = Gas(world, cloud, "Hiss", 30f, (2.5f, 4f), (0.2f, 0.4f), 10f, (0.3f, 0.5f));
        var puff = Gas(world, cloud, "Cloud", 40f, (0.8f, 1.6f), (0.8f, 1.4f), 70f, (1f, 1.6f));
        var wisps = Gas(world, cloud, "Wisps", 8f, (0.3f, 0.6f), (0.6f, 1f), 40f, (1.2f, 2f));
        var sequence = cloud.AddComponent<ParticleHandler>();
        sequence.castParticle = hiss.SceneObject;
        sequence.castFXDuration = 0.4f;
        sequence.loopingParticle = puff.SceneObject;
        sequence.loopDuration = GasLeak.PuffSeconds - 0.4f;
        sequence.endParticle = wisps.SceneObject;
        hiss.SceneObject.SetActive(false);
        puff.SceneObject.SetActive(false);
        wisps.SceneObject.SetActive(false);
        var zone = cloud.AddComponent<DamageZone>();
        zone.DamageTick = new Damage { HitPoints = 4f, Source = DamageSource.Grenade };
        zone.TimeTick = 0.5f;
        zone.TimeWork = GasLeak.PuffSeconds;

        var leak = o.AddComponent<GasLeak>();
        leak.Alert = alert;
        leak.Cloud = cloud;
    }

    private static ParticleSystem Gas(World world, SceneObject parent, string name, float rate, (float, float) speed, (float, float) size, float cone, (float, float) life)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        o.Transform.LookAt(o.Transform.Position + Vector3.UnitY);
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = rate;
        (p.StartLifetimeMin, p.StartLifetimeMax) = life;
        (p.StartSpeedMin, p.StartSpeedMax) = speed;
        (p.StartSizeMin, p.StartSizeMax) = size;
        p.SizeOverLifetime = (1f, 2.4f);
        p.StartColor = new Rgba(170, 200, 120, 150);
        p.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
        p.ConeAngle = cone;
        return p;
    }

    /// <summary>A burnt-out barrel, each lying at its own angle, with a last wisp of smoke.</summary>
    private static void Wreck(World world, KitMaterials kit, SceneObject parent, Vector3 place)
    {
        var o = world.CreateObject("Burnt barrel", parent);
        o.Transform.Position = place;
        var body = world.CreateObject("Body", o);
        body.Transform.LocalPosition = new Vector3(0f, 0.34f, 0f);
        body.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 0f, 90f);
        var barrel = new ModelBuilder("burnt barrel");
        barrel.Cylinder(kit.Metal, new Vector3(0f, -0.45f, 0f), 0.34f, 0.9f, new Rgba(34, 30, 28), 10);
        barrel.Build().AddRenderers(body);
        var soot = world.CreateObject("Soot", o);
        soot.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var r = soot.AddComponent<MeshRenderer>();
        r.Mesh = StreetCombatContent.Disc(1.1f, 24);
        r.Material = new Material("soot") { BaseColor = new Rgba(30, 28, 26) };
        r.CastShadows = false;
        o.AddComponent<RandomRotation>();
        var smoke = world.CreateObject("Smoke", o);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        smoke.Transform.LookAt(smoke.Transform.Position + Vector3.UnitY);
        var p = smoke.AddComponent<ParticleSystem>();
        p.EmissionRate = 5f;
        (p.StartLifetimeMin, p.StartLifetimeMax) = (1.5f, 2.5f);
        (p.StartSpeedMin, p.StartSpeedMax) = (0.4f, 0.8f);
        (p.StartSizeMin, p.StartSizeMax) = (0.4f, 0.7f);
        p.SizeOverLifetime = (1f, 2.5f);
        p.StartColor = new Rgba(70, 70, 74, 140);
        p.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
    }

    /// <summary>The case of money: picked up by walking into it; its amount counts up over the place as it goes.</summary>
    private static void MoneyCase(World world, SceneObject root, Vector3 place, IWorldItemServices services)
    {
        var o = world.CreateObject("Money case", root);
        o.Transform.Position = place;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.8f, 0f);
        trigger.Size = new Vector3(2f, 1.6f, 2f);
        var model = new ModelBuilder("money case");
        model.Box(new Material("case leather"), new Vector3(0f, 0.22f, 0f), new Vector3(0.8f, 0.44f, 0.24f), new Rgba(60, 44, 30));
        model.Box(new Material("case fittings"), new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.08f, 0.06f), new Rgba(210, 170, 60));
        var look = world.CreateObject("Case", o);
        model.Build().AddRenderers(look);
        o.AddComponent<PickupBob>().Model = look.Transform;
        var ring = world.CreateObject("Glow", o);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var gr = ring.AddComponent<MeshRenderer>();
        gr.Mesh = StreetCombatContent.Disc(0.8f, 24);
        gr.Material = Additive("money case glow", new Rgba(120, 100, 30, 200));
        gr.CastShadows = false;
        var item = o.AddComponent<MoneyCase>();
        item.Amount = MoneyCaseAmount;
        item.Services = services;

        // The count-up over the place, switched on by the pick-up (the case itself goes).
        var counter = world.CreateObject("Money count", root);
        counter.SetActive(false);
        counter.Transform.Position = place + new Vector3(0f, 2.2f, 0f);
        var count = counter.AddComponent<CounterScript>();
        var label = world.CreateObject("Amount", counter);
        var text = label.AddComponent<WorldText>();
        text.Height = 0.5f;
        text.Color = new Rgba(255, 214, 90);
        count.finalNumber = MoneyCaseAmount;
        count.duration = 1f;
        count.smallNumber = 10f;
        count.mediumNumber = 20f;
        count.largeNumber = MoneyCaseAmount;
        count.smallTextObject = count.mediumTextObject = count.largeTextObject = label;
        count.rotationSpeed = 9f;
        count.rotationAmplitude = 6f;
        item.ActivateOnInteract.Add(counter);
    }

    private static void RunRoute(StreetSceneContext context, SceneObject root)
    {
        var world = context.World;
        var route = world.CreateObject("Route", root);
        var exit = context.Points["Markers/Exit"].Position;
        // The way up the street, from where the player starts over the turns to the exit, drawn as chevrons painted
        // on the ground along it (see RouteGuide).
        var start = context.Player.Transform.Position;
        Vector3[] path = [new(start.X, 0f, start.Z), .. RouteTurns, new(exit.X, 0f, exit.Z)];
        var marks = new LineRenderer[RouteGuide.MarkCount(path)];
        for (var i = 0; i < marks.Length; i++)
        {
            var mark = world.CreateObject("Chevron", route).AddComponent<LineRenderer>();
            mark.StartWidth = mark.EndWidth = RouteGuide.MarkWidth;
            mark.Alignment = LineAlignment.Ground;
            marks[i] = mark;
        }

        var ring = world.CreateObject("Exit ring", root);
        ring.Transform.Position = exit + new Vector3(0f, 0.05f, 0f);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = StreetCombatContent.Ring(1.5f, 2.1f, 48);
        r.Material = Additive("exit progress", new Rgba(255, 220, 90, 220));
        r.CastShadows = false;
        var floor = ring.AddComponent<FloorProgress>();
        floor.targetRenderer = r;
        var guide = route.AddComponent<RouteGuide>();
        guide.Path = path;
        guide.Marks = marks;
        guide.Floor = floor;
        guide.Walker = context.Player.Transform;
        guide.StartZ = context.Player.Transform.Position.Z;
        guide.EndZ = exit.Z;
    }
}

/// <summary>
/// A gas main that leaks in bursts: it waits, shows its warning ring growing over <see cref="WarnSeconds"/>, then
/// switches its cloud on (a damage zone for <see cref="PuffSeconds"/>, with its hiss, cloud and wisps in turn) and
/// waits again.
/// </summary>
public sealed class GasLeak : Component
{
    public const float Radius = 1.7f;
    public const float WarnSeconds = 1.5f;
    public const float PuffSeconds = 2.5f;
    public const float IdleSeconds = 4f;

    private float _timer = IdleSeconds;
    private bool _warning;

    public ExplosionZoneAlert? Alert { get; set; }

    public SceneObject? Cloud { get; set; }

    /// <summary>True from the warning's start to the cloud's end.</summary>
    public bool IsActive => _warning || Cloud is { ActiveSelf: true } && Cloud.GetComponent<DamageZone>() is { IsWork: true };

    public bool IsWarning => _warning;

    protected override void Update() => Tick(World.Time.DeltaTime);

    public void Tick(float dt)
    {
        if (Cloud is { ActiveSelf: true } && Cloud.GetComponent<DamageZone>() is { IsWork: true }) return;
        _timer -= dt;
        if (_timer > 0f) return;
        if (!_warning)
        {
            _warning = true;
            _timer = WarnSeconds;
            Alert?.ShowAlert(WarnSeconds, 1f, false);
            return;
        }
        _warning = false;
        _timer = IdleSeconds;
        if (Cloud == null) return;
        Cloud.SetActive(false);
        Cloud.SetActive(true);
    }
}

/// <summary>
/// A window ring that opens the mission's settings the way the HUD's pause button does: the mission pauses and the
/// window gets the mission to resume or to leave, so its switches and buttons work; closing it resumes the mission. (The
/// settings window opened bare binds none of its buttons.) The player closes it; stepping off afterwards has nothing
/// left to close.
/// </summary>
public sealed class MissionSettingsPot : Orv.Core.Runtime.Pots.Pot
{
    private IMissionWindows _windows = null!;
    private ScenarioSceneGraph _graph = null!;

    public void Inject(IMissionWindows windows, ScenarioSceneGraph graph)
    {
        _windows = windows;
        _graph = graph;
    }

    public override void OpenWindowByType()
    {
        if (WindowType != Orv.Ui.Runtime.Windows.WindowType.SettingWindow) return;
        if (_graph.Graph?.GoalSystem is not { IsEnded: false, IsPaused: false } goals) return;
        goals.PauseScenario();
        _ = _windows.ShowSettings(goals);
    }

    public override void CloseWindowByType()
    {
    }
}

/// <summary>Moves the street on to its next stage once the mission played in it has been won.</summary>
public sealed class RegionStageOnWin : Component
{
    private EventBusService _bus = null!;

    public void Inject(EventBusService bus) => _bus = bus;

    public Regions? Regions { get; set; }

    protected override void Start() => _bus.Subscribe<DirectControlMissionCompletedEvent>(OnWon);

    protected override void OnDestroy() => _bus.Unsubscribe<DirectControlMissionCompletedEvent>(OnWon);

    private void OnWon() => Regions?.UnlockNextRegion();
}

/// <summary>Puts the amount of every money case the player picks up into the mission's loot (within its budget).</summary>
public sealed class MoneyCaseLoot : Component
{
    private EventBusService _bus = null!;
    private ILootStorage _loot = null!;

    public void Inject(EventBusService bus, ILootStorage loot)
    {
        _bus = bus;
        _loot = loot;
    }

    protected override void Start() => _bus.Subscribe<ItemInteractedEvent>(OnPicked);

    protected override void OnDestroy() => _bus.Unsubscribe<ItemInteractedEvent>(OnPicked);

    private void OnPicked(ItemInteractedEvent e)
    {
        if (e.Item is MoneyCase { Amount: > 0 } money) _loot.IncrementValue(CombatLootIds.CASH, money.Amount);
    }
}

/// <summary>
/// Paints a route on the ground as a row of soft chevrons pointing along it, from a little ahead of the walker to just
/// short of its end (the exit ring): the first metres fade in and the last fade out. The chevrons stand at fixed places
/// along the route, so they stay put on the ground as the walker goes; those behind the walker (projected onto the
/// route) are not drawn. The exit ring fills with the share of the way up the street the walker has come (it never
/// empties again).
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>How far along the route, ahead of the walker, the first chevron may stand.</summary>
    public const float Lead = 2f;
    /// <summary>The distance between two chevrons along the route.</summary>
    public const float Spacing = 1.5f;
    /// <summary>Over how many metres the route fades in after its start and out before its end.</summary>
    public const float FadeIn = 4f;
    public const float FadeOut = 5f;
    /// <summary>How far before the route's end the chevrons stop: outside the exit ring.</summary>
    public const float EndGap = 2.6f;
    /// <summary>The strongest a chevron is drawn: half see-through, like worn paint.</summary>
    public const float MaxAlpha = 0.55f;
    /// <summary>How high over the ground the chevrons lie.</summary>
    public const float GroundLift = 0.035f;
    public const float MarkWidth = 0.14f;
    /// <summary>A chevron's length along the route and its width across it.</summary>
    public const float MarkLength = 0.45f;
    public const float MarkSpan = 0.8f;
    public static readonly Rgba Paint = new(255, 228, 130);

    /// <summary>One chevron: where its middle lies on the ground, the way it points (flat, unit length) and how strongly it is drawn (0 to <see cref="MaxAlpha"/>).</summary>
    public readonly record struct Chevron(Vector3 Position, Vector3 Direction, float Alpha);

    private readonly List<Chevron> _chevrons = new();
    private float _best;

    public Vector3[] Path { get; set; } = [];
    public LineRenderer[] Marks { get; set; } = [];
    public FloorProgress? Floor { get; set; }
    public Transform? Walker { get; set; }
    public float StartZ { get; set; }
    public float EndZ { get; set; }

    /// <summary>The chevrons drawn last frame.</summary>
    public IReadOnlyList<Chevron> Shown => _chevrons;

    /// <summary>How many chevrons a route needs at the most.</summary>
    public static int MarkCount(ReadOnlySpan<Vector3> path) => (int)MathF.Ceiling(Length(path) / Spacing) + 1;

    public static float Length(ReadOnlySpan<Vector3> path)
    {
        var length = 0f;
        for (var i = 0; i + 1 < path.Length; i++) length += Flat(path[i + 1] - path[i]).Length();
        return length;
    }

    /// <summary>How far along the route (metres, over the ground) the point nearest to <paramref name="walker"/> lies.</summary>
    public static float Progress(ReadOnlySpan<Vector3> path, Vector3 walker)
    {
        var (best, bestDistance, along) = (0f, float.MaxValue, 0f);
        var w = Flat(walker);
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var (a, b) = (Flat(path[i]), Flat(path[i + 1]));
            var segment = b - a;
            var length = segment.Length();
            if (length < 1e-4f) continue;
            var t = Math.Clamp(Vector3.Dot(w - a, segment) / (length * length), 0f, 1f);
            var distance = Vector3.DistanceSquared(w, a + segment * t);
            if (distance < bestDistance) (best, bestDistance) = (along + t * length, distance);
            along += length;
        }
        return best;
    }

    /// <summary>The chevrons to draw for a walker at <paramref name="walker"/>, into <paramref name="into"/> (cleared first).</summary>
    public static void Chevrons(ReadOnlySpan<Vector3> path, Vector3 walker, List<Chevron> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (path.Length < 2) return;
        var from = Progress(path, walker) + Lead;
        var to = Length(path) - EndGap;
        var along = 0f;
        var k = (int)MathF.Ceiling(from / Spacing);
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var (a, b) = (path[i], path[i + 1]);
            var length = Flat(b - a).Length();
            if (length < 1e-4f) continue;
            var direction = Vector3.Normalize(Flat(b - a));
            for (; k * Spacing <= MathF.Min(along + length, to); k++)
            {
                var d = k * Spacing;
                var alpha = MaxAlpha * Math.Clamp((d - from) / FadeIn, 0f, 1f) * Math.Clamp((to - d) / FadeOut, 0f, 1f);
                var at = Vector3.Lerp(a, b, (d - along) / length);
                if (alpha > 0.01f) into.Add(new Chevron(new Vector3(at.X, GroundLift, at.Z), direction, alpha));
            }
            along += length;
        }
    }

    protected override void Update()
    {
        if (Walker == null) return;
        Chevrons(Path, Walker.Position, _chevrons);
        Span<Vector3> shape = stackalloc Vector3[3];
        for (var i = 0; i < Marks.Length; i++)
        {
            var mark = Marks[i];
            if (i >= _chevrons.Count)
            {
                if (mark.Positions.Count > 0) mark.Positions.Clear();
                continue;
            }
            var c = _chevrons[i];
            var side = new Vector3(c.Direction.Z, 0f, -c.Direction.X) * (MarkSpan / 2f);
            var back = c.Position - c.Direction * (MarkLength / 2f);
            shape[0] = back + side;
            shape[1] = c.Position + c.Direction * (MarkLength / 2f);
            shape[2] = back - side;
            mark.SetPositions(shape);
            mark.StartColor = mark.EndColor = new Rgba(Paint.R, Paint.G, Paint.B, (byte)MathF.Round(255f * c.Alpha));
        }
        if (EndZ <= StartZ) return;
        _best = MathF.Max(_best, Math.Clamp((Walker.Position.Z - StartZ) / (EndZ - StartZ), 0f, 1f));
        Floor?.SetProgress(_best);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
