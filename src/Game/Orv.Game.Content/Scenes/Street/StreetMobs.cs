using System.Numerics;
using Orv.CharacterService.Abstractions;
using Orv.Combat.Config;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Mob.ConfigHolders;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.Patrolling;
using Orv.Combat.Mob.Reactors;
using Orv.Combat.Mob.StateId;
using Orv.Combat.Mob.Variables;
using Orv.Combat.Pedestrians;
using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Content.ModelKit;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Pedestrians.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The street's mob factory: builds each mob of a template from the model kit (a lit, animated figure, or a turret),
/// its tuning records from the "combatConfig" row, its weapon, targeting, hit pipeline, health panel and x-ray, and its
/// state graph; and the street's pedestrians and their safe points. Figures of one look share their meshes.
/// </summary>
public sealed class StreetMobFactory : IStreetMobFactory
{
    public const string Thug = "thug";
    public const string Gunman = "gunman";
    public const string Brute = "brute";
    public const string Follower = "follower";
    public const string Turret = "turret";
    public const string Kira = "kira";

    /// <summary>The mob flag the volley ultimate fires on.</summary>
    public const string UltimateFlag = "UltimateAttackReady";

    /// <summary>The mob variable counting a follower's attacks towards its ultimate.</summary>
    public const string AttacksVar = "Attacks";

    public const string StayVar = "StayAtPoint";
    public const string IdleYawVar = "IdleYaw";

    private readonly World _world;
    private readonly KitMaterials _kit;
    private readonly SceneObject _mobs;
    private readonly SceneObject _people;
    private readonly SceneObject _panels;
    private readonly ICombatDataProvider _data;
    private readonly ICombatTemplates _templates;
    private readonly ICharacterService? _heroes;
    private readonly CharacterModelCache _looks = new();
    private int _count;

    public StreetMobFactory(World world, KitMaterials kit, SceneObject actors, SceneObject panels, ICombatDataProvider data, ICombatTemplates templates,
        ICharacterService? heroes)
    {
        _world = world;
        _kit = kit;
        _mobs = world.CreateObject("Mobs", actors);
        _people = world.CreateObject("Pedestrians", actors);
        _panels = panels;
        _data = data;
        _templates = templates;
        _heroes = heroes;
    }

    public IReadOnlyList<string> TemplateIds { get; } = [Thug, Gunman, Brute, Follower, Turret, Kira, TurretMount];

    /// <summary>The looks built so far (one set of meshes each).</summary>
    public int LookCount => _looks.Count;

    public IMob? Spawn(MobSpawnRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var template = request.TemplateId;
        if (!TemplateIds.Contains(template))
        {
            Debugger.LogError("Unknown mob template: " + template);
            return null;
        }
        var configId = request.ConfigId ?? (template == Kira ? Follower : template);
        if (!_data.TryGetConfig(configId, out var set))
        {
            Debugger.LogError("No \"combatConfig\" row " + configId + " for mob " + template);
            return null;
        }
        var name = request.Name ?? template + "_" + ++_count;
        return template == Turret ? BuildTurret(request, set, name) : template == TurretMount ? BuildTurretMount(request, set, name) : BuildFigure(request, set, name);
    }

    // ---- figures: enemies and followers ----

