using System.Numerics;
using Orv.AnimatorEvents.Runtime;
using Orv.AudioSystem.Abstractions;
using Orv.Combat.CombatLootId;
using Orv.Combat.Config;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.StateId;
using Orv.Combat.Mob.Variables;
using Orv.Core.Abstractions;
using Orv.Core.Runtime;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Rendering;
using Orv.GameEvents.Runtime;
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Reactors;

/// <summary>Base of the enter and exit actions that work on the mob's context.</summary>
public abstract class AMobStateAction : Component, IMobStateContextUser
{
    protected MobContext? Context { get; private set; }

    public virtual void SetupContext(MobContext context) => Context = context;
}

/// <summary>Base of the actions that write the mob's animator; an animator failure is logged and the state goes on.</summary>
public abstract class AMobAnimatorAction : AMobStateAction
{
    protected Animator? Animator => Context?.State.Animator;

    protected void Safely(Action<Animator> action)
    {
        var animator = Animator;
        if (animator == null) return;
        try
        {
            action(animator);
        }
        catch (Exception e)
        {
            Debugger.LogError(e, this);
        }
    }

    /// <summary>The same with the action's state passed in, so that a static action makes no closure on every state change.</summary>
    protected void Safely<TState>(TState state, Action<Animator, TState> action)
    {
        var animator = Animator;
        if (animator == null) return;
        try
        {
            action(animator, state);
        }
        catch (Exception e)
        {
            Debugger.LogError(e, this);
        }
    }
}

public class MobStateSetFlagOnEnter : AMobStateAction, IMobStateEnterListener
{
    public MobFlagId FlagId { get; set; }

    public bool Value { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (!FlagId.IsEmpty()) Context?.State.Flags.Set(FlagId.Id!, Value);
    }
}

public class MobStateSetVariableOnEnter : AMobStateAction, IMobStateEnterListener
{
    public string? VarId { get; set; }

    public double Value { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (MobVarIds.HasValue(VarId)) Context?.State.Vars.Set(VarId, Value);
    }
}

public class MobStateIncrementVarOnEnter : AMobStateAction, IMobStateEnterListener
{
    public string? VarId { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (MobVarIds.HasValue(VarId)) Context?.State.Vars.Inc(VarId);
    }
}

public class MobStateDecrementVarOnEnter : AMobStateAction, IMobStateEnterListener
{
    public string? VarId { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (MobVarIds.HasValue(VarId)) Context?.State.Vars.Dec(VarId);
    }
}

public class MobStateClearVariableOnEnter : AMobStateAction, IMobStateEnterListener
{
    public string? VarId { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (MobVarIds.HasValue(VarId)) Context?.State.Vars.Clear(VarId);
    }
}

/// <summary>A scripted attack's target becomes the mob's target.</summary>
public class MobStateSetupActAttackTarget : AMobStateAction, IMobStateEnterListener
{
    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (args is MobStateActAttackTargetArgs attack) Context?.State.ActState.SetAttackTarget(attack.Target);
    }
}

public class MobStateClearActStateOnEnter : AMobStateAction, IMobStateEnterListener
{
    public void OnEnter(IMobStateExtraArgs? args) => Context?.State.ActState.Clear();
}

/// <summary>Writes all six locomotion booleans of the mob's animator.</summary>
public class MobStateSetAnimationFlagOnEnter : AMobAnimatorAction, IMobStateEnterListener
{
    public static readonly int Run = Animator.StringToHash("Run");
    public static readonly int Walk = Animator.StringToHash("Walk");
    public static readonly int Attack = Animator.StringToHash("Attack");
    public static readonly int Stun = Animator.StringToHash("Stun");
    public static readonly int IsReloading = Animator.StringToHash("IsReloading");
    public static readonly int Death = Animator.StringToHash("Death");

    public bool IsRun { get; set; }
    public bool IsWalk { get; set; }
    public bool IsAttack { get; set; }
    public bool IsStun { get; set; }
    public bool IsReloadingFlag { get; set; }
    public bool IsDeath { get; set; }

    public void OnEnter(IMobStateExtraArgs? args) => Safely(this, static (a, self) =>
    {
        a.SetBool(Run, self.IsRun);
        a.SetBool(Walk, self.IsWalk);
        a.SetBool(Attack, self.IsAttack);
        a.SetBool(Stun, self.IsStun);
        a.SetBool(IsReloading, self.IsReloadingFlag);
        a.SetBool(Death, self.IsDeath);
    });
}

