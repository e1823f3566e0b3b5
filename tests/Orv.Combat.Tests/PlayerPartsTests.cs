/*
 * Covers the parts around the player: animator parameters, camera shakes and the wall cutter,
 * walking, the kick and the wall slam, and haptics. Each test puts together the few components it
 * needs in a headless world, binding the player, camera or joystick in the container before it
 * adds the component under test. Small nested types play the camera, the player and the kick clip,
 * so a test controls what they report. Time advances by frames of fixed length, and errors are
 * read from the shared _log.
 */
using System.Numerics;
using Orv.AnimatorTools;
using Orv.Cameras.Abstractions;
using Orv.Cameras.Runtime.GameplayMissions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Platform;
using Orv.WeaponSystem.Abstractions;

namespace Orv.Combat.Tests;

public sealed class PlayerPartsTests : IDisposable
{
    /// <summary>
    /// A frame is 0.02 seconds, so 50 frames make one second; the frame counts below are worked out
    /// from this.
    /// </summary>
    private readonly HeadlessHost _host = Hosts.Create(0.02);
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private World World => _host.World;

    // ---- animator parameters ----

    private AnimatorParametersSetter Setter(out Animator animator)
    {
        var controller = new AnimatorController("test");
        // One parameter of each type, plus the two move vector floats that the locomotion test
        // reads. "Missing" is left out, as the tests use it as an unknown name.
        controller.AddParameter("Speed", AnimatorParameterType.Float);
        controller.AddParameter("Count", AnimatorParameterType.Int);
        controller.AddParameter("IsMove", AnimatorParameterType.Bool);
        controller.AddParameter("Kick", AnimatorParameterType.Trigger);
        controller.AddParameter("Move Vector Forward", AnimatorParameterType.Float);
        controller.AddParameter("Move Vector Side", AnimatorParameterType.Float);
        controller.AddLayer("Base").AddState("Idle");
        var o = World.CreateObject("Animated");
        animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return o.AddComponent<AnimatorParametersSetter>();
    }

    [Theory]
    // parameter, value set, read back as float / bool (NaN: not read), result of the set
    [InlineData("IsMove", null, float.NaN, true, true)]
    [InlineData("Speed", 2.5f, 2.5f, false, true)]
    [InlineData("Missing", 1f, float.NaN, false, false)]
    public void The_setter_sets_parameters_by_name_whatever_their_type(string name, object? value, float asFloat, bool asBool, bool set)
    {
        var setter = Setter(out _);
        // For the bool, a null value means switching it on, as the read below shows. An unknown
        // name gives false instead of an exception.
        Assert.Equal(set, setter.Set(name, value));
        if (!float.IsNaN(asFloat)) Assert.Equal(asFloat, setter.Get<float>(name));
        if (name == "IsMove") Assert.Equal(asBool, setter.Get<bool>(name));
    }

    [Fact]
    public void A_trigger_fires_resets_and_reads_as_zero()
    {
        var setter = Setter(out var animator);
        Assert.True(setter.Set("Kick"));
        Assert.True(animator.GetBool("Kick"));
        // The animator itself reports the trigger as set, but the setter has no number to give for
        // a trigger and answers 0.
        Assert.Equal(0f, setter.Get<float>("Kick"));
        Assert.True(setter.Reset("Kick"));
        Assert.False(animator.GetBool("Kick"));
        Assert.False(setter.Reset("Missing"));
        // The message ends with the name of the scene object, which tells a reader of the log
        // which animator lacks the parameter.
        Assert.Contains("Can't find animator parameter Missing. Animated", _log.Errors);
    }

