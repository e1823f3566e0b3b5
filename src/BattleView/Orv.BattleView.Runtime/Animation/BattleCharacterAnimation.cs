/*
 * Requests from a battle character's presenter become animator parameters, states and timed
 * callbacks. One of the two drivers sets parameters named in its settings. The other plays a
 * shared base controller and swaps the character's own clips into its placeholders. In that second
 * driver, state handlers in the controller report when a state is entered or left; entering runs
 * the current clip view's callbacks, and leaving stops it and moves the next view of that type to
 * the front. Awake has to build the clip queues and assign the controller before Start subscribes
 * to the handlers.
 */
using Orv.AnimatorTools;
using Orv.AnimatorEvents.Runtime;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>The kinds of clip a battle character plays.</summary>
public enum AnimationType
{
    None = 0,
    Idle = 1,
    Move = 2,
    Impact = 3,
    Stun = 4,
    Death = 5,
    Win = 6,
    DefaultAttack = 7,
    /// <summary>
    /// No animator state maps to this type: ultras play in the same state as default attacks and
    /// are told apart by the last requested attack.
    /// </summary>
    UltraAttack = 8,
}

/// <summary>
/// The animator facade of a battle character: turns its presenter's requests (attack, state, speed, freeze, hit,
/// death) into the engine animator's parameters and states.
/// </summary>
public abstract class BattleCharacterAnimatorBase : Component
{
    public abstract void PlayAttack(AbilityType type);
    /// <summary>
    /// Both drivers ignore Attack here, because the state does not say which ability is used;
    /// attacks have to go through PlayAttack.
    /// </summary>
    public abstract void SetState(BattleObjectState state);
    public abstract void SetSpeed(float value);
    public abstract void ResetSpeed();
    public abstract bool Frozen { get; }
    /// <summary>
    /// Freezing sets the animator's own speed to 0, while SetSpeed writes a parameter of the
    /// controller. The two are independent, so a speed set while frozen is kept and shows after
    /// Unfreeze.
    /// </summary>
    public abstract void Freeze();
    public abstract void Unfreeze();
    public abstract void PlayHit();
    public abstract void PlayDeath();

    /// <summary>The name of the character's presenter object.</summary>
    public string PresenterName => GetComponentInParent<BattleCharacterPresenter>(includeInactive: true)?.Name ?? Name;
}

/// <summary>Drives an animator controller through parameters named in its settings.</summary>
public sealed class BattleCharacterAnimationController : BattleCharacterAnimatorBase
{
    public const float DefaultAnimatorSpeed = 1.0f;
    public const float IgnoreHitTimeout = 0.1f;
    private static readonly int SpeedHash = AnimatorHash.Of("Speed");

    private AbilityType _nextAbilityType = AbilityType.Default;
    /// <summary>
    /// The last state applied. It decides whether a stun has to be left first and, once Dead,
    /// blocks all further states.
    /// </summary>
    private BattleObjectState _prevState = BattleObjectState.None;
    /// <summary>
    /// Negative infinity lets the first hit through even when the world clock stands at 0.
    /// </summary>
    private float _lastHitTime = float.NegativeInfinity;
    private bool _frozen;

    public Animator? Animator { get; set; }
    public float DefaultSpeed { get; set; } = DefaultAnimatorSpeed;
    public AnimatorParametersSetter? Setter { get; set; }
    public string EnterStun { get; set; } = "EnterStun";
    public string ExitStun { get; set; } = "ExitStun";
    public string Death { get; set; } = "Dead";
    public string Attack { get; set; } = "Attack";
    public string Ultimate { get; set; } = "Ult";
    public string Win { get; set; } = "Win";
    public string Lose { get; set; } = "Lose";
    public string Hit { get; set; } = "Hit";

    public BattleObjectState PreviousState => _prevState;
    public override bool Frozen => _frozen;

    protected override void Awake()
    {
        // An animator assigned beforehand is kept; otherwise the component's own object is
        // searched, then its children, inactive ones included.
        Animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        Setter ??= GetComponent<AnimatorParametersSetter>();
        // The setter receives this animator only if it has none of its own.
        if (Setter != null) Setter.Animator ??= Animator;
    }

    protected override void Start() => Animator?.SetFloat(SpeedHash, DefaultSpeed);