/// <summary>One animator boolean: set on entering, optionally the other way on leaving.</summary>
public class MobStateSetCustomAnimationFlagOnEnter : AMobAnimatorAction, IMobStateEnterListener, IMobStateExitListener
{
    private int _hash;

    public string FlagName { get; set; } = string.Empty;

    public bool StateOnEnter { get; set; } = true;

    public bool InvertStateOnExit { get; set; }

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        _hash = Animator.StringToHash(FlagName);
    }

    public void OnEnter(IMobStateExtraArgs? args) => Safely((_hash, StateOnEnter), static (a, s) => a.SetBool(s._hash, s.StateOnEnter));

    public void OnExit()
    {
        if (InvertStateOnExit) Safely((_hash, StateOnEnter), static (a, s) => a.SetBool(s._hash, !s.StateOnEnter));
    }
}

/// <summary>Sets a trigger (and may play an animator state at once) on entering.</summary>
public class MobStateSetAnimationTriggerOnEnter : AMobAnimatorAction, IMobStateEnterListener
{
    public MobAnimationTriggerId Trigger { get; set; }

    public string? ForcePlayAnimation { get; set; }

    public void OnEnter(IMobStateExtraArgs? args) => Fire();

    protected void Fire() => Safely(this, static (a, self) =>
    {
        if (!self.Trigger.IsEmpty()) a.SetTrigger(self.Trigger.Id!);
        if (!string.IsNullOrEmpty(self.ForcePlayAnimation)) a.Play(self.ForcePlayAnimation);
    });
}

/// <summary>The same on leaving.</summary>
public class MobStateSetAnimationTriggerOnExit : MobStateSetAnimationTriggerOnEnter, IMobStateExitListener
{
    public new void OnEnter(IMobStateExtraArgs? args)
    {
    }

    public void OnExit() => Fire();
}

public class MobStateResetAnimationTriggerOnEnter : AMobAnimatorAction, IMobStateEnterListener
{
    public MobAnimationTriggerId Trigger { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (!Trigger.IsEmpty()) Safely(Trigger.Id!, static (a, id) => a.ResetTrigger(id));
    }
}

public class MobStateClearAllAnimationTriggersOnEnter : AMobAnimatorAction, IMobStateEnterListener
{
    public void OnEnter(IMobStateExtraArgs? args) => Safely(static a =>
    {
        var parameters = a.Parameters;
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].Type == AnimatorParameterType.Trigger) a.ResetTrigger(parameters[i].Name);
    });
}

public class MobStatePlayAnimationOnEnter : AMobAnimatorAction, IMobStateEnterListener
{
    public string? Animation { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (!string.IsNullOrEmpty(Animation)) Safely(Animation, static (a, name) => a.Play(name));
    }
}

/// <summary>Plays the animator state a <see cref="MobStatePlayCustomAnimationArgs"/> names; leaving sets the exit trigger.</summary>
public class MobStatePlayCustomAnimationOnEnter : AMobAnimatorAction, IMobStateEnterListener, IMobStateExitListener
{
    private bool _started;

    public MobAnimationTriggerId ExitTrigger { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (args is not MobStatePlayCustomAnimationArgs { AnimationName: { Length: > 0 } name }) return;
        Safely(name, static (a, n) => a.Play(n));
        _started = true;
    }

    public void OnExit()
    {
        if (!_started) return;
        _started = false;
        if (!ExitTrigger.IsEmpty()) Safely(ExitTrigger.Id!, static (a, id) => a.SetTrigger(id));
    }
}

public class MobStatePlayParticleSystemOnEnter : Component, IMobStateEnterListener
{
    public ParticleSystem? Effect { get; set; }

    public void OnEnter(IMobStateExtraArgs? args) => Effect?.Play();
}

/// <summary>Plays a sound of the application's sound list at this object.</summary>
public class MobStatePlaySfxOnEnter : AMobStateAction, IMobStateEnterListener
{
    private IAudioManager? _audio;

    public string? Sfx { get; set; }

    public void Inject(Optional<IAudioManager> audio) => _audio = audio.Value;

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (!string.IsNullOrEmpty(Sfx)) _audio?.Play(Sfx, Transform.Position);
    }
}

/// <summary>Starts a sound emitter on entering; the emitter itself never starts on its own.</summary>
public class MobStatePlaySfxEmitterOnEnter : Component, IMobStateEnterListener
{
    private SoundEmitter? _emitter;

