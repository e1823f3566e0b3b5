/*
 * Builds a wolf out of coloured boxes and the state machine that moves it. Spawn makes a root
 * object with one child for the body and one per leg, then hangs the animator, the Pet and the
 * drag handler on that root. Controller makes the states and transitions, passing each state's
 * keys through Clip, which fills in rest poses. Clips find the parts by child name, with the empty
 * path meaning the root, so the names in Spawn, Legs and Controller must agree.
 */
using System.Numerics;
using Orv.BattleService.Runtime.BattleView.Weapon;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;

namespace Orv.Game.Content.Scenes.Battle;

/// <summary>The hero's wolf: a low-poly beast with its animator (run, jump, bite with its two events, turns, death) and the pet that drives it.</summary>
public static class WolfFigure
{
    public static Pet Spawn(KitMaterials kit, SceneObject parent, Vector3 localPosition)
    {
        var root = parent.CreateChild("Wolf");
        root.Transform.LocalPosition = localPosition;
        var fur = new Rgba(96, 92, 100);
        var dark = new Rgba(50, 48, 56);
        // The pivot height of 0.5 is also the body's rest height in the clips, whose Move keys are
        // whole local positions and not offsets. Change it here and the keys in Clip and
        // Controller must follow.
        Part(root, "Body", new Vector3(0f, 0.5f, 0f), b =>
        {
            b.Box(kit.Cloth, Vector3.Zero, new Vector3(0.32f, 0.3f, 0.78f), fur);
            // Head, muzzle, ears and eyes all sit at positive Z and the tail at negative Z, so the
            // wolf faces +Z. They belong to the body's model and move with it.
            b.Box(kit.Cloth, new Vector3(0f, 0.12f, 0.45f), new Vector3(0.26f, 0.26f, 0.28f), fur);
            b.Box(kit.Cloth, new Vector3(0f, 0.06f, 0.66f), new Vector3(0.14f, 0.12f, 0.2f), dark);
            b.Box(kit.Cloth, new Vector3(-0.08f, 0.3f, 0.42f), new Vector3(0.06f, 0.1f, 0.05f), dark);
            b.Box(kit.Cloth, new Vector3(0.08f, 0.3f, 0.42f), new Vector3(0.06f, 0.1f, 0.05f), dark);
            b.Box(kit.Glow, new Vector3(-0.07f, 0.17f, 0.59f), new Vector3(0.04f, 0.03f, 0.02f), new Rgba(255, 210, 80));
            b.Box(kit.Glow, new Vector3(0.07f, 0.17f, 0.59f), new Vector3(0.04f, 0.03f, 0.02f), new Rgba(255, 210, 80));
            b.Box(kit.Cloth, new Vector3(0f, 0.08f, -0.5f), new Vector3(0.08f, 0.08f, 0.34f), fur, 0f);
        });
        // Each leg hangs from its hip: the box is centred 0.21 below a pivot at 0.42 and is 0.42
        // tall, so the foot touches height 0 and a rotation swings the leg from its top.
        foreach (var (name, x, z) in new[] { ("FrontLeft", -0.1f, 0.28f), ("FrontRight", 0.1f, 0.28f), ("BackLeft", -0.1f, -0.28f), ("BackRight", 0.1f, -0.28f) })
            Part(root, name, new Vector3(x, 0.42f, z), b => b.Box(kit.Cloth, new Vector3(0f, -0.21f, 0f), new Vector3(0.09f, 0.42f, 0.1f), dark));
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        var pet = root.AddComponent<Pet>();
        pet.Animator = animator;
        // Eases out: halfway through the time the curve is already at 0.75. The run's curve below
        // stays linear.
        pet.AnimationCurve = t => 1f - (1f - t) * (1f - t);
        pet.AnimationCurveRun = t => t;
        pet.MoveSpeed = 7f;
        pet.RotateSpeed = 360f;
        // Shares the Pet's animator, so both components act on the same state machine.
        var drag = root.AddComponent<PetDragHandler>();
        drag.Animator = animator;
        return pet;
    }

