using System.Numerics;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.Content.ModelKit;
using Orv.Core.Runtime.Civil;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;

namespace Orv.Game.Content.TurfMap;

/// <summary>
/// The residents' side of the turf map: the resident manager with one figure template per resident look, the spawn
/// box on the main street where newcomers wait, and the resident points: a work point at the door of every building
/// residents work for, a bed at the homes of the residents (the bar, the hideout and the resident house), benches and
/// the plaza for anyone, and the club's, tea house's and casino's doorsteps once those are built (the casino's from
/// level 2). The walking mesh is baked from the ground when the scene starts.
/// </summary>
public static class TurfResidents
{
    /// <summary>Resident ids that get a look of their own (the others share the first look).</summary>
    public const int MappedResidents = 12;

    public static ResidentManager Build(World world, KitMaterials kit, SceneObject root)
    {
        root.AddComponent<TurfNavMeshBaker>();
        var manager = root.AddComponent<ResidentManager>();
        manager.FloatTextManager = root.AddComponent<TurfFloatingTexts>();
        manager.Random = new Random(7);
        var spawn = world.CreateObject("Spawn area", root);
        spawn.Transform.Position = new Vector3(-6f, 0f, 5.2f);
        var box = spawn.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 0f, 0.8f);
        manager.SpawnArea = box;

        var controller = Controller();
        manager.ResidentGeneralTemplate = Figure(kit, controller, 0);
        for (var id = 1; id <= MappedResidents; id++) manager.TemplateMappings.Add(new ResidentManager.ResidentTemplateMapping(id, Figure(kit, controller, id - 1)));

