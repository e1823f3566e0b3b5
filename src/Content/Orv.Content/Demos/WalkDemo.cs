/*
 * Builds a small street scene in code and runs the characters that move in it. Boot registers
 * Build under the scene's name and starts the load; Build creates the camera, light, blocks and
 * characters, then hooks SceneLoaded so that the navigation mesh is baked and the sounds are
 * loaded once the scene is in. From then on Wanderer gives its agent one waypoint after another,
 * feeds the agent's speed to the animator and lays markers along the path. The clips reach
 * Footsteps and Boxer through event names, and move the joints through object paths, so those
 * strings must match the methods and the objects that Character creates.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;

namespace Orv.Content.Demos;

/// <summary>
/// A street block where jointed characters built from primitives walk navigation paths around crates, walls and
/// parked cars (their current paths drawn on the ground) while one of them punches a training dummy. It shows the
/// navigation mesh, agents, the animator with clip events (footsteps, the punch's hit) and the audio system.
/// </summary>
public static class WalkDemo
{
    public const string SceneName = "WalkDemo";

    /// <summary>Registers the scene and starts loading it; works with any host.</summary>
    public static void Boot(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The check lets Boot run again on the same world: the second call skips the registration
        // and only starts another load.
        if (!world.Scenes.IsRegistered(SceneName)) world.Scenes.Register(SceneName, Build);
        world.Scenes.LoadAsync(SceneName);
    }

    /// <summary>
    /// Shared by the walkers, which visit the points in array order and wrap at the end. Build
    /// derives start and goal indices from the length, so adding or reordering points changes who
    /// starts where. Height 0 is the top of the ground block: centre -0.5 plus half its height of
    /// 1.
    /// </summary>
    private static readonly Vector3[] Waypoints =
    [
        new(-9f, 0f, -6f), new(8f, 0f, 7f), new(-8f, 0f, 7f), new(9f, 0f, -7f), new(0f, 0f, -8f), new(1f, 0f, 8f),
    ];

    public static void Build(Scene scene)
    {
        var world = scene.World;
        RenderSettings.Of(world).AmbientColor = new Rgba(92, 96, 112);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(1.5f, 10.5f, -13.5f);
        camera.Transform.LookAt(new Vector3(1.5f, 0f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = new Rgba(150, 186, 222);
        camera.AddComponent<AudioListener>();
        var music = camera.AddComponent<SoundEmitter>();
        music.EventPath = BuiltInSounds.Music;

        var sun = scene.CreateObject("Sun");
        sun.Transform.LookAt(new Vector3(0.4f, -1f, 0.55f));
        sun.AddComponent<Light>().Intensity = 1f;

        // Walkable ground on the navigation layer, with the street and pavements drawn on it.
        Block(scene, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(26f, 1f, 22f), new Rgba(120, 124, 118), Layers.NavMeshBake);
        // The flat layers are stacked by tiny heights so that their top faces do not coincide:
        // ground at 0, road at 0.01, lane marks at 0.017.
        Block(scene, "Road", new Vector3(0f, 0.005f, 0f), new Vector3(26f, 0.01f, 6f), new Rgba(62, 64, 70), Layers.Default);
        for (var x = -11; x <= 11; x += 4)
            Block(scene, "Lane mark", new Vector3(x, 0.012f, 0f), new Vector3(1.6f, 0.01f, 0.18f), new Rgba(236, 222, 150), Layers.Default);

        // Obstacles: crates, a wall, parked cars and house fronts along the edges.
        Block(scene, "Wall", new Vector3(-3f, 0.9f, 4.5f), new Vector3(6f, 1.8f, 0.5f), new Rgba(178, 92, 70), Layers.Walls);
        // A block is placed by its centre, so a crate standing on the ground needs a centre height
        // of half its size: 0.6 for 1.2 here, 0.45 for 0.9 below.
        Block(scene, "Crate A", new Vector3(4f, 0.6f, -4.5f), new Vector3(1.2f, 1.2f, 1.2f), new Rgba(196, 148, 82), Layers.Walls);
        Block(scene, "Crate B", new Vector3(5.3f, 0.45f, -4.1f), new Vector3(0.9f, 0.9f, 0.9f), new Rgba(180, 132, 70), Layers.Walls);
        Block(scene, "Crate C", new Vector3(-6f, 0.6f, -3.5f), new Vector3(1.2f, 1.2f, 1.2f), new Rgba(196, 148, 82), Layers.Walls);
        Car(scene, new Vector3(-1.5f, 0f, -1.4f), new Rgba(40, 110, 200));
        Car(scene, new Vector3(6.5f, 0f, 1.5f), new Rgba(214, 70, 60));
        for (var i = 0; i < 4; i++)
        {
            // Gives centres at -9.75, -3.25, 3.25 and 9.75. With fronts 6 wide that leaves gaps of
            // 0.5 and keeps the row inside the ground's half width of 13.
            var x = -9.75f + i * 6.5f;
            Block(scene, "House", new Vector3(x, 2.5f, 10.6f), new Vector3(6f, 5f, 1f), i % 2 == 0 ? new Rgba(206, 190, 160) : new Rgba(150, 170, 190), Layers.Walls);
        }

        var nav = NavMeshSystem.Of(world);
        // Only stores the settings; the bake itself runs in OnLoaded. The bake radius of 0.45 is
        // slightly larger than the agents' own 0.4, which leaves them a little clearance at walls.
        nav.BakeSettings = new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.45f };

        var palette = new[] { new Rgba(230, 90, 60), new Rgba(70, 150, 230), new Rgba(240, 200, 60), new Rgba(120, 200, 110) };
        for (var i = 0; i < palette.Length; i++)
        {
            // With six waypoints the four walkers start at points 0, 2, 4 and 0. The first and the
            // last share a start, and their first goal too (index 3), so only their speed and
            // warm-up set them apart.
            var start = Waypoints[(i * 2) % Waypoints.Length];
            var walker = Character(scene, "Walker " + (i + 1), start, palette[i], Controller());
            var agent = walker.AddComponent<NavMeshAgent>();
            // Speeds run 2.2, 2.55, 2.9 and 3.25, so walkers on the same route drift apart over
            // time.
            agent.Speed = 2.2f + 0.35f * i;
            agent.AngularSpeed = 540f;
            agent.Radius = 0.4f;
            agent.StoppingDistance = 0.2f;
            var wander = walker.AddComponent<Wanderer>();
            wander.Points = Waypoints;
            // The first goal lies three places after the start, giving 3, 5, 1 and 3. The
            // remainder keeps it a valid index, which Wanderer relies on.
            wander.Next = (i * 2 + 3) % Waypoints.Length;
            wander.Markers = PathMarkers(scene, palette[i]);
            // Already on the way when the scene first shows.
            wander.WarmUp = 2.2f + 0.6f * i;
        }

        var boxer = Character(scene, "Boxer", new Vector3(8f, 0f, -4f), new Rgba(160, 90, 200), Controller());
        // Characters are built facing +Z; this quarter turn points the boxer along -X, at the
        // dummy 1.1 units away.
        boxer.Transform.Rotation = MathEx.FromEulerDegrees(new Vector3(0f, -90f, 0f));
        var dummy = Block(scene, "Dummy", new Vector3(6.9f, 0.95f, -4f), new Vector3(0.5f, 1.9f, 0.5f), new Rgba(200, 60, 60), Layers.Walls);
        dummy.Transform.Position = new Vector3(6.9f, 0.95f, -4f);
        boxer.AddComponent<Boxer>();

        // The handler is a local function so that it can capture this scene and the navigation
        // system, and still be unsubscribed by name.
        world.Scenes.SceneLoaded += OnLoaded;

        void OnLoaded(Scene loaded, LoadSceneMode mode)
        {
            // The event belongs to the world, not to one scene, so loads of other scenes must be
            // ignored here without giving up the subscription.
            if (loaded != scene) return;
            // Unsubscribing makes this a one-time step. Build adds a new handler on every run, and
            // without this line the old ones would stay attached and keep their scenes referenced.
            world.Scenes.SceneLoaded -= OnLoaded;
            // Baking has to wait until the ground and obstacles created above exist. Until an
            // agent reports that it is on the mesh, Wanderer.Update returns at once.
            nav.Bake();
            SoundSystem.Of(world).LoadBanks(BuiltInSounds.Label);
        }
    }

    /// <summary>The characters' controller: idle, walk (speed above 0.1) and a looping punch, played by name.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Street character");
        c.AddParameter("Speed", AnimatorParameterType.Float);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", IdleClip());
        var walk = layer.AddState("Walk", WalkClip());
        // The same parameter picks the state and sets the walk's playback rate. Wanderer writes
        // velocity divided by 2.4, so the 0.1 threshold below corresponds to 0.24 units per
        // second.
        walk.SpeedParameter = "Speed";
        // Punch has no transitions in or out: it is entered only through Play, as Boxer does, and
        // Speed cannot end it.
        layer.AddState("Punch", PunchClip());
        idle.AddTransition(walk).When("Speed", AnimatorConditionMode.Greater, 0.1f).Blend(0.15f);
        walk.AddTransition(idle).When("Speed", AnimatorConditionMode.Less, 0.1f).Blend(0.2f);
        return c;
    }

    /// <summary>
    /// The hips' keys are local positions, not offsets, so they repeat the height of 1 that
    /// Character gives the hips. The single zero keys on the legs bring them upright again when a
    /// walk blends into idle.
    /// </summary>
    private static AnimationClip IdleClip() => new AnimationClip("Idle", 2f, loop: true)
        .Move("Hips", (0f, new Vector3(0f, 1f, 0f)), (1f, new Vector3(0f, 0.98f, 0f)), (2f, new Vector3(0f, 1f, 0f)))
        .Rotate("Hips/Torso/ArmL", (0f, new Vector3(0f, 0f, 6f)), (1f, new Vector3(0f, 0f, 9f)), (2f, new Vector3(0f, 0f, 6f)))
        .Rotate("Hips/Torso/ArmR", (0f, new Vector3(0f, 0f, -6f)), (1f, new Vector3(0f, 0f, -9f)), (2f, new Vector3(0f, 0f, -6f)))
        .Rotate("Hips/LegL", (0f, Vector3.Zero))
        .Rotate("Hips/LegR", (0f, Vector3.Zero));

    // One stride of each leg per clip; the walk's speed parameter keeps the feet in step with the agent.
    private static AnimationClip WalkClip() => new AnimationClip("Walk", 0.8f, loop: true)
        .Move("Hips", (0f, new Vector3(0f, 1f, 0f)), (0.2f, new Vector3(0f, 1.05f, 0f)), (0.4f, new Vector3(0f, 1f, 0f)), (0.6f, new Vector3(0f, 1.05f, 0f)), (0.8f, new Vector3(0f, 1f, 0f)))
        .Rotate("Hips/LegL", (0f, new Vector3(32f, 0f, 0f)), (0.4f, new Vector3(-32f, 0f, 0f)), (0.8f, new Vector3(32f, 0f, 0f)))
        .Rotate("Hips/LegR", (0f, new Vector3(-32f, 0f, 0f)), (0.4f, new Vector3(32f, 0f, 0f)), (0.8f, new Vector3(-32f, 0f, 0f)))
        .Rotate("Hips/Torso/ArmL", (0f, new Vector3(-28f, 0f, 5f)), (0.4f, new Vector3(28f, 0f, 5f)), (0.8f, new Vector3(-28f, 0f, 5f)))
        .Rotate("Hips/Torso/ArmR", (0f, new Vector3(28f, 0f, -5f)), (0.4f, new Vector3(-28f, 0f, -5f)), (0.8f, new Vector3(28f, 0f, -5f)))
        .Event(0f, "OnStep")
        .Event(0.5f, "OnStep");

    // Guard, jab with the right fist (held out most of the clip), back to guard.
    private static AnimationClip PunchClip() => new AnimationClip("Punch", 0.9f, loop: true)
        .Move("Hips", (0f, new Vector3(0f, 0.96f, 0f)))
        .Rotate("Hips/Torso", (0f, new Vector3(0f, 15f, 0f)), (0.15f, new Vector3(5f, -25f, 0f)), (0.6f, new Vector3(5f, -25f, 0f)), (0.9f, new Vector3(0f, 15f, 0f)))
        .Rotate("Hips/Torso/ArmR", (0f, new Vector3(-70f, 0f, -10f)), (0.15f, new Vector3(-92f, 0f, 0f)), (0.6f, new Vector3(-92f, 0f, 0f)), (0.9f, new Vector3(-70f, 0f, -10f)))
        .Rotate("Hips/Torso/ArmR/Forearm", (0f, new Vector3(-80f, 0f, 0f)), (0.15f, Vector3.Zero), (0.6f, Vector3.Zero), (0.9f, new Vector3(-80f, 0f, 0f)))
        .Rotate("Hips/Torso/ArmL", (0f, new Vector3(-60f, 0f, 10f)))
        .Rotate("Hips/Torso/ArmL/Forearm", (0f, new Vector3(-100f, 0f, 0f)))
        .Rotate("Hips/LegL", (0f, new Vector3(-14f, 0f, 0f)))
        .Rotate("Hips/LegR", (0f, new Vector3(12f, 0f, 0f)))
        .Event(0.15f, "OnPunchHit");

    /// <summary>A jointed character from primitives: hips, torso, head, two arms with forearms and fists, two legs.</summary>
    public static SceneObject Character(Scene scene, string name, Vector3 position, Rgba shirt, AnimatorController controller)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = position;
        var skin = new Rgba(236, 196, 160);
        var trousers = new Rgba(52, 58, 84);
        // Joints (Hips, Torso, Arm, Forearm, Leg) are empty objects left unscaled, and the visible
        // boxes hang below them with their own scale. Rotating a joint therefore swings its parts
        // without stretching them. Renaming or reparenting a joint breaks the clip paths, such as
        // "Hips/Torso/ArmR/Forearm".
        var hips = root.CreateChild("Hips");
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Part(hips, "Pelvis", new Vector3(0f, 0f, 0f), new Vector3(0.46f, 0.2f, 0.28f), trousers);
        var torso = hips.CreateChild("Torso");
        torso.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        Part(torso, "Chest", new Vector3(0f, 0.32f, 0f), new Vector3(0.52f, 0.6f, 0.3f), shirt);
        var head = Part(torso, "Head", new Vector3(0f, 0.82f, 0f), new Vector3(0.3f, 0.32f, 0.3f), skin, PrimitiveShape.Sphere);
        // The cap is a child of the scaled head, so its numbers are fractions of the head's size:
        // 0.45 up is 0.45 × 0.32 = 0.144 units.
        Part(head, "Cap", new Vector3(0f, 0.45f, 0.08f), new Vector3(1.05f, 0.35f, 1.2f), shirt * new Rgba(160, 160, 160));
        foreach (var (side, x) in new[] { ("L", -0.34f), ("R", 0.34f) })
        {
            var arm = torso.CreateChild("Arm" + side);
            arm.Transform.LocalPosition = new Vector3(x, 0.56f, 0f);
            Part(arm, "Upper", new Vector3(0f, -0.18f, 0f), new Vector3(0.15f, 0.38f, 0.15f), shirt);
            var fore = arm.CreateChild("Forearm");
            // The elbow pivot sits just above the lower end of the upper arm (-0.37), so the two
            // boxes still overlap when the forearm bends.
            fore.Transform.LocalPosition = new Vector3(0f, -0.36f, 0f);
            Part(fore, "Lower", new Vector3(0f, -0.15f, 0f), new Vector3(0.13f, 0.32f, 0.13f), skin);
            Part(fore, "Fist", new Vector3(0f, -0.34f, 0f), new Vector3(0.17f, 0.17f, 0.17f), new Rgba(200, 40, 40), PrimitiveShape.Sphere);
            var leg = hips.CreateChild("Leg" + side);
            leg.Transform.LocalPosition = new Vector3(x * 0.45f, -0.08f, 0f);
            Part(leg, "Thigh", new Vector3(0f, -0.42f, 0f), new Vector3(0.18f, 0.84f, 0.2f), trousers);
            Part(leg, "Shoe", new Vector3(0f, -0.88f, 0.07f), new Vector3(0.2f, 0.1f, 0.32f), new Rgba(34, 34, 38));
        }
        // Sits on the same object as the animator, where the walk clip's step event is received.
        root.AddComponent<Footsteps>();
        root.AddComponent<Animator>().Controller = controller;
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Vector3 size, Rgba color, PrimitiveShape shape = PrimitiveShape.Box)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        return o;
    }

    private static SceneObject Block(Scene scene, string name, Vector3 center, Vector3 size, Rgba color, int layer)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>().Color = color;
        return o;
    }

    private static void Car(Scene scene, Vector3 at, Rgba paint)
    {
        var body = Block(scene, "Car", at + new Vector3(0f, 0.55f, 0f), new Vector3(3.6f, 0.7f, 1.7f), paint, Layers.Walls);
        var cabin = body.CreateChild("Cabin");
        // The body's scale applies to its children, so these are fractions of it. The cabin is 0.8
        // × 0.7 = 0.56 high with its centre 0.595 above the body's, so it sinks 0.035 into the
        // body and leaves no gap.
        cabin.Transform.LocalPosition = new Vector3(-0.05f, 0.85f, 0f);
        cabin.Transform.LocalScale = new Vector3(0.55f, 0.8f, 0.9f);
        cabin.AddComponent<MeshRenderer>().Color = new Rgba(190, 214, 230);
        foreach (var (x, z) in new[] { (-0.32f, -0.5f), (0.32f, -0.5f), (-0.32f, 0.5f), (0.32f, 0.5f) })
        {
            var wheel = body.CreateChild("Wheel");
            wheel.Transform.LocalPosition = new Vector3(x, -0.45f, z);
            wheel.Transform.LocalScale = new Vector3(0.18f, 0.55f, 0.2f);
            wheel.Transform.LocalRotation = MathEx.FromEulerDegrees(new Vector3(90f, 0f, 0f));
            var r = wheel.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Cylinder;
            r.Color = new Rgba(28, 28, 30);
        }
    }

    /// <summary>
    /// Creates a fixed pool of 16 hidden strips that DrawPath reuses, one per path leg; legs past
    /// the sixteenth are not drawn. They are scene objects rather than children of the walker, so
    /// they stay on the ground while he moves.
    /// </summary>
    private static List<SceneObject> PathMarkers(Scene scene, Rgba color)
    {
        var list = new List<SceneObject>();
        var tint = new Rgba(color.R, color.G, color.B, 200);
        for (var i = 0; i < 16; i++)
        {
            var m = scene.CreateObject("Path");
            var r = m.AddComponent<MeshRenderer>();
            r.Color = tint;
            m.SetActive(false);
            list.Add(m);
        }
        return list;
    }
}

/// <summary>Walks from waypoint to waypoint, drives the walk animation from the agent's speed and draws its path.</summary>
public sealed class Wanderer : Component
{
    private NavMeshAgent? _agent;
    private Animator? _animator;
    /// <summary>
    /// Starts at -1, which no corner count can equal, so the first DrawPath call gets past its
    /// early return.
    /// </summary>
    private int _drawnCorners = -1;
    private Vector3 _drawnEnd;

    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();

    /// <summary>
    /// Index of the goal to be set next, not of the one being walked to: Update advances it as soon
    /// as a destination is given. It must stay within Points.
    /// </summary>
    public int Next { get; set; }

    public List<SceneObject> Markers { get; set; } = new();

    /// <summary>Seconds of walking simulated when the scene starts, so that the walkers are spread along their paths.</summary>
    public float WarmUp { get; set; }

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (_agent is not { IsOnNavMesh: true } || Points.Length == 0) return;
        // Cannot apply on the first update, because there is no path yet; the block further down
        // requests one, and the warm-up runs once it is ready. Setting WarmUp to zero keeps it
        // from running again.
        if (WarmUp > 0f && _agent.HasPath && !_agent.PathPending)
        {
            var warm = WarmUp;
            WarmUp = 0f;
            // Walk the path ahead by hand: place the agent that far along its corners.
            var corners = _agent.Path.Corners;
            var at = _agent.Transform.Position;
            // Spends the warm-up time leg by leg. At speed 2.2 with 2.2 seconds there are 4.84
            // units to cover: a first leg of 3 uses about 1.36 seconds, and the rest reaches 1.84
            // into the next. A path shorter than that ends at its last corner.
            for (var i = 1; i < corners.Count && warm > 0f; i++)
            {
                var leg = Vector3.Distance(at, corners[i]);
                var step = MathF.Min(leg, warm * _agent.Speed);
                // Two corners in the same place give a leg of length 0; the check avoids dividing
                // zero by zero, which would turn the position into NaN.
                at += (corners[i] - at) * (leg > 0f ? step / leg : 0f);
                warm -= step / _agent.Speed;
            }
            _agent.Warp(at);
            // Next has already moved on, so the goal under way is the one before it. Adding the
            // length first keeps the remainder from going negative: Next 0 of 6 gives 5.
            _agent.SetDestination(Points[(Next + Points.Length - 1) % Points.Length]);
        }
        // A new goal is due when there is neither a path nor a request for one, or when a finished
        // path has at most 0.25 units left. The extra 0.05 covers an agent that halts just short
        // of its stopping distance. Nothing is requested while a path is pending.
        if (!_agent.HasPath && !_agent.PathPending || (!_agent.PathPending && _agent.RemainingDistance <= _agent.StoppingDistance + 0.05f))
        {
            _agent.SetDestination(Points[Next]);
            Next = (Next + 1) % Points.Length;
        }
        _animator?.SetFloat("Speed", _agent.Velocity.Length() / 2.4f);
        DrawPath();
    }

    private void DrawPath()
    {
        var corners = _agent!.Path.Corners;
        // Count and last corner serve as the key for the drawn path, which spares the markers an
        // update on frames where neither changed. The count is tested first because an empty path
        // has no last corner to read.
        if (corners.Count == _drawnCorners && (corners.Count == 0 || corners[^1] == _drawnEnd)) return;
        _drawnCorners = corners.Count;
        _drawnEnd = corners.Count > 0 ? corners[^1] : default;
        for (var i = 0; i < Markers.Count; i++)
        {
            var marker = Markers[i];
            // Marker i covers the leg from corner i to i + 1, so four corners use three markers
            // and the others are hidden, including those left over from a longer path.
            if (i + 1 >= corners.Count)
            {
                marker.SetActive(false);
                continue;
            }
            var a = corners[i];
            var b = corners[i + 1];
            var d = (b - a).Flat();
            var length = d.Length();
            marker.SetActive(length > 0.01f);
            // Very short legs stop here, since the direction below is divided by the length.
            if (length <= 0.01f) continue;
            // Centred on the leg, turned along it and scaled to its length, the box reaches from
            // one corner to the other; the small lift keeps it above the road surface.
            marker.Transform.Position = (a + b) * 0.5f + new Vector3(0f, 0.02f, 0f);
            marker.Transform.Rotation = MathEx.LookRotation(d / length);
            marker.Transform.LocalScale = new Vector3(0.12f, 0.02f, length);
        }
    }
}

/// <summary>Keeps punching: its clip calls <c>OnPunchHit</c> as the fist lands.</summary>
public sealed class Boxer : Component
{
    /// <summary>
    /// Punch can only be entered by name, and since its clip loops, one call is enough to keep the
    /// boxer going.
    /// </summary>
    protected override void Start() => GetComponent<Animator>()?.Play("Punch", 0, 0.3f);

    /// <summary>
    /// Plays one unit in front of the boxer: from (8, 0, -4) facing -X that is (7, 0, -4), inside
    /// the dummy's width of 6.65 to 7.15.
    /// </summary>
    public void OnPunchHit() => SoundSystem.Of(World).PlayOneShot(BuiltInSounds.Punch, Transform.Position + Transform.Forward);
}

/// <summary>Plays a step sound when the walk clip calls <c>OnStep</c>.</summary>
public sealed class Footsteps : Component
{
    public void OnStep() => SoundSystem.Of(World).PlayOneShot(BuiltInSounds.Step, Transform.Position);
}