    [Fact]
    public void Locomotion_counts_a_move_of_one_metre_a_second_and_blends_its_components()
    {
        var setter = Setter(out var animator);
        var settings = setter.SceneObject.AddComponent<MovementAnimationSettings>();
        // Without smoothing, the measured velocity takes effect in the very step it occurs.
        settings.VelocitySmoothTime = 0f;
        var movement = setter.SceneObject.AddComponent<MovementAnimationController>();
        movement.Setter = setter;
        movement.MovementSettings = settings;
        movement.RootTransform = setter.Transform;
        _host.RunFrames(1);
        // 0.02 m within a step of 0.02 s is 1 m/s, the speed the test expects to count as a move.
        setter.Transform.Position += new Vector3(0f, 0f, 0.02f);
        movement.Step(0.02f);
        Assert.True(animator.GetBool("IsMove"));
        // 0 towards 1 with a blend time of 0.05 s: 0.4 of the way in a frame of 0.02 s.
        Assert.Equal(0.4f, animator.GetFloat("Move Vector Forward"), 3);
        // The body has not moved since the last step, so its speed is zero and the flag drops at
        // once.
        movement.Step(0.02f);
        Assert.False(animator.GetBool("IsMove"));
        // Speed is distance over time, so a step of zero length must not divide by it and switch
        // the flag on.
        movement.Step(0f);
        Assert.False(animator.GetBool("IsMove"));
    }

    // ---- camera ----

    [Theory]
    // impulses, duration, gap, expected emission times
    [InlineData(3, 0.2f, 0.1f, new[] { 0f, 0.3f, 0.6f })]
    [InlineData(0, 0.2f, 0.1f, new float[0])]
    [InlineData(2, 0.1f, 0f, new[] { 0f, 0.1f })]
    public void A_shake_emits_its_impulses_one_duration_and_gap_apart(int count, float duration, float gap, float[] times)
    {
        var manager = World.CreateObject("Shakes").AddComponent<CameraShakingManager>();
        manager.Impulses = [new Impulse(ShakeType.Grenade, new ImpulsePreset(duration, 10f, 20f, Vector3.UnitY))];
        var source = World.CreateObject("Source");
        var emitted = new List<float>();
        _host.RunFrames(1);
        // Expected times count from the call to Shake, not from the start of the world, which has
        // already run a frame.
        var start = (float)World.Time.Time;
        manager.ImpulseEmitted += _ => emitted.Add((float)World.Time.Time - start);
        manager.Shake(source, ShakeType.Grenade, count, gap);
        // 1.2 seconds, twice the latest expected time, so a surplus impulse would be counted too.
        _host.RunFrames(60);
        Assert.Equal(times.Length, emitted.Count);
        // Impulse i is due at i times duration plus gap: 0.2 + 0.1 gives 0, 0.3 and 0.6. One
        // decimal is compared, since an impulse can only fall on a frame.
        for (var i = 0; i < times.Length; i++) Assert.Equal(times[i], emitted[i], 1);
    }

    [Fact]
    public void A_shake_stops_at_the_next_impulse_once_its_source_is_switched_off_and_an_unknown_type_does_nothing()
    {
        var manager = World.CreateObject("Shakes").AddComponent<CameraShakingManager>();
        manager.Impulses = CameraShakingManager.DefaultImpulses;
        var source = World.CreateObject("Source");
        var emitted = 0;
        manager.ImpulseEmitted += _ => emitted++;
        _host.RunFrames(1);
        manager.Shake(source, ShakeType.None, 5, 0f);
        manager.Shake(source, ShakeType.Grenade, 5, 0f);
        // The Grenade shake emits its first impulse inside the call, before any frame, and the
        // None shake adds nothing.
        Assert.Equal(1, emitted);
        // The four impulses still due are dropped once the source is inactive, although the
        // manager itself stays active.
        source.SetActive(false);
        _host.RunFrames(60);
        Assert.Equal(1, emitted);
    }

    /// <summary>
    /// A camera that never blends and ignores blend times, so nothing but the scene's geometry
    /// affects the tests.
    /// </summary>
    private sealed class Lens(Orv.Engine.Rendering.Camera camera, VirtualCamera virtualCamera) : IGameplayCamera
    {
        public Orv.Engine.Rendering.Camera Camera => camera;
        public VirtualCamera VirtualCamera => virtualCamera;
        public bool IsInBlendingState => false;
        public void SetBlendTime(float time) { }
        public void ResetBlendTime() { }
    }

    private sealed class Watched : PlayerStub
    {
        public Transform? Point { get; set; }
        public new Transform? CameraPoint => Point;
    }