        var points = world.CreateObject("Resident points", root);
        ResidentPoint Point(string name, ResidentPointType type, Vector3 at, float yaw, int buildingId = -1, float idle = 30f, int minLevel = -1)
        {
            var o = world.CreateObject(name, points);
            o.Transform.Position = at;
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
            var p = o.AddComponent<ResidentPoint>();
            p.PointType = type;
            p.BuildingId = buildingId;
            p.IdleDuration = idle;
            p.BuildingMinLevel = minLevel;
            return p;
        }
        // Work: at the doors of the producers' buildings, facing them (the north row's fronts face −z).
        Point("Work bar", ResidentPointType.Work, new Vector3(-22f, 0, 7.4f), 0, 2);
        Point("Work diner", ResidentPointType.Work, new Vector3(-38f, 0, 7.4f), 0, 3);
        Point("Work gun shop", ResidentPointType.Work, new Vector3(22f, 0, 7.4f), 0, 5);
        Point("Work club", ResidentPointType.Work, new Vector3(38f, 0, 7.4f), 0, 6);
        // Sleep: the homes.
        Point("Bed bar", ResidentPointType.Sleep, new Vector3(-19.5f, 0, 7.4f), 0, 2);
        Point("Bed hideout", ResidentPointType.Sleep, new Vector3(-7.4f, 0, 32f), -90, 16);
        Point("Bed resident house", ResidentPointType.Sleep, new Vector3(-54f, 0, 7.4f), 0, 4);
        // Leisure: the north sidewalk's benches, the cross street and the plaza for anyone (all in the map's opening
        // view), and the doorsteps of places to go out once they are built.
        foreach (var (x, z) in new[] { (-25.8f, 5f), (9.8f, 5f), (0f, 52f), (-4f, 30f), (26f, 5f), (4f, 44f) })
            Point("Leisure", ResidentPointType.Leisure, new Vector3(x, 0, z), 180, idle: 8f + MathF.Abs(x) % 5f);
        Point("Leisure club", ResidentPointType.Leisure, new Vector3(35.5f, 0, 7.4f), 0, 6, 12f, 1);
        Point("Leisure tea house", ResidentPointType.Leisure, new Vector3(-22f, 0, -7.4f), 180, 10, 12f, 1);
        Point("Leisure casino", ResidentPointType.Leisure, new Vector3(7.4f, 0, 32f), 90, 14, 12f, 2);
        // Waiting: newcomers stand on the pavement beside their homes, facing the street, clear of its lamps, trees and
        // benches; those without a home by the spawn box.
        foreach (var (name, at, yaw, building) in WaitingPoints)
            Point(name, ResidentPointType.Wait, at, yaw, building);
        return manager;
    }

    /// <summary>The waiting points: name, place, turn and home building (−1 for anyone without a home).</summary>
    public static IReadOnlyList<(string Name, Vector3 At, float Yaw, int BuildingId)> WaitingPoints { get; } =
    [
        ("Wait bar", new Vector3(-17.6f, 0, 4.4f), 180, 2),
        ("Wait hideout", new Vector3(-4.6f, 0, 25.5f), 90, 16),
        ("Wait resident house", new Vector3(-56.6f, 0, 4.4f), 180, 4),
        ("Wait resident house", new Vector3(-58.2f, 0, 4.4f), 180, 4),
        ("Wait", new Vector3(-5.2f, 0, 4.4f), 180, -1),
        ("Wait", new Vector3(-3.4f, 0, 4.4f), 180, -1),
        ("Wait", new Vector3(-1.6f, 0, 4.4f), 180, -1),
    ];

    /// <summary>A resident figure walking the navigation mesh, with its name plate's anchor over its head.</summary>
    private static Template Figure(KitMaterials kit, AnimatorController controller, int look) => new("Resident " + (look + 1), root =>
    {
        root.Tag = "Citizen";
        var rig = Characters.Spawn(root.World, kit, StreetPeople.Resident(look), Vector3.Zero, 0f, root);
        var animator = rig.Root.AddComponent<Animator>();
        animator.Controller = controller;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f;
        agent.Speed = 3.5f;
        var entity = root.AddComponent<ResidentEntity>();
        entity.Agent = agent;
        entity.Animator = animator;
        var plate = root.CreateChild("Name plate");
        plate.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        entity.NamePlatePosition = plate.Transform;
    });

    public const string IdleVariantParameter = "IdleVariant";

    /// <summary>
    /// Idle and walk states for the kit's characters. A resident standing idle looks around or stretches now and then:
    /// a few seconds into the idle it picks one of the two at random and comes back to the idle after it.
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Resident");
        c.AddParameter(IdleVariantParameter, AnimatorParameterType.Int);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 2f, loop: true)
            .Rotate("Body/LeftArm", (0f, new Vector3(0, 0, 4f)), (1f, new Vector3(0, 0, 8f)), (2f, new Vector3(0, 0, 4f)))
            .Rotate("Body/RightArm", (0f, new Vector3(0, 0, -4f)), (1f, new Vector3(0, 0, -8f)), (2f, new Vector3(0, 0, -4f)))
            .Rotate("LeftLeg", (0f, Vector3.Zero))
            .Rotate("RightLeg", (0f, Vector3.Zero)));
        idle.AddBehaviour(static () => new Morvale.Rallyforge.Animation.RandomAnimationWithDelay
        {
            AnimationsCount = 2, AnimationParameterName = IdleVariantParameter, PlayDelayInterval = (3f, 7f), FirstPlayDelay = (2f, 5f),
        });
        var look = layer.AddState("Idle look", new AnimationClip("Idle look", 2.4f)
            .Rotate("Body/Head", (0f, Vector3.Zero), (0.6f, new Vector3(0, 45f, 0)), (1.4f, new Vector3(0, -45f, 0)), (2.4f, Vector3.Zero)));
        var stretch = layer.AddState("Idle stretch", new AnimationClip("Idle stretch", 2f)
            .Rotate("Body/LeftArm", (0f, Vector3.Zero), (0.7f, new Vector3(0, 0, -160f)), (1.3f, new Vector3(0, 0, -160f)), (2f, Vector3.Zero))
            .Rotate("Body/RightArm", (0f, Vector3.Zero), (0.7f, new Vector3(0, 0, 160f)), (1.3f, new Vector3(0, 0, 160f)), (2f, Vector3.Zero)));
        idle.AddTransition(look).When(IdleVariantParameter, AnimatorConditionMode.Equals, 1).Blend(0.3f);
        idle.AddTransition(stretch).When(IdleVariantParameter, AnimatorConditionMode.Equals, 2).Blend(0.3f);
        look.AddTransition(idle).AfterExitTime(1f).Blend(0.3f);
        stretch.AddTransition(idle).AfterExitTime(1f).Blend(0.3f);
        layer.AddState("Walk", new AnimationClip("Walk", 0.8f, loop: true)
            .Rotate("LeftLeg", (0f, new Vector3(30f, 0, 0)), (0.4f, new Vector3(-30f, 0, 0)), (0.8f, new Vector3(30f, 0, 0)))
            .Rotate("RightLeg", (0f, new Vector3(-30f, 0, 0)), (0.4f, new Vector3(30f, 0, 0)), (0.8f, new Vector3(-30f, 0, 0)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-26f, 0, 0)), (0.4f, new Vector3(26f, 0, 0)), (0.8f, new Vector3(-26f, 0, 0)))
            .Rotate("Body/RightArm", (0f, new Vector3(26f, 0, 0)), (0.4f, new Vector3(-26f, 0, 0)), (0.8f, new Vector3(-26f, 0, 0))));
        return c;
    }
}

/// <summary>Bakes the turf's walking mesh from the ground when the scene starts, before anyone asks for a path.</summary>
public sealed class TurfNavMeshBaker : Component
{
    /// <summary>
    /// The turf's own bake settings, given with every bake: the world's navigation keeps the settings of the last bake,
    /// and a street mission played before the turf (a first start's opening) bakes its narrow streets on a finer grid,
    /// which over the whole district would take four times the cells.
    /// </summary>
    public static readonly NavMeshBakeSettings Settings = new();

    protected override void Start() => NavMeshSystem.Of(World).Bake(Settings);
}
