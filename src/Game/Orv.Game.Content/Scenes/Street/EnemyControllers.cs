/*
 * Builds, in code, the animation state machines that the street's enemies and bosses play:
 * parameters, states, the clips in those states and the transitions between them. Kind makes the
 * shared machine for the four ordinary enemies from an attack clip and a sniper flag, while the
 * bosses have a builder each. The private clip methods return a new clip on every call, so a
 * builder can add events to its copy without changing another's. Game code drives a machine by
 * setting its parameters, and the clips answer with named events, so parameter, state and event
 * names must match the code that uses them. Rotation keys are in seconds, but event times are
 * fractions of the clip's length.
 */
using System.Numerics;
using Orv.Core.Runtime.Enemies;
using Orv.Engine.Animation;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The animator controllers of the classic enemies and the bosses, on the model kit's people (parts "Body",
/// "Body/Head", "Body/LeftArm", "Body/RightArm", "LeftLeg", "RightLeg"); the clips fire the events the kinds and the
/// bosses' animation controllers take.
/// </summary>
public static class EnemyControllers
{
    /// <summary>
    /// These properties are filled once, when the class is initialised, and every read returns the
    /// same controller, so a change made to one reaches all its users. Here the attack is the
    /// looping swing: while Attack stays on, DealDamage comes once a loop, at 0.48 of a one-second
    /// clip, just before the arm is fully down at 0.5 s.
    /// </summary>
    public static AnimatorController Melee { get; } = Kind("Enemy melee", MeleeSwing());
    public static AnimatorController Gunman { get; } = Kind("Enemy gunman", AimGun());
    /// <summary>
    /// The flag changes which parameter does what: Aiming brings the sniper into the "Attack"
    /// state, where the gun is held level, and Attack then fires the shot.
    /// </summary>
    public static AnimatorController Sniper { get; } = Kind("Enemy sniper", AimGun(), sniper: true);
    /// <summary>
    /// The throw's events are fractions of its 2.2 seconds: OnGrenadeThrew at 0.29 comes at about
    /// 0.64 s, as the arm reaches the 0.65 s key, and OnThrowed at 0.5 comes at 1.1 s, when the arm
    /// is back at rest.
    /// </summary>
    public static AnimatorController Bomber { get; } = Kind("Enemy bomber", Throw());
    public static AnimatorController Beholder { get; } = BeholderController();
    public static AnimatorController Charger { get; } = ChargerController();
    public static AnimatorController JumpBoss { get; } = JumpController();

