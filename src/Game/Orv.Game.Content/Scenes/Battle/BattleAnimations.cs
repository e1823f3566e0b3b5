/*
 * Builds the animation of battle figures in code, in two halves that meet by state. BaseController
 * makes the state graph with curveless placeholder clips, and Clips makes the keyed poses for one
 * FightStyle, tagged by AnimationType. Each pose builder passes its clip through Finish, which
 * fills in the parts it left out. The hit-time constants are shared by the attack clips and by
 * code that times hits, so the drawn blow and the counted one stay together. There is no mutable
 * state of its own, and each call returns new objects.
 */
using System.Numerics;
using Orv.BattleService.Runtime.BattleView;
using Orv.Engine.Animation;

namespace Orv.Game.Content.Scenes.Battle;

/// <summary>How a battle figure fights, which decides its attack clips.</summary>
public enum FightStyle
{
    /// <summary>Swings a bat.</summary>
    Melee = 0,
    /// <summary>Aims a gun held in the fist.</summary>
    Shoot = 1,
    /// <summary>Punches at close range and throws grenades in its ultra.</summary>
    Bomb = 2,
    /// <summary>Punches at close range and fires a shotgun blast in its ultra.</summary>
    Blast = 3,
}

/// <summary>
/// The animation of battle figures: one shared base controller whose states play placeholder clips ("root_idle" ...
/// "root_attack") and carry the state handler, and the clips of each fighting style that every figure puts under them.
/// Parts: the rig's root ("" , fallen over when dead), "Body", "Body/Head", "Body/LeftArm", "Body/RightArm", "LeftLeg", "RightLeg".
/// </summary>
public static class BattleAnimations
{
    /// <summary>
    /// Layer names are part of a state's path, so AttackPath comes out as "Base Layer.Attack". The
    /// finishers' controllers name their layer with this constant too.
    /// </summary>
    public const string LayerName = "Base Layer";
    /// <summary>
    /// Sets both the placeholder's length and the end key of the default attacks. It has to stay
    /// above 0.6, the last fixed key time in the Shoot attack, or the keys fall out of order.
    /// </summary>
    public const float DefaultAttackLength = 0.8f;
    /// <summary>
    /// Has to stay above 1.3, the last fixed key time in the Shoot ultra. The finisher timeline
    /// also uses it as the duration of its "Finish" clip, which starts at 0.25 and so ends at 1.75,
    /// just before "Win" at 1.9.
    /// </summary>
    public const float UltraAttackLength = 1.5f;

    /// <summary>
    /// Finish walks this list, so a limb that some clip newly animates must be added here, or the
    /// other clips will leave it in its last pose.
    /// </summary>
    private static readonly string[] Parts = ["", "Body", "Body/Head", "Body/LeftArm", "Body/RightArm", "LeftLeg", "RightLeg"];

    /// <summary>The full path of the attack state, for animator events.</summary>
    public const string AttackPath = LayerName + ".Attack";

    /// <summary>
    /// Death and Stun can be entered from any state, while Win is entered only from Idle or Move,
    /// so a figure that wins in mid-attack first finishes the swing and passes through Idle. Death
    /// and Win have no transition out of their own. No transition leads into Attack, so code has to
    /// put the animator in that state itself.
    /// </summary>
    public static AnimatorController BaseController()
    {
        var c = new AnimatorController("Battle figure");
        c.AddParameter("Move", AnimatorParameterType.Bool);
        c.AddParameter("Attack", AnimatorParameterType.Bool);
        c.AddParameter("Stun", AnimatorParameterType.Bool);
        c.AddParameter("Win", AnimatorParameterType.Bool);
        c.AddParameter("Death", AnimatorParameterType.Trigger);
        // Starts at 1 so that Move and Attack, the two states that read it, run at their authored
        // pace until a caller changes it.
        c.AddParameter("Speed", AnimatorParameterType.Float, 1f);
        var layer = c.AddLayer(LayerName);
        // The placeholder lengths here equal those of the styled clips, such as 2.4 for idle and
        // 0.6 for run, except that an ultra of 1.5 seconds may take the place of the 0.8 second
        // attack.
        var idle = layer.AddState("Idle", Placeholder("root_idle", 2.4f, true));
        var move = layer.AddState("Move", Placeholder("root_run", 0.6f, true));
        move.SpeedParameter = "Speed";
        var attack = layer.AddState("Attack", Placeholder("root_attack", DefaultAttackLength, false));
        attack.SpeedParameter = "Speed";
        var stun = layer.AddState("Stun", Placeholder("root_stun", 1.2f, true));
        var death = layer.AddState("Death", Placeholder("root_death", 1.2f, false));
        var win = layer.AddState("Win", Placeholder("root_win", 1f, true));
        layer.DefaultState = idle;
        foreach (var state in new[] { idle, move, attack, stun, death, win }) state.AddBehaviour<BattleCharacterAnimatorStateHandler>();

        var toDeath = layer.AddAnyStateTransition(death).When("Death", AnimatorConditionMode.If).Blend(0.1f);
        toDeath.CanTransitionToSelf = false;
        var toStun = layer.AddAnyStateTransition(stun).When("Stun", AnimatorConditionMode.If).Blend(0.1f);
        // Stun is a bool that stays set for the whole stun, so without this the any-state
        // transition would keep matching and restart the clip.
        toStun.CanTransitionToSelf = false;
        stun.AddTransition(idle).When("Stun", AnimatorConditionMode.IfNot).Blend(0.2f);
        idle.AddTransition(move).When("Move", AnimatorConditionMode.If).Blend(0.12f);
        move.AddTransition(idle).When("Move", AnimatorConditionMode.IfNot).Blend(0.15f);
        // Attack leaves on time and not on a parameter: an exit time of 1 is the full length of
        // the clip, whatever Speed makes that in seconds.
        attack.AddTransition(idle).AfterExitTime(1f).Blend(0.12f);
        idle.AddTransition(win).When("Win", AnimatorConditionMode.If).Blend(0.2f);
        move.AddTransition(win).When("Win", AnimatorConditionMode.If).Blend(0.2f);
        return c;
    }