    private Mob BuildFigure(MobSpawnRequest request, CombatConfigSet set, string name)
    {
        var template = request.TemplateId;
        var ally = template is Follower or Kira;
        var root = _world.CreateObject(name, _mobs);
        root.Layer = Layers.Enemy;
        root.Transform.Position = request.Position;
        root.Transform.Rotation = MathEx.FromEulerDegrees(0f, request.Yaw, 0f);

        CharacterRig rig;
        string? heroName = null;
        if (ally)
        {
            var look = HeroLook(request.HeroId, out heroName);
            rig = HeroFigures.Spawn(_world, _kit, look, request.Position, request.Yaw, root);
        }
        else
        {
            var look = template switch
            {
                Brute => StreetPeople.GangMember(heavy: true),
                Gunman => StreetPeople.GangMember() with { Shirt = new Rgba(60, 62, 70), Cap = new Rgba(170, 40, 36) },
                _ => StreetPeople.GangMember(),
            };
            rig = Characters.Spawn(_world, _kit, look, request.Position, request.Yaw, root, _looks);
        }
        rig.Root.Name = "Model";
        rig.Root.Transform.LocalPosition = Vector3.Zero;
        rig.Root.Transform.LocalRotation = Quaternion.Identity;
        var ranged = template is Gunman or Follower or Kira;
        var animator = rig.Root.GetComponent<Animator>() ?? rig.Root.AddComponent<Animator>();
        animator.Controller = ranged ? MobAnimators.Ranged : MobAnimators.Melee;

        var hitPoint = Point(root, "HitPoint", new Vector3(0f, 1.15f, 0f));
        var panelPoint = Point(root, "PanelPoint", new Vector3(0f, 2.3f, 0f));
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = template == Brute ? 0.45f : 0.35f;
        capsule.Height = 1.8f;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f;
        agent.Acceleration = 24f;
        agent.AngularSpeed = 540f;
        agent.StoppingDistance = 0.2f;
        agent.AvoidancePriority = ally ? 40 : 55;

        var mob = Core(root, request, set, animator, agent, body, capsule, hitPoint, heroName);

        // The weapon in the hand (a follower's own gun is part of its figure).
        var hand = rig.RightArm.SceneObject.CreateChild("Hand");
        hand.Transform.LocalPosition = new Vector3(0f, -0.62f, 0.08f);
        hand.Transform.LocalRotation = MathEx.AngleAxis(90f, Vector3.UnitX);
        AWeaponHandler weapon;
        if (template == Kira)
        {
            var kira = root.AddComponent<MobKiraWeaponHandler>();
            var left = rig.LeftArm.SceneObject.CreateChild("LeftHand");
            left.Transform.LocalPosition = new Vector3(0f, -0.62f, 0.08f);
            left.Transform.LocalRotation = hand.Transform.LocalRotation;
            kira.Guns.Add(new MobKiraWeaponHandler.Gun("right", Muzzle(hand, 0.3f), null));
            kira.Guns.Add(new MobKiraWeaponHandler.Gun("left", Muzzle(left, 0.3f), null));
            kira.DefaultWeapon = Weapon(request.WeaponId ?? "pistol");
            kira.UltWeapon = Weapon("pistol");
            weapon = kira;
        }
        else if (template == Follower)
        {
            var embedded = root.AddComponent<MobEmbeddedRangeWeaponHandler>();
            embedded.ShotPoint = Muzzle(hand, 0.3f);
            embedded.DefaultWeapon = Weapon(request.WeaponId ?? "pistol");
            embedded.AlignToPlane = true;
            weapon = embedded;
        }
        else if (ranged)
        {
            var range = root.AddComponent<MobRangeWeaponHandler>();
            range.WeaponParent = hand.Transform;
            range.DefaultWeapon = Weapon(request.WeaponId ?? "enemyPistol");
            weapon = range;
        }
        else weapon = root.AddComponent<MobMeleeWeaponHandler>();
        mob.Weapon = weapon;

        Targeting(root, ally);
        HitPipeline(root, hitPoint, ally);
        Presentation(root, rig, panelPoint, ally);
        StreetArtEffects.RimFlash(root, rig.Root, root.GetComponent<Orv.Core.Runtime.Player.Health>()!);
        var speeds = root.AddComponent<MobAnimationSpeedConfigurator>();
        speeds.AttackClipLength = ranged ? 0.5f : 0.6f;
        root.AddComponent<MobAnimationRandomiseParameter>();

        var states = new StateGraph(root, mob);
        if (ally) FollowerStates(states, template == Kira);
        else EnemyStates(states, ranged, request.PatrolRoute is { Count: > 0 });
        if (request.PatrolRoute is { Count: > 0 } route) Patrol(root, route);
        mob.StartState = request.StartState ?? (ally ? MobStateIds.IdleFollowPlayer : MobStateIds.Idle);
        return mob;
    }

    private Mob Core(SceneObject root, MobSpawnRequest request, CombatConfigSet set, Animator? animator, NavMeshAgent? agent, RigidBody body, Collider collider,
        Transform hitPoint, string? displayName)
    {
        var mob = root.AddComponent<Mob>();
        mob.Health = root.AddComponent<Health>();
        mob.StateMachine = root.AddComponent<MobStateMachine>();
        mob.ComponentDispatcher = root.AddComponent<MobComponentDispatcher>();
        mob.MobConfig = root.AddComponent<CombatConfigProvider>();
        MobConfigHolders.AddTo(root, set);
        // Checked on the row, not the provider: the provider's records are gathered once, on first use.
        if (request.TemplateId == Kira && set.UltimateAttackKira == null) MobConfigHolders.Add(root, KiraVolley);
        if (request.TemplateId is not (Follower or Kira)) MobConfigHolders.Add(root, new CombatLootRulesConfig { Rules = [MedKits] });
        mob.Animator = animator;
        mob.NavMeshAgent = agent;
        mob.Rigidbody = body;
        mob.Collider = collider;
        mob.PosForHitBullet = hitPoint;
        mob.DisplayName = displayName;
        return mob;
    }

    /// <summary>The gang's med kits: more likely the more the player is hurt, never two lying close together.</summary>
    public static readonly Orv.DirectControlMissionLoot.Rules.MedKitByPlayerHpLootRule MedKits = new()
    {
        LootId = Orv.Combat.CombatLootId.CombatLootIds.MED_KIT,
        Amount = 1,
        DropProbabilityIf100 = 0.25f,
        DropProbabilityIf0 = 0.9f,
        DontDropRadius = 3f,
    };

    /// <summary>The volley of a two-gun follower when its row gives none: six shots over 1.2 s.</summary>
    public static readonly MobUltimateAttackKiraConfig KiraVolley = new()
    {
        ShootDuration = 1.2f,
        ShotCount = 6,
        AttackConfig = new Orv.Combat.Config.Weapon.WeaponAttackConfig(new Damage { HitPoints = 14f, Source = DamageSource.Gun },
            new Orv.Combat.Config.DamageModifier.CritModifier(0.1f, 2f), 12f, 20f, 40f, 0f, 1f),
    };

    private static void Targeting(SceneObject root, bool ally)
    {
        var targeting = root.AddComponent<MobEnemyTargeting>();
        targeting.PrimaryTargetTeam = ally ? CombatTeam.Enemies : CombatTeam.Allies;
        targeting.CheckPeriod = 1f;
        root.AddComponent<MobRegisterAsTarget>();
    }

