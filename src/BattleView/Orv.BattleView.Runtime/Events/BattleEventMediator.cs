/*
 * Turns the simulation's own events into battle events and carries them, within the same call, to
 * the presenters that play them. The mediator makes one subscription per battle object; its
 * handlers build the event and push it through a small adjustment into a single processor, and the
 * event player at the end of the chain finds the presenter by object id. Presenters given to the
 * constructor are not passed on to the processor, so it must already know them, while later ones
 * reach it through Add. Until Unsubscribe is called, the battle objects hold the handlers and,
 * through them, the mediator.
 */
using Orv.BattlerFramework;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleService.Runtime.BattleView.Events;

/// <summary>A step of the chain that hands battle events to the presenters.</summary>
public interface IEventProcessor
{
    void Add(BattleObjectPresenter presenter);
    void Process(BattleEvent battleEvent);
}

/// <summary>
/// Listens to the simulation events of every linked battle object and turns each, at the moment it is raised, into a
/// <see cref="BattleEvent"/> stamped with the engine's game time, handed on at once in the simulation's order. The
/// handlers are made once per object, so following a battle allocates nothing per frame.
/// </summary>
public sealed class BattleEventMediator
{
    private readonly List<BattleObjectPresenter> _presenters = new();
    /// <summary>
    /// Keyed by battle object, so two presenters that share one object still lead to one set of
    /// handlers and to each event being pushed once.
    /// </summary>
    private readonly Dictionary<IBattleUnit, Subscription> _subscriptions = new();
    private readonly IEventProcessor? _eventProcessor;
    private readonly FrameTime _time;

    public BattleEventMediator(IEnumerable<BattleObjectPresenter> presenters, IEventProcessor? eventProcessor, FrameTime time)
    {
        _time = time;
        foreach (var presenter in presenters)
        {
            _presenters.Add(presenter);
            Subscribe(presenter.BattleObject);
        }
        _eventProcessor = eventProcessor;
    }

    public IReadOnlyList<BattleObjectPresenter> Presenters => _presenters;

    public void Add(BattleObjectPresenter presenter)
    {
        // A presenter already listed is ignored before anything is subscribed or forwarded, so a
        // repeated Add has no effect.
        if (_presenters.Contains(presenter)) return;
        _presenters.Add(presenter);
        Subscribe(presenter.BattleObject);
        // The processor must learn of the newcomer too; without this the event player would find
        // no presenter for its id and drop its events.
        _eventProcessor?.Add(presenter);
    }

    public void Unsubscribe()
    {
        // The inner call changes the subscription table and not the list being walked, so the loop
        // stays valid; the list is emptied only afterwards.
        foreach (var presenter in _presenters) Unsubscribe(presenter.BattleObject);
        _presenters.Clear();
    }

    /// <summary>
    /// Takes the handlers off one object and leaves its presenter in the list. Null, an unknown
    /// object or a second call does nothing, because the entry must still be in the table for
    /// Detach to run.
    /// </summary>
    public void Unsubscribe(IBattleUnit? battleObject)
    {
        if (battleObject == null || !_subscriptions.Remove(battleObject, out var subscription)) return;
        subscription.Detach();
    }

    private void Subscribe(IBattleUnit? battleObject)
    {
        // A presenter may have no battle object, and an object may be followed already; attaching
        // a second set of handlers would push its events twice.
        if (battleObject == null || _subscriptions.ContainsKey(battleObject)) return;
        var subscription = new Subscription(this, battleObject);
        _subscriptions[battleObject] = subscription;
        subscription.Attach();
    }

    /// <summary>
    /// Read inside the handlers when an event is raised, not when they are made, so every event
    /// carries its own moment.
    /// </summary>
    private float Now => (float)_time.Time;

    /// <summary>
    /// The single way out for all handlers. Without a processor the event is logged as an error and
    /// lost, not kept for later.
    /// </summary>
    private void PushEvent(BattleEvent battleEvent)
    {
        if (_eventProcessor == null)
        {
            Debugger.LogError("Event processor is null");
            return;
        }
        _eventProcessor.Process(ModifyEvent(battleEvent));
    }

    /// <summary>The second hit of the object with id 11 may wait five seconds for its weapon.</summary>
    private static BattleEvent ModifyEvent(BattleEvent battleEvent)
    {
        // All three conditions must hold, and a null behaviour or source simply fails the pattern.
        // A buff from source 11 with hit index 0 therefore keeps the expiration time it was
        // created with, while hit index 1 gets 5.
        if (battleEvent.EventType == BattleEventType.ApplyBuff && battleEvent.AbilityBehavior?.Source is { Id: 11 } && battleEvent.HitIndex == 1)
            battleEvent.ExpirationTime = 5.0f;
        return battleEvent;
    }