    [Fact]
    public void The_wall_cutter_fades_in_within_a_third_of_a_second_of_a_wall_even_one_hiding_only_the_lower_half()
    {
        var cameraObject = World.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 5f, -10f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Orv.Engine.Rendering.Camera>();
        var player = World.CreateObject("Player");
        var capsule = player.AddComponent<CapsuleCollider>();
        // With its centre at 0.9 and a height of 1.8, the capsule reaches from the ground to y =
        // 1.8.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Height = 1.8f;
        var point = player.CreateChild("CameraPoint");
        var wall = World.CreateObject("Wall");
        wall.Layer = Layers.Walls;
        // Low enough to leave the upper ray free: only the lower one meets it.
        wall.Transform.Position = new Vector3(0f, 0.5f, -0.6f);
        // The wall spans y from 0 to 1 at z = -0.6. A line from the camera to the capsule's top
        // passes there at about y = 2, well above it, while a line to the foot passes at 0.3 and
        // is blocked.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 0.3f);
        wall.SetActive(false);
        World.Container.BindInstance<IPlayer>(new CameraPointPlayer(point.Transform));
        World.Container.BindInstance<IGameplayCamera>(new Lens(camera, World.CreateObject("V").AddComponent<VirtualCamera>()));
        var cutterObject = World.CreateObject("Cutter");
        var renderer = cutterObject.AddComponent<MeshRenderer>();
        renderer.Material = new Material("cut");
        // The cutter starts fully visible, so the first frames without a wall have to show it
        // fading out.
        renderer.Material.SetFloat(MaterialProperty.Intencity, 1f);
        var cutter = cutterObject.AddComponent<WallCutter>();
        // After 0.3 seconds the fade is still under way; three more frames, 0.36 seconds in all,
        // complete it.
        _host.RunFrames(15);
        Assert.True(cutter.CurrentValue > 0.05f);
        _host.RunFrames(3);
        Assert.Equal(0f, cutter.CurrentValue, 2);
        wall.SetActive(true);
        // 0.38 seconds, slightly more than a third of a second, for the way back up to 1. The
        // result is read from the material, which is what gets drawn.
        _host.RunFrames(19);
        Assert.True(cutter.HasObstacle);
        Assert.Equal(1f, renderer.Material.GetFloat(MaterialProperty.Intencity), 2);
    }

    /// <summary>
    /// IPlayer is listed again so that this class implements the interface anew. Calls through
    /// IPlayer then reach the explicit CameraPoint below; without the repetition the member could
    /// not be declared and the base class would answer.
    /// </summary>
    private sealed class CameraPointPlayer(Transform point) : PlayerStub, IPlayer
    {
        Transform? IPlayer.CameraPoint => point;
    }

    // ---- movement ----

    private Lens BindLens(Vector3 cameraAt)
    {
        var cameraObject = World.CreateObject("Camera");
        cameraObject.Transform.Position = cameraAt;
        // Turned after it has been placed, because the direction to the origin depends on the
        // position.
        cameraObject.Transform.LookAt(Vector3.Zero);
        var lens = new Lens(cameraObject.AddComponent<Orv.Engine.Rendering.Camera>(), World.CreateObject("V").AddComponent<VirtualCamera>());
        World.Container.BindInstance<IGameplayCamera>(lens);
        return lens;
    }

    private PlayerMoveController Controller()
    {
        // The camera and the joystick adapter are bound before the controller is added.
        BindLens(new Vector3(0f, 26f, -20f));
        World.Container.BindInstance(World.CreateObject("Sticks").AddComponent<JoystickAdapter>());
        return World.CreateObject("Walker").AddComponent<PlayerMoveController>();
    }

    [Theory]
    // requests in order (+ deactivation, - activation), active at the end, requests held
    [InlineData("++", false, 2)]
    [InlineData("++-", false, 1)]
    [InlineData("++--", true, 0)]
    [InlineData("--+", false, 1)]
    [InlineData("-", true, 0)]
    public void The_joystick_is_read_once_every_deactivation_request_is_given_back_and_the_count_never_goes_below_zero(string requests, bool active, int held)
    {
        var controller = Controller();
        foreach (var r in requests)
        {
            // In "--+" the two early activations leave the count at 0 instead of -2, so the single
            // deactivation after them still switches the joystick off. In "++-" one request is
            // still held, so it stays off.
            if (r == '+') controller.RequestDeactivation();
            else controller.RequestActivation();
        }
        Assert.Equal(active, controller.IsActive);
        Assert.Equal(held, controller.DeactivationCount);
    }

