using System.Numerics;
using Orv.Combat.Config;
using Orv.Combat.Config.Mob;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.Reactors;
using Orv.Combat.Mob.StateId;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;

namespace Orv.Content.Scenes.Street;

public sealed partial class StreetMobFactory
{
    /// <summary>A mounted gun the player mans: stepping up to it hides the player, the turret stick aims and fires it, the HUD's EXIT leaves it.</summary>
    public const string TurretMount = "turret_mount";

    /// <summary>The state of a manned turret.</summary>
    public const string MannedState = "Manned";

    /// <summary>The state after the player has left it, until the player has walked away.</summary>
    public const string LeftState = "Left";

    /// <summary>How close the player must come to man the gun.</summary>
    public const float MountRange = 1.8f;

    /// <summary>
    /// The player's gun on a tripod: on the crew's team, out of every target list (the gang shoot at the player, not at
    /// the gun). Waiting, it is manned once the player stands at it for a moment; manned, the player is taken off the
    /// street, the fixed turret stick replaces the movement stick, the gun turns within its sector to the stick and
    /// fires ahead while the stick is held, and the HUD's EXIT button shows; a press puts the player back and gives back
    /// the movement stick. It waits again once the player has walked away.
    /// </summary>
    private Mob BuildTurretMount(MobSpawnRequest request, CombatConfigSet set, string name)
    {
        var (root, hitPoint, box, body) = TurretFrame(request, name, Layers.Default, MountHead, 1.2f, 1.15f);
        var mob = Core(root, request, set, null, null, body, box, hitPoint, null);
        TurretGun(root, mob, request);

        var g = new StateGraph(root, mob);
        var idle = g.State(MobStateIds.Idle);
        var mount = To<MobStateSwitchIfPlayerInRange>(idle, MannedState);
        mount.Range = MountRange;
        var manned = g.State(MannedState, attack: true);
        manned.AddComponent<MobStateHidePlayerOnEnter>();
        manned.AddComponent<MobStateSwitchJoystickOnEnter>().JoystickType = JoystickType.Secondary;
        manned.AddComponent<MobStateTurretRotateByJoystick>();
        manned.AddComponent<MobStateTurretAttackByJoystickInDirection>();
        To<MobStateSwitchByTurretExitHudButton>(manned, LeftState);
        var left = g.State(LeftState);
        To<MobStateSwitchIfPlayerOutOfRange>(left, MobStateIds.Idle).Range = MountRange + 1f;
        mob.StartState = request.StartState ?? MobStateIds.Idle;
        return mob;
    }

    /// <summary>
    /// A turret's frame: the tripod with its head (the muzzle with its flash at <paramref name="muzzleForward"/> ahead),
    /// the hit point, the box collider and a kinematic body.
    /// </summary>
    private (SceneObject Root, Transform HitPoint, BoxCollider Box, RigidBody Body) TurretFrame(MobSpawnRequest request, string name, int layer,
        Orv.Content.ModelKit.Model headModel, float headScale, float muzzleForward)
    {
        var root = _world.CreateObject(name, _mobs);
        root.Layer = layer;
        root.Transform.Position = request.Position;
        root.Transform.Rotation = MathEx.FromEulerDegrees(0f, request.Yaw, 0f);
        var model = root.CreateChild("Model");
        TurretBase.AddRenderers(model);
        var head = model.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        head.Transform.LocalScale = new Vector3(headScale);
        headModel.AddRenderers(head);
        var muzzle = head.CreateChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.05f, muzzleForward);
        MuzzleFlash(muzzle);
        var hitPoint = Point(root, "HitPoint", new Vector3(0f, 1f, 0f));
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.7f, 0f);
        box.Size = new Vector3(1.1f, 1.4f, 1.1f);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return (root, hitPoint, box, body);
    }

    /// <summary>The turret's gun at its muzzle: paced by the weapon's cool-down, fired along the ground plane.</summary>
    private void TurretGun(SceneObject root, Mob mob, MobSpawnRequest request)
    {
        var muzzle = root.Find("Model/Head/Muzzle")!;
        var gun = root.AddComponent<MobEmbeddedRangeWeaponHandler>();
        gun.DefaultWeapon = Weapon(request.WeaponId ?? "enemyRifle");
        gun.ShotPoint = muzzle.Transform;
        gun.ShotEffect = muzzle.GetComponentInChildren<ParticleSystem>();
        gun.ControlFireRateByWeapon = true;
        gun.AlignToPlane = true;
        mob.Weapon = gun;
    }

    private static readonly Orv.Content.ModelKit.Model MountHead = new Orv.Content.ModelKit.ModelBuilder("TurretMountHead")
        .Box(TurretKit.Metal, Vector3.Zero, new Vector3(0.6f, 0.4f, 0.7f), new Rgba(58, 78, 62))
        .Box(TurretKit.Metal, new Vector3(0f, 0.05f, -0.45f), new Vector3(0.9f, 0.5f, 0.08f), new Rgba(72, 92, 76))
        .Cylinder(TurretKit.Metal, new Vector3(-0.12f, 0.05f, 0.3f), 0.06f, 0.85f, new Rgba(40, 42, 46), 8)
        .Cylinder(TurretKit.Metal, new Vector3(0.12f, 0.05f, 0.3f), 0.06f, 0.85f, new Rgba(40, 42, 46), 8)
        .Build();
}
