/*
 * Builds three animator graphs in code: two for mobs, which differ only in name and attack clip,
 * and one for pedestrians. The static initialisers run once, call a graph builder, and the builder
 * asks small clip factories for the poses it gives to its states. From then on callers only set
 * parameters, and the transitions pick the state. Clips address body parts by path, so a figure
 * needs Body with Head, LeftArm and RightArm under it, and LeftLeg and RightLeg beside it.
 * Parameters are matched by string, so a renamed one must change both here and in the code that
 * writes it.
 */
using System.Numerics;
using Orv.Engine.Animation;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The animator sets of the street's mobs and pedestrians, shared by every figure (one controller each). The mobs'
/// states write the booleans "Run", "Walk", "Attack", "Stun", "IsReloading" and "Death"; "SpeedRun" and "SpeedAttack"
/// scale the run and attack clips to the mob's speed and rate of fire; "ExitDeath" stands a revived follower up.
/// </summary>
public static class MobAnimators
{
    public static AnimatorController Melee { get; } = Mob("Mob melee", MeleeAttack());

    public static AnimatorController Ranged { get; } = Mob("Mob ranged", RangedAttack());

    /// <summary>Pedestrians: "IsMoving" walks, with "InFear" it is a panicked run, standing in fear they cower.</summary>
    public static AnimatorController Pedestrian { get; } = People();

