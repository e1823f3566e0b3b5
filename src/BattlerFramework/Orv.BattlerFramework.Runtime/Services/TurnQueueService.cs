/*
 * Collects the turns requested in a frame and decides which of them are carried out. Requests
 * enter through AddAbilityUse, CheckTurns chooses and plays, and Wipe empties the list and returns
 * the Turn objects to the pool. CheckTurns does not remove what it played, so Wipe must run before
 * the next round of requests. The play times recorded for each character drive the later choices.
 */
using Orv.BattlerFramework.Ability;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.Services;

/// <summary>One requested turn; recycled through the queue's pool, valid only within its frame.</summary>
public sealed class Turn
{
    public BattleCharacter Character = null!;
    public BattleAbility Ability = null!;
}

/// <summary>Orders turns by their character's last play time, earliest first; never played sorts last.</summary>
public sealed class PlayedTimeComparer : IComparer<Turn>
{
    /// <summary>
    /// The same dictionary instance that TurnQueueService updates, so the comparer sees new play
    /// times without being told.
    /// </summary>
    private readonly Dictionary<BattleCharacter, TimeSpan> _playedTime;

    public PlayedTimeComparer(Dictionary<BattleCharacter, TimeSpan> playedTime) => _playedTime = playedTime;

    public int Compare(Turn? x, Turn? y) => Time(x).CompareTo(Time(y));

    private TimeSpan Time(Turn? turn) =>
        turn != null && _playedTime.TryGetValue(turn.Character, out var time) ? time : TimeSpan.MaxValue;
}

/// <summary>
/// Paces the battle: of this frame's requests at most one is played (an ultra at once, an ordinary attack
/// no sooner than 300 ms after the previous turn), or one per team when ten or more wait. Characters that
/// have never played come first, in random order, then the one whose last turn lies furthest back.
/// </summary>
public sealed class TurnQueueService : IBattleService
{
    public static readonly TimeSpan GAP_DURATION = TimeSpan.FromMilliseconds(300);
    public const int SAME_TIME_ATTACK_TRESHOLD = 10;
    /// <summary>
    /// Used here as the starting capacity of the collections, not as a limit; they grow if more
    /// requests arrive.
    /// </summary>
    public const int MAX_PLAYER_COUNT = 10;
    public const int MAX_TEAM_COUNT = 2;

    private readonly BattleTimeline _timeline;
    private readonly Randomizer _randomizer;
    private readonly List<Turn> _availableTurns = new(MAX_PLAYER_COUNT);
    private readonly Queue<Turn> _turnPool = new(MAX_PLAYER_COUNT);
    private TimeSpan _nextAvailableTime;
    private readonly PlayedTimeComparer _playedTimeComparer;
    private readonly Dictionary<BattleCharacter, TimeSpan> _lastPlayedTimeByCharacter = new(MAX_PLAYER_COUNT);
    private readonly List<Turn> _ultraAbilityTurns = new(MAX_PLAYER_COUNT);
    private readonly List<Turn> _neverPlayed = new(MAX_PLAYER_COUNT);
    private readonly List<Turn> _alreadyPlayed = new(MAX_PLAYER_COUNT);
    private readonly Dictionary<BattleTeam, Turn> _teamTurnMap = new(MAX_TEAM_COUNT);

    public TurnQueueService(BattleTimeline timeline, Randomizer randomizer)
    {
        _timeline = timeline;
        _randomizer = randomizer;
        _playedTimeComparer = new PlayedTimeComparer(_lastPlayedTimeByCharacter);
    }

    /// <summary>This frame's requests, in request order.</summary>
    public IReadOnlyList<Turn> Requests => _availableTurns;

    public TimeSpan NextAvailableTime => _nextAvailableTime;

    public void AddAbilityUse(BattleCharacter character, BattleAbility ability)
    {
        var turn = _turnPool.Count > 0 ? _turnPool.Dequeue() : new Turn();
        turn.Character = character;
        turn.Ability = ability;
        _availableTurns.Add(turn);
    }