    /// <summary>
    /// Builds one ordinary enemy's machine: idle, walk and run lead into the attack, the attack
    /// into single shots, and reloading and stun break in on them. The attack clip becomes part of
    /// the controller, so pass a newly made one. The sniper flag picks the conditions around aiming
    /// and firing and the length of the shot.
    /// </summary>
    private static AnimatorController Kind(string name, AnimationClip attack, bool sniper = false)
    {
        var c = new AnimatorController(name);
        foreach (var b in new[] { "Walk", "Run", "Attack", "Stun", "IsReloading", "Aiming" }) c.AddParameter(b, AnimatorParameterType.Bool);
        // Both speeds start at 1, so running and attacking play at the clips' own pace until a
        // kind sets something else.
        c.AddParameter("SpeedRun", AnimatorParameterType.Float, 1f);
        c.AddParameter("SpeedAttack", AnimatorParameterType.Float, 1f);
        c.AddParameter("WeaponType", AnimatorParameterType.Int);
        c.AddParameter("Death", AnimatorParameterType.Trigger);
        c.AddParameter("Impact", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Idle());
        var walk = layer.AddState("Walk", Walk());
        var run = layer.AddState("Run", Run());
        run.SpeedParameter = "SpeedRun";
        var attackState = layer.AddState("Attack", attack);
        attackState.SpeedParameter = "SpeedAttack";
        // The state's name comes from EnemyAnimator's constant, so code that refers to the state
        // through that constant keeps matching if the text changes.
        var stunStart = layer.AddState(EnemyAnimator.StunStartState, StunStart());
        var stun = layer.AddState("Stun", Stunned());
        var reload = layer.AddState("Reload", Reload());
        // OnReloaded sits at fraction 1, the very end of this 0.2 s clip. The transition out
        // therefore waits for exit time 1; leaving sooner would cut the event off.
        var reloaded = layer.AddState("Reloaded", new AnimationClip("Reloaded", 0.2f).Rotate("Body/RightArm", (0f, new Vector3(-60f, 0f, 6f)), (0.2f, new Vector3(-85f, 0f, 4f))).Event(1f, "OnReloaded"));
        var shot = layer.AddState("Shot", Shot(sniper));
        idle.AddTransition(walk).When("Walk", AnimatorConditionMode.If).Blend(0.15f);
        idle.AddTransition(run).When("Run", AnimatorConditionMode.If).Blend(0.12f);
        // Both must be off before the figure stands still. If Walk goes off as Run comes on, this
        // condition fails and the next transition takes the figure straight to running.
        walk.AddTransition(idle).When("Walk", AnimatorConditionMode.IfNot).When("Run", AnimatorConditionMode.IfNot).Blend(0.15f);
        walk.AddTransition(run).When("Run", AnimatorConditionMode.If).Blend(0.12f);
        run.AddTransition(idle).When("Run", AnimatorConditionMode.IfNot).When("Walk", AnimatorConditionMode.IfNot).Blend(0.15f);
        // Walk and Run need to be on one at a time: with both on, the conditions for walk to run
        // and for run to walk would hold together.
        run.AddTransition(walk).When("Walk", AnimatorConditionMode.If).Blend(0.12f);
        foreach (var from in new[] { idle, walk, run }) from.AddTransition(attackState).When(sniper ? "Aiming" : "Attack", AnimatorConditionMode.If).Blend(0.1f);
        // The IsReloading check keeps a figure that stops attacking in order to reload from
        // dropping to idle first: with Attack off and IsReloading on, this fails and the
        // transition to Reload is taken instead.
        attackState.AddTransition(idle).When(sniper ? "Aiming" : "Attack", AnimatorConditionMode.IfNot).When("IsReloading", AnimatorConditionMode.IfNot).Blend(0.15f);
        // The sniper is already aiming here, so Attack fires. For the others Attack is what holds
        // them in this state, so a separate trigger, Impact, has to call for each shot.
        if (sniper) attackState.AddTransition(shot).When("Attack", AnimatorConditionMode.If).Blend(0.03f);
        else attackState.AddTransition(shot).When("Impact", AnimatorConditionMode.If).Blend(0.02f);
        // The shot plays to its end, then the others return to the aim or swing they came from.
        // The sniper goes through idle, where Aiming, if still on, leads back to the aim.
        shot.AddTransition(sniper ? idle : attackState).AfterExitTime(1f).Blend(0.05f);
        // Stun is not in this list, so a stunned figure does not start reloading. Once the stun
        // ends in idle, IsReloading still being on takes it to Reload from there.
        foreach (var from in new[] { idle, walk, run, attackState, shot }) from.AddTransition(reload).When("IsReloading", AnimatorConditionMode.If).Blend(0.1f);
        // The reload clip loops, so the parameter and not the clip decides how long reloading
        // lasts. Switching it off leads through Reloaded, which is what raises OnReloaded.
        reload.AddTransition(reloaded).When("IsReloading", AnimatorConditionMode.IfNot).Blend(0.05f);
        reloaded.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        // Stun stays on for as long as the stun lasts, so the condition still holds inside the
        // stun state. Without the ban on going to itself, the transition could keep restarting the
        // clip.
        layer.AddAnyStateTransition(stun).When("Stun", AnimatorConditionMode.If).Blend(0.08f).CanTransitionToSelf = false;
        stunStart.AddTransition(stun).AfterExitTime(1f).Blend(0.05f);
        stun.AddTransition(idle).When("Stun", AnimatorConditionMode.IfNot).Blend(0.2f);
        // Covers a stun that ends before the 0.25 s opening clip is over, so the figure need not
        // pass through the stun loop first.
        stunStart.AddTransition(idle).When("Stun", AnimatorConditionMode.IfNot).Blend(0.2f);
        return c;
    }