    public override void PlayAttack(AbilityType type)
    {
        // Stored first, because the Attack case reads it to choose between the ultimate and the
        // normal parameter.
        _nextAbilityType = type;
        SetAnimationState(BattleObjectState.Attack);
    }

    public override void SetState(BattleObjectState state)
    {
        if (state == BattleObjectState.Attack) return;
        SetAnimationState(state);
    }

    private void SetAnimationState(BattleObjectState state)
    {
        // Death is final: a late attack, stun or win request changes nothing.
        if (_prevState == BattleObjectState.Dead) return;
        // Any move out of a stun sets the exit parameter first. Going from Stun to Move therefore
        // sets ExitStun although Move itself sets nothing; a repeated Stun skips this.
        if (state != BattleObjectState.Stun && _prevState == BattleObjectState.Stun) Set(ExitStun);
        switch (state)
        {
            case BattleObjectState.Attack:
                Set(_nextAbilityType == AbilityType.Ultra ? Ultimate : Attack);
                break;
            case BattleObjectState.Stun:
                // Attack requests not yet used are cleared so that they cannot start an attack out
                // of the stun, and an old exit request cannot end it early.
                Reset(Attack, Ultimate, ExitStun);
                Set(EnterStun);
                break;
            case BattleObjectState.Dead:
                // A frozen animator stands at speed 0, so the death clip would not move without
                // this; the win and lose cases unfreeze for the same reason.
                Unfreeze();
                ResetSpeed();
                // Everything still pending is cleared, including the ExitStun set just above when
                // the character dies while stunned, so that only the death parameter remains.
                Reset(Win, Lose, Attack, Ultimate, EnterStun, ExitStun);
                Set(Death);
                break;
            case BattleObjectState.Win:
                Unfreeze();
                ResetSpeed();
                Set(Win);
                break;
            case BattleObjectState.Lose:
                Unfreeze();
                ResetSpeed();
                Set(Lose);
                break;
            case BattleObjectState.Idle:
            case BattleObjectState.Move:
                // Neither state sets a parameter of its own here; they are still recorded as the
                // previous state.
                break;
            default:
                // Only logged: the state is still recorded as the previous one.
                Debugger.LogError(string.Format("Unsupported state: {0}", state));
                break;
        }
        _prevState = state;
    }

    private void Set(string name) => Setter?.Set(name);

    private void Reset(params string[] names)
    {
        foreach (var name in names) Setter?.Reset(name);
    }

    public override void SetSpeed(float value) => Animator?.SetFloat(SpeedHash, value);

    public override void ResetSpeed() => Animator?.SetFloat(SpeedHash, DefaultSpeed);

    public override void Freeze()
    {
        if (_frozen) return;
        _frozen = true;
        if (Animator != null) Animator.Speed = 0f;
    }

    public override void Unfreeze()
    {
        if (!_frozen) return;
        _frozen = false;
        if (Animator != null) Animator.Speed = 1f;
    }

    public override void PlayHit()
    {
        var now = (float)World.Time.Time;
        // Only hits that play move the time forward. After a hit at 2.00 s, one at 2.05 s is
        // ignored, and one at 2.15 s plays because it is measured from 2.00.
        if (now - _lastHitTime <= IgnoreHitTimeout) return;
        Set(Hit);
        _lastHitTime = now;
    }

    public override void PlayDeath() => Set(Death);
}

/// <summary>A timed callback of a clip: after seconds, or after a fraction of the clip's length.</summary>
public sealed class NormalizedTimeEvent
{
    public List<Action> Event { get; } = new();
    public bool UseNormalizedTime { get; set; }
    public float Time { get; set; }
}

/// <summary>One clip of a battle character with callbacks at its start, at set times while it plays, and at its end.</summary>
public sealed class BattleAnimationView : Component
{
    /// <summary>
    /// Delayed calls of the current play, kept so that a restart, a stop or destruction can kill
    /// those that have not fired.
    /// </summary>
    private readonly List<Tween> _tweens = new();

    public AnimationType Type { get; set; }
    public AnimationClip? AnimationClip { get; set; }
    public List<Action> StartEvent { get; } = new();
    public List<NormalizedTimeEvent> CustomEvents { get; } = new();
    public List<Action> FinishEvent { get; } = new();

