/*
 * Assembles the player's object tree for a street scene in one call. Build makes the root, hangs
 * the character model and some fixed points under it, adds the movement, combat, animation and
 * effect components, and gives each the references it needs, so a part must exist before the step
 * that passes it on. The private helpers make the ground rings, the aim marker and the particle
 * bursts that Build plugs in. The nested Controllers class holds the animation state machine and
 * its clips, created once and shared by the players built; the clips address the model's parts by
 * path, such as Body/RightArm.
 */
using System.Numerics;
using Orv.AnimatorTools;
using Orv.Content.ModelKit;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>The parts of a built player the scene wires to its HUD and camera.</summary>
public sealed record StreetPlayerParts(Player Player, PlayerMoveController Movement, WeaponView WeaponView, Transform CameraPoint, Transform PanelPoint, CharacterRig Rig);

/// <summary>
/// Builds the street player: the player's own character of the model kit (the looks of the turf map and the windows'
/// pictures) with its animator, gun hand, range ring, target marker, kick ring and hit effects, and every combat
/// component of the player wired as the scene expects.
/// </summary>
public static class StreetPlayerBuilder
{
    public const string ObjectName = "Player";

    /// <summary>
    /// The root carries position, yaw, physics and combat, while the model below it carries the
    /// drawing and the animator. A null look falls back to StreetPeople.Player. Nothing is bound in
    /// a container here: the caller gets the parts back and wires them to the camera, the HUD and
    /// the scene's bindings.
    /// </summary>
    public static StreetPlayerParts Build(World world, KitMaterials kit, SceneObject parent, Vector3 position, float yaw, CharacterLook? look = null)
    {
        var root = world.CreateObject(ObjectName, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = MathEx.FromEulerDegrees(0f, yaw, 0f);

        var rig = Characters.Spawn(world, kit, look ?? StreetPeople.Player, position, yaw, root);
        rig.Root.Name = "Model";
        // The root already holds the position and yaw, so the model is set to zero under it; an
        // offset or turn left on the model would come on top of the root's.
        rig.Root.Transform.LocalPosition = Vector3.Zero;
        rig.Root.Transform.LocalRotation = Quaternion.Identity;
        // The hand sits 0.62 down the right arm. Its quarter turn about X makes its forward axis
        // point down the arm, so a gun held along that axis points at the ground while the arm
        // hangs, and straight ahead once a clip raises the arm to -90 degrees on X.
        var hand = rig.RightArm.SceneObject.CreateChild("Hand");
        hand.Transform.LocalPosition = new Vector3(0f, -0.62f, 0.03f);
        hand.Transform.LocalRotation = MathEx.AngleAxis(90f, Vector3.UnitX);

        // Makes a named point directly under the root. The points are not part of the model, so
        // the clips that move the body and limbs do not shake them.
        Transform Point(string name, Vector3 at)
        {
            var o = root.CreateChild(name);
            o.Transform.LocalPosition = at;
            return o.Transform;
        }
        var hitPoint = Point("HitPoint", new Vector3(0f, 1.15f, 0f));
        var targetPoint = Point("TargetPoint", Vector3.Zero);
        var cameraPoint = Point("CameraPoint", new Vector3(0f, 1f, 2.5f));
        var panelPoint = Point("PanelPoint", new Vector3(0f, 2.35f, 0f));

        // With its centre at 0.9 and a height of 1.8 the capsule runs from the root's origin, at
        // the feet, to 1.8 above it. Change the two together, or the capsule sinks into the ground
        // or floats.
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        var body = root.AddComponent<RigidBody>();
        // Kinematic and without gravity, so that the physics step does not push or drop the player
        // while the agent and the movement controller place it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        agent.Acceleration = 40f;
        // Zero angular speed and UpdateRotation off keep the agent from turning the root, so the
        // direction of walking does not decide where the player faces.
        agent.AngularSpeed = 0f;
        agent.UpdateRotation = false;
        agent.StoppingDistance = 0.1f;
        agent.AvoidancePriority = 60;

        var health = root.AddComponent<Health>();
        root.AddComponent<KickDamageConfig>();
        root.AddComponent<PlayerInitConfig>();
        root.AddComponent<WeaponSystemConnector>();
        var view = root.AddComponent<WeaponView>();
        // The hand is the gun's parent, so the gun follows the right arm through the aim, shot and
        // reload clips.
        view.WeaponParent = hand.Transform;
        var movement = root.AddComponent<PlayerMoveController>();
        movement.NavMeshAgent = agent;
        var pointControl = root.AddComponent<CameraPointControl>();
        pointControl.CameraPoint = cameraPoint;
        pointControl.PlayerMoveController = movement;

        // The model: its animator with the parameters the player's actions set.
        var model = rig.Root;
        // The animator starts with the one-handed set, the same one the settings below name as
        // default. Rifle, shotgun and SMG share the two-handed set; the rocket launcher has its
        // own.
        var animator = model.AddComponent<Animator>();
        animator.Controller = Controllers.Pistol;
        var setter = model.AddComponent<AnimatorParametersSetter>();
        setter.Animator = animator;
        var settings = model.AddComponent<PlayerAnimationSettings>();
        settings.Animator = animator;
        settings.RifleController = Controllers.Rifle;
        settings.ShotgunController = Controllers.Rifle;
        settings.SmgController = Controllers.Rifle;
        settings.RocketLauncherController = Controllers.Launcher;
        settings.DefaultController = Controllers.Pistol;
        settings.UseMovementSpeed = true;
        settings.MovementSpeed = settings.SpeedMove;
        var animation = model.AddComponent<PlayerAnimationController>();
        animation.PlayerParameters = settings;
        animation.Setter = setter;
        animation.Animator = animator;
        animation.Model = model.Transform;
        var locomotion = model.AddComponent<MovementAnimationController>();
        // Locomotion reads the root, since that is the object that travels; the model stays at
        // zero under it.
        locomotion.RootTransform = root.Transform;
        locomotion.Setter = setter;
        locomotion.MovementSettings = settings;
        // The controller's second layer starts at weight 0, so its aim and reload poses would not
        // show without this component. The name must match the layer added in Base. The fade in
        // (0.08) is shorter than the fade out (0.25), so the gun comes up fast and drops softly.
        var layer = model.AddComponent<AnimLayerWeightSetter>();
        layer.Animator = animator;
        layer.LayerName = "Upper";
        layer.Flags.Add(settings.Aiming);
        layer.Flags.Add(settings.Reloading);
        layer.ActivationTime = 0.08f;
        layer.DeactivationTime = 0.25f;
        var aimBone = model.AddComponent<AimBoneRotator>();
        aimBone.Root = root.Transform;
        aimBone.Animator = animator;
        aimBone.Bone = rig.Body;
        aimBone.RotationAxis = Axis.Z;
        aimBone.RotationSpeed = 540f;

        // Effects: hit particles at the chest, the kick's ring and burst, the body's blink.
        var fx = root.AddComponent<PlayerFxManager>();
        // The list is taken now, while the hand is still empty: a gun parented there later is not
        // in it, and neither are the ground rings, which hang under the root and not under the
        // model.
        fx.BodyRenderers.AddRange(model.GetComponentsInChildren<MeshRenderer>());
        StreetArtEffects.RimFlash(root, model, health);
        fx.FxImpact = HitParticles(root.CreateChild("HitFx"), new Vector3(0f, 1.2f, 0.2f));
        root.AddComponent<LowHpSound>();
        var kick = root.AddComponent<KickVFXManager>();
        // The rings on the ground go away with the figures' panels (a cut-scene), the aim marker's ring with them.
        var marks = root.CreateChild(MarksName);
        var kickRing = marks.CreateChild("KickReady");
        // Lifted a little off the ground, as the other rings are, each at its own height (0.03
        // range, 0.035 reload, 0.04 kick), so that they do not flicker against the surface or one
        // another.
        kickRing.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var kr = kickRing.AddComponent<MeshRenderer>();
        // The kick ring ends at radius 0.62, exactly where the reload ring of RangeRing begins, so
        // both can show at once without covering each other.
        kr.Mesh = StreetCombatContent.Ring(0.5f, 0.62f, 32);
        kr.Material = Glow(new Rgba(90, 200, 255, 180));
        kr.CastShadows = false;
        kick.ActiveAbilityObjects.Add(kickRing);
        kick.KickEffect = KickBurst(root.CreateChild("KickFx"));

        var zone = RangeRing(marks);

        // Added after the parts it refers to, because the lines below hand it the health, weapon
        // view, animation, range zone, kick and effect components made above.
        var player = root.AddComponent<Player>();
        player.RangeHitPoint = hitPoint;
        player.TargetPointTransform = targetPoint;
        player.PlayerHealth = health;
        player.PlayerWeaponView = view;
        player.PlayerAnimationController = animation;
        player.ZoneDistance = zone;
        player.WeaponTargetTemplate = MarkerTemplate;
        player.CameraPointTransform = cameraPoint;
        player.KickVfxManager = kick;
        player.FxManager = fx;
        player.PanelPoint = panelPoint;
        // The config was added earlier without keeping a reference, so it is fetched from the
        // root; it must have been added by this point.
        player.InitConfig = root.GetComponent<PlayerInitConfig>();
        var hider = root.AddComponent<FigureMarks>();
        hider.Marks.Add(marks);
        // The range ring leaves the marks to follow the player unturned, and the gun in hand turns its object on and
        // off: it goes away with the panels by its drawing.
        hider.Drawn.AddRange(zone.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        // A function and not a value, because the aim marker is made from its template later and
        // does not exist yet. It is looked up at each call and gives null while there is no
        // marker.
        hider.Moving = () => player.WeaponTargetMarker?.RotateObj?.SceneObject;
        // The order matters: the recursive call puts the whole tree on the player layer, and the
        // next line takes the zone's own object back to the default layer. Swapped, the recursive
        // call would overwrite it. Objects attached after this point need their layer set by
        // whoever attaches them.
        Layers.SetLayerRecursively(root, Layers.Player);
        zone.SceneObject.Layer = Layers.Default;
        return new StreetPlayerParts(player, movement, view, cameraPoint, panelPoint, rig);
    }

    /// <summary>The player's rings on the ground (range and kick).</summary>
    public const string MarksName = "Marks";

    /// <summary>
    /// Makes a new unlit, additive material at each call, so recolouring one ring's material leaves
    /// the other rings alone. Additive blending brightens what lies beneath, so a dark colour here
    /// would barely show.
    /// </summary>
    private static Material Glow(Rgba color) =>
        new("player glow") { Shader = Shaders.Unlit, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = color };

    /// <summary>
    /// Builds the range ring with its ticks and the smaller reload ring, and gives both to the zone
    /// with a colour for each state. The material starts white and the states' colours are kept on
    /// the zone.
    /// </summary>
    private static PlayerShootingZone RangeRing(SceneObject root)
    {
        var o = root.CreateChild("ShootingZone");
        var zone = o.AddComponent<PlayerShootingZone>();
        var ring = o.CreateChild("Range");
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var r = ring.AddComponent<MeshRenderer>();
        r.Material = Glow(Rgba.White);
        r.CastShadows = false;
        var ticks = ring.CreateChild("Ticks");
        var t = ticks.AddComponent<MeshRenderer>();
        // Ring and ticks are given the same material, so a colour set on it shows on both.
        t.Material = r.Material;
        t.CastShadows = false;
        // Only over the ground the player can reach: cut where a wall or a solid prop stands in between.
        var clip = ring.AddComponent<WallClippedRing>();
        clip.Ring = r;
        clip.Ticks = t;
        // Neither the ring nor the ticks get a mesh in this method; the clipper holds both
        // renderers and draws them. It has to be called after Ring and Ticks are set.
        clip.DrawWhole();
        var reload = o.CreateChild("Reload");
        reload.Transform.LocalPosition = new Vector3(0f, 0.035f, 0f);
        var rr = reload.AddComponent<MeshRenderer>();
        rr.Mesh = StreetCombatContent.Ring(0.62f, 0.78f, 48);
        rr.Material = Glow(Rgba.White);
        rr.CastShadows = false;
        // The reload ring starts switched off. Build therefore collects the zone's renderers with
        // inactive ones included, or this one would be missed when the marks are hidden.
        reload.SetActive(false);
        zone.DefaultSprite = r;
        zone.ReloadSprite = rr;
        zone.ActiveColor = new Rgba(255, 96, 64, 210);
        zone.InactiveColor = new Rgba(235, 240, 255, 120);
        zone.ReloadingColor = new Rgba(255, 206, 70, 230);
        return zone;
    }

    /// <summary>
    /// Only a recipe: TargetMarker runs when the template is instantiated, not when this field is
    /// set, and it then fills the object it is given.
    /// </summary>
    private static readonly Template MarkerTemplate = new("WeaponTarget", o => TargetMarker(o));

    /// <summary>
    /// Builds the marker in two levels: the outer object is placed and scaled, the inner Spin
    /// object turns, so the rotation does not disturb the marker's own transform.
    /// </summary>
    private static PlayerWeaponTarget TargetMarker(SceneObject o)
    {
        var marker = o.AddComponent<PlayerWeaponTarget>();
        var spin = o.CreateChild("Spin");
        spin.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var ring = spin.AddComponent<MeshRenderer>();
        ring.Mesh = StreetCombatContent.Ring(0.62f, 0.74f, 40);
        ring.Material = Glow(new Rgba(255, 70, 50, 230));
        ring.CastShadows = false;
        for (var i = 0; i < 4; i++)
        {
            // Four ticks at quarter turns, each pushed 0.88 outwards along its own forward axis: i
            // = 0 lands at (0, 0, 0.88), i = 1 at (0.88, 0, 0), i = 2 at (0, 0, -0.88). The
            // rotation is set first because the position is worked out from it.
            var tick = spin.CreateChild("Arrow");
            tick.Transform.LocalRotation = MathEx.AngleAxis(90f * i, Vector3.UnitY);
            tick.Transform.LocalPosition = tick.Transform.LocalRotation.Rotate(new Vector3(0f, 0f, 0.88f));
            tick.Transform.LocalScale = new Vector3(0.14f, 0.02f, 0.24f);
            var t = tick.AddComponent<MeshRenderer>();
            t.Material = ring.Material;
            t.CastShadows = false;
        }
        marker.RotateObj = spin.Transform;
        marker.SpeedRotation = 120f;
        // The marker begins at zero scale and so cannot be seen until its scale is raised.
        o.Transform.LocalScale = Vector3.Zero;
        return marker;
    }

    /// <summary>The blood of a hit at the chest (shared with the street's mobs).</summary>
    internal static ParticleSystem HitParticles(SceneObject o, Vector3 at)
    {
        o.Transform.LocalPosition = at;
        return Blood.AddTo(o);
    }

    /// <summary>
    /// One preset serves each hit effect made through HitParticles, so a change here shows on the
    /// player and the street's mobs alike.
    /// </summary>
    private static readonly BurstPreset Blood = new()
    {
        Duration = 0.4f, Count = 10, Lifetime = (0.2f, 0.45f), Speed = (1.5f, 3.5f), Size = (0.08f, 0.16f),
        Shape = ParticleShape.Sphere, Gravity = new Vector3(0f, -7f, 0f), Color = new Rgba(220, 30, 30), ColorB = new Rgba(140, 10, 10),
    };

    /// <summary>
    /// Puts the burst 0.6 up and 0.8 ahead of the root, about where the foot of the pushed-out leg
    /// ends.
    /// </summary>
    private static ParticleSystem KickBurst(SceneObject o)
    {
        o.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.8f);
        return Kick.AddTo(o);
    }

    private static readonly BurstPreset Kick = new()
    {
        Duration = 0.3f, Count = 14, Lifetime = (0.15f, 0.3f), Speed = (2f, 5f), Size = (0.18f, 0.3f),
        Shape = ParticleShape.Sphere, Color = new Rgba(150, 220, 255), ColorOverLifetime = BurstPreset.FadeOut, Additive = true,
    };

    /// <summary>The player's animator sets: one-handed guns, long guns held with both hands, the launcher on the shoulder.</summary>
    public static class Controllers
    {
        /// <summary>
        /// Must stay declared above Rifle and Launcher. Static initialisers run from top to bottom,
        /// and Override reads Pistol; placed lower, it would still be null when they are made.
        /// </summary>
        public static AnimatorController Pistol { get; } = Base();

        public static RuntimeAnimatorController Rifle { get; } = Override("Rifle", AimRifle(), ShotRifle(), ReloadRifle());

        /// <summary>
        /// The launcher has its own aim and shot but borrows the two-handed reload of the rifle
        /// set.
        /// </summary>
        public static RuntimeAnimatorController Launcher { get; } = Override("Launcher", AimLauncher(), ShotLauncher(), ReloadRifle());

        /// <summary>
        /// Layers three clips over the Pistol controller. The keys must stay equal to the names
        /// used for the upper layer in Base. Idle, run, kick, jump and death are not replaced, so a
        /// player moves alike with every gun.
        /// </summary>
        private static RuntimeAnimatorController Override(string name, AnimationClip aim, AnimationClip shot, AnimationClip reload)
        {
            var o = new AnimatorOverrideController(Pistol, name);
            o["Aim"] = aim;
            o["Shot"] = shot;
            o["Reload"] = reload;
            return o;
        }

        /// <summary>
        /// Two layers run side by side: the base layer moves the whole body, the upper layer lays
        /// the gun poses over the arms. The parameters are found by name, so a name changed here
        /// must change wherever it is set.
        /// </summary>
        private static AnimatorController Base()
        {
            var c = new AnimatorController("Street player");
            c.AddParameter("IsMove", AnimatorParameterType.Bool);
            c.AddParameter("Move Vector Forward", AnimatorParameterType.Float);
            c.AddParameter("Move Vector Side", AnimatorParameterType.Float);
            c.AddParameter("SpeedMove", AnimatorParameterType.Float, 1f);
            c.AddParameter("Attack", AnimatorParameterType.Bool);
            c.AddParameter("Impact", AnimatorParameterType.Trigger);
            c.AddParameter("IsReloading", AnimatorParameterType.Bool);
            c.AddParameter("BreakReloading", AnimatorParameterType.Trigger);
            c.AddParameter("KickAttack", AnimatorParameterType.Trigger);
            c.AddParameter("KickSpeedCoefficient", AnimatorParameterType.Float, 1f);
            c.AddParameter("TransferJump", AnimatorParameterType.Trigger);
            c.AddParameter("Death", AnimatorParameterType.Trigger);
            c.AddParameter("Respawn", AnimatorParameterType.Trigger);

            var baseLayer = c.AddLayer("Base");
            var idle = baseLayer.AddState("Idle", Idle());
            var run = baseLayer.AddState("Run", Run());
            var kick = baseLayer.AddState("Kick", Kick());
            var jump = baseLayer.AddState("Jump", Jump());
            var dead = baseLayer.AddState("Dead", Death());
            // IsMove alone switches between standing and running, with one transition for each
            // value, so the pair cannot get stuck while the flag is kept up to date.
            idle.AddTransition(run).When("IsMove", AnimatorConditionMode.If).Blend(0.1f);
            run.AddTransition(idle).When("IsMove", AnimatorConditionMode.IfNot).Blend(0.15f);
            // Reached from any state, but not from itself: a second Death trigger while already
            // lying down does not start the fall again. The kick and the jump follow the same
            // rule.
            baseLayer.AddAnyStateTransition(dead).When("Death", AnimatorConditionMode.If).Blend(0.1f).CanTransitionToSelf = false;
            baseLayer.AddAnyStateTransition(kick).When("KickAttack", AnimatorConditionMode.If).Blend(0.05f).CanTransitionToSelf = false;
            baseLayer.AddAnyStateTransition(jump).When("TransferJump", AnimatorConditionMode.If).Blend(0.05f).CanTransitionToSelf = false;
            // A kick or jump ends by itself when its clip has played through, and goes to idle. If
            // IsMove is still set, the idle-to-run transition then takes over, so no direct way
            // back to run is needed.
            kick.AddTransition(idle).AfterExitTime(1f).Blend(0.12f);
            jump.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);
            // Unlike the kick and the jump, death has no exit-time transition: its clip does not
            // loop and the body stays down until Respawn blends it back to idle.
            dead.AddTransition(idle).When("Respawn", AnimatorConditionMode.If).Blend(0.3f);

            // Weight 0 hides the layer at first; the weight setter added in Build raises it by
            // this same name.
            var upper = c.AddLayer("Upper", 0f);
            var empty = upper.AddState("Empty");
            var aim = upper.AddState("Aim", AimPistol());
            var shot = upper.AddState("Shot", ShotPistol());
            // The reload clip loops, so the IsReloading flag and not the clip decides how long it
            // lasts: a reload of 2 seconds at normal speed plays the 0.8-second clip two and a
            // half times.
            var reload = upper.AddState("Reload", ReloadPistol());
            empty.AddTransition(aim).When("Attack", AnimatorConditionMode.If).Blend(0.08f);
            aim.AddTransition(empty).When("Attack", AnimatorConditionMode.IfNot).Blend(0.2f);
            // A reload may interrupt resting, aiming or a shot in progress, so each of the three
            // gets its own transition.
            foreach (var from in new[] { empty, aim, shot })
                from.AddTransition(reload).When("IsReloading", AnimatorConditionMode.If).Blend(0.12f);
            // When IsReloading drops, the Attack flag picks the next pose: aim if the player is
            // still attacking, empty if not. The two conditions exclude each other.
            reload.AddTransition(aim).When("IsReloading", AnimatorConditionMode.IfNot).When("Attack", AnimatorConditionMode.If).Blend(0.12f);
            reload.AddTransition(empty).When("IsReloading", AnimatorConditionMode.IfNot).When("Attack", AnimatorConditionMode.IfNot).Blend(0.2f);
            // A broken-off reload goes to empty without waiting for IsReloading to clear.
            reload.AddTransition(empty).When("BreakReloading", AnimatorConditionMode.If).Blend(0.1f);
            // Blends in within 0.02, as the shot clip opens at the peak of its recoil and a longer
            // blend would swallow most of the jerk.
            aim.AddTransition(shot).When("Impact", AnimatorConditionMode.If).Blend(0.02f);
            shot.AddTransition(aim).AfterExitTime(1f).Blend(0.05f);
            return c;
        }

        /// <summary>
        /// First and last keys are equal, so the loop has no jump. The legs are siblings of Body,
        /// not children of it, so they need Move keys of their own; a track with a single key holds
        /// that value throughout.
        /// </summary>
        private static AnimationClip Idle() => new AnimationClip("Idle", 2.2f, loop: true)
            .Move("Body", (0f, new Vector3(0f, 0.9f, 0f)), (1.1f, new Vector3(0f, 0.89f, 0f)), (2.2f, new Vector3(0f, 0.9f, 0f)))
            .Rotate("Body", (0f, Vector3.Zero), (1.1f, new Vector3(2f, 0f, 0f)), (2.2f, Vector3.Zero))
            .Rotate("Body/LeftArm", (0f, new Vector3(0f, 0f, -6f)), (1.1f, new Vector3(-3f, 0f, -9f)), (2.2f, new Vector3(0f, 0f, -6f)))
            .Rotate("Body/RightArm", (0f, new Vector3(-8f, 0f, 6f)), (1.1f, new Vector3(-11f, 0f, 9f)), (2.2f, new Vector3(-8f, 0f, 6f)))
            .Rotate("Body/Head", (0f, new Vector3(0f, -6f, 0f)), (1.1f, new Vector3(-2f, 8f, 0f)), (2.2f, new Vector3(0f, -6f, 0f)))
            .Move("LeftLeg", (0f, new Vector3(-0.1375f, 0.9f, 0f)))
            .Move("RightLeg", (0f, new Vector3(0.1375f, 0.9f, 0f)))
            .Rotate("LeftLeg", (0f, new Vector3(0f, 0f, -2f)))
            .Rotate("RightLeg", (0f, new Vector3(0f, 0f, 2f)));

        /// <summary>
        /// One loop is two steps: the hips rise at 0.155 and 0.465 and sink at 0, 0.31 and 0.62.
        /// The legs repeat the body's height keys so that they stay joined to it. Each arm swings
        /// against the leg of its side: at 0 the left leg is at -38 while the left arm is at 34.
        /// </summary>
        private static AnimationClip Run() => new AnimationClip("Run", 0.62f, loop: true)
            .Move("Body", (0f, new Vector3(0f, 0.88f, 0f)), (0.155f, new Vector3(0f, 0.95f, 0f)), (0.31f, new Vector3(0f, 0.88f, 0f)), (0.465f, new Vector3(0f, 0.95f, 0f)), (0.62f, new Vector3(0f, 0.88f, 0f)))
            .Rotate("Body", (0f, new Vector3(8f, 0f, 0f)))
            .Rotate("Body/Head", (0f, new Vector3(-6f, 0f, 0f)))
            .Move("LeftLeg", (0f, new Vector3(-0.1375f, 0.88f, 0f)), (0.155f, new Vector3(-0.1375f, 0.95f, 0f)), (0.31f, new Vector3(-0.1375f, 0.88f, 0f)), (0.465f, new Vector3(-0.1375f, 0.95f, 0f)), (0.62f, new Vector3(-0.1375f, 0.88f, 0f)))
            .Move("RightLeg", (0f, new Vector3(0.1375f, 0.88f, 0f)), (0.155f, new Vector3(0.1375f, 0.95f, 0f)), (0.31f, new Vector3(0.1375f, 0.88f, 0f)), (0.465f, new Vector3(0.1375f, 0.95f, 0f)), (0.62f, new Vector3(0.1375f, 0.88f, 0f)))
            .Rotate("LeftLeg", (0f, new Vector3(-38f, 0f, 0f)), (0.31f, new Vector3(34f, 0f, 0f)), (0.62f, new Vector3(-38f, 0f, 0f)))
            .Rotate("RightLeg", (0f, new Vector3(34f, 0f, 0f)), (0.31f, new Vector3(-38f, 0f, 0f)), (0.62f, new Vector3(34f, 0f, 0f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(34f, 0f, -8f)), (0.31f, new Vector3(-40f, 0f, -8f)), (0.62f, new Vector3(34f, 0f, -8f)))
            .Rotate("Body/RightArm", (0f, new Vector3(-40f, 0f, 8f)), (0.31f, new Vector3(34f, 0f, 8f)), (0.62f, new Vector3(-40f, 0f, 8f)))
            .Event(0f, "StepLeftSound");

        // The kick: a lift of the right leg and a straight push out, the body leaning back; the hit lands at the push.
        private static AnimationClip Kick() => new AnimationClip("Kick", 0.55f)
            .Rotate("Body", (0f, Vector3.Zero), (0.2f, new Vector3(-14f, 0f, 0f)), (0.4f, new Vector3(-10f, 0f, 0f)), (0.55f, Vector3.Zero))
            .Rotate("RightLeg", (0f, Vector3.Zero), (0.14f, new Vector3(-60f, 0f, 0f)), (0.24f, new Vector3(-96f, 0f, 0f)), (0.4f, new Vector3(-90f, 0f, 0f)), (0.55f, Vector3.Zero))
            .Rotate("LeftLeg", (0f, Vector3.Zero), (0.24f, new Vector3(10f, 0f, 0f)), (0.55f, Vector3.Zero))
            .Rotate("Body/LeftArm", (0f, new Vector3(-20f, 0f, -25f)), (0.24f, new Vector3(-50f, 0f, -30f)), (0.55f, new Vector3(-20f, 0f, -25f)))
            .Rotate("Body/RightArm", (0f, new Vector3(-30f, 0f, 20f)), (0.24f, new Vector3(20f, 0f, 30f)), (0.55f, new Vector3(-30f, 0f, 20f)))
            .Event(0.44f, "AnimationEvent_KickAnimationKickMoment")
            .Event(1f, "AnimationEvent_KickAnimationFinish");

        /// <summary>
        /// From a crouch at 0.8 the hips reach 1.6 halfway and land at the standing height of 0.9.
        /// Body and both legs carry the same three heights; change them together, or the legs come
        /// off the body.
        /// </summary>
        private static AnimationClip Jump() => new AnimationClip("Jump", 0.9f)
            .Move("Body", (0f, new Vector3(0f, 0.8f, 0f)), (0.45f, new Vector3(0f, 1.6f, 0f)), (0.9f, new Vector3(0f, 0.9f, 0f)))
            .Move("LeftLeg", (0f, new Vector3(-0.1375f, 0.8f, 0f)), (0.45f, new Vector3(-0.1375f, 1.6f, 0f)), (0.9f, new Vector3(-0.1375f, 0.9f, 0f)))
            .Move("RightLeg", (0f, new Vector3(0.1375f, 0.8f, 0f)), (0.45f, new Vector3(0.1375f, 1.6f, 0f)), (0.9f, new Vector3(0.1375f, 0.9f, 0f)))
            .Rotate("LeftLeg", (0f, new Vector3(20f, 0f, 0f)), (0.45f, new Vector3(-60f, 0f, 0f)), (0.9f, Vector3.Zero))
            .Rotate("RightLeg", (0f, new Vector3(20f, 0f, 0f)), (0.45f, new Vector3(40f, 0f, 0f)), (0.9f, Vector3.Zero))
            .Rotate("Body/LeftArm", (0f, new Vector3(30f, 0f, -10f)), (0.45f, new Vector3(-150f, 0f, -20f)), (0.9f, new Vector3(0f, 0f, -6f)))
            .Rotate("Body/RightArm", (0f, new Vector3(30f, 0f, 10f)), (0.45f, new Vector3(-150f, 0f, 20f)), (0.9f, new Vector3(0f, 0f, 6f)))
            .Event(0f, "AnimationEvent_TransferAnimationStart")
            .Event(1f, "AnimationEvent_TransferAnimationFinish");

        // Down on the back: the hips drop, the body tips back, the legs go out along the ground.
        internal static AnimationClip Death() => new AnimationClip("Dead", 0.7f)
            .Move("Body", (0f, new Vector3(0f, 0.9f, 0f)), (0.35f, new Vector3(0f, 0.5f, -0.2f)), (0.7f, new Vector3(0f, 0.2f, -0.3f)))
            .Rotate("Body", (0f, Vector3.Zero), (0.35f, new Vector3(-40f, 0f, 0f)), (0.7f, new Vector3(-88f, 0f, 0f)))
            .Move("LeftLeg", (0f, new Vector3(-0.1375f, 0.9f, 0f)), (0.7f, new Vector3(-0.18f, 0.18f, -0.3f)))
            .Move("RightLeg", (0f, new Vector3(0.1375f, 0.9f, 0f)), (0.7f, new Vector3(0.18f, 0.18f, -0.3f)))
            .Rotate("LeftLeg", (0f, Vector3.Zero), (0.7f, new Vector3(-84f, 0f, -8f)))
            .Rotate("RightLeg", (0f, Vector3.Zero), (0.7f, new Vector3(-80f, 0f, 10f)))
            .Rotate("Body/LeftArm", (0f, Vector3.Zero), (0.7f, new Vector3(-160f, 0f, -30f)))
            .Rotate("Body/RightArm", (0f, Vector3.Zero), (0.7f, new Vector3(-150f, 0f, 40f)));

        /// <summary>
        /// The right arm is held at -88, almost level ahead, while the free left arm sways between
        /// -14 and -18.
        /// </summary>
        private static AnimationClip AimPistol() => new AnimationClip("Aim", 1f, loop: true)
            .Rotate("Body/RightArm", (0f, new Vector3(-88f, 0f, 4f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-14f, 0f, -8f)), (0.5f, new Vector3(-18f, 0f, -8f)), (1f, new Vector3(-14f, 0f, -8f)));

        /// <summary>
        /// Opens 16 degrees above the aim (-104 against -88) and falls back to it in 0.16 seconds,
        /// so the return to Aim does not jump. A change to the aim pose must be repeated in the
        /// last key here.
        /// </summary>
        private static AnimationClip ShotPistol() => new AnimationClip("Shot", 0.16f)
            .Rotate("Body/RightArm", (0f, new Vector3(-104f, 0f, 4f)), (0.16f, new Vector3(-88f, 0f, 4f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-14f, 0f, -8f)));

        // The gun brought in front of the chest, the other hand slapping a magazine in.
        internal static AnimationClip ReloadPistol() => new AnimationClip("Reload", 0.8f, loop: true)
            .Rotate("Body/RightArm", (0f, new Vector3(-62f, -28f, 0f)), (0.4f, new Vector3(-66f, -30f, 0f)), (0.8f, new Vector3(-62f, -28f, 0f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-40f, 30f, 0f)), (0.3f, new Vector3(-62f, 36f, 0f)), (0.8f, new Vector3(-40f, 30f, 0f)));

        /// <summary>
        /// Both arms are raised, the left one turned inwards by -34 to reach the gun, with a sway
        /// of 2 degrees.
        /// </summary>
        private static AnimationClip AimRifle() => new AnimationClip("AimRifle", 1f, loop: true)
            .Rotate("Body/RightArm", (0f, new Vector3(-82f, 10f, 0f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-84f, -34f, 0f)), (0.5f, new Vector3(-86f, -34f, 0f)), (1f, new Vector3(-84f, -34f, 0f)));

        /// <summary>
        /// The recoil lifts the right arm by 8 degrees and the left by 6, and ends on the first
        /// keys of AimRifle.
        /// </summary>
        private static AnimationClip ShotRifle() => new AnimationClip("ShotRifle", 0.12f)
            .Rotate("Body/RightArm", (0f, new Vector3(-90f, 10f, 0f)), (0.12f, new Vector3(-82f, 10f, 0f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-90f, -34f, 0f)), (0.12f, new Vector3(-84f, -34f, 0f)));

        /// <summary>
        /// The right arm keeps hold of the gun and only the left hand works; first and last keys
        /// agree for the loop.
        /// </summary>
        private static AnimationClip ReloadRifle() => new AnimationClip("ReloadRifle", 0.9f, loop: true)
            .Rotate("Body/RightArm", (0f, new Vector3(-55f, -10f, 0f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-30f, 20f, 0f)), (0.45f, new Vector3(-55f, 30f, 0f)), (0.9f, new Vector3(-30f, 20f, 0f)));

        /// <summary>
        /// Single keys only, so the heavy aim is held quite still.
        /// </summary>
        private static AnimationClip AimLauncher() => new AnimationClip("AimLauncher", 1f, loop: true)
            .Rotate("Body/RightArm", (0f, new Vector3(-70f, 0f, 20f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-80f, -30f, 0f)));

        /// <summary>
        /// A larger and slower kick than the rifle's: 20 degrees on the right arm and 15 on the
        /// left, settling into AimLauncher over 0.3 seconds.
        /// </summary>
        private static AnimationClip ShotLauncher() => new AnimationClip("ShotLauncher", 0.3f)
            .Rotate("Body/RightArm", (0f, new Vector3(-90f, 0f, 20f)), (0.3f, new Vector3(-70f, 0f, 20f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(-95f, -30f, 0f)), (0.3f, new Vector3(-80f, -30f, 0f)));
    }
}