    public SoundEmitter? Emitter
    {
        get => _emitter;
        set
        {
            _emitter = value;
            if (value != null) value.PlayOn = EmitterTrigger.None;
        }
    }

    public void OnEnter(IMobStateExtraArgs? args) => _emitter?.Play();
}

public class MobStatePlaySfxEmitterOnExit : Component, IMobStateExitListener
{
    private SoundEmitter? _emitter;

    public SoundEmitter? Emitter
    {
        get => _emitter;
        set
        {
            _emitter = value;
            if (value != null) value.PlayOn = EmitterTrigger.None;
        }
    }

    public void OnExit() => _emitter?.Play();
}

public class MobStateActivateObjectsOnEnter : Component, IMobStateEnterListener, IMobStateExitListener
{
    public List<SceneObject?> Objects { get; } = new();

    public bool IsSetActive { get; set; } = true;

    public bool RevertOnExit { get; set; }

    public void OnEnter(IMobStateExtraArgs? args) => Set(IsSetActive);

    public void OnExit()
    {
        if (RevertOnExit) Set(!IsSetActive);
    }

    private void Set(bool active)
    {
        foreach (var o in Objects)
            if (o is { IsDestroyed: false }) o.SetActive(active);
    }
}

/// <summary>Destroys its objects the first time its state is entered.</summary>
public class MobStateDestroyObjectsOnEnter : Component, IMobStateEnterListener
{
    public List<SceneObject?> ObjectsToDestroy { get; } = new();

    public void OnEnter(IMobStateExtraArgs? args)
    {
        foreach (var o in ObjectsToDestroy)
            if (o is { IsDestroyed: false }) o.Destroy();
        ObjectsToDestroy.Clear();
    }
}

/// <summary>Gives its objects back the world rotation they had when the mob was set up.</summary>
public class MobStateResetObjectsGlobalRotationOnEnter : AMobStateAction, IMobStateEnterListener
{
    private readonly List<Quaternion> _rotations = new();

    public List<Transform> Objects { get; } = new();

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        _rotations.Clear();
        foreach (var o in Objects) _rotations.Add(o.Rotation);
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        for (var i = 0; i < Objects.Count && i < _rotations.Count; i++) Objects[i].Rotation = _rotations[i];
    }
}

public class MobStateInstantWeaponReloadOnEnter : AMobStateAction, IMobStateEnterListener
{
    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (Context?.State.Weapon is { IsMagazineEmpty: true } weapon) weapon.ForceInstantReload();
    }
}

public class MobStateReloadWeaponOnEnter : AMobStateAction, IMobStateEnterListener
{
    public void OnEnter(IMobStateExtraArgs? args)
    {
        var weapon = Context?.State.Weapon;
        if (weapon == null || !weapon.TryStartReload()) Debugger.LogError("Failed to reload weapon, Mob will stuck");
    }
}

public class MobStateRemoveAllMagazineAmmoOnExit : AMobStateAction, IMobStateExitListener
{
    public void OnExit()
    {
        if (Context?.State.Weapon is { IsMagazineEmpty: false } weapon) weapon.ForceInstantRemoveAllMagazineAmmo();
    }
}

public class MobStateSetMaxHpOnEnter : AMobStateAction, IMobStateEnterListener
{
    public void OnEnter(IMobStateExtraArgs? args) => Context?.State.Health?.Reset();
}

/// <summary>
/// Drops the mob's loot where this object is, within the mission's budgets: the single cash drop, every entry of the
/// mob's random loot table, then every drop rule of the mob.
/// </summary>
public class MobStateDropRewardOnEnter : AMobStateAction, IMobStateEnterListener
{
    private ILootService _lootService = null!;
    private ILootStorage _lootStorage = null!;

    public float CashDropProbability { get; set; } = 1f;

    public int CashDropMin { get; set; }

    public int CashDropMax { get; set; }

    public Random Random { get; set; } = Random.Shared;

    public void Inject(ILootService lootService, ILootStorage lootStorage)
    {
        _lootService = lootService;
        _lootStorage = lootStorage;
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (Context == null) return;
        var point = Transform.Position;
        CombatLootUtils.DropLoot(_lootService, _lootStorage, CombatLootIds.CASH, CashDropProbability, CashDropMin, CashDropMax, point, null, Random);
        if (Context.Data.TryGet<CombatRandomLootConfig>(out var random))
            CombatLootUtils.DropLoot(_lootService, _lootStorage, random, point, null, Random);
        if (Context.Data.TryGet<CombatLootRulesConfig>(out var rules))
            CombatLootUtils.DropLoot(_lootService, _lootStorage, rules.Rules, point);
    }
}