    /// <summary>The delayed callbacks still to run.</summary>
    public int PendingCount
    {
        get
        {
            // Calls that have fired are dropped only when the count is asked for or the list is
            // cleared, so they have to be removed before counting.
            _tweens.RemoveAll(t => !t.IsActive);
            return _tweens.Count;
        }
    }

    public void Run()
    {
        // A view run again before it was stopped would otherwise fire the delayed callbacks of
        // both plays.
        Cancel();
        foreach (var callback in StartEvent) callback();
        foreach (var custom in CustomEvents)
        {
            // A normalized time of 0.5 on a 2 s clip gives a delay of 1 s. Without a clip there is
            // no length to scale by, and the value is taken as seconds.
            var delay = custom.UseNormalizedTime && AnimationClip != null ? custom.Time * AnimationClip.Length : custom.Time;
            var callbacks = custom.Event;
            _tweens.Add(SceneObject.DelayedCall(delay, () =>
            {
                foreach (var callback in callbacks) callback();
            }));
        }
    }

    /// <summary>
    /// Timed callbacks not reached yet are dropped, but the finish callbacks run even when the clip
    /// is left early.
    /// </summary>
    public void Stop()
    {
        Cancel();
        foreach (var callback in FinishEvent) callback();
    }

    private void Cancel()
    {
        foreach (var tween in _tweens) tween.Kill();
        _tweens.Clear();
    }

    /// <summary>
    /// Kills the delayed calls so that none fires for a destroyed view; the finish callbacks are
    /// not run.
    /// </summary>
    protected override void OnDestroy() => Cancel();
}

/// <summary>Placed on the states of the shared base controller: tells when a state is entered and left (short name hash).</summary>
public sealed class BattleCharacterAnimatorStateHandler : StateMachineBehaviour
{
    public event Action<int>? OnAnimatorStateEnter;
    public event Action<int>? OnAnimatorStateExit;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => OnAnimatorStateEnter?.Invoke(stateInfo.ShortNameHash);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => OnAnimatorStateExit?.Invoke(stateInfo.ShortNameHash);
}

/// <summary>Marks a character template whose animation is set up for battles.</summary>
public sealed class BattleCharacterAnimationSettings : Component
{
}

/// <summary>
/// Drives the shared base controller through fixed parameters and gives the character its own clips: each clip is a
/// <see cref="BattleAnimationView"/> child; several views of one type take turns, one play each.
/// </summary>
public sealed class BattleCharacterAnimator : BattleCharacterAnimatorBase
{
    public const float DefaultAnimatorSpeed = 1.0f;

    private static readonly int MoveHash = AnimatorHash.Of("Move");
    /// <summary>
    /// Names both the Attack parameter and the Attack state: it is used to set the bool, to play
    /// the state and to recognise it in the handler events.
    /// </summary>
    private static readonly int AttackHash = AnimatorHash.Of("Attack");
    private static readonly int StunHash = AnimatorHash.Of("Stun");
    private static readonly int WinHash = AnimatorHash.Of("Win");
    private static readonly int DeathHash = AnimatorHash.Of("Death");
    private static readonly int SpeedHash = AnimatorHash.Of("Speed");

    /// <summary>Which animation type an animator state shows, by the state's short name hash.</summary>
    public static readonly IReadOnlyDictionary<int, AnimationType> HashAnimationMap = new Dictionary<int, AnimationType>
    {
        [AnimatorHash.Of("Idle")] = AnimationType.Idle,
        [AnimatorHash.Of("Move")] = AnimationType.Move,
        [AnimatorHash.Of("StunImpact")] = AnimationType.Impact,
        [AnimatorHash.Of("DeathImpact")] = AnimationType.Impact,
        [AnimatorHash.Of("Stun")] = AnimationType.Stun,
        [AnimatorHash.Of("Death")] = AnimationType.Death,
        [AnimatorHash.Of("Win")] = AnimationType.Win,
        [AnimatorHash.Of("Attack")] = AnimationType.DefaultAttack,
    };

    /// <summary>The placeholder clip of the base controller that each type replaces.</summary>
    public static readonly IReadOnlyDictionary<AnimationType, string> AnimationNameMap = new Dictionary<AnimationType, string>
    {
        [AnimationType.Idle] = "root_idle",
        [AnimationType.Move] = "root_run",
        [AnimationType.Impact] = "root_impact",
        [AnimationType.Stun] = "root_stun",
        [AnimationType.Death] = "root_death",
        [AnimationType.Win] = "root_win",
        [AnimationType.DefaultAttack] = "root_attack",
        [AnimationType.UltraAttack] = "root_attack",
    };