    /// <summary>
    /// Places a child at its pivot and builds its model around that point, so coordinates given to
    /// the builder are relative to the pivot and rotation keys turn the part about it.
    /// </summary>
    private static void Part(SceneObject parent, string name, Vector3 pivot, Action<ModelBuilder> build)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = pivot;
        var b = new ModelBuilder("wolf " + name);
        build(b);
        b.Build().AddRenderers(o);
    }

    /// <summary>
    /// Must match the leg names in Spawn; Clip uses them to find legs without keys.
    /// </summary>
    private static readonly string[] Legs = ["FrontLeft", "FrontRight", "BackLeft", "BackRight"];

    /// <summary>
    /// Runs the caller's keys first, then adds a rest key for whatever they left out, so no clip
    /// depends on the pose the previous state ended in.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, Action<AnimationClip> keys)
    {
        var clip = new AnimationClip(name, length, loop);
        keys(clip);
        // Covers the legs, the body and the root. Idle, for example, keys only the body's
        // position, and gets zero rotations here that undo the roll of Dead.
        foreach (var part in Legs.Append("Body").Append(""))
        {
            if (!clip.Curves.Any(c => c.Path == part && c.Property == ClipProperty.Rotation)) clip.Rotate(part, (0f, Vector3.Zero));
        }
        // Only the body gets a rest position. The root's position is not keyed in any clip, which
        // leaves Spawn's placement alone.
        if (!clip.Curves.Any(c => c.Path == "Body" && c.Property == ClipProperty.Position)) clip.Move("Body", (0f, new Vector3(0f, 0.5f, 0f)));
        return clip;
    }

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Wolf");
        // Conditions below refer to these names as strings. Dragged is a Bool because it describes
        // a lasting condition, while the triggers are single requests.
        foreach (var trigger in new[] { "Run", "Jump", "Bite", "Idle", "TurnRight", "TurnLeft", "Dead" }) c.AddParameter(trigger, AnimatorParameterType.Trigger);
        c.AddParameter("Dragged", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", Clip("wolf idle", 1.6f, true, k => k
            .Move("Body", (0f, new Vector3(0f, 0.5f, 0f)), (0.8f, new Vector3(0f, 0.52f, 0f)), (1.6f, new Vector3(0f, 0.5f, 0f)))));
        // Diagonal legs swing together and against the other pair, while the body rises twice per
        // cycle, once per stride. First and last keys are equal, so the loop closes without a
        // jump.
        var run = layer.AddState("Run", Clip("wolf run", 0.4f, true, k =>
        {
            k.Rotate("FrontLeft", (0f, new Vector3(-40f, 0f, 0f)), (0.2f, new Vector3(40f, 0f, 0f)), (0.4f, new Vector3(-40f, 0f, 0f)));
            k.Rotate("BackRight", (0f, new Vector3(-40f, 0f, 0f)), (0.2f, new Vector3(40f, 0f, 0f)), (0.4f, new Vector3(-40f, 0f, 0f)));
            k.Rotate("FrontRight", (0f, new Vector3(40f, 0f, 0f)), (0.2f, new Vector3(-40f, 0f, 0f)), (0.4f, new Vector3(40f, 0f, 0f)));
            k.Rotate("BackLeft", (0f, new Vector3(40f, 0f, 0f)), (0.2f, new Vector3(-40f, 0f, 0f)), (0.4f, new Vector3(40f, 0f, 0f)));
            k.Move("Body", (0f, new Vector3(0f, 0.5f, 0f)), (0.1f, new Vector3(0f, 0.58f, 0f)), (0.2f, new Vector3(0f, 0.5f, 0f)), (0.3f, new Vector3(0f, 0.58f, 0f)), (0.4f, new Vector3(0f, 0.5f, 0f)));
        }));
        // Loops and has no exit of its own, as with Run, so it lasts until another trigger
        // arrives.
        var jump = layer.AddState("Jump", Clip("wolf jump", 0.5f, true, k => k
            .Rotate("Body", (0f, new Vector3(-25f, 0f, 0f)), (0.25f, Vector3.Zero), (0.5f, new Vector3(20f, 0f, 0f)))
            .Move("Body", (0f, new Vector3(0f, 0.6f, 0f)), (0.25f, new Vector3(0f, 1.0f, 0f)), (0.5f, new Vector3(0f, 0.6f, 0f)))));
        // Event times are shares of the clip: 0.5 of 0.6 seconds is 0.3, the key where the body is
        // furthest forward, and 1 is the clip's end.
        var bite = layer.AddState("Bite", Clip("wolf bite", 0.6f, false, k => k
            .Rotate("Body", (0f, Vector3.Zero), (0.2f, new Vector3(-18f, 0f, 0f)), (0.3f, new Vector3(22f, 0f, 0f)), (0.6f, Vector3.Zero))
            .Move("Body", (0f, new Vector3(0f, 0.5f, 0f)), (0.3f, new Vector3(0f, 0.55f, 0.25f)), (0.6f, new Vector3(0f, 0.5f, 0f)))
            .Event(0.5f, nameof(Pet.Bite)).Event(1f, nameof(Pet.BiteFinished))));
        var turn = layer.AddState("Turn", Clip("wolf turn", 0.3f, false, k => k
            .Rotate("FrontLeft", (0f, Vector3.Zero), (0.15f, new Vector3(-25f, 0f, 0f)), (0.3f, Vector3.Zero))));
        // The roll is on the root so that legs and body tip over together.
        var dead = layer.AddState("Dead", Clip("wolf dead", 0.8f, false, k => k
            .Rotate("", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 88f)), (0.8f, new Vector3(0f, 0f, 90f)))
            .Move("Body", (0f, new Vector3(0f, 0.5f, 0f)), (0.5f, new Vector3(0f, 0.25f, 0f)))));
        var dragged = layer.AddState("Dragged", Clip("wolf dragged", 0.6f, true, k => k
            .Rotate("FrontLeft", (0f, new Vector3(-30f, 0f, 0f)), (0.3f, new Vector3(-10f, 0f, 0f)), (0.6f, new Vector3(-30f, 0f, 0f)))
            .Rotate("FrontRight", (0f, new Vector3(-10f, 0f, 0f)), (0.3f, new Vector3(-30f, 0f, 0f)), (0.6f, new Vector3(-10f, 0f, 0f)))
            .Move("Body", (0f, new Vector3(0f, 0.65f, 0f)))));
        layer.DefaultState = idle;
        // Without the self-transition ban, a second Dead trigger could start the fall again.
        layer.AddAnyStateTransition(dead).When("Dead", AnimatorConditionMode.If).Blend(0.1f).CanTransitionToSelf = false;
        layer.AddAnyStateTransition(run).When("Run", AnimatorConditionMode.If).Blend(0.1f);
        layer.AddAnyStateTransition(jump).When("Jump", AnimatorConditionMode.If).Blend(0.08f);
        layer.AddAnyStateTransition(bite).When("Bite", AnimatorConditionMode.If).Blend(0.05f);
        layer.AddAnyStateTransition(idle).When("Idle", AnimatorConditionMode.If).Blend(0.15f);
        layer.AddAnyStateTransition(turn).When("TurnRight", AnimatorConditionMode.If).Blend(0.1f);
        layer.AddAnyStateTransition(turn).When("TurnLeft", AnimatorConditionMode.If).Blend(0.1f);
        // Dragging starts from Idle alone, so a wolf in another state must return there before the
        // Dragged pose shows.
        idle.AddTransition(dragged).When("Dragged", AnimatorConditionMode.If).Blend(0.15f);
        dragged.AddTransition(idle).When("Dragged", AnimatorConditionMode.IfNot).Blend(0.15f);
        // Turn and Bite play once and fall back to Idle at their end, with no trigger needed.
        turn.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        bite.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        return c;
    }
}