    /// <summary>
    /// The first and last keys of each moving part are equal, so the loop closes without a jump;
    /// keep them equal when changing the pose. A part with a single key, like the legs, holds
    /// still.
    /// </summary>
    private static AnimationClip Idle() => new AnimationClip("Idle", 2.2f, loop: true)
        .Rotate("Body", (0f, Vector3.Zero), (1.1f, new Vector3(2f, 3f, 0f)), (2.2f, Vector3.Zero))
        .Rotate("Body/Head", (0f, new Vector3(0f, -10f, 0f)), (1.1f, new Vector3(-3f, 12f, 0f)), (2.2f, new Vector3(0f, -10f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(0f, 0f, -8f)), (1.1f, new Vector3(-5f, 0f, -11f)), (2.2f, new Vector3(0f, 0f, -8f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-20f, 0f, 8f)), (1.1f, new Vector3(-26f, 0f, 11f)), (2.2f, new Vector3(-20f, 0f, 8f)))
        .Rotate("LeftLeg", (0f, new Vector3(0f, 0f, -3f)))
        .Rotate("RightLeg", (0f, new Vector3(0f, 0f, 3f)));

    /// <summary>
    /// The legs run half a cycle apart: at 0 s the left is at -24 and the right at 22, and at 0.5 s
    /// they have changed places, with each arm swinging against the leg on its side. StepSound
    /// comes once a loop, which is once for two steps. The Beholder and the Charger walk with this
    /// clip too, so they raise it as well.
    /// </summary>
    private static AnimationClip Walk() => new AnimationClip("Walk", 1f, loop: true)
        .Rotate("Body", (0f, new Vector3(3f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, new Vector3(-24f, 0f, 0f)), (0.5f, new Vector3(22f, 0f, 0f)), (1f, new Vector3(-24f, 0f, 0f)))
        .Rotate("RightLeg", (0f, new Vector3(22f, 0f, 0f)), (0.5f, new Vector3(-24f, 0f, 0f)), (1f, new Vector3(22f, 0f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(18f, 0f, -6f)), (0.5f, new Vector3(-20f, 0f, -6f)), (1f, new Vector3(18f, 0f, -6f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-20f, 0f, 6f)), (0.5f, new Vector3(18f, 0f, 6f)), (1f, new Vector3(-20f, 0f, 6f)))
        .Event(0f, "StepSound");

    /// <summary>
    /// A full stride takes 0.62 s, with the limbs changing places at 0.31 s. The head hangs under
    /// the body, so its -7 takes back most of the body's forward lean of 10. Unlike the walk, this
    /// clip raises no event.
    /// </summary>
    private static AnimationClip Run() => new AnimationClip("Run", 0.62f, loop: true)
        .Rotate("Body", (0f, new Vector3(10f, 0f, 0f)))
        .Rotate("Body/Head", (0f, new Vector3(-7f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, new Vector3(-40f, 0f, 0f)), (0.31f, new Vector3(36f, 0f, 0f)), (0.62f, new Vector3(-40f, 0f, 0f)))
        .Rotate("RightLeg", (0f, new Vector3(36f, 0f, 0f)), (0.31f, new Vector3(-40f, 0f, 0f)), (0.62f, new Vector3(36f, 0f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(36f, 0f, -8f)), (0.31f, new Vector3(-42f, 0f, -8f)), (0.62f, new Vector3(36f, 0f, -8f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-42f, 0f, 8f)), (0.31f, new Vector3(36f, 0f, 8f)), (0.62f, new Vector3(-42f, 0f, 8f)));

    // The bat or the axe raised over the shoulder and brought down; the blow lands at the bottom of the swing.
    private static AnimationClip MeleeSwing() => new AnimationClip("Swing", 1f, loop: true)
        .Rotate("Body", (0f, Vector3.Zero), (0.35f, new Vector3(-6f, -25f, 0f)), (0.5f, new Vector3(14f, 20f, 0f)), (1f, Vector3.Zero))
        .Rotate("Body/RightArm", (0f, new Vector3(-30f, 0f, 10f)), (0.35f, new Vector3(-165f, 0f, 20f)), (0.5f, new Vector3(-40f, 0f, 0f)), (0.7f, new Vector3(-20f, 0f, 8f)), (1f, new Vector3(-30f, 0f, 10f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-20f, 0f, -12f)), (0.35f, new Vector3(-40f, 0f, -25f)), (1f, new Vector3(-20f, 0f, -12f)))
        .Rotate("LeftLeg", (0f, new Vector3(-10f, 0f, 0f)))
        .Rotate("RightLeg", (0f, new Vector3(12f, 0f, 0f)))
        .Event(0.48f, "DealDamage");

    /// <summary>
    /// A held pose with a slight sway of the left arm. It raises no event, since firing belongs to
    /// the separate Shot state.
    /// </summary>
    private static AnimationClip AimGun() => new AnimationClip("Aim", 1f, loop: true)
        .Rotate("Body", (0f, new Vector3(0f, 8f, 0f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-88f, 0f, 4f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-70f, -30f, 0f)), (0.5f, new Vector3(-72f, -30f, 0f)), (1f, new Vector3(-70f, -30f, 0f)));

    /// <summary>
    /// The right arm starts kicked up at -106 and settles at -88, the angle AimGun holds, so the
    /// return to aiming does not jump. The arm's last key uses the same choice of 0.35 or 0.15 as
    /// the clip's length; change them together. OnShoot at 0.1 comes almost at once: 0.035 s for
    /// the sniper, 0.015 s for the others.
    /// </summary>
    private static AnimationClip Shot(bool sniper) => new AnimationClip(sniper ? "SniperShot" : "Shot", sniper ? 0.35f : 0.15f)
        .Rotate("Body", (0f, new Vector3(-4f, 8f, 0f)), (1f, new Vector3(0f, 8f, 0f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-106f, 0f, 4f)), (sniper ? 0.35f : 0.15f, new Vector3(-88f, 0f, 4f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-70f, -30f, 0f)))
        .Event(0.1f, "OnShoot");

    private static AnimationClip Reload() => new AnimationClip("Reload", 0.8f, loop: true)
        .Rotate("Body/RightArm", (0f, new Vector3(-62f, -28f, 0f)), (0.4f, new Vector3(-66f, -30f, 0f)), (0.8f, new Vector3(-62f, -28f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-40f, 30f, 0f)), (0.3f, new Vector3(-62f, 36f, 0f)), (0.8f, new Vector3(-40f, 30f, 0f)));

    // The grenade drawn back and lobbed overarm; the rest of the clip waits before the next throw.
    private static AnimationClip Throw() => new AnimationClip("Throw", 2.2f, loop: true)
        .Rotate("Body", (0f, Vector3.Zero), (0.45f, new Vector3(-10f, -20f, 0f)), (0.65f, new Vector3(12f, 15f, 0f)), (1.1f, Vector3.Zero))
        .Rotate("Body/RightArm", (0f, new Vector3(-20f, 0f, 10f)), (0.45f, new Vector3(-170f, 0f, 10f)), (0.65f, new Vector3(-60f, 0f, 0f)), (1.1f, new Vector3(-20f, 0f, 10f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-30f, 0f, -10f)), (0.45f, new Vector3(-70f, 0f, -15f)), (1.1f, new Vector3(-30f, 0f, -10f)))
        .Event(0.29f, "OnGrenadeThrew")
        .Event(0.5f, "OnThrowed");

    /// <summary>
    /// Plays once, from upright to a pose close to the first key of the stun loop, so the two join
    /// smoothly. The Beholder also uses it as its flinch when hit.
    /// </summary>
    private static AnimationClip StunStart() => new AnimationClip("StunStart", 0.25f)
        .Rotate("Body", (0f, Vector3.Zero), (0.25f, new Vector3(-16f, 0f, 6f)))
        .Rotate("Body/Head", (0f, Vector3.Zero), (0.25f, new Vector3(-20f, 0f, 0f)))
        .Rotate("Body/LeftArm", (0f, Vector3.Zero), (0.25f, new Vector3(-30f, 0f, -40f)))
        .Rotate("Body/RightArm", (0f, Vector3.Zero), (0.25f, new Vector3(-30f, 0f, 40f)));

    private static AnimationClip Stunned() => new AnimationClip("Stun", 1.2f, loop: true)
        .Rotate("Body", (0f, new Vector3(-12f, 0f, 8f)), (0.6f, new Vector3(-10f, 0f, -8f)), (1.2f, new Vector3(-12f, 0f, 8f)))
        .Rotate("Body/Head", (0f, new Vector3(-10f, 20f, 10f)), (0.6f, new Vector3(-12f, -20f, -10f)), (1.2f, new Vector3(-10f, 20f, 10f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-10f, 0f, -20f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-10f, 0f, 20f)));

    // ---- Bosses ---------------------------------------------------------------------------------------------------

    private static AnimatorController BeholderController()
    {
        // The Beholder walks on a Bool and shoots, calls its strike and flinches on triggers. Its
        // attacks play once and return to idle by exit time, while Stun holds for as long as its
        // Bool is on.
        var c = new AnimatorController("Beholder boss");
        c.AddParameter("IsMove", AnimatorParameterType.Bool);
        c.AddParameter("IsDied", AnimatorParameterType.Bool);
        c.AddParameter("Stun", AnimatorParameterType.Bool);
        c.AddParameter("WalkSpeed", AnimatorParameterType.Float, 1f);
        foreach (var t in new[] { "Hit", "Attack", "AirStrike" }) c.AddParameter(t, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Idle());
        var move = layer.AddState("Move", Walk());
        move.SpeedParameter = "WalkSpeed";
        // OnAttack at 0.36 of half a second comes at 0.18 s, just before the arms reach the top of
        // the recoil at 0.2 s.
        var attack = layer.AddState("Attack", new AnimationClip("Shotgun", 0.5f)
            .Rotate("Body", (0f, new Vector3(0f, 6f, 0f)), (0.2f, new Vector3(-8f, 6f, 0f)), (0.5f, new Vector3(0f, 6f, 0f)))
            .Rotate("Body/RightArm", (0f, new Vector3(-84f, 0f, 4f)), (0.2f, new Vector3(-108f, 0f, 4f)), (0.5f, new Vector3(-86f, 0f, 4f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-80f, -34f, 0f)), (0.2f, new Vector3(-96f, -34f, 0f)), (0.5f, new Vector3(-82f, -34f, 0f)))
            .Event(0.36f, "OnAttack"));
        // HandleAirStrike comes at 0.72 s (0.6 of 1.2), after the left arm has reached its highest
        // point at 0.5 s. A stun or a hit before then leaves the state without the event.
        var strike = layer.AddState("AirStrike", new AnimationClip("AirStrike", 1.2f)
            .Rotate("Body", (0f, Vector3.Zero), (0.5f, new Vector3(-14f, 0f, 0f)), (1.2f, Vector3.Zero))
            .Rotate("Body/LeftArm", (0f, Vector3.Zero), (0.5f, new Vector3(-175f, 0f, -10f)), (1.2f, Vector3.Zero))
            .Rotate("Body/Head", (0f, Vector3.Zero), (0.5f, new Vector3(-25f, 0f, 0f)), (1.2f, Vector3.Zero))
            .Event(0.6f, "HandleAirStrike"));
        var stun = layer.AddState("Stun", Stunned());
        var hit = layer.AddState("Hit", StunStart());
        idle.AddTransition(move).When("IsMove", AnimatorConditionMode.If).Blend(0.15f);
        move.AddTransition(idle).When("IsMove", AnimatorConditionMode.IfNot).Blend(0.15f);
        foreach (var from in new[] { idle, move }) from.AddTransition(attack).When("Attack", AnimatorConditionMode.If).Blend(0.06f);
        // Another Attack during the shot starts the clip again directly, so quick shots in a row
        // need not pass through idle.
        attack.AddTransition(attack).When("Attack", AnimatorConditionMode.If).Blend(0.04f);
        attack.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        foreach (var from in new[] { idle, move, attack }) from.AddTransition(strike).When("AirStrike", AnimatorConditionMode.If).Blend(0.1f);
        strike.AddTransition(idle).AfterExitTime(1f).Blend(0.15f);
        layer.AddAnyStateTransition(stun).When("Stun", AnimatorConditionMode.If).Blend(0.08f).CanTransitionToSelf = false;
        stun.AddTransition(idle).When("Stun", AnimatorConditionMode.IfNot).Blend(0.2f);
        // A hit breaks in on any other state, but a second one during the flinch does not restart
        // it. A boss hit while stunned leaves the stun, and Stun still being on brings it back.
        layer.AddAnyStateTransition(hit).When("Hit", AnimatorConditionMode.If).Blend(0.05f).CanTransitionToSelf = false;
        hit.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        return c;
    }

    /// <summary>
    /// Builds the machine of the boss that walks by a speed value, strikes from idle and charges
    /// from any state until told to stop.
    /// </summary>
    private static AnimatorController ChargerController()
    {
        var c = new AnimatorController("Charger boss");
        c.AddParameter("IsDied", AnimatorParameterType.Bool);
        c.AddParameter("Speed", AnimatorParameterType.Float);
        foreach (var t in new[] { "Hit", "Attack", "StopAttack", "MeleeAttack" }) c.AddParameter(t, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Idle());
        var walk = layer.AddState("Walk", Walk());
        // The event is added to this boss's own new swing, so the ordinary melee enemy does not
        // get it. The clip keeps its DealDamage at the same 0.48, so both are raised. The swing
        // loops, but the exit time below ends it after one blow.
        var melee = layer.AddState("Melee", MeleeSwing().Event(0.48f, "OnMeleeAttack"));
        var charge = layer.AddState("Charge", Run());
        // The run clip at 1.4 times its pace takes about 0.44 s a stride instead of 0.62 s.
        charge.Speed = 1.4f;
        // Above 0.5 the boss walks and below 0.5 it stands. At exactly 0.5 neither condition
        // holds, so it stays in the state it is in.
        idle.AddTransition(walk).When("Speed", AnimatorConditionMode.Greater, 0.5f).Blend(0.15f);
        walk.AddTransition(idle).When("Speed", AnimatorConditionMode.Less, 0.5f).Blend(0.15f);
        idle.AddTransition(melee).When("MeleeAttack", AnimatorConditionMode.If).Blend(0.08f);
        melee.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        // The charge can cut into a melee swing, and a further Attack during the charge does not
        // restart it. Its clip loops with no exit time, so whoever starts a charge must also set
        // StopAttack to end it.
        layer.AddAnyStateTransition(charge).When("Attack", AnimatorConditionMode.If).Blend(0.06f).CanTransitionToSelf = false;
        charge.AddTransition(idle).When("StopAttack", AnimatorConditionMode.If).Blend(0.15f);
        return c;
    }

    /// <summary>
    /// Builds the machine of the leaping boss. One Attack trigger plays two states in a row, the
    /// crouch and then the leap, while MeleeAttack plays a swing; both start from idle or run.
    /// </summary>
    private static AnimatorController JumpController()
    {
        var c = new AnimatorController("Jump boss");
        c.AddParameter("IsMove", AnimatorParameterType.Bool);
        c.AddParameter("IsStun", AnimatorParameterType.Bool);
        foreach (var f in new[] { "PreloadSpeed", "PositionNormalized", "WalkSpeed", "MeleeAttackSpeed", "AttackSpeed" }) c.AddParameter(f, AnimatorParameterType.Float, 1f);
        foreach (var t in new[] { "Attack", "MeleeAttack", "Die" }) c.AddParameter(t, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Idle());
        var run = layer.AddState("Run", Run());
        run.SpeedParameter = "WalkSpeed";
        // The wind-up lasts one second at speed 1, so a PreloadSpeed of 2 halves it to 0.5 s. Both
        // arms end where the leap's first keys have them, -170 and -150, so change those keys in
        // pairs.
        var preload = layer.AddState("Enemy_Preload", new AnimationClip("Preload", 1f)
            .Rotate("Body", (0f, Vector3.Zero), (1f, new Vector3(26f, 0f, 0f)))
            .Rotate("LeftLeg", (0f, Vector3.Zero), (1f, new Vector3(-40f, 0f, 0f)))
            .Rotate("RightLeg", (0f, Vector3.Zero), (1f, new Vector3(-40f, 0f, 0f)))
            .Rotate("Body/RightArm", (0f, new Vector3(-20f, 0f, 8f)), (1f, new Vector3(-170f, 0f, 15f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(0f, 0f, -8f)), (1f, new Vector3(-150f, 0f, -15f))));
        preload.SpeedParameter = "PreloadSpeed";
        // The events mark the two ends of the leap: OnStartJump on its first moment and
        // HandleAnimatorAttack on its last. The exit time of 1 below lets the last one be reached.
        var jump = layer.AddState("Enemy_Attack", new AnimationClip("Leap", 1f)
            .Rotate("Body", (0f, new Vector3(-10f, 0f, 0f)), (0.8f, new Vector3(30f, 0f, 0f)), (1f, new Vector3(20f, 0f, 0f)))
            .Rotate("LeftLeg", (0f, new Vector3(20f, 0f, 0f)), (0.5f, new Vector3(-60f, 0f, 0f)), (1f, new Vector3(-20f, 0f, 0f)))
            .Rotate("RightLeg", (0f, new Vector3(20f, 0f, 0f)), (0.5f, new Vector3(-50f, 0f, 0f)), (1f, new Vector3(-20f, 0f, 0f)))
            .Rotate("Body/RightArm", (0f, new Vector3(-170f, 0f, 15f)), (0.85f, new Vector3(-160f, 0f, 15f)), (1f, new Vector3(-30f, 0f, 8f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-150f, 0f, -15f)), (1f, new Vector3(-40f, 0f, -10f)))
            .Event(0f, "OnStartJump")
            .Event(1f, "HandleAnimatorAttack"));
        jump.SpeedParameter = "AttackSpeed";
        // Three events come from this swing: the shared clip's DealDamage at 0.48, the blow at 0.5
        // and the end at 0.98. The last sits just before the exit at 1, so it is raised before the
        // state is left.
        var swing = layer.AddState("Enemy_Swing", MeleeSwing().Event(0.5f, "HandleMeleeAttack").Event(0.98f, "EndMeleeAttackAnimation"));
        swing.SpeedParameter = "MeleeAttackSpeed";
        var stun = layer.AddState("Enemy_Stun", Stunned());
        idle.AddTransition(run).When("IsMove", AnimatorConditionMode.If).Blend(0.15f);
        run.AddTransition(idle).When("IsMove", AnimatorConditionMode.IfNot).Blend(0.15f);
        foreach (var from in new[] { idle, run }) from.AddTransition(preload).When("Attack", AnimatorConditionMode.If).Blend(0.08f);
        // No parameter is checked here: once the crouch has played out, the leap follows by
        // itself.
        preload.AddTransition(jump).AfterExitTime(1f).Blend(0.03f);
        jump.AddTransition(idle).AfterExitTime(1f).Blend(0.15f);
        foreach (var from in new[] { idle, run }) from.AddTransition(swing).When("MeleeAttack", AnimatorConditionMode.If).Blend(0.06f);
        swing.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
        // A stun can break in on the crouch, the leap or the swing. The events still ahead in that
        // clip are then not reached, so code waiting for the landing or the swing's end must allow
        // for a stun.
        layer.AddAnyStateTransition(stun).When("IsStun", AnimatorConditionMode.If).Blend(0.08f).CanTransitionToSelf = false;
        stun.AddTransition(idle).When("IsStun", AnimatorConditionMode.IfNot).Blend(0.2f);
        return c;
    }
}