/// <summary>Tells the game the mob died: an <see cref="EnemyDiedEvent"/> on the event bus, then the mob's own death event.</summary>
public class MobStateNotifyDiedOnEnter : AMobStateAction, IMobStateEnterListener
{
    private Orv.EventBus.Runtime.EventBus? _eventBus;

    public void Inject(Orv.EventBus.Runtime.EventBus eventBus) => _eventBus = eventBus;

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (Context == null) return;
        _eventBus?.Fire(new EnemyDiedEvent { Enemy = Context.Mob });
        Context.Mob.InvokeDied();
    }
}

// ---- presentation that follows the mob through its life ----

/// <summary>
/// The mob's health panel and x-ray: an ally's panel is on from the start, an enemy's from its first damage; the bar
/// shows while the mob is in combat and on screen, with the goal arrow over a target of the mission's kill goal. At death
/// the panel goes and the body leaves the x-ray layer; "Revived" brings both back.
/// </summary>
public class MobUiEffects : AMobStateAction, IMobNewStateListener, IMobStateTickListener, IMobDestroyListener
{
    public const int XRAY_LAYER = Layers.Enemy;

    private bool _isLife;
    private bool _panelShown;
    private bool _showTutorialArrow;
    private IDirectControlMissionMobsToKillCache _toKillCache = null!;
    private Camera? _camera;

    public List<MeshRenderer> MeshRenderers { get; } = new();

    /// <summary>The body's renderers; the bar shows only while the first one is on screen.</summary>
    public List<MeshRenderer> SkinnedMeshRenderers { get; } = new();

    public ICharacterUiPanel? UiPanel { get; set; }

    public SceneObject? ArrowPointer { get; set; }

    public Transform? PanelPoint { get; set; }

    public bool UseXRay { get; set; }

    public bool HideHpBarIfNoncombatant { get; set; } = true;

    public bool IsLife => _isLife;

    /// <summary>The cache of the mobs the mission's present kill goal counts.</summary>
    public void Inject(IDirectControlMissionMobsToKillCache toKillCache) => _toKillCache = toKillCache;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (context.Data.TryGet<MobVisualConfig>(out var visual)) _showTutorialArrow = visual.ShowTutorialArrow;
        if (UiPanel != null && PanelPoint != null) UiPanel.SetupFollowTransform(PanelPoint);
        Show();
        _isLife = true;
    }

    private bool IsAlly => Context != null && Context.Data.TryGet<MobTeamConfig>(out var team) && team.TeamId == CombatTeam.Allies;

    private void Show()
    {
        if (UseXRay) SetLayer(XRAY_LAYER);
        if (UiPanel != null)
        {
            _panelShown = IsAlly;
            if (_panelShown) UiPanel.ActivatePanel();
            else UiPanel.DeactivatePanel();
        }
        if (ArrowPointer != null) ArrowPointer.SetActive(_showTutorialArrow);
    }

    private void Hide()
    {
        _panelShown = false;
        UiPanel?.DeactivatePanel();
        if (UseXRay) SetLayer(Layers.Default);
        ArrowPointer?.SetActive(false);
    }

    private void SetLayer(int layer)
    {
        foreach (var r in MeshRenderers) r.SceneObject.Layer = layer;
        foreach (var r in SkinnedMeshRenderers) r.SceneObject.Layer = layer;
    }

    /// <summary>The mob is gone: so is its panel.</summary>
    public void OnDispose()
    {
        _isLife = false;
        if (UiPanel is { SceneObject.IsDestroyed: false } panel) panel.SceneObject.Destroy();
    }

    public void OnStateChanged(string nextState)
    {
        if (nextState == MobStateIds.Death)
        {
            Hide();
            _isLife = false;
        }
        else if (nextState == MobStateIds.Revived)
        {
            Show();
            _isLife = true;
        }
    }

    public void OnTick(float dt)
    {
        if (!_isLife || Context == null || UiPanel == null) return;
        var state = Context.State;
        var visible = !(HideHpBarIfNoncombatant && state.TargetingCache.IsInBlackList(Context.Mob)) && BodyOnScreen();
        var panelObject = UiPanel.SceneObject;
        if (visible)
        {
            if (!panelObject.ActiveSelf) panelObject.SetActive(true);
            var health = state.Health;
            if (health != null)
            {
                // Shown once, from the first damage on (the panel's fade-in takes a moment to make it active).
                if (health.MaxHealth > health.CurrentHealth && !_panelShown && !UiPanel.IsActive)
                {
                    _panelShown = true;
                    UiPanel.ActivatePanel();
                }
                UiPanel.UpdateHp(health.CurrentHealth, health.MaxHealth);
            }
        }
        else if (panelObject.ActiveSelf)
        {
            panelObject.SetActive(false);
        }
        UiPanel.SetArrowVisible(_toKillCache.IsMissionGoal(Context.Mob));
    }

    private bool BodyOnScreen()
    {
        if (SkinnedMeshRenderers.Count == 0) return true;
        _camera ??= RenderRegistry.Of(World).MainCamera;
        // The body's point on screen (a test of the camera's frustum would build its planes every frame).
        var body = SkinnedMeshRenderers[0];
        return _camera != null && body.IsActiveAndEnabled && MobContextExtensions.IsInViewport(_camera, body.Transform.Position);
    }
}