    /// <summary>The handlers of one object, made once.</summary>
    private sealed class Subscription
    {
        private readonly IBattleUnit _unit;
        /// <summary>
        /// Null when the object is not a fighter; then just its position and state are followed.
        /// </summary>
        private readonly IBattleFighter? _fighter;
        /// <summary>
        /// The delegates are kept in fields because removing a handler needs the same delegate that
        /// was added; a lambda written again in Detach would be a different one and would remove
        /// nothing.
        /// </summary>
        private readonly Action<IBattleUnit> _position;
        private readonly Action<IBattleUnit> _state;
        private readonly Action<IBattleUnit, IBattleBehavior, int> _buffAdded;
        private readonly Action<IBattleUnit, IBattleBehavior> _buffRemoved;
        private readonly Action<IBattleSkill> _ability;
        private readonly Action<IBattleUnit, IBattleBehavior, int> _stun;
        private readonly Action<IBattleUnit> _exitStun;
        private readonly Action<IBattleUnit> _win;
        private readonly Action<IBattleUnit> _lose;
        private readonly Action<IBattleUnit, IBattleBehavior, int> _death;
        private readonly Action<IBattleUnit, IBattleUnit> _lookAt;

        public Subscription(BattleEventMediator m, IBattleUnit unit)
        {
            _unit = unit;
            _fighter = unit as IBattleFighter;
            _position = o => m.PushEvent(BattleEvent.CreateChangePos(o.Id, o.Position.ToEngineVector3(), m.Now));
            // Only the change to Move makes an event here. Stun and death reach the presenters
            // through the fighter's own events below, so a change to the Dead state pushes nothing
            // from this handler.
            _state = o =>
            {
                if (o.State == BattleObjectState.Move) m.PushEvent(BattleEvent.CreateMove(o.Id, m.Now));
            };
            _buffAdded = (o, b, hit) => m.PushEvent(BattleEvent.CreateApplyBuf(o.Id, b, hit, m.Now));
            _buffRemoved = (o, b) => m.PushEvent(BattleEvent.CreateRemoveBuf(o.Id, b, m.Now));
            _ability = a => m.PushEvent(BattleEvent.CreateUseAbility(a.Owner.Id, a, m.Now));
            _stun = (o, b, hit) => m.PushEvent(BattleEvent.CreateStun(o.Id, b, hit, m.Now));
            _exitStun = o => m.PushEvent(BattleEvent.CreateExitStun(o.Id, m.Now));
            _win = o => m.PushEvent(BattleEvent.CreateWin(o.Id, m.Now));
            _lose = o => m.PushEvent(BattleEvent.CreateLose(o.Id, m.Now));
            _death = (o, b, hit) => m.PushEvent(BattleEvent.CreateDeath(o.Id, b, hit, m.Now));
            _lookAt = (o, target) => m.PushEvent(BattleEvent.CreateLookAt(o.Id, target, m.Now));
        }

        /// <summary>
        /// To be called once per subscription: a second call would double every event, and one
        /// Detach would then remove just half of the handlers. The table check in Subscribe keeps
        /// to this.
        /// </summary>
        public void Attach()
        {
            _unit.OnPositionChanged += _position;
            _unit.OnStateChanged += _state;
            if (_fighter == null) return;
            _fighter.OnBuffAdded += _buffAdded;
            _fighter.OnBuffRemoved += _buffRemoved;
            _fighter.OnAbilityUse += _ability;
            _fighter.OnEnterStun += _stun;
            _fighter.OnExitStun += _exitStun;
            _fighter.OnWin += _win;
            _fighter.OnLose += _lose;
            _fighter.OnDeath += _death;
            _fighter.OnLookAt += _lookAt;
        }

        /// <summary>
        /// Mirrors Attach, including the early return for objects that are not fighters. A handler
        /// added there must be removed here, or the object goes on pushing events after
        /// Unsubscribe.
        /// </summary>
        public void Detach()
        {
            _unit.OnPositionChanged -= _position;
            _unit.OnStateChanged -= _state;
            if (_fighter == null) return;
            _fighter.OnBuffAdded -= _buffAdded;
            _fighter.OnBuffRemoved -= _buffRemoved;
            _fighter.OnAbilityUse -= _ability;
            _fighter.OnEnterStun -= _stun;
            _fighter.OnExitStun -= _exitStun;
            _fighter.OnWin -= _win;
            _fighter.OnLose -= _lose;
            _fighter.OnDeath -= _death;
            _fighter.OnLookAt -= _lookAt;
        }
    }
}

/// <summary>The last step of the chain: hands each event to the presenter of its object.</summary>
public sealed class EventPlayer : IEventProcessor
{
    private readonly Dictionary<long, BattleObjectPresenter> _presenters = new();

    public EventPlayer(IEnumerable<BattleObjectPresenter> presenters)
    {
        foreach (var presenter in presenters) Add(presenter);
    }

    /// <summary>
    /// The first presenter with an id stays; a later one with the same id is ignored without an
    /// exception.
    /// </summary>
    public void Add(BattleObjectPresenter presenter) => _presenters.TryAdd(presenter.Id, presenter);

    public void Process(BattleEvent battleEvent)
    {
        // An event whose object has no presenter is dropped silently.
        if (_presenters.TryGetValue(battleEvent.ObjectId, out var presenter)) presenter.PlayEvent(battleEvent);
    }
}