    private static AnimationClip Placeholder(string name, float length, bool loop) => new(name, length, loop);

    /// <summary>The clips of one style, one view each (two default attacks that take turns).</summary>
    public static IReadOnlyList<(AnimationType Type, AnimationClip Clip)> Clips(FightStyle style)
    {
        // The resting angle of the right arm is found once and handed to the builders whose poses
        // start from it, so idle, run, impact and attacks agree on where the arm rests.
        var hold = Hold(style);
        return
        [
            (AnimationType.Idle, Idle(style, hold)),
            (AnimationType.Move, Run(hold)),
            (AnimationType.Impact, Impact(hold)),
            (AnimationType.Stun, Stun()),
            (AnimationType.Death, Death()),
            (AnimationType.Win, Win()),
            (AnimationType.DefaultAttack, DefaultAttack(style, hold, 0)),
            (AnimationType.DefaultAttack, DefaultAttack(style, hold, 1)),
            (AnimationType.UltraAttack, Ultra(style, hold)),
        ];
    }

    /// <summary>Seconds into the default attack when the blow lands or the shot leaves (the simulation's hit start).</summary>
    public const float DefaultHitTime = 0.3f;

    /// <summary>Seconds into the ultra of each of its three hits.</summary>
    public static readonly float[] UltraHitTimes = [0.2f, 0.5f, 0.8f];

    /// <summary>
    /// Gives the pitch of the right arm at rest, in degrees; a negative value lifts the arm
    /// forward. Bomb and Blast share the last case, as they share the punching guard.
    /// </summary>
    private static float Hold(FightStyle style) => style switch
    {
        FightStyle.Melee => -35f,
        FightStyle.Shoot => -30f,
        _ => -45f,
    };

    /// <summary>
    /// Short form for a key's angles in degrees, so R(0f) is the rest pose and R(8f, 0f, -9f)
    /// pitches by 8 and rolls by -9.
    /// </summary>
    private static Vector3 R(float x, float y = 0f, float z = 0f) => new(x, y, z);

    /// <summary>
    /// Completes the clip in place and returns the same object. Stun, for example, keys the body,
    /// head and arms, so it gains single zero keys for the root and both legs, and a zero root
    /// position.
    /// </summary>
    private static AnimationClip Finish(AnimationClip clip)
    {
        // Every part is keyed, so a clip never leaves a part where another clip put it.
        foreach (var part in Parts)
        {
            if (clip.Curves.Any(c => c.Path == part && c.Property == ClipProperty.Rotation)) continue;
            clip.Rotate(part, (0f, Vector3.Zero));
        }
        // Only the root is ever moved by these clips, so it is the one part whose position needs a
        // key; without it a figure could stay lifted after a Win jump.
        if (!clip.Curves.Any(c => c.Path == "" && c.Property == ClipProperty.Position)) clip.Move("", (0f, Vector3.Zero));
        return clip;
    }