/// <summary>Shows an effect on the mob while it is in one of the listed states (from the default pool).</summary>
public class MobShowEffect : AMobStateAction, IMobNewStateListener, IMobDestroyListener
{
    private SceneObject? _vfx;

    public Template? VfxPrefab { get; set; }

    public List<string> StateIds { get; } = new();

    public Vector3 Shift { get; set; }

    public SceneObject? Shown => _vfx;

    public void OnStateChanged(string nextState)
    {
        if (StateIds.Contains(nextState)) Show();
        else Hide();
    }

    public void OnDispose() => Hide();

    private void Show()
    {
        if (_vfx != null || VfxPrefab == null || Context == null) return;
        try
        {
            _vfx = PrefabsPool.GetDefault(World).Get(VfxPrefab, Context.State.Position + Shift, Quaternion.Identity, Context.State.Transform);
        }
        catch (Exception e)
        {
            Debugger.LogError(e, this);
        }
    }

    private void Hide()
    {
        if (_vfx == null) return;
        if (!_vfx.IsDestroyed) PrefabsPool.GetDefault(World).Reclaim(_vfx, 0f);
        _vfx = null;
    }
}

/// <summary>Offsets the idle of each mob by a random amount, so a crowd does not breathe in step.</summary>
public class MobAnimationRandomiseParameter : AMobAnimatorAction
{
    public string Parameter { get; set; } = "IdleOffset";

    public Random Random { get; set; } = Random.Shared;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        Safely(a => a.SetFloat(Parameter, Random.NextSingle()));
    }
}

/// <summary>Scales the run clip to the mob's run speed and the attack clip to one shot interval.</summary>
public class MobAnimationSpeedConfigurator : AMobAnimatorAction
{
    /// <summary>The run speed the run clip was made for.</summary>
    public const float BASE_RUN_SPEED = 6.9f;

    public bool SyncRunSpeed { get; set; } = true;

    public bool SyncAttackSpeed { get; set; } = true;

    public float AttackClipLength { get; set; }

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (SyncRunSpeed)
        {
            var run = context.Data.TryGet<MobMovementConfig>(out var movement) ? movement.SpeedRun / BASE_RUN_SPEED : 1f / BASE_RUN_SPEED;
            Safely(a => a.SetFloat("SpeedRun", run));
        }
        if (SyncAttackSpeed && AttackClipLength > 0.001f)
        {
            var shots = context.Data.TryGet<WeaponAttackConfig>(out var attack) ? attack.ShootPerSecond : 1f;
            Safely(a => a.SetFloat("SpeedAttack", AttackClipLength * shots));
        }
    }
}

/// <summary>An animation event that raises (or clears) a mob flag: attacks and volleys can be timed by their clips.</summary>
public class MobSetLogicFlagAnimatorEventHandler : EngineAnimatorEventHandler, IMobStateContextUser
{
    private MobFlagsRuntimeState? _flags;

    public MobFlagId FlagId { get; set; }

    public bool Value { get; set; } = true;

    public void SetupContext(MobContext context) => _flags = context.State.Flags;

    public override void Invoke()
    {
        if (!FlagId.IsEmpty()) _flags?.Set(FlagId.Id!, Value);
    }
}
