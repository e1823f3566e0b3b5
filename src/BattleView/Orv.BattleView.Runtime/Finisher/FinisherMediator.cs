/*
 * Decides for each battle event whether it is played as usual, replaced by a finisher cut scene,
 * or dropped. Process first checks whether a finisher has begun, then whether the event is the
 * death that ends the enemy team, and otherwise hands it to its own event player. If no cut scene
 * can start, that death goes to the player like any other event.
 */
using Orv.BattlerFramework;
using Orv.BattleService.Runtime.BattleView.Events;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleService.Runtime.BattleView.Finisher;

/// <summary>
/// Between the event mediator and the event player: passes every event on, except that the last enemy's death may
/// start a finisher (at normal speed only), from which point every further event is dropped so nothing on the field
/// moves under the cut scene.
/// </summary>
public sealed class FinisherMediator : IEventProcessor
{
    private readonly List<BattleObjectPresenter> _presenters;
    private readonly IEventProcessor _eventPlayer;
    private readonly FinisherPlayer? _finisherPlayer;
    private readonly FrameTime _time;
    /// <summary>
    /// Nothing in this class sets it back, so events flow again only through a new instance.
    /// </summary>
    private bool _playingFinisher;
    private long _priorityFinisherId;

    public FinisherMediator(IEnumerable<BattleObjectPresenter> presenters, FinisherPlayer? finisherPlayer, FrameTime time)
    {
        // An own copy: presenters added later go into this list and not into the caller's
        // collection.
        _presenters = presenters.ToList();
        _eventPlayer = new EventPlayer(_presenters);
        _finisherPlayer = finisherPlayer;
        _time = time;
    }

    public bool PlayingFinisher => _playingFinisher;
    public long PriorityFinisherId => _priorityFinisherId;

    public void Add(BattleObjectPresenter presenter)
    {
        if (_presenters.Contains(presenter)) return;
        _presenters.Add(presenter);
        _eventPlayer.Add(presenter);
    }

    /// <summary>
    /// An id below 1 means no preference, and the hero is then picked at random.
    /// </summary>
    public void SetPriorityFinisher(long heroId) => _priorityFinisherId = heroId;

    public void Process(BattleEvent battleEvent)
    {
        if (_playingFinisher)
        {
            Debugger.Log("Ignore event " + battleEvent.EventType);
            return;
        }
        if (IsLastEnemyDeath(battleEvent) && TryStartFinisher(battleEvent.ObjectId))
        {
            _playingFinisher = true;
            return;
        }
        _eventPlayer.Process(battleEvent);
    }

    private bool IsLastEnemyDeath(BattleEvent battleEvent)
    {
        if (battleEvent.EventType != BattleEventType.Death) return false;
        var presenter = _presenters.FirstOrDefault(p => p.Id == battleEvent.ObjectId);
        // Relies on the team already counting as dead when its last member's death event arrives;
        // an earlier death leaves IsDead false and is played normally.
        return presenter?.BattleObject is IBattleFighter { Team: { IsHostTeam: false, IsDead: true } };
    }

    private bool TryStartFinisher(long enemyId)
    {
        // The small margin absorbs rounding: a scale of 1 passes, 2 is refused, and slow motion
        // below 1 passes as well.
        if (_time.TimeScale > 1.0001f || _finisherPlayer == null) return false;
        if (_presenters.FirstOrDefault(p => p.Id == enemyId) is not BattleCharacterPresenter enemy) return false;
        // A preferred hero without a cut scene yields false, with no fallback to a random one.
        return _priorityFinisherId >= 1
            ? _finisherPlayer.TryPlayFinisherFor(_priorityFinisherId, enemy)
            : _finisherPlayer.TryPlayRandomFinisher(AliveHeroes(), enemy);
    }

    /// <summary>
    /// Dead and stunned heroes are left out, as they cannot perform. The states are read while the
    /// finisher player walks the sequence.
    /// </summary>
    private IEnumerable<IBattleFighter> AliveHeroes()
    {
        foreach (var presenter in _presenters)
        {
            if (presenter.BattleObject is IBattleFighter { IsHostTeam: true } fighter
                && fighter.State is not (BattleObjectState.Dead or BattleObjectState.Stun))
                yield return fighter;
        }
    }
}