    /// <summary>
    /// The references are cleared so that pooled turns do not keep characters and abilities alive.
    /// A Turn kept from Requests is therefore empty after this call and may later carry another
    /// request.
    /// </summary>
    public void Wipe()
    {
        for (var i = 0; i < _availableTurns.Count; i++)
        {
            var turn = _availableTurns[i];
            turn.Character = null!;
            turn.Ability = null!;
            _turnPool.Enqueue(turn);
        }
        _availableTurns.Clear();
    }

    public void CheckTurns()
    {
        if (_availableTurns.Count == 0) return;
        var t = _timeline.TimeSinceStartup;
        _ultraAbilityTurns.Clear();
        for (var i = 0; i < _availableTurns.Count; i++)
        {
            if (_availableTurns[i].Ability.Type == AbilityType.Ultra) _ultraAbilityTurns.Add(_availableTurns[i]);
        }
        if (_ultraAbilityTurns.Count == 1)
        {
            // Ultras skip the gap check but still move the gap. After a turn at 1.0 s an ordinary
            // attack waits until 1.3 s; an ultra at 1.2 s plays at once and pushes that to 1.5 s.
            Play(_ultraAbilityTurns[0], t);
            return;
        }
        if (_ultraAbilityTurns.Count > 1)
        {
            Play(Prioritize(_ultraAbilityTurns)[0], t);
            return;
        }
        if (t < _nextAvailableTime) return;
        var prioritized = Prioritize(_availableTurns);
        // This counts requests, not teams. Walking the list in priority order gives each team its
        // best-placed turn; the map only marks the teams already served.
        if (prioritized.Count >= SAME_TIME_ATTACK_TRESHOLD)
        {
            _teamTurnMap.Clear();
            for (var i = 0; i < prioritized.Count; i++)
            {
                var turn = prioritized[i];
                if (_teamTurnMap.ContainsKey(turn.Character.Team)) continue;
                _teamTurnMap[turn.Character.Team] = turn;
                Play(turn, t);
            }
            return;
        }
        Play(prioritized[0], t);
    }

    /// <summary>
    /// Returns the shared _neverPlayed list, valid only until the next call, and leaves the input
    /// in request order.
    /// </summary>
    private List<Turn> Prioritize(List<Turn> turns)
    {
        if (turns.Count == 0) return turns;
        _neverPlayed.Clear();
        _alreadyPlayed.Clear();
        for (var i = 0; i < turns.Count; i++)
        {
            if (_lastPlayedTimeByCharacter.ContainsKey(turns[i].Character)) _alreadyPlayed.Add(turns[i]);
            else _neverPlayed.Add(turns[i]);
        }
        // A Fisher-Yates shuffle: each place from the last down swaps with a random place at or
        // below it. It draws one value fewer than there are newcomers, and none for a single one.
        for (var i = _neverPlayed.Count - 1; i >= 1; i--)
        {
            var j = _randomizer.Next(i + 1);
            (_neverPlayed[i], _neverPlayed[j]) = (_neverPlayed[j], _neverPlayed[i]);
        }
        // Every turn in this list has a recorded time, so the comparer's MaxValue fallback does
        // not come into play. Characters that played in the same frame have equal times, and their
        // order is left to Sort.
        _alreadyPlayed.Sort(_playedTimeComparer);
        _neverPlayed.AddRange(_alreadyPlayed);
        return _neverPlayed;
    }

    /// <summary>
    /// All turns played by one CheckTurns call get the same time, so a turn for each team opens one
    /// gap, not two.
    /// </summary>
    private void Play(Turn turn, TimeSpan t)
    {
        var character = turn.Character;
        character.ApplyAbility(turn.Ability.Type);
        _lastPlayedTimeByCharacter[character] = t;
        _nextAvailableTime = t + GAP_DURATION;
    }
}