    [Fact]
    public void Reloading_and_firing_slow_the_walk_for_their_time()
    {
        var controller = Controller();
        controller.SceneObject.AddComponent<Orv.Engine.Navigation.NavMeshAgent>();
        _host.RunFrames(1);
        controller.UpdateSpeed(4f);
        Assert.Equal(4f, controller.NavMeshAgent!.Speed, 3);
        controller.SetReloadSpeedCoefficient(Player.RELOADING_SPEED_COEFFICIENT);
        controller.SetFiringSlowdown(0.5f, Player.FIRING_SLOWDOWN_DT);
        controller.SetSpeed(4f);
        // The slowdowns multiply: 4 * 0.85 for reloading * 0.5 for firing = 1.7.
        Assert.Equal(4f * 0.85f * 0.5f, controller.NavMeshAgent.Speed, 3);
        // 0.4 seconds outlast the firing slowdown, which ends by itself. The reload coefficient
        // stays, leaving 3.4 once the speed is set again.
        _host.RunFrames(20);
        controller.SetSpeed(4f);
        Assert.Equal(4f * 0.85f, controller.NavMeshAgent.Speed, 3);
    }

    [Fact]
    public void The_joystick_pushed_up_the_screen_walks_along_the_cameras_forward_on_the_ground()
    {
        // From here the camera looks along +x when flattened to the ground, so up on the stick
        // must give +x. Its steep downward tilt must not shorten the result.
        BindLens(new Vector3(-20f, 26f, 0f));
        var adapter = World.CreateObject("Sticks").AddComponent<JoystickAdapter>();
        var up = adapter.ToWorld(new Vector2(0f, 1f));
        var right = adapter.ToWorld(new Vector2(1f, 0f));
        Assert.Equal(1f, up.X, 3);
        Assert.Equal(0f, up.Y, 3);
        Assert.Equal(0f, right.X, 3);
        // The second component of the result is world z: to the right of a camera facing +x lies
        // -z.
        Assert.Equal(-1f, right.Y, 3);
        Assert.False(adapter.TryGetInput(out _));
    }

    // ---- kick and wall slam ----

    private sealed class KickClip : IKickAnimation
    {
        /// <summary>
        /// Raised by the two AnimationEvent methods, which the tests call by hand. A test thus
        /// decides when the foot lands and whether the clip finishes at all.
        /// </summary>
        public event Action? OnKickAnimationKickMoment;
        public event Action? OnKickAnimationFinish;
        public Vector3 KickerPosition => Vector3.Zero;
        public int Played;
        public float Coefficient;
        public void PlayKickAnimation() => Played++;
        public void SetKickAnimationSpeedCoefficient(float value) => Coefficient = value;
        public void AnimationEvent_KickAnimationKickMoment() => OnKickAnimationKickMoment?.Invoke();
        public void AnimationEvent_KickAnimationFinish() => OnKickAnimationFinish?.Invoke();
    }

    [Fact]
    public void A_kick_lands_the_configured_hit_plus_strength_and_reloads_for_two_seconds()
    {
        var clip = new KickClip();
        var target = Target.At(World, "Victim", Vector3.UnitZ);
        var owner = World.CreateObject("Kicker");
        var kick = new KickAbility(clip, null, new KickDamageConfig().Damage, owner, new NoSound());
        kick.SetBonusDamage(30f);
        // Setting the bonus passes a speed coefficient to the clip straight away, before any kick.
        Assert.Equal(35f, clip.Coefficient);
        var done = 0;
        kick.Kick(target, () => done++);
        // The ability is blocked from the start of the kick, not from the moment it lands.
        Assert.False(kick.IsAvailable);
        clip.AnimationEvent_KickAnimationKickMoment();
        // The hit is dealt at the clip's kick moment; Single makes sure that it is dealt once.
        var hit = Assert.Single(target.Hits);
        Assert.Equal((30f, 45f, 1.8f, DamageSource.Kick), (hit.HitPoints, hit.Impact, hit.Stun, hit.Source));
        clip.AnimationEvent_KickAnimationFinish();
        Assert.Equal(1, done);
        // The ability is still reloading, so this kick does not play the clip or hit. Its callback
        // is called at once all the same, so a caller waiting for the end of a kick is not left
        // hanging.
        kick.Kick(target, () => done++);
        Assert.Equal(2, done);
        Assert.Equal(1, clip.Played);
        // 2.02 seconds, just past the reload of two seconds.
        _host.RunFrames(101);
        Assert.True(kick.IsAvailable);
    }