    private static void HitPipeline(SceneObject root, Transform hitPoint, bool ally)
    {
        root.AddComponent<MobHitPreprocessorResistance>();
        var agro = root.AddComponent<MobHitApplyAgro>();
        // Followers keep to the squad when hit (they have no search state).
        if (!ally) agro.CanSwitchFrom.AddRange([MobStateIds.Idle, MobStateIds.WalkToPatrolPoint, MobStateIds.Waiting]);
        var effects = root.AddComponent<MobHitApplyEffects>();
        effects.FxImpact = StreetPlayerBuilder.HitParticles(hitPoint.SceneObject.CreateChild("HitFx"), Vector3.Zero);
        root.AddComponent<MobHitApplyHpDamage>();
        root.AddComponent<MobHitApplyStun>();
    }

    private void Presentation(SceneObject root, CharacterRig? rig, Transform panelPoint, bool ally)
    {
        var ui = root.AddComponent<MobUiEffects>();
        ui.UseXRay = true;
        ui.PanelPoint = panelPoint;
        var panel = StreetSceneBuilder.EnemyPanel(_panels, panelPoint, ally);
        // Faded in as the mob's panel is activated (an enemy's at its first damage), never showing before that.
        panel.CanvasGroup!.Alpha = 0f;
        ui.UiPanel = panel;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>()) ui.MeshRenderers.Add(r);
        if (rig?.Body.SceneObject.GetComponentInChildren<MeshRenderer>() is { } bodyRenderer) ui.SkinnedMeshRenderers.Add(bodyRenderer);
    }

    // ---- state graphs ----

    private sealed class StateGraph
    {
        private readonly SceneObject _group;

        public StateGraph(SceneObject root, Mob mob)
        {
            var holder = root.CreateChild("States");
            _group = holder.CreateChild("Main");
            mob.StateMachine!.StatesHolders = holder.Transform;
        }

        public SceneObject State(string id, bool run = false, bool walk = false, bool attack = false, bool stun = false, bool reload = false, bool death = false,
            Speed? speed = null)
        {
            var o = _group.CreateChild(id);
            o.AddComponent<MobStateNode>().StateId = id;
            var flags = o.AddComponent<MobStateSetAnimationFlagOnEnter>();
            flags.IsRun = run;
            flags.IsWalk = walk;
            flags.IsAttack = attack;
            flags.IsStun = stun;
            flags.IsReloadingFlag = reload;
            flags.IsDeath = death;
            if (speed is { } s) o.AddComponent<MobStateSetSpeedOnEnter>().SpeedId = s;
            return o;
        }
    }

    private static T To<T>(SceneObject state, string next) where T : AMobStateSwitchIf, new()
    {
        var c = state.AddComponent<T>();
        c.NextState = next;
        return c;
    }

    private static void EnemyStates(StateGraph g, bool ranged, bool patrols)
    {
        var idle = g.State(MobStateIds.Idle, speed: Speed.Stop);
        idle.AddComponent<MobStateRotateByVariable>().AngleVariableId = IdleYawVar;
        To<MobStateSwitchIfTargetInAttackRange>(idle, MobStateIds.Attack).OnScreenRequired = false;
        To<MobStateSwitchIfTargetInAgroRange>(idle, MobStateIds.MoveToTarget);
        if (patrols) To<MobStateSwitchByVariableTimer>(idle, MobStateIds.Waiting).TimerId = StayVar;

        var waiting = g.State(MobStateIds.Waiting, speed: Speed.Stop);
        var step = To<MobStateSwitchToPatrolling>(waiting, MobStateIds.WalkToPatrolPoint);
        step.StayAtPointTimerId = StayVar;
        step.IdleRotationVariableId = IdleYawVar;

        var walk = g.State(MobStateIds.WalkToPatrolPoint, walk: true, speed: Speed.Walk);
        To<MobStateSwitchIfTargetInAgroRange>(walk, MobStateIds.MoveToTarget);
        To<MobStateActMoveTo>(walk, MobStateIds.Idle);

        var chase = g.State(MobStateIds.MoveToTarget, run: true, speed: Speed.Run);
        chase.AddComponent<MobStateMoveToTarget>();
        To<MobStateSwitchIfTargetInAttackRange>(chase, MobStateIds.Attack).OnScreenRequired = false;
        To<MobStateSwitchIfTargetDied>(chase, MobStateIds.Idle);
        var give = To<MobStateSwitchIfNoTargetInAgroRange>(chase, MobStateIds.Idle);
        give.SwitchDelay = 4f;

        var look = g.State(MobStateIds.LookForTarget, run: true, speed: Speed.Run);
        To<MobStateSwitchIfTargetInAgroRange>(look, MobStateIds.MoveToTarget);
        To<MobStateActMoveTo>(look, MobStateIds.Idle);

        var attack = g.State(MobStateIds.Attack, attack: true, speed: Speed.Stop);
        attack.AddComponent<MobStateRotateToTarget>();
        attack.AddComponent<MobStateSetAnimationTriggerOnEnter>().Trigger = new MobAnimationTriggerId("DoAttack1");
        attack.AddComponent<MobStateAttackTargetOnce>();
        if (ranged) To<MobStateSwitchIfMagazineEmpty>(attack, MobStateIds.RechargeWeapon);
        To<MobStateSwitchByAttackDurationTimer>(attack, MobStateIds.MoveToTarget);

        if (ranged)
        {
            var reload = g.State(MobStateIds.RechargeWeapon, reload: true, speed: Speed.Stop);
            reload.AddComponent<MobStateReloadWeaponOnEnter>();
            reload.AddComponent<MobStateRotateToTarget>();
            To<MobStateSwitchIfMagazineHasAmmo>(reload, MobStateIds.MoveToTarget);
        }

        Stun(g, MobStateIds.MoveToTarget);
        Scripted(g, MobStateIds.Idle);

        var death = g.State(MobStateIds.Death, death: true, speed: Speed.Stop);
        death.AddComponent<MobStateClearActStateOnEnter>();
        death.AddComponent<MobStateDropRewardOnEnter>();
        death.AddComponent<MobStateNotifyDiedOnEnter>();
        var sink = death.AddComponent<MobStateMoveDownAfterDeath>();
        sink.UseRagdoll = false;
        sink.Delay = 3f;
        sink.Duration = 1.5f;
        sink.DY = -0.7f;
        death.AddComponent<MobStateDestroyByTimer>().Delay = 5f;
    }

    private static void Stun(StateGraph g, string after)
    {
        var stun = g.State(MobStateIds.Stun, stun: true, speed: Speed.Stop);
        To<MobStateSwitchByTimer>(stun, after).SwitchAfter = 0.5f;
    }

    /// <summary>The states scenario graphs force: a walk to a point, standing, an attack on a given target.</summary>
    private static void Scripted(StateGraph g, string after)
    {
        var move = g.State(MobStateIds.ActMoveTo, run: true, speed: Speed.Run);
        To<MobStateActMoveTo>(move, MobStateIds.ActIdle);
        g.State(MobStateIds.ActIdle, speed: Speed.Stop);
        var act = g.State(MobStateIds.ActAttack1, run: true, speed: Speed.Run);
        act.AddComponent<MobStateSetupActAttackTarget>();
        To<MobStateSwitchTo>(act, MobStateIds.MoveToTarget);
    }

    private static void FollowerStates(StateGraph g, bool kira)
    {
        var idle = g.State(MobStateIds.IdleFollowPlayer, speed: Speed.Stop);
        To<MobStateSwitchIfTargetInAttackRange>(idle, MobStateIds.Attack).OnScreenRequired = false;
        To<MobStateSwitchIfOutOfSquadPosition>(idle, MobStateIds.ReturnToPlayer);
        To<MobStateSwitchIfCrowdedByMate>(idle, MobStateIds.ReturnToPlayer);

        var back = g.State(MobStateIds.ReturnToPlayer, run: true);
        back.AddComponent<MobStateMoveToSquadPosition>();
        back.AddComponent<MobStateControlFollowerSpeed>();
        To<MobStateSwitchIfInSquadPosition>(back, MobStateIds.IdleFollowPlayer);
        To<MobStateSwitchIfTargetInAttackRange>(back, MobStateIds.Attack).OnScreenRequired = false;

        var attack = g.State(MobStateIds.Attack, attack: true, speed: Speed.Stop);
        attack.AddComponent<MobStateRotateToTarget>();
        attack.AddComponent<MobStateSetAnimationTriggerOnEnter>().Trigger = new MobAnimationTriggerId("DoAttack1");
        attack.AddComponent<MobStateAttackTargetOnce>();
        if (kira)
        {
            attack.AddComponent<MobStateIncrementVarOnEnter>().VarId = AttacksVar;
            var ult = To<MobStateSwitchByVariable>(attack, MobStateIds.UltimateAttack);
            ult.VarId = AttacksVar;
            ult.Comparison = MobVarComparison.GreaterOrEqual;
            ult.Value = 8;
        }
        To<MobStateSwitchIfOutOfLeaderView>(attack, MobStateIds.ReturnToPlayer);
        To<MobStateSwitchIfMagazineEmpty>(attack, MobStateIds.RechargeWeapon);
        To<MobStateSwitchByAttackDurationTimer>(attack, MobStateIds.IdleFollowPlayer);

        var reload = g.State(MobStateIds.RechargeWeapon, reload: true, speed: Speed.Stop);
        reload.AddComponent<MobStateReloadWeaponOnEnter>();
        To<MobStateSwitchIfMagazineHasAmmo>(reload, MobStateIds.IdleFollowPlayer);

        if (kira)
        {
            var volley = g.State(MobStateIds.UltimateAttack, attack: true, speed: Speed.Stop);
            volley.AddComponent<MobStateSetVariableOnEnter>().VarId = AttacksVar;
            volley.AddComponent<MobStateSetFlagOnEnter>().FlagId = new MobFlagId(UltimateFlag);
            volley.GetComponent<MobStateSetFlagOnEnter>()!.Value = true;
            volley.AddComponent<MobStateRotateToTarget>();
            volley.AddComponent<MobStateUltimateAttackKira>().ShootByFlagId = new MobFlagId(UltimateFlag);
            To<MobStateSwitchByTimer>(volley, MobStateIds.IdleFollowPlayer).SwitchAfter = KiraVolley.ShootDuration + 0.25f;
        }

        Stun(g, MobStateIds.IdleFollowPlayer);
        Scripted(g, MobStateIds.IdleFollowPlayer);

        // Downed, not gone: the player revives a follower by standing beside it.
        var down = g.State(MobStateIds.Death, death: true, speed: Speed.Stop);
        down.AddComponent<MobStateClearActStateOnEnter>();
        down.AddComponent<MobStatePostFollowerDeathToAnalyticOnEnter>();
        To<MobStateSwitchIfLeaderInReviveRange>(down, MobStateIds.Reviving);

        var reviving = g.State(MobStateIds.Reviving, death: true, speed: Speed.Stop);
        reviving.AddComponent<MobStateReviveProgressVfx>().VfxPrefab = ReviveDisc.Template;
        To<MobStateSwitchIfLeaderOutOfReviveRange>(reviving, MobStateIds.Death);
        To<MobStateSwitchByReviveDurationTimer>(reviving, MobStateIds.Revived);

        var revived = g.State(MobStateIds.Revived, speed: Speed.Stop);
        revived.AddComponent<MobStateSetMaxHpOnEnter>();
        revived.AddComponent<MobStateSetAnimationTriggerOnEnter>().Trigger = new MobAnimationTriggerId("ExitDeath");
        To<MobStateSwitchTo>(revived, MobStateIds.IdleFollowPlayer);
    }

    private void Patrol(SceneObject root, IReadOnlyList<Vector3> route)
    {
        var path = root.CreateChild("Patrol");
        path.Transform.SetParent(null, keepWorldPose: true);
        path.Transform.SetParent(_mobs.Transform, keepWorldPose: true);
        var provider = path.AddComponent<MobPatrolPathProvider>();
        foreach (var p in route)
        {
            var point = path.CreateChild("Point");
            point.Transform.Position = p;
            provider.Points.Add(new MobPatrolPoint(point.Transform, true, 1.5f, 0f));
        }
        MobConfigHolders.Add(root, new MobPatrollingConfig { PathProvider = provider });
    }

    // ---- turrets ----

    private Mob BuildTurret(MobSpawnRequest request, CombatConfigSet set, string name)
    {
        var (root, hitPoint, box, body) = TurretFrame(request, name, Layers.Enemy, TurretHead, 1f, TurretMuzzleForward, TurretBarrelHeight);
        var panelPoint = Point(root, "PanelPoint", new Vector3(0f, 2.1f, 0f));
        var obstacle = root.AddComponent<NavMeshObstacle>();
        obstacle.Center = box.Center;
        obstacle.Size = box.Size;

        var mob = Core(root, request, set, null, null, body, box, hitPoint, null);
        TurretGun(root, mob, request);
        root.AddComponent<MobTurretPlayerAreaTargeting>().CheckPeriod = 0.5f;
        root.AddComponent<MobRegisterAsTarget>();
        root.AddComponent<MobHitPreprocessorResistance>();
        var effects = root.AddComponent<MobHitApplyEffects>();
        effects.FxImpact = StreetPlayerBuilder.HitParticles(hitPoint.SceneObject.CreateChild("HitFx"), Vector3.Zero);
        root.AddComponent<MobHitApplyHpDamage>();
        Presentation(root, null, panelPoint, ally: false);

        var g = new StateGraph(root, mob);
        var idle = g.State(MobStateIds.Idle);
        To<MobStateSwitchIfTargetInAttackRange>(idle, MobStateIds.Attack).OnScreenRequired = false;
        var attack = g.State(MobStateIds.Attack, attack: true);
        attack.AddComponent<MobStateRotateToTarget>();
        attack.AddComponent<MobStateTurretAttackIfHasTarget>();
        To<MobStateSwitchIfTargetLost>(attack, MobStateIds.Idle);
        var death = g.State(MobStateIds.Death, death: true);
        death.AddComponent<MobStateDropRewardOnEnter>();
        death.AddComponent<MobStateNotifyDiedOnEnter>();
        var smoke = death.AddComponent<MobStateActivateObjectsOnEnter>();
        smoke.Objects.Add(Smoke(root));
        var sink = death.AddComponent<MobStateMoveDownAfterDeath>();
        sink.UseRagdoll = false;
        sink.Delay = 0.1f;
        sink.Duration = 0.6f;
        sink.DY = -0.45f;
        mob.StartState = request.StartState ?? MobStateIds.Idle;
        return mob;
    }

    // ---- the mounted gun ----

    /// <summary>A mounted gun the player mans: stepping up to it takes the player off the street (his figure stands at its handles), the turret stick aims and fires it, the HUD's EXIT leaves it.</summary>
    public const string TurretMount = "turret_mount";

    /// <summary>The state of a manned turret.</summary>
    public const string MannedState = "Manned";

    /// <summary>The state after the player has left it, until the player has walked away.</summary>
    public const string LeftState = "Left";

    /// <summary>The point behind the gun's grips where its gunner stands, facing the way it points.</summary>
    public const string HandlesName = "Handles";

    public static readonly Vector3 HandlesAt = new(0f, 0f, -0.95f);

    /// <summary>How close the player must come to man the gun.</summary>
    public const float MountRange = 1.8f;

    /// <summary>
    /// The player's gun on a tripod: on the crew's team, out of every target list (the gang shoot at the player, not at
    /// the gun). Waiting, it is manned once the player stands at it for a moment; manned, the player is taken off the
    /// street, the fixed turret stick replaces the movement stick, the gun turns within its sector to the stick and
    /// fires ahead while the stick is held, and the HUD's EXIT button shows; the player's figure stands at the gun's
    /// handles the while, turning with it. A press puts the player back and gives back
    /// the movement stick. It waits again once the player has walked away.
    /// </summary>
    private Mob BuildTurretMount(MobSpawnRequest request, CombatConfigSet set, string name)
    {
        var (root, hitPoint, box, body) = TurretFrame(request, name, Layers.Default, MountHead, MountHeadScale, MountMuzzleForward, MountBarrelHeight, Tripod);
        var mob = Core(root, request, set, null, null, body, box, hitPoint, null);
        TurretGun(root, mob, request);

        var g = new StateGraph(root, mob);
        var idle = g.State(MobStateIds.Idle);
        var mount = To<MobStateSwitchIfPlayerInRange>(idle, MannedState);
        mount.Range = MountRange;
        var manned = g.State(MannedState, attack: true);
        manned.AddComponent<MobStateHidePlayerOnEnter>();
        // Off the street, the player is still seen manning the gun: his figure stands at its handles.
        var handles = root.CreateChild(HandlesName);
        handles.Transform.LocalPosition = HandlesAt;
        manned.AddComponent<MobStatePlayerAtHandles>().Handles = handles.Transform;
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
        Model headModel, float headScale, float muzzleForward, float muzzleHeight, Model? baseModel = null)
    {
        var root = _world.CreateObject(name, _mobs);
        root.Layer = layer;
        root.Transform.Position = request.Position;
        root.Transform.Rotation = MathEx.FromEulerDegrees(0f, request.Yaw, 0f);
        var model = root.CreateChild("Model");
        (baseModel ?? TurretBase).AddRenderers(model);
        var head = model.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, HeadHeight, 0f);
        head.Transform.LocalScale = new Vector3(headScale);
        headModel.AddRenderers(head);
        var muzzle = head.CreateChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0f, muzzleHeight, muzzleForward);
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

    // ---- pedestrians ----

    public IPedestrianUnit SpawnPedestrian(Vector3 position, float yaw, int look, IReadOnlyList<Vector3>? route = null)
    {
        var rig = Characters.Spawn(_world, _kit, StreetPeople.Resident(look % StreetPeople.ResidentLooks), position, yaw, _people, _looks);
        rig.Root.Name = "Pedestrian_" + _people.ChildCount;
        Layers.SetLayerRecursively(rig.Root, Layers.Civil);
        var animator = rig.Root.GetComponent<Animator>() ?? rig.Root.AddComponent<Animator>();
        animator.Controller = MobAnimators.Pedestrian;
        var agent = rig.Root.AddComponent<NavMeshAgent>();
        agent.Radius = 0.3f;
        agent.AngularSpeed = 360f;
        agent.Acceleration = 12f;
        agent.StoppingDistance = 0.3f;
        var unit = rig.Root.AddComponent<PedestrianUnit>();
        unit.NavMeshAgent = agent;
        unit.Animator = animator;
        unit.WalkSpeed = 1.4f + look % 3 * 0.2f;
        unit.RunSpeed = 4.6f;
        unit.RunDistanceCurve = static u => 0.6f + 0.4f * u;
        agent.Speed = unit.WalkSpeed;
        if (route is { Count: > 0 })
        {
            var patrol = rig.Root.AddComponent<PedestrianPatrol>();
            var path = _world.CreateObject(rig.Root.Name + "_Route", _people);
            foreach (var p in route)
            {
                var point = path.CreateChild("Point");
                point.Transform.Position = p;
                patrol.PatrolPath.Add(new PedestrianPatrolPoint(point.Transform, true, 0f));
            }
            patrol.LoopType = PedestrianPatrolLoopType.PING_PONG;
            patrol.ReturnType = PedestrianPatrolReturnType.CLOSEST;
        }
        else rig.Root.AddComponent<PedestrianReturnToStartPoint>();
        return unit;
    }

    public void AddSafePoint(Vector3 position, float radius = 2f)
    {
        var o = _world.CreateObject("SafePoint", _people);
        o.Transform.Position = position;
        o.AddComponent<PedestrianSafePoint>().Radius = radius;
    }

    // ---- pieces ----

    private HeroFigureLook HeroLook(long? heroId, out string? name)
    {
        name = null;
        var template = heroId is { } id ? _heroes?.GetCharacterTemplate(id) : null;
        if (template != null)
        {
            name = template.Name;
            return HeroPortraitStudio.LookOf(template);
        }
        return new HeroFigureLook(HeroFigureClass.Killer, 2, (int)(heroId ?? 3));
    }

    /// <summary>The player's strongest heroes, the followers of a squad (at most <paramref name="count"/>).</summary>
    public IReadOnlyList<long> SquadHeroes(int count)
    {
        if (_heroes == null) return [];
        try
        {
            return _heroes.GetPlayableInstances().OrderByDescending(h => h.Power).ThenBy(h => h.Template.Id).Take(count).Select(h => h.Template.Id).ToList();
        }
        catch (Exception e)
        {
            Debugger.LogError(e);
            return [];
        }
    }

    private WeaponData? Weapon(string id)
    {
        if (_data.TryGetWeapon(id, out var data)) return data.WithTemplates(_templates.Find);
        Debugger.LogError("No \"weaponData\" row " + id + " for a mob");
        return null;
    }

    private static Transform Point(SceneObject root, string name, Vector3 at)
    {
        var o = root.CreateChild(name);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    private static Transform Muzzle(SceneObject hand, float forward)
    {
        var o = hand.CreateChild("ShotPoint");
        o.Transform.LocalPosition = new Vector3(0f, 0f, forward);
        return o.Transform;
    }

    private static ParticleSystem MuzzleFlash(SceneObject o) => Flash.AddTo(o);

    private static readonly BurstPreset Flash = new()
    {
        Duration = 0.1f, Count = 6, Lifetime = (0.05f, 0.09f), Speed = (1.5f, 4f), Size = (0.25f, 0.45f), ConeAngle = 18f,
        Color = new Rgba(255, 236, 150), ColorB = new Rgba(255, 150, 60), ColorOverLifetime = (Rgba.White, new Rgba(255, 120, 40, 0)),
        Additive = true, Space = ParticleSpace.Local,
    };

    private static SceneObject Smoke(SceneObject root)
    {
        var o = root.CreateChild("Smoke");
        o.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var p = o.AddComponent<ParticleSystem>();
        p.Loop = true;
        p.EmissionRate = 10f;
        p.StartLifetimeMin = 0.8f;
        p.StartLifetimeMax = 1.4f;
        p.StartSpeedMin = 0.6f;
        p.StartSpeedMax = 1.2f;
        p.StartSizeMin = 0.4f;
        p.StartSizeMax = 0.7f;
        p.ConeAngle = 20f;
        p.StartColor = new Rgba(70, 70, 74, 200);
        p.StartColorB = new Rgba(40, 40, 44, 160);
        p.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
        p.SizeOverLifetime = (1f, 2.2f);
        o.SetActive(false);
        return o;
    }

    private static readonly KitMaterials TurretKit = new();

    private static readonly Model TurretBase = new ModelBuilder("TurretBase")
        .Cylinder(TurretKit.Metal, Vector3.Zero, 0.55f, 0.2f, new Rgba(60, 64, 70), 12)
        .Cylinder(TurretKit.Metal, new Vector3(0f, 0.2f, 0f), 0.18f, 0.8f, new Rgba(80, 84, 90), 8)
        .Build();

    /// <summary>
    /// The gang's turret head, pointing along +z like the whole turret: its housing, the hatch on top, and the barrel
    /// laid level from the housing's front (a cylinder runs up its own y, so it is tipped forward) to the muzzle.
    /// </summary>
    private static readonly Model TurretHead = new ModelBuilder("TurretHead")
        .Box(TurretKit.Metal, Vector3.Zero, new Vector3(0.6f, 0.4f, 0.7f), new Rgba(130, 48, 40))
        .Box(TurretKit.Metal, new Vector3(0f, 0.25f, -0.1f), new Vector3(0.4f, 0.1f, 0.4f), new Rgba(90, 36, 30))
        .Push(new Vector3(0f, TurretBarrelHeight, TurretBarrelFrom), 0f, 90f)
        .Cylinder(TurretKit.Metal, Vector3.Zero, 0.06f, TurretMuzzleForward - TurretBarrelFrom, new Rgba(40, 42, 46), 8)
        .Pop()
        .Build();

    /// <summary>How far ahead of the turret's pivot its barrel leaves the housing and ends at the muzzle, and how high over the pivot it runs.</summary>
    public const float TurretBarrelFrom = 0.3f;
    public const float TurretMuzzleForward = 1.05f;
    public const float TurretBarrelHeight = 0.05f;

    /// <summary>How high over the ground a turret's head turns.</summary>
    public const float HeadHeight = 1.05f;

    /// <summary>How far ahead of the mounted gun's pivot its muzzle is (the barrel's end), and how high over the pivot its barrel runs.</summary>
    public const float MountMuzzleForward = 1.2f;
    public const float MountBarrelHeight = 0.12f;

    /// <summary>The mounted gun's size against its model: a heavy gun, big enough to read past its gunner from the street camera.</summary>
    public const float MountHeadScale = 1.4f;

    /// <summary>How far from the mounted gun's post its tripod's feet stand, and the turns of its three legs (one ahead, two behind either side of the gunner).</summary>
    public const float TripodReach = 0.75f;
    public static readonly float[] TripodLegYaws = [0f, 125f, -125f];

    private static readonly Rgba Gunmetal = new(46, 48, 52);
    private static readonly Rgba Steel = new(78, 82, 88);
    private static readonly Rgba Olive = new(78, 92, 62);
    private static readonly Rgba OliveDark = new(58, 70, 46);

    /// <summary>
    /// The mounted gun's tripod: a post with a hub, under the head's pivot, and three splayed legs of steel tube, each on
    /// a rubber foot on the ground.
    /// </summary>
    private static readonly Model Tripod = BuildTripod();

    private static Model BuildTripod()
    {
        var b = new ModelBuilder("Tripod");
        const float hub = 0.5f;
        b.Cylinder(TurretKit.Metal, new Vector3(0f, hub - 0.04f, 0f), 0.085f, 0.12f, Gunmetal, 10);
        b.Cylinder(TurretKit.Metal, new Vector3(0f, hub + 0.08f, 0f), 0.045f, HeadHeight - hub - 0.16f, Steel, 8);
        b.Cylinder(TurretKit.Metal, new Vector3(0f, HeadHeight - 0.1f, 0f), 0.07f, 0.04f, Gunmetal, 10);
        var tilt = MathF.Atan2(TripodReach, hub) * 180f / MathF.PI;
        var length = MathF.Sqrt(TripodReach * TripodReach + hub * hub);
        foreach (var yaw in TripodLegYaws)
        {
            var a = yaw * MathF.PI / 180f;
            var foot = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * TripodReach;
            // Each leg climbs from its foot in towards the hub.
            b.Push(foot + new Vector3(0f, 0.03f, 0f), yaw, -tilt);
            b.Cylinder(TurretKit.Metal, Vector3.Zero, 0.03f, length - 0.03f, Gunmetal, 6);
            b.Pop();
            b.Box(TurretKit.Rubber, foot + new Vector3(0f, 0.025f, 0f), new Vector3(0.12f, 0.05f, 0.16f), new Rgba(28, 28, 30), yaw);
        }
        return b.Build();
    }

    /// <summary>
    /// The mounted gun on its pivot, pointing along +z: the yoke on the post, an olive receiver with its top cover and
    /// sight, a barrel in a ventilated jacket ending in a muzzle brake, the ammunition box hung on its left with the belt
    /// feeding in, and the spade grips at its back with the trigger bar between them.
    /// </summary>
    private static readonly Model MountHead = BuildMountHead();

    private static Model BuildMountHead()
    {
        var b = new ModelBuilder("TurretMountHead");
        // Yoke and pivot.
        b.Box(TurretKit.Metal, new Vector3(0f, -0.06f, 0f), new Vector3(0.16f, 0.1f, 0.2f), Gunmetal);
        b.Box(TurretKit.Metal, new Vector3(0f, 0.02f, 0f), new Vector3(0.26f, 0.06f, 0.12f), Steel);
        // Receiver, top cover and sight.
        b.Box(TurretKit.Metal, new Vector3(0f, 0.12f, 0.02f), new Vector3(0.2f, 0.18f, 0.64f), Olive);
        b.Box(TurretKit.Metal, new Vector3(0f, 0.225f, -0.02f), new Vector3(0.17f, 0.03f, 0.44f), OliveDark);
        b.Box(TurretKit.Metal, new Vector3(0f, 0.27f, 0.22f), new Vector3(0.03f, 0.07f, 0.03f), Gunmetal);
        b.Box(TurretKit.Metal, new Vector3(0f, 0.26f, -0.2f), new Vector3(0.06f, 0.05f, 0.03f), Gunmetal);
        // Barrel: jacket, bare barrel and muzzle brake.
        b.Push(new Vector3(0f, MountBarrelHeight, 0.34f), 0f, 90f);
        b.Cylinder(TurretKit.Metal, Vector3.Zero, 0.065f, 0.42f, Steel, 10);
        for (var i = 0; i < 4; i++) b.Cylinder(TurretKit.Metal, new Vector3(0f, 0.06f + i * 0.1f, 0f), 0.07f, 0.025f, Gunmetal, 10);
        b.Cylinder(TurretKit.Metal, new Vector3(0f, 0.42f, 0f), 0.032f, MountMuzzleForward - 0.34f - 0.42f - 0.08f, Gunmetal, 8);
        b.Cylinder(TurretKit.Metal, new Vector3(0f, MountMuzzleForward - 0.34f - 0.08f, 0f), 0.05f, 0.08f, Gunmetal, 8);
        b.Pop();
        // The ammunition box on the left, the belt feeding the receiver.
        b.Box(TurretKit.Metal, new Vector3(-0.23f, 0.06f, 0.06f), new Vector3(0.16f, 0.2f, 0.26f), OliveDark);
        b.Box(TurretKit.Metal, new Vector3(-0.23f, 0.17f, 0.06f), new Vector3(0.1f, 0.02f, 0.08f), Gunmetal);
        b.Box(TurretKit.Metal, new Vector3(-0.125f, 0.16f, 0.06f), new Vector3(0.07f, 0.03f, 0.1f), new Rgba(176, 140, 60));
        // Spade grips at the back, joined by the trigger bar.
        foreach (var x in (ReadOnlySpan<float>)[-0.11f, 0.11f])
        {
            b.Box(TurretKit.Metal, new Vector3(x * 0.6f, 0.1f, -0.33f), new Vector3(0.05f, 0.05f, 0.08f), Gunmetal);
            b.Box(TurretKit.Rubber, new Vector3(x, 0.1f, -0.38f), new Vector3(0.04f, 0.2f, 0.05f), new Rgba(34, 32, 30));
        }
        b.Box(TurretKit.Metal, new Vector3(0f, 0.05f, -0.38f), new Vector3(0.22f, 0.03f, 0.03f), Steel);
        return b.Build();
    }
}

