/*
 * Builds roadside props out of simple models, physics bodies and behaviour components, chosen by
 * name from a list. Place makes one parent object and hands it, with the scene and the material
 * kit, to one private builder per name; the builders keep no state between calls and do not depend
 * on each other's order. Each builder makes its models once, then spawns them at coordinates
 * written into the code, so a change to the track's layout means changing those numbers too. This
 * code only assembles: once Place returns, the attached components carry the behaviour, linked by
 * the references and the matching names set here.
 */
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Race;
using Orv.VehicleSystem.Runtime.Race.RoadObstacles;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;

namespace Orv.Game.Content.Scenes.Race;

/// <summary>
/// The prop sets a race definition places on the harbour circuit: crate stacks on the waterfront that burst when a car
/// drives through them, barriers half across the west straight that a hard knock sends flying, warning signs hung on
/// breakable springs over the sheds' road, and roped bollards along the quay's edge.
/// </summary>
public static class RaceProps
{
    /// <summary>
    /// Names are matched exactly, including case, and are handled in list order. An empty list
    /// still creates the parent object, and a name listed twice builds its set twice at the same
    /// coordinates.
    /// </summary>
    public static void Place(Scene scene, KitMaterials kit, IReadOnlyList<string> sets)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sets);
        var root = scene.CreateObject("Road obstacles");
        foreach (var set in sets)
        {
            switch (set)
            {
                case "crates": Crates(scene, kit, root); break;
                case "barriers": Barriers(scene, kit, root); break;
                case "signs": Signs(scene, kit, root); break;
                case "ropes": Ropes(scene, kit, root); break;
                // The check happens as the loop reaches each name, so sets listed before an
                // unknown one are already in the scene when this throws.
                default: throw new ArgumentException("unknown prop set '" + set + "'", nameof(sets));
            }
        }
    }

    /// <summary>Stacks of three crates; driven through, they burst into loose pieces that fly apart and are cleared after a while.</summary>
    private static void Crates(Scene scene, KitMaterials kit, SceneObject root)
    {
        // One model serves all the spawns: three stacks with three whole crates and three pieces
        // each, 18 in total. The size 1.1 is repeated in the stacking height and the collider
        // sizes below, so these must change together.
        var crate = Props.Crate(kit, 1.1f);
        var stacks = new[] { new Vector3(-40, 0, 167), new Vector3(-46, 0, 173), new Vector3(-78, 0, 168) };
        foreach (var at in stacks)
        {
            var o = scene.CreateObject("Crates", root);
            o.Transform.Position = at;
            var intact = o.CreateChild("Intact");
            // Two crates stand side by side with centres 1.2 apart, leaving a gap of 0.1 between
            // them, and the third sits on top at 1.1, one crate's height. The stack's own position
            // is added in because the spawn point is not given relative to the parent.
            foreach (var offset in new[] { new Vector3(-0.6f, 0, 0), new Vector3(0.6f, 0, 0), new Vector3(0, 1.1f, 0) })
                crate.Spawn(scene.World, at + offset, 15, intact);
            var pieces = o.CreateChild("Burst");
            foreach (var offset in new[] { new Vector3(-1.6f, 0, 1.2f), new Vector3(1.8f, 0, -0.8f), new Vector3(0.3f, 0, 2.4f) })
            {
                // The turn is derived from the offset so that the pieces do not lie parallel: X of
                // -1.6, 1.8 and 0.3 gives 28, 96 and 66.
                var piece = crate.Spawn(scene.World, at + offset + new Vector3(0, 0.3f, 0), 60 + offset.X * 20, pieces);
                piece.Transform.LocalScale = new Vector3(0.6f, 0.35f, 0.6f);
                piece.AddComponent<RigidBody>().Mass = 8;
                piece.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 1.1f, 1.1f);
                // The pieces fly out from the stack when the burst shows them.
                var fly = piece.AddComponent<RigidbodyStartVelocity>();
                // Normalising gives the pieces the same outward speed however far from the centre
                // they start. For the offset (-1.6, 0, 1.2), of length 2, the direction is (-0.8,
                // 0, 0.6) and the velocity (-4.8, 4, 3.6).
                fly.Velocity = Vector3.Normalize(offset) * 6 + new Vector3(0, 4, 0);
            }
            var clear = pieces.AddComponent<DelayedDisableObject>();
            clear.ObjectToDisable = pieces;
            clear.Delay = 8;
            var collider = o.AddComponent<BoxCollider>();
            // Covers the whole stack: the lower pair spans 2.3 in width and two layers reach 2.2.
            // Half that height as the centre puts the bottom of the box on the ground.
            collider.Size = new Vector3(2.4f, 2.2f, 1.2f);
            collider.Center = new Vector3(0, 1.1f, 0);
            // A trigger reports the car without stopping it, which is what lets it drive on
            // through the stack.
            collider.IsTrigger = true;
            o.AddComponent<DestroyByTriggerEnter>();
            // This view and the one on the pieces hold opposite target states, so that breaking
            // swaps the whole stack for the loose pieces.
            var hide = intact.AddComponent<ObjectStateView>();
            hide.Target = intact;
            hide.TargetState = false;
            var show = pieces.AddComponent<ObjectStateView>();
            show.Target = pieces;
            show.TargetState = true;
            var vfx = o.CreateChild("Splinters");
            vfx.Transform.LocalPosition = new Vector3(0, 1, 0);
            var burst = vfx.AddComponent<ParticleSystem>();
            // With no steady emission and no play on awake, the splinters come solely from the
            // single burst of 24 once something plays the system.
            burst.EmissionRate = 0;
            burst.PlayOnAwake = false;
            burst.Loop = false;
            burst.Duration = 0.3f;
            burst.Bursts.Add(new ParticleBurst(0, 24));
            burst.Gravity = new Vector3(0, -9, 0);
            (burst.StartLifetimeMin, burst.StartLifetimeMax) = (0.4f, 0.9f);
            (burst.StartSpeedMin, burst.StartSpeedMax) = (3, 8);
            (burst.StartSizeMin, burst.StartSizeMax) = (0.12f, 0.3f);
            burst.StartColor = new Rgba(176, 128, 76);
            var trigger = o.AddComponent<VfxTrigger>();
            trigger.Vfx = burst;
            var obstacle = o.AddComponent<DestroyableObstacle>();
            obstacle.SleepRigidbodyOnStart = false;
        }
    }

    /// <summary>Barriers half across the west straight's lanes, knocked flying by an impact.</summary>
    private static void Barriers(Scene scene, KitMaterials kit, SceneObject root)
    {
        var barrier = Props.Barrier(kit, 2.6f);
        foreach (var (x, z) in new[] { (-113.5f, 120f), (-106.5f, 58f) })
        {
            var o = barrier.Spawn(scene.World, new Vector3(x, 0, z), 90, root);
            var body = o.AddComponent<RigidBody>();
            body.Mass = 60;
            // Left solid, unlike the crates' trigger, because the barrier has to take a real
            // knock. The centre is half the height, so the box rests on the ground.
            var collider = o.AddComponent<BoxCollider>();
            collider.Size = new Vector3(2.6f, 1.1f, 0.5f);
            collider.Center = new Vector3(0, 0.55f, 0);
            o.AddComponent<DestroyByImpact>().ImpactForce = 4000;
            var obstacle = o.AddComponent<DestroyableObstacle>();
            obstacle.DestroyObject = true;
            obstacle.DestroyObjectDelay = 6;
            o.AddComponent<DraggableItem>();
        }
    }

    /// <summary>
    /// Warning signs hung on a spring from a gantry over the sheds' road, kept level by a stabiliser: a car that hits
    /// one snaps its spring, the sign drops, its lamp starts flashing and it clangs.
    /// </summary>
    private static void Signs(Scene scene, KitMaterials kit, SceneObject root)
    {
        var post = new ModelBuilder("sign gantry");
        post.Box(kit.Metal, new Vector3(-7.4f, 2.4f, 0), new Vector3(0.22f, 4.8f, 0.22f), new Rgba(70, 74, 80));
        post.Box(kit.Metal, new Vector3(7.4f, 2.4f, 0), new Vector3(0.22f, 4.8f, 0.22f), new Rgba(70, 74, 80));
        post.Box(kit.Metal, new Vector3(0, 4.8f, 0), new Vector3(15f, 0.2f, 0.2f), new Rgba(70, 74, 80));
        var gantry = post.Build();
        var board = new ModelBuilder("warning sign");
        board.Box(kit.Paint, Vector3.Zero, new Vector3(2.4f, 1.2f, 0.08f), new Rgba(240, 190, 30));
        board.Box(kit.Paint, new Vector3(0, 0, -0.05f), new Vector3(1.9f, 0.22f, 0.02f), new Rgba(30, 30, 34));
        var boardModel = board.Build();
        var lampModel = new ModelBuilder("sign lamp");
        lampModel.Box(kit.Glow, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.1f), new Rgba(255, 120, 40));
        var lamp = lampModel.Build();
        var flash = new AnimatorController("Sign lamp");
        flash.AddParameter("Broken", AnimatorParameterType.Bool);
        var layer = flash.AddLayer("Base");
        // Zero scale keeps the lamp invisible until the sign breaks. The clips find their object
        // by the name "Lamp", which must match the child created below.
        var still = layer.AddState("Still", new AnimationClip("Lamp still", 1f, loop: true).Scale("Lamp", (0f, Vector3.Zero), (1f, Vector3.Zero)));
        // Full size for the first quarter second, then down to nothing within 0.01 and held there,
        // so the lamp blinks sharply twice a second instead of shrinking smoothly.
        var flashing = layer.AddState("Flashing", new AnimationClip("Lamp flashing", 0.5f, loop: true)
            .Scale("Lamp", (0f, Vector3.One), (0.25f, Vector3.One), (0.26f, Vector3.Zero), (0.5f, Vector3.Zero)));
        // There is no transition back, so a broken sign goes on flashing. "Broken" must be spelled
        // the same in the parameter, in this condition and in the AnimationView below.
        still.AddTransition(flashing).When("Broken", AnimatorConditionMode.If);
        // Over the racing lanes of the sheds' road, hanging low enough for a car to catch.
        foreach (var (x, z) in new[] { (-70f, -1.6f), (-34f, 1.6f) })
        {
            gantry.Spawn(scene.World, new Vector3(x, 0, 0), 90, root);
            var at = new Vector3(x, 0, z);
            var o = scene.CreateObject("Warning sign", root);
            // The same quarter turn as the gantry's 90, so the board lies parallel to the beam it
            // hangs from.
            o.Transform.SetPositionAndRotation(at + new Vector3(0, 1.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            boardModel.AddRenderers(o.CreateChild("Board"));
            var body = o.AddComponent<RigidBody>();
            body.Mass = 25;
            o.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1.2f, 0.2f);
            var spring = o.AddComponent<SpringJoint>();
            spring.Anchor = new Vector3(0, 0.6f, 0);
            // No connected body is set, so this is a point in the world: 4.7 is the underside of
            // the beam, whose centre is at 4.8 and whose thickness is 0.2.
            spring.ConnectedAnchor = at + new Vector3(0, 4.7f, 0);
            // Equals the starting gap, so the sign hangs without a jerk: its centre at 1.2 plus
            // the anchor's 0.6 puts the board's top edge at 1.8, and 4.7 - 1.8 = 2.9. Changing the
            // sign's height, the board or the gantry means working this out again.
            spring.MinDistance = spring.MaxDistance = 2.9f;
            spring.Spring = 30000;
            spring.Damper = 800;
            spring.BreakForce = 2500;
            o.AddComponent<HorizontalStabilizer>().Rigidbody = body;
            o.AddComponent<DestroyByJoint>();
            var lampObject = o.CreateChild("Lamp");
            // Puts the lamp just above the board, whose top edge is 0.6 from the centre.
            lampObject.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            lamp.AddRenderers(lampObject);
            var animator = o.AddComponent<Animator>();
            animator.Controller = flash;
            var lit = o.AddComponent<AnimationView>();
            lit.Animator = animator;
            lit.ParameterName = "Broken";
            var clang = o.CreateChild("Clang").AddComponent<SoundEmitter>();
            clang.EventPath = VehicleSounds.Crash;
            clang.PlayOn = EmitterTrigger.None;
            o.AddComponent<SfxPlayView>().Emitter = clang;
            o.AddComponent<DestroyableObstacle>();
        }
    }

    /// <summary>Bollards along the quay's water edge with ropes between them: a car that runs wide bumps off the ropes.</summary>
    private static void Ropes(Scene scene, KitMaterials kit, SceneObject root)
    {
        var bollardModel = new ModelBuilder("bollard");
        bollardModel.Cylinder(kit.Metal, Vector3.Zero, 0.18f, 0.9f, new Rgba(40, 42, 46), 10);
        bollardModel.Cylinder(kit.Metal, new Vector3(0, 0.9f, 0), 0.24f, 0.06f, new Rgba(40, 42, 46), 10);
        var bollard = bollardModel.Build();
        RigidBody? previous = null;
        // Runs from -16 to -94 inclusive, as 12 steps of 6.5 cover exactly 78: 13 bollards and 12
        // ropes.
        for (var x = -16f; x >= -94f; x -= 6.5f)
        {
            var o = bollard.Spawn(scene.World, new Vector3(x, 0, 178.2f), 0, root);
            var body = o.AddComponent<RigidBody>();
            // Kinematic bodies are not moved by forces, so neither the ropes' springs nor a car
            // can drag the bollards away.
            body.IsKinematic = true;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1, 0.4f);
            // Each rope belongs to the later bollard of its pair and ties back to the one before,
            // so the first bollard gets none.
            if (previous != null)
            {
                var spring = o.AddComponent<SpringJoint>();
                spring.ConnectedBody = previous;
                spring.Anchor = new Vector3(0, 0.8f, 0);
                spring.ConnectedAnchor = new Vector3(0, 0.8f, 0);
                // Slightly more than the 6.5 between neighbours, so the joint starts within its
                // limit. The spacing also sets the length of the rope's collider, so the three
                // values go together.
                spring.MaxDistance = 7;
                var rope = o.CreateChild("Rope");
                var line = rope.AddComponent<LineRenderer>();
                line.StartWidth = line.EndWidth = 0.07f;
                line.StartColor = line.EndColor = new Rgba(196, 170, 120);
                var solid = rope.AddComponent<BoxCollider>();
                solid.Size = new Vector3(0.12f, 0.3f, 6.5f);
                var ropeView = rope.AddComponent<Rope>();
                ropeView.Joint = spring;
                ropeView.RopeRenderer = line;
                ropeView.Collider = solid;
            }
            previous = body;
        }
    }
}