    /// <summary>
    /// The head of each queue is the view whose clip is in use or plays next; leaving the state
    /// moves it to the back.
    /// </summary>
    private readonly Dictionary<AnimationType, Queue<BattleAnimationView>> _battleAnimations = new();
    /// <summary>
    /// The handlers subscribed to in Start, remembered so that OnDestroy detaches from exactly
    /// those.
    /// </summary>
    private readonly List<BattleCharacterAnimatorStateHandler> _handlers = new();
    /// <summary>
    /// Stays null when Awake finds no base controller or no animator; clips are then not swapped.
    /// </summary>
    private AnimatorOverrideController? _overrideController;
    /// <summary>
    /// Tells which attack the shared Attack state is showing, since its hash alone cannot.
    /// </summary>
    private AnimationType _lastAttackType = AnimationType.DefaultAttack;
    private bool _frozen;

    /// <summary>
    /// Must be set before Awake, which builds the override controller from it only once.
    /// </summary>
    public AnimatorController? BaseController { get; set; }
    public Animator? Animator { get; set; }
    public float DefaultSpeed { get; set; } = DefaultAnimatorSpeed;

    /// <summary>Every clip view among the children, in the order they take turns.</summary>
    public List<BattleAnimationView> AllAnimationViews { get; set; } = new();