/// <summary>The revive disc under a downed follower: a green ring that fills around as the revive goes on.</summary>
public sealed class ReviveDisc : Component, IProgressIndicator
{
    private MeshRenderer? _fill;

    public float Progress { get; private set; }

    public static Template Template { get; } = new("ReviveDisc", o =>
    {
        var ring = o.CreateChild("Ring");
        ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        ring.Transform.LocalRotation = MathEx.AngleAxis(-90f, Vector3.UnitX);
        var back = ring.AddComponent<MeshRenderer>();
        back.Mesh = StreetCombatContent.Ring(0.8f, 1f, 40);
        back.Material = new Material("revive ring") { Shader = Shaders.Unlit, BlendMode = BlendMode.Transparent, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(20, 40, 24, 160) };
        back.CastShadows = false;
        var fill = o.CreateChild("Fill");
        fill.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var r = fill.AddComponent<MeshRenderer>();
        r.Mesh = StreetCombatContent.Disc(0.78f, 40);
        r.Material = new Material("revive fill") { Shader = Shaders.Unlit, BlendMode = BlendMode.Transparent, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(90, 230, 110, 170) };
        r.CastShadows = false;
        o.AddComponent<ReviveDisc>()._fill = r;
        fill.Transform.LocalScale = new Vector3(0.01f, 1f, 0.01f);
    });

    public void SetProgress(float progress)
    {
        Progress = progress;
        if (_fill != null) _fill.Transform.LocalScale = new Vector3(Math.Clamp(progress, 0.01f, 1f), 1f, Math.Clamp(progress, 0.01f, 1f));
    }
}