    private static AnimationClip Idle(FightStyle style, float hold)
    {
        // The punching styles keep the left arm raised at -40, the angle from which their attacks
        // also start and end; the others let it hang at -6.
        var guard = style is FightStyle.Bomb or FightStyle.Blast ? -40f : -6f;
        return Finish(new AnimationClip("battle idle " + style, 2.4f, loop: true)
            .Rotate("Body", (0f, R(0f)), (1.2f, R(3f, 5f)), (2.4f, R(0f)))
            .Rotate("Body/Head", (0f, R(0f, -8f)), (1.2f, R(-3f, 10f)), (2.4f, R(0f, -8f)))
            .Rotate("Body/LeftArm", (0f, R(guard, 0f, -8f)), (1.2f, R(guard - 6f, 0f, -12f)), (2.4f, R(guard, 0f, -8f)))
            .Rotate("Body/RightArm", (0f, R(hold, 0f, 8f)), (1.2f, R(hold - 8f, 0f, 12f)), (2.4f, R(hold, 0f, 8f)))
            .Rotate("LeftLeg", (0f, R(4f, 0f, -3f)))
            .Rotate("RightLeg", (0f, R(-4f, 0f, 3f))));
    }

    /// <summary>
    /// Legs and arms swing in opposite phase, and the right arm swings 20 degrees either side of
    /// its hold, so from -55 to -15 for Melee. The root rises twice per cycle, at 0.15 and 0.45,
    /// halfway between the strides.
    /// </summary>
    private static AnimationClip Run(float hold) => Finish(new AnimationClip("battle run", 0.6f, loop: true)
        .Rotate("Body", (0f, R(10f, -6f)), (0.3f, R(10f, 6f)), (0.6f, R(10f, -6f)))
        .Rotate("LeftLeg", (0f, R(-38f)), (0.3f, R(38f)), (0.6f, R(-38f)))
        .Rotate("RightLeg", (0f, R(38f)), (0.3f, R(-38f)), (0.6f, R(38f)))
        .Rotate("Body/LeftArm", (0f, R(32f, 0f, -8f)), (0.3f, R(-32f, 0f, -8f)), (0.6f, R(32f, 0f, -8f)))
        .Rotate("Body/RightArm", (0f, R(hold - 20f, 0f, 8f)), (0.3f, R(hold + 20f, 0f, 8f)), (0.6f, R(hold - 20f, 0f, 8f)))
        .Move("", (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0.07f, 0f)), (0.3f, Vector3.Zero), (0.45f, new Vector3(0f, 0.07f, 0f)), (0.6f, Vector3.Zero)));

    /// <summary>
    /// A quick recoil: body and head peak at 0.08 and the arms slightly later at 0.1, then all
    /// return to their starting angles by 0.35.
    /// </summary>
    private static AnimationClip Impact(float hold) => Finish(new AnimationClip("battle impact", 0.35f)
        .Rotate("Body", (0f, R(0f)), (0.08f, R(-18f, 8f)), (0.35f, R(0f)))
        .Rotate("Body/Head", (0f, R(0f)), (0.08f, R(-15f)), (0.35f, R(0f)))
        .Rotate("Body/RightArm", (0f, R(hold)), (0.1f, R(hold + 20f, 0f, 20f)), (0.35f, R(hold)))
        .Rotate("Body/LeftArm", (0f, R(0f)), (0.1f, R(20f, 0f, -20f)), (0.35f, R(0f))));

    /// <summary>
    /// The head rolls against the body, 8 while the body is at -9, for a dazed sway. First and last
    /// keys are equal, as in the other looping clips, so the loop has no jump.
    /// </summary>
    private static AnimationClip Stun() => Finish(new AnimationClip("battle stun", 1.2f, loop: true)
        .Rotate("Body", (0f, R(8f, 0f, -9f)), (0.6f, R(8f, 0f, 9f)), (1.2f, R(8f, 0f, -9f)))
        .Rotate("Body/Head", (0f, R(12f, -20f, 8f)), (0.6f, R(12f, 20f, -8f)), (1.2f, R(12f, -20f, 8f)))
        .Rotate("Body/LeftArm", (0f, R(5f, 0f, -14f)))
        .Rotate("Body/RightArm", (0f, R(5f, 0f, 14f))));

    /// <summary>
    /// The whole figure tips over at the root, reaching -86 degrees at 0.55 and settling at -88.
    /// The root is lifted by about 0.13 as well, or the figure would lie that much lower. The end
    /// pose differs from the start on purpose, since the Death state has no exit.
    /// </summary>
    private static AnimationClip Death() => Finish(new AnimationClip("battle death", 1.2f)
        .Rotate("", (0f, R(0f)), (0.15f, R(-12f)), (0.55f, R(-86f)), (1.2f, R(-88f)))
        .Move("", (0f, Vector3.Zero), (0.55f, new Vector3(0f, 0.14f, 0f)), (1.2f, new Vector3(0f, 0.13f, 0f)))
        .Rotate("Body/Head", (0f, R(0f)), (0.55f, R(-20f, 25f)), (1.2f, R(-18f, 30f)))
        .Rotate("Body/LeftArm", (0f, R(0f)), (0.55f, R(-60f, 0f, -70f)), (1.2f, R(-55f, 0f, -75f)))
        .Rotate("Body/RightArm", (0f, R(0f)), (0.55f, R(-60f, 0f, 70f)), (1.2f, R(-55f, 0f, 75f)))
        .Rotate("LeftLeg", (0f, R(0f)), (0.55f, R(-12f, 0f, -8f)))
        .Rotate("RightLeg", (0f, R(0f)), (0.55f, R(6f, 0f, 10f))));

    /// <summary>
    /// Two hops of 0.18 per second-long loop, landing at 0, 0.5 and 1, with the arms overhead and
    /// pumping in turn.
    /// </summary>
    private static AnimationClip Win() => Finish(new AnimationClip("battle win", 1f, loop: true)
        .Rotate("Body/LeftArm", (0f, R(-165f, 0f, -20f)), (0.5f, R(-150f, 0f, -30f)), (1f, R(-165f, 0f, -20f)))
        .Rotate("Body/RightArm", (0f, R(-150f, 0f, 30f)), (0.5f, R(-170f, 0f, 20f)), (1f, R(-150f, 0f, 30f)))
        .Rotate("Body/Head", (0f, R(-12f)), (0.5f, R(-18f)), (1f, R(-12f)))
        .Move("", (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0.18f, 0f)), (0.5f, Vector3.Zero), (0.75f, new Vector3(0f, 0.18f, 0f)), (1f, Vector3.Zero)));

    private static AnimationClip DefaultAttack(FightStyle style, float hold, int variant)
    {
        // The strike key sits on this time in all three cases, while its neighbours are fixed.
        // DefaultHitTime must therefore stay above 0.15 and below 0.36, or some style's keys lose
        // their time order.
        var t = DefaultHitTime;
        var length = DefaultAttackLength;
        // Mirrors the alternate attack. In Melee the body winds up to -25 and swings to 28 for
        // variant 0, and goes from 25 to -28 for variant 1. Shoot only shifts its aim by 4 degrees
        // to either side, and the punch is the same for both.
        var side = variant == 0 ? 1f : -1f;
        var clip = new AnimationClip("battle attack " + style + " " + variant, length);
        switch (style)
        {
            case FightStyle.Melee:
                clip.Rotate("Body/RightArm", (0f, R(hold, 0f, 8f)), (0.15f, R(-165f, 0f, 25f * side)), (t, R(-35f, 0f, -15f * side)), (0.5f, R(-25f, 0f, -5f)), (length, R(hold, 0f, 8f)))
                    .Rotate("Body", (0f, R(0f)), (0.15f, R(-6f, -25f * side)), (t, R(10f, 28f * side)), (length, R(0f)))
                    .Rotate("Body/LeftArm", (0f, R(-10f, 0f, -10f)), (t, R(-40f, 0f, -25f)), (length, R(-10f, 0f, -10f)));
                break;
            case FightStyle.Shoot:
                clip.Rotate("Body/RightArm", (0f, R(hold, 0f, 8f)), (0.12f, R(-88f, 4f * side, 2f)), (t, R(-102f, 0f, 2f)), (0.36f, R(-88f, 0f, 2f)), (0.6f, R(-88f)), (length, R(hold, 0f, 8f)))
                    .Rotate("Body/LeftArm", (0f, R(-6f, 0f, -8f)), (0.12f, R(-70f, 0f, 25f)), (0.6f, R(-70f, 0f, 25f)), (length, R(-6f, 0f, -8f)))
                    .Rotate("Body", (0f, R(0f)), (0.12f, R(0f, -10f)), (t, R(-5f, -10f)), (length, R(0f)));
                break;
            default:
                clip.Rotate("Body/RightArm", (0f, R(hold, 0f, 8f)), (0.15f, R(-30f, 0f, 25f)), (t, R(-96f, 0f, -4f)), (0.45f, R(-60f, 0f, 6f)), (length, R(hold, 0f, 8f)))
                    .Rotate("Body/LeftArm", (0f, R(-40f, 0f, -8f)), (t, R(-70f, 0f, -12f)), (length, R(-40f, 0f, -8f)))
                    .Rotate("Body", (0f, R(0f)), (0.15f, R(0f, -20f)), (t, R(8f, 24f)), (length, R(0f)));
                break;
        }
        // The legs keep one braced stance for the whole clip, whatever the style.
        clip.Rotate("LeftLeg", (0f, R(-10f)), (length, R(-10f))).Rotate("RightLeg", (0f, R(10f)), (length, R(10f)));
        return Finish(clip);
    }

    private static AnimationClip Ultra(FightStyle style, float hold)
    {
        var length = UltraAttackLength;
        var clip = new AnimationClip("battle ultra " + style, length);
        // Strike keys use these times between fixed wind-up and recovery keys. To keep the order
        // for all styles, the first must lie between 0.1 and 0.3, the second between 0.4 and 0.6
        // and the third between 0.7 and 0.95.
        var h = UltraHitTimes;
        switch (style)
        {
            // Three swings with wind-ups at 0.1, 0.4 and 0.7. The last is a leap, with the root
            // 0.3 up at 0.7 and back on the ground exactly at the third hit.
            case FightStyle.Melee:
                clip.Rotate("Body/RightArm", (0f, R(hold, 0f, 8f)), (0.1f, R(-170f, 0f, 25f)), (h[0], R(-30f, 0f, -15f)), (0.4f, R(-170f, 0f, -25f)), (h[1], R(-30f, 0f, 15f)),
                        (0.7f, R(-175f)), (h[2], R(-15f)), (1.2f, R(-20f)), (length, R(hold, 0f, 8f)))
                    .Rotate("Body", (0f, R(0f)), (0.1f, R(-8f, -25f)), (h[0], R(10f, 25f)), (0.4f, R(-8f, 25f)), (h[1], R(10f, -25f)), (0.7f, R(-14f)), (h[2], R(20f)), (length, R(0f)))
                    .Move("", (0f, Vector3.Zero), (0.7f, new Vector3(0f, 0.3f, 0f)), (h[2], Vector3.Zero), (length, Vector3.Zero));
                break;
            // The arm stays aimed at -88 and kicks to -106 on each of the three hits, then lowers
            // only after 1.3.
            case FightStyle.Shoot:
                clip.Rotate("Body/RightArm", (0f, R(hold, 0f, 8f)), (0.08f, R(-88f)), (h[0], R(-106f)), (0.3f, R(-88f)), (h[1], R(-106f)), (0.6f, R(-88f)), (h[2], R(-106f)),
                        (0.95f, R(-88f)), (1.3f, R(-88f)), (length, R(hold, 0f, 8f)))
                    .Rotate("Body/LeftArm", (0f, R(-6f)), (0.08f, R(-75f, 0f, 28f)), (1.3f, R(-75f, 0f, 28f)), (length, R(-6f)))
                    .Rotate("Body", (0f, R(0f)), (h[0], R(-5f, -10f)), (h[1], R(-5f, -14f)), (h[2], R(-5f, -10f)), (length, R(0f)));
                break;
            // One throw released at the first hit time; the second and third hits have no motion
            // of their own, as the arm is already coming back.
            case FightStyle.Bomb:
                clip.Rotate("Body/RightArm", (0f, R(hold, 0f, 8f)), (0.1f, R(-190f, 0f, 10f)), (h[0], R(-70f, 0f, -5f)), (0.5f, R(-40f)), (length, R(hold, 0f, 8f)))
                    .Rotate("Body", (0f, R(0f)), (0.1f, R(-14f, -15f)), (h[0], R(18f, 15f)), (0.6f, R(6f)), (length, R(0f)))
                    .Rotate("Body/LeftArm", (0f, R(-40f)), (0.1f, R(-80f, 0f, -20f)), (h[0], R(10f, 0f, -20f)), (length, R(-40f)));
                break;
            // The same pattern as Shoot with a heavier kick, to -120, and the body is thrown back
            // by 14 degrees on each hit.
            default:
                clip.Rotate("Body/RightArm", (0f, R(hold, 0f, 8f)), (0.1f, R(-88f)), (h[0], R(-120f)), (0.35f, R(-88f)), (h[1], R(-120f)), (0.65f, R(-88f)), (h[2], R(-120f)),
                        (1.0f, R(-88f)), (length, R(hold, 0f, 8f)))
                    .Rotate("Body/LeftArm", (0f, R(-40f)), (0.1f, R(-80f, 0f, 30f)), (1.2f, R(-80f, 0f, 30f)), (length, R(-40f)))
                    .Rotate("Body", (0f, R(0f)), (h[0], R(-14f)), (0.35f, R(0f)), (h[1], R(-14f)), (0.65f, R(0f)), (h[2], R(-14f)), (length, R(0f)));
                break;
        }
        return Finish(clip);
    }
}