    public override bool Frozen => _frozen;
    public AnimatorOverrideController? OverrideController => _overrideController;

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        _battleAnimations.Clear();
        if (AllAnimationViews.Count == 0)
        {
            Debugger.LogWarning("BattleCharacterAnimator: All BattleAnimationViews must be in children");
        }
        else
        {
            foreach (var view in AllAnimationViews)
            {
                if (view.Type == AnimationType.None)
                {
                    Debugger.LogWarning("BattleCharacterAnimator: AnimationType is None");
                    // A view without a type belongs to no queue, so its clip and callbacks are
                    // never used by this animator.
                    continue;
                }
                if (!_battleAnimations.TryGetValue(view.Type, out var queue)) _battleAnimations[view.Type] = queue = new Queue<BattleAnimationView>();
                queue.Enqueue(view);
            }
        }
        // The queues are filled before this exit, so CurrentView answers even without a
        // controller.
        if (BaseController == null || Animator == null) return;
        _overrideController = new AnimatorOverrideController(BaseController, BaseController.Name + " " + PresenterName);
        foreach (var (type, queue) in _battleAnimations)
        {
            // Ultra and default attacks share the placeholder root_attack. Skipping ultras here
            // leaves the default clip in it until PlayAttack puts in the one it needs.
            if (type == AnimationType.UltraAttack || queue.Count == 0) continue;
            _overrideController[AnimationNameMap[type]] = queue.Peek().AnimationClip;
        }
        Animator.Controller = _overrideController;
    }

    protected override void Start()
    {
        Animator?.SetFloat(SpeedHash, DefaultSpeed);
        if (Animator == null) return;
        // Done in Start and not in Awake, so that the handlers are looked up after the override
        // controller has been assigned to the animator.
        foreach (var handler in Animator.GetBehaviours<BattleCharacterAnimatorStateHandler>())
        {
            handler.OnAnimatorStateEnter += OnStateEnter;
            handler.OnAnimatorStateExit += OnStateExit;
            _handlers.Add(handler);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var handler in _handlers)
        {
            handler.OnAnimatorStateEnter -= OnStateEnter;
            handler.OnAnimatorStateExit -= OnStateExit;
        }
        _handlers.Clear();
    }

    /// <summary>The view whose clip plays next for a type.</summary>
    public BattleAnimationView? CurrentView(AnimationType type) => _battleAnimations.TryGetValue(type, out var queue) && queue.Count > 0 ? queue.Peek() : null;

    public override void PlayAttack(AbilityType type)
    {
        _lastAttackType = type == AbilityType.Ultra ? AnimationType.UltraAttack : AnimationType.DefaultAttack;
        // The clip is swapped before the state is played, so that this attack starts with its own
        // clip. If no view exists for the type, null is written.
        if (_overrideController != null) _overrideController["root_attack"] = CurrentView(_lastAttackType)?.AnimationClip;
        ApplyState(BattleObjectState.Attack);
    }

    public override void SetState(BattleObjectState state)
    {
        if (state == BattleObjectState.Attack) return;
        ApplyState(state);
    }

    private void ApplyState(BattleObjectState state)
    {
        var animator = Animator;
        if (animator == null) return;
        // States without a case, such as Lose, leave the parameters as they are.
        switch (state)
        {
            case BattleObjectState.Idle:
                SetBools(animator, move: false, attack: false, stun: false);
                break;
            case BattleObjectState.Move:
                SetBools(animator, move: true, attack: false, stun: false);
                break;
            case BattleObjectState.Attack:
                animator.SetBool(MoveHash, false);
                animator.SetBool(StunHash, false);
                // Starts the state directly on layer 0 from time 0, so a second attack restarts
                // the clip even while the first is still playing.
                animator.Play(AttackHash, 0, 0f);
                break;
            case BattleObjectState.Stun:
                SetBools(animator, move: false, attack: false, stun: true);
                break;
            case BattleObjectState.Dead:
                PlayDeath();
                break;
            case BattleObjectState.Win:
                // As with death, a frozen or slowed character must return to normal speed before
                // its win clip can play properly.
                Unfreeze();
                ResetSpeed();
                SetBools(animator, move: false, attack: false, stun: false);
                animator.SetBool(WinHash, true);
                break;
        }
    }

    private static void SetBools(Animator animator, bool move, bool attack, bool stun)
    {
        animator.SetBool(MoveHash, move);
        animator.SetBool(AttackHash, attack);
        animator.SetBool(StunHash, stun);
    }

    /// <summary>
    /// Hits have no animation in this driver, so the request does nothing.
    /// </summary>
    public override void PlayHit()
    {
    }

    /// <summary>
    /// Reached directly or through SetState with Dead. The frozen flag and speed are reset before
    /// the animator check, and the state bools are lowered before the trigger so that none of them
    /// still asks for another state.
    /// </summary>
    public override void PlayDeath()
    {
        Unfreeze();
        ResetSpeed();
        if (Animator == null) return;
        SetBools(Animator, move: false, attack: false, stun: false);
        Animator.SetTrigger(DeathHash);
    }

    public override void SetSpeed(float value) => Animator?.SetFloat(SpeedHash, value);

    public override void ResetSpeed() => Animator?.SetFloat(SpeedHash, DefaultSpeed);

    public override void Freeze()
    {
        if (_frozen) return;
        _frozen = true;
        if (Animator != null) Animator.Speed = 0f;
    }

    public override void Unfreeze()
    {
        if (!_frozen) return;
        _frozen = false;
        if (Animator != null) Animator.Speed = 1f;
    }

    private AnimationType TypeOf(int hash)
    {
        // Must come before the map, which knows the Attack state only as DefaultAttack and would
        // run the wrong view for an ultra.
        if (hash == AttackHash) return _lastAttackType;
        // A state missing from the map gives None, which both handlers below treat as nothing to
        // run or stop.
        return HashAnimationMap.TryGetValue(hash, out var type) ? type : AnimationType.None;
    }

    private void OnStateEnter(int hash)
    {
        var type = TypeOf(hash);
        if (type == AnimationType.None) return;
        // Runs the head of the queue without moving it, so that the exit handler stops this same
        // view.
        CurrentView(type)?.Run();
    }

    private void OnStateExit(int hash)
    {
        var type = TypeOf(hash);
        if (type != AnimationType.None && _battleAnimations.TryGetValue(type, out var queue) && queue.Count > 0)
        {
            var first = queue.Peek();
            // The head is stopped before the queue turns; after that Peek would return a different
            // view.
            first.Stop();
            // With two idle views A and B, leaving Idle stops A, turns the queue to B, A and puts
            // B's clip in the placeholder for the next entry. A single view stays at the head with
            // its clip in place.
            if (queue.Count > 1)
            {
                queue.Enqueue(queue.Dequeue());
                if (_overrideController != null) _overrideController[AnimationNameMap[type]] = queue.Peek().AnimationClip;
            }
        }
        if (hash == AttackHash) Animator?.SetBool(AttackHash, false);
    }
}