    /// <summary>
    /// Melee and ranged mobs get the same states and parameters, so code driving a mob need not
    /// know which kind it has. Only the clip passed in for the Attack state tells them apart.
    /// </summary>
    private static AnimatorController Mob(string name, AnimationClip attackClip)
    {
        var c = new AnimatorController(name);
        foreach (var b in new[] { "Run", "Walk", "Attack", "Stun", "IsReloading", "Death" }) c.AddParameter(b, AnimatorParameterType.Bool);
        foreach (var t in new[] { "DoAttack1", "DoStun", "ExitStun", "DoDeath", "ExitDeath", "DoReload", "DoInteraction", "ExitInteraction", "ExitCustomAnimation" })
            c.AddParameter(t, AnimatorParameterType.Trigger);
        c.AddParameter("SpeedRun", AnimatorParameterType.Float, 0.6f);
        c.AddParameter("SpeedAttack", AnimatorParameterType.Float, 1f);
        c.AddParameter("IdleOffset", AnimatorParameterType.Float);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Idle());
        var walk = layer.AddState("Walk", Walk());
        var run = layer.AddState("Run", Run());
        run.SpeedParameter = "SpeedRun";
        // The run has a fixed speed of its own besides "SpeedRun", which starts at 0.6, so
        // changing either one alters the pace of the legs.
        run.Speed = 1.6f;
        var attack = layer.AddState("Attack", attackClip);
        // The attack clips loop, so one "Attack" left on gives repeated blows, and this parameter
        // sets their rate. At 1 a punch cycle lasts 0.6 and a shot 0.5; at 2 they take 0.3 and
        // 0.25.
        attack.SpeedParameter = "SpeedAttack";
        var stun = layer.AddState("Stun", Stun());
        var reload = layer.AddState("Reload", StreetPlayerBuilder.Controllers.ReloadPistol());
        var dead = layer.AddState("Dead", StreetPlayerBuilder.Controllers.Death());
        // Ties a state to one boolean, in and out. It captures the layer and the idle state, so
        // both must exist before the first call.
        void Bool(AnimatorState state, string parameter, float blend)
        {
            // Entry is open from any state, so a stun can cut into an attack without passing
            // through idle. The "Death" condition keeps a boolean still set on a dying mob from
            // pulling it out of the dead pose. Without the ban on self-transitions the state could
            // be entered again for as long as its boolean stays on. The booleans are checked
            // against "Death" only, not against each other.
            layer.AddAnyStateTransition(state).When(parameter, AnimatorConditionMode.If).When("Death", AnimatorConditionMode.IfNot).Blend(blend).CanTransitionToSelf = false;
            // The way out always leads to idle. If another boolean is already on, its any-state
            // transition takes over from there, so no direct links between, say, walk and run are
            // needed.
            state.AddTransition(idle).When(parameter, AnimatorConditionMode.IfNot).Blend(blend);
        }
        Bool(walk, "Walk", 0.15f);
        Bool(run, "Run", 0.12f);
        Bool(attack, "Attack", 0.08f);
        Bool(stun, "Stun", 0.05f);
        Bool(reload, "IsReloading", 0.1f);
        // "Death" stays on while the mob lies there, so barring the self-transition keeps the fall
        // from starting over.
        layer.AddAnyStateTransition(dead).When("Death", AnimatorConditionMode.If).Blend(0.1f).CanTransitionToSelf = false;
        dead.AddTransition(idle).When("Death", AnimatorConditionMode.IfNot).Blend(0.35f);
        // The trigger raises the mob even before "Death" is cleared, but it stays up only once
        // that boolean is off: while it is on, the any-state transition into the dead state still
        // applies in idle.
        dead.AddTransition(idle).When("ExitDeath", AnimatorConditionMode.If).Blend(0.35f);
        return c;
    }

    /// <summary>
    /// The four states stand for the four combinations of two booleans: neither is idle, moving
    /// alone is walk, both are panic, fear alone is cower. The links are explicit, with no
    /// any-state transitions.
    /// </summary>
    private static AnimatorController People()
    {
        var c = new AnimatorController("Pedestrian");
        c.AddParameter("IsMoving", AnimatorParameterType.Bool);
        c.AddParameter("InFear", AnimatorParameterType.Bool);
        c.AddParameter("MoveSpeed", AnimatorParameterType.Float, 1.5f);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Idle());
        var walk = layer.AddState("Walk", Walk());
        var panic = layer.AddState("Panic", Panic());
        var cower = layer.AddState("Cower", Cower());
        // The three ways out of idle have conditions that exclude each other, so their order does
        // not matter.
        idle.AddTransition(walk).When("IsMoving", AnimatorConditionMode.If).When("InFear", AnimatorConditionMode.IfNot).Blend(0.2f);
        idle.AddTransition(panic).When("IsMoving", AnimatorConditionMode.If).When("InFear", AnimatorConditionMode.If).Blend(0.1f);
        idle.AddTransition(cower).When("IsMoving", AnimatorConditionMode.IfNot).When("InFear", AnimatorConditionMode.If).Blend(0.2f);
        // When both booleans flip at once there is no direct link, and the figure arrives in two
        // steps. A walker who stops and takes fright goes through idle or panic, and both lead on
        // to cower.
        walk.AddTransition(idle).When("IsMoving", AnimatorConditionMode.IfNot).Blend(0.2f);
        walk.AddTransition(panic).When("InFear", AnimatorConditionMode.If).Blend(0.1f);
        panic.AddTransition(cower).When("IsMoving", AnimatorConditionMode.IfNot).Blend(0.2f);
        panic.AddTransition(walk).When("InFear", AnimatorConditionMode.IfNot).Blend(0.3f);
        cower.AddTransition(panic).When("IsMoving", AnimatorConditionMode.If).Blend(0.1f);
        cower.AddTransition(idle).When("InFear", AnimatorConditionMode.IfNot).Blend(0.4f);
        return c;
    }

    /// <summary>
    /// First and last keys match, so the loop closes without a jump. A part with a single key, like
    /// the legs here, holds that pose throughout.
    /// </summary>
    private static AnimationClip Idle() => new AnimationClip("Idle", 2.2f, loop: true)
        .Rotate("Body", (0f, Vector3.Zero), (1.1f, new Vector3(2f, 0f, 0f)), (2.2f, Vector3.Zero))
        .Rotate("Body/LeftArm", (0f, new Vector3(0f, 0f, -6f)), (1.1f, new Vector3(-3f, 0f, -9f)), (2.2f, new Vector3(0f, 0f, -6f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-8f, 0f, 6f)), (1.1f, new Vector3(-11f, 0f, 9f)), (2.2f, new Vector3(-8f, 0f, 6f)))
        .Rotate("Body/Head", (0f, new Vector3(0f, -6f, 0f)), (1.1f, new Vector3(-2f, 8f, 0f)), (2.2f, new Vector3(0f, -6f, 0f)))
        .Rotate("LeftLeg", (0f, new Vector3(0f, 0f, -2f)))
        .Rotate("RightLeg", (0f, new Vector3(0f, 0f, 2f)));

    /// <summary>
    /// Legs swing half a cycle apart and each arm opposes the leg on its side: at 0 the left leg is
    /// at -24 and the left arm at 20. A new length means moving the middle and last keys too.
    /// </summary>
    private static AnimationClip Walk() => new AnimationClip("Walk", 1f, loop: true)
        .Rotate("Body", (0f, new Vector3(3f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, new Vector3(-24f, 0f, 0f)), (0.5f, new Vector3(22f, 0f, 0f)), (1f, new Vector3(-24f, 0f, 0f)))
        .Rotate("RightLeg", (0f, new Vector3(22f, 0f, 0f)), (0.5f, new Vector3(-24f, 0f, 0f)), (1f, new Vector3(22f, 0f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(20f, 0f, -6f)), (0.5f, new Vector3(-22f, 0f, -6f)), (1f, new Vector3(20f, 0f, -6f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-22f, 0f, 6f)), (0.5f, new Vector3(20f, 0f, 6f)), (1f, new Vector3(-22f, 0f, 6f)));

    /// <summary>
    /// The head's -6 takes back part of the body's lean of 9, as it hangs under the body, leaving
    /// it tilted by 3.
    /// </summary>
    private static AnimationClip Run() => new AnimationClip("Run", 0.62f, loop: true)
        .Rotate("Body", (0f, new Vector3(9f, 0f, 0f)))
        .Rotate("Body/Head", (0f, new Vector3(-6f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, new Vector3(-40f, 0f, 0f)), (0.31f, new Vector3(36f, 0f, 0f)), (0.62f, new Vector3(-40f, 0f, 0f)))
        .Rotate("RightLeg", (0f, new Vector3(36f, 0f, 0f)), (0.31f, new Vector3(-40f, 0f, 0f)), (0.62f, new Vector3(36f, 0f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(36f, 0f, -8f)), (0.31f, new Vector3(-42f, 0f, -8f)), (0.62f, new Vector3(36f, 0f, -8f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-42f, 0f, 8f)), (0.31f, new Vector3(36f, 0f, 8f)), (0.62f, new Vector3(-42f, 0f, 8f)));

    // A wind-up and a straight punch of the right arm, the body turning into it.
    private static AnimationClip MeleeAttack() => new AnimationClip("Punch", 0.6f, loop: true)
        .Rotate("Body", (0f, new Vector3(4f, 18f, 0f)), (0.25f, new Vector3(8f, -22f, 0f)), (0.6f, new Vector3(4f, 18f, 0f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-40f, 0f, 30f)), (0.2f, new Vector3(-95f, 0f, 4f)), (0.36f, new Vector3(-80f, 0f, 8f)), (0.6f, new Vector3(-40f, 0f, 30f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-60f, 0f, -20f)), (0.3f, new Vector3(-40f, 0f, -30f)), (0.6f, new Vector3(-60f, 0f, -20f)))
        .Rotate("LeftLeg", (0f, new Vector3(-14f, 0f, -4f)))
        .Rotate("RightLeg", (0f, new Vector3(12f, 0f, 4f)));

    // The gun held out at the target, a kick of recoil each cycle.
    private static AnimationClip RangedAttack() => new AnimationClip("Shoot", 0.5f, loop: true)
        .Rotate("Body/RightArm", (0f, new Vector3(-88f, 0f, 4f)), (0.06f, new Vector3(-100f, 0f, 4f)), (0.2f, new Vector3(-88f, 0f, 4f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-70f, -30f, 0f)), (0.25f, new Vector3(-72f, -30f, 0f)), (0.5f, new Vector3(-70f, -30f, 0f)))
        .Rotate("Body", (0f, new Vector3(-2f, 0f, 0f)), (0.06f, new Vector3(-5f, 0f, 0f)), (0.2f, new Vector3(-2f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, new Vector3(-10f, 0f, -4f)))
        .Rotate("RightLeg", (0f, new Vector3(8f, 0f, 4f)));

    /// <summary>
    /// Looped because the stun lasts as long as its boolean, whatever the length. Body and head
    /// swing from side to side in a half-length beat while the arms hang out still.
    /// </summary>
    private static AnimationClip Stun() => new AnimationClip("Stun", 0.5f, loop: true)
        .Rotate("Body", (0f, new Vector3(-12f, 0f, 8f)), (0.25f, new Vector3(-8f, 0f, -8f)), (0.5f, new Vector3(-12f, 0f, 8f)))
        .Rotate("Body/Head", (0f, new Vector3(10f, 20f, 0f)), (0.25f, new Vector3(10f, -20f, 0f)), (0.5f, new Vector3(10f, 20f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(10f, 0f, -30f)))
        .Rotate("Body/RightArm", (0f, new Vector3(10f, 0f, 30f)));

    // Running away with the hands up over the head.
    private static AnimationClip Panic() => new AnimationClip("Panic", 0.56f, loop: true)
        .Rotate("Body", (0f, new Vector3(12f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, new Vector3(-42f, 0f, 0f)), (0.28f, new Vector3(38f, 0f, 0f)), (0.56f, new Vector3(-42f, 0f, 0f)))
        .Rotate("RightLeg", (0f, new Vector3(38f, 0f, 0f)), (0.28f, new Vector3(-42f, 0f, 0f)), (0.56f, new Vector3(38f, 0f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-160f, 0f, -20f)), (0.28f, new Vector3(-150f, 0f, -30f)), (0.56f, new Vector3(-160f, 0f, -20f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-150f, 0f, 30f)), (0.28f, new Vector3(-160f, 0f, 20f)), (0.56f, new Vector3(-150f, 0f, 30f)));

    // Crouched, the arms over the head.
    private static AnimationClip Cower() => new AnimationClip("Cower", 1.2f, loop: true)
        .Rotate("Body", (0f, new Vector3(34f, 0f, 0f)), (0.6f, new Vector3(38f, 0f, 3f)), (1.2f, new Vector3(34f, 0f, 0f)))
        .Rotate("Body/Head", (0f, new Vector3(20f, 0f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-150f, 30f, -10f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-150f, -30f, 10f)))
        .Rotate("LeftLeg", (0f, new Vector3(-30f, 0f, -6f)))
        .Rotate("RightLeg", (0f, new Vector3(-24f, 0f, 6f)));
}
