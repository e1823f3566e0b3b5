/*
 * Holds the runtime form of a battle level, filled in steps from table records. SetModel takes the
 * mission and must come before SetEnemy, because it puts a fresh enemy user in place; SetLocation
 * and SetAllies touch other members and may run before or after. Until a location is set, Location
 * is null, which BattleConfigModelCreator.Create refuses. The character classes copy one slot
 * record into fixed values, absent numbers becoming 0, while BattleLocation turns two position
 * lists into maps by slot.
 */
using System.Numerics;
using Orv.BattleService.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.BattleService.Runtime;

/// <summary>One battle level joined from its mission, its scene and its allies.</summary>
public sealed class BattleLevel : IBattleLevel
{
    public const string AvatarSuffix = "battlerAvatar";

    private readonly Dictionary<int, IBattleNonPlayableCharacter> _enemies = new();
    private readonly Dictionary<int, IBattleAllyCharacter> _allies = new();
    private readonly HashSet<long> _hiddenHeroes = new();

    public long Id { get; private set; }
    public IRewards Reward { get; private set; } = new Rewards(new List<IReward>());
    public IBattleLocation? Location { get; private set; }
    public TimeSpan DeadlineTimeout { get; private set; }
    /// <summary>The other side: a level's gang has no name of its own, so its nick is the text key the HUD shows in the player's language.</summary>
    public IBattleUser EnemyUser { get; private set; } = new BattleUser("", EnemyNickKey);

    public const string EnemyNickKey = "UI_Battle_Enemy";
    public IReadOnlyDictionary<int, IBattleNonPlayableCharacter> Enemies => _enemies;
    public IReadOnlyDictionary<int, IBattleAllyCharacter> Allies => _allies;
    public IReadOnlyCollection<long> HiddenHeroes => _hiddenHeroes;

    /// <summary>
    /// Enemy slots and hidden ids are added to what is already there, so a second call on the same
    /// instance keeps earlier slots that the new mission leaves empty.
    /// </summary>
    public void SetModel(MissionBattleModel model)
    {
        Id = model.Id;
        var rewards = model.Rewards ?? throw new InvalidOperationException($"Battle mission {model.Id} has no reward list");
        Reward = new Rewards(rewards);
        // Text that does not parse gives a limit of zero, the case the Missions check warns about.
        DeadlineTimeout = BattleTables.TryParseTime(model.Time, out var time) ? time : TimeSpan.Zero;
        EnemyUser = new BattleUser("", EnemyNickKey);
        foreach (var (slot, hero) in model.EnumerateEnemies()) _enemies[slot] = new BattleNonPlayableCharacter(hero);
        if (model.HiddenHeroes != null)
        {
            foreach (var id in model.HiddenHeroes) _hiddenHeroes.Add(id);
        }
    }

    public void SetLocation(IBattleLocation? location) => Location = location;

    public void SetEnemy(string nick, string assetId)
    {
        // The setters are on BattleUser, not on the interface, hence the type test.
        if (EnemyUser is not BattleUser user) return;
        user.Nick = nick;
        // An asset id of "boss" becomes "boss_battlerAvatar".
        user.AssetId = assetId + "_" + AvatarSuffix;
    }

    public void SetAllies(IEnumerable<(int Slot, AllyModel Ally)> pairs)
    {
        // A later pair for the same slot replaces the earlier one, and slots not named are kept.
        foreach (var (slot, ally) in pairs) _allies[slot] = new BattleAllyCharacter(ally);
    }
}

public sealed class BattleLocation : IBattleLocation
{
    private readonly Dictionary<int, Vector3> _player = new();
    private readonly Dictionary<int, Vector3> _enemy = new();

    public BattleLocation(BattleLocationModel model)
    {
        Id = model.Id;
        Label = model.Label;
        SceneId = model.SceneId;
        Fill(_player, model.PlayerCharacterStartPositions, model.Id, "playerCharacterStartPositions");
        Fill(_enemy, model.EnemyCharacterStartPositions, model.Id, "enemyCharacterStartPositions");
    }

    private static void Fill(Dictionary<int, Vector3> map, IReadOnlyList<PositionModel>? positions, int id, string field)
    {
        if (positions == null) throw new InvalidOperationException($"Battle scene {id} has no {field}");
        foreach (var position in positions)
        {
            // TryAdd reports a repeated slot, where assigning through the indexer would silently
            // keep the last point.
            if (!map.TryAdd(position.Id, new Vector3(position.X, position.Y, position.Z)))
                throw new InvalidOperationException($"Battle scene {id}: {field} repeats slot {position.Id}");
        }
    }

    public int Id { get; }
    public string Label { get; }
    public string SceneId { get; }
    /// <summary>
    /// Hands out the live map behind a read-only interface, so a later UpdatePlayerPositions shows
    /// in a reference taken earlier.
    /// </summary>
    public IReadOnlyDictionary<int, Vector3> PlayerCharacterStartPositions => _player;
    public IReadOnlyDictionary<int, Vector3> EnemyCharacterStartPositions => _enemy;

    public void UpdatePlayerPositions(int posId, Vector3 position) => _player[posId] = position;

    public void UpdateEnemyPositions(int posId, Vector3 position) => _enemy[posId] = position;
}

public class BattleNonPlayableCharacter : IBattleNonPlayableCharacter
{
    public BattleNonPlayableCharacter(BattleHeroModel hero)
    {
        // For heroes from EnumerateEnemies or EnumerateAllies the id is not null here; the 0 only
        // applies to a record passed in directly.
        Id = hero.HeroId ?? 0;
        Level = hero.Level ?? 0;
        StarLevel = hero.Star ?? 0;
        StarSegment = hero.StarSegment ?? 0;
        SkillLevel = hero.SkillLevel ?? 0;
    }

    public long Id { get; }
    public int Level { get; }
    public int StarLevel { get; }
    public int StarSegment { get; }
    public int SkillLevel { get; }
}

public sealed class BattleAllyCharacter : BattleNonPlayableCharacter, IBattleAllyCharacter
{
    public BattleAllyCharacter(AllyModel ally) : base(ally) => IsLockPreBattle = ally.IsLockPreBattle;

    public bool IsLockPreBattle { get; }
}

public sealed class BattleUser : IBattleUser
{
    public BattleUser(string assetId, string nick)
    {
        AssetId = assetId;
        Nick = nick;
    }

    /// <summary>
    /// Settable because SetEnemy changes the user in place, so code already holding this object
    /// sees the new values.
    /// </summary>
    public string AssetId { get; set; }
    public string Nick { get; set; }
}