    [Fact]
    public void A_kick_whose_clip_never_finishes_ends_after_five_seconds()
    {
        var clip = new KickClip();
        var kick = new KickAbility(clip, null, new KickDamageConfig().Damage, World.CreateObject("Kicker"), new NoSound());
        var done = 0;
        kick.Kick(Target.At(World, "Victim", Vector3.UnitZ), () => done++);
        // Neither clip event is raised. After 4.9 seconds the kick is still open, and after 5.1
        // the time limit has ended it and called the callback.
        _host.RunFrames(245);
        Assert.Equal(0, done);
        _host.RunFrames(10);
        Assert.Equal(1, done);
    }

    [Theory]
    // hit that came first, seconds until the wall contact, second hit taken
    [InlineData(DamageSource.Kick, 0.4f, true)]
    [InlineData(DamageSource.Kick, 0.6f, false)]
    [InlineData(DamageSource.Gun, 0.1f, false)]
    public void A_kicked_body_that_meets_a_wall_within_half_a_second_takes_the_walls_hit(DamageSource first, float after, bool slammed)
    {
        var victim = Target.At(World, "Victim", Vector3.Zero);
        var slam = new HitAbility(victim.SceneObject);
        slam.RegisterImpact(new Damage { Source = first, EnableImpact = true });
        // Turns seconds into frames, 0.4 into 20. Rounding keeps a float quotient just below a
        // whole number from losing a frame.
        _host.RunFrames((int)MathF.Round(after / 0.02f));
        // Both the source and the time count: a kick 0.4 seconds ago qualifies, a kick 0.6 seconds
        // ago is too old, and a gun hit does not qualify even after 0.1 seconds.
        Assert.Equal(slammed, slam.TryHitAfterContact(victim, Layers.Walls));
        Assert.False(slam.TryHitAfterContact(victim, Layers.Default));
        // The wall's hit is the first in the list, so registering the impact did not itself deal
        // damage.
        if (slammed) Assert.Equal((20f, 3f, DamageSource.Wall), (victim.Hits[0].HitPoints, victim.Hits[0].Stun, victim.Hits[0].Source));
    }

    // ---- haptics ----

    [Fact]
    public void Haptics_play_only_while_the_vibration_setting_is_on_and_a_missing_preset_is_reported()
    {
        var manager = World.CreateObject("Haptics").AddComponent<VibrationManager>();
        _host.RunFrames(1);
        var player = HapticsPlayer.Of(World);
        manager.PlayVibration(VibrationType.PlayerDamage);
        Assert.Equal(1, player.Played);
        manager.SetVibrationStatus(false);
        manager.PlayVibration(VibrationType.PlayerDamage);
        // The setting is checked before the preset is looked up, so a type without a preset logs
        // no error while vibration is off.
        manager.PlayVibration(VibrationType.None);
        Assert.Equal(1, player.Played);
        Assert.Empty(_log.Errors);
        manager.SetVibrationStatus(true);
        manager.PlayVibration(VibrationType.None);
        Assert.Contains("[VibrationManager] There is no preset for type None", _log.Errors);
        // The stored value has to be 1 for on. The default of 5 would leave 4 here, so the check
        // also fails if the setting was never saved.
        Assert.Equal(0, World.KeyValueStore.GetInt(VibrationManager.SettingKey, 5) - 1);
    }
}
