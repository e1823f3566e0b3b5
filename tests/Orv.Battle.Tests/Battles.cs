/*
 * Builds battle configurations from small parts and plays them. Damage makes a behaviour, Melee
 * and Ultra wrap behaviours in an ability, Unit gives abilities and stats to a character, and
 * Config sets two opposing teams against each other. FiveOnFive combines all of these into a
 * larger mixed battle. Play takes a finished configuration, runs a core on it and returns the core
 * with its recorded events. Frame time and seed are set on the configuration through methods, so a
 * test can change them before it creates the core.
 */
using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;

namespace Orv.Battle.Tests;

/// <summary>Small battle configurations for the simulation tests.</summary>
internal static class Battles
{
    public static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(20);

    public static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

    /// <summary>
    /// The factor scales the attacker's ATK into a change of the target's HP, so damage is
    /// negative: -1 with 100 ATK asks for a change of -100 before any defence.
    /// </summary>
    public static StatChangeBehaviorModel Damage(float factor = -1f) => new()
    {
        DamageType = AbilityDamageType.Physical,
        SourceStat = CharacterStatType.ATK,
        SourceValue = factor,
        TargetStat = CharacterStatType.HP,
    };

    /// <summary>
    /// Hits start at 100 ms and follow 100 ms apart, so three hits fall at 100, 200 and 300 ms,
    /// inside the default 400 ms attack. Passing any behaviour replaces the default damage, so a
    /// caller who adds a buff must pass Damage as well if the hit should still hurt.
    /// </summary>
    public static AbilityModel Melee(float range = 2f, int hits = 1, TimeSpan? cooldown = null, TimeSpan? attack = null, params BehaviorModel[] behaviours) => new()
    {
        Type = AbilityType.Default,
        Cooldown = cooldown ?? Ms(500),
        Weapon = new WeaponModel
        {
            HitCount = hits,
            AttackDuration = attack ?? Ms(400),
            HitStartTime = Ms(100),
            HitIntervalTime = Ms(100),
        },
        TargetSelector = new TargetSelectorModel
        {
            Range = range,
            FilterType = AbilityTargetFilterType.LiveEnemies,
            SortType = AbilityTargetSortType.Closest,
        },
        Behaviors = behaviours.Length == 0 ? new BehaviorModel[] { Damage() } : behaviours,
    };

    /// <summary>
    /// Differs from Melee in its type and longer default range. The separate type lets a unit carry
    /// both, since abilities are stored by type.
    /// </summary>
    public static AbilityModel Ultra(TimeSpan cooldown, TimeSpan attack, float range = 30f, params BehaviorModel[] behaviours) =>
        Melee(range, 1, cooldown, attack, behaviours) with { Type = AbilityType.Ultra };

    public static CharacterModel Unit(long id, float x, float z, int hp = 1000, int atk = 100, int? def = null, bool auto = true, params AbilityModel[] abilities)
    {
        var stats = new Dictionary<CharacterStatType, int> { [CharacterStatType.HP] = hp, [CharacterStatType.ATK] = atk };
        // Without a value the DEF key is left out altogether, which is not the same as a defence
        // of zero.
        if (def.HasValue) stats[CharacterStatType.DEF] = def.Value;
        var table = new Dictionary<AbilityType, AbilityModel>();
        // A unit given no abilities gets the default melee attack. Of two abilities with the same
        // type the later one replaces the earlier. A unit given just an ultra has no default
        // attack.
        foreach (var ability in abilities.Length == 0 ? new[] { Melee() } : abilities) table[ability.Type] = ability;
        return new CharacterModel { Id = id, Position = new Vector3(x, 0, z), Stats = stats, Abilities = table, IsAutoMode = auto };
    }

    /// <summary>
    /// The host is team 1 and is listed first, an order that decides the result when both teams die
    /// in the same frame. Either list may be empty.
    /// </summary>
    public static BattleConfigModel Config(IReadOnlyList<CharacterModel> host, IReadOnlyList<CharacterModel> enemies, TimeSpan? lifeTime = null, int seed = 7, int defenceK = 3000)
    {
        var config = new BattleConfigModel
        {
            LifeTime = lifeTime ?? TimeSpan.FromSeconds(60),
            DefenceK = defenceK,
            HostTeamId = 1,
            Teams = new[]
            {
                new TeamConfigModel { Id = 1, OppositeTeamsId = new[] { 2 }, Characters = host },
                new TeamConfigModel { Id = 2, OppositeTeamsId = new[] { 1 }, Characters = enemies },
            },
        };
        config.SetFrameTime(Frame);
        config.SetRandomSeed(seed);
        return config;
    }

    /// <summary>Five heroes a side in two lines facing each other, with melee, ranged and ultra abilities.</summary>
    public static BattleConfigModel FiveOnFive(int seed = 11, TimeSpan? lifeTime = null)
    {
        // Two hits at 100 and 250 ms with a projectile. The selector starts from the enemy with
        // the least health and looks for additional targets around that target, within radius 4
        // and a 60 degree cone.
        static AbilityModel Ranged() => new()
        {
            Type = AbilityType.Default,
            Cooldown = Ms(700),
            Weapon = new WeaponModel { HitCount = 2, AttackDuration = Ms(500), HitStartTime = Ms(100), HitIntervalTime = Ms(150), TargetIntervalTime = Ms(50), ProjectileSpeed = 25f },
            TargetSelector = new TargetSelectorModel
            {
                Range = 14f, FilterType = AbilityTargetFilterType.LiveEnemies, SortType = AbilityTargetSortType.MinHealth,
                HasAdditionalTargets = true, AdditionalSourceType = AbilityTargetSourceType.Target, AdditionalRadius = 4f, AdditionalConeAngle = 60f,
            },
            Behaviors = new BehaviorModel[] { Damage(-0.6f) },
        };
        // One use combines a direct hit of twice the ATK, a fire buff of 3000 ms and a
        // damage-over-time part of three ticks 1000 ms apart. At 130 ATK each tick asks for -26
        // HP.
        static AbilityModel Burn() => Ultra(Ms(4000), Ms(1200), 20f, Damage(-2f),
            new BuffBehaviorModel { BuffType = AbilityBuffType.Fire, Duration = Ms(3000) },
            new StatChangeBehaviorModel { SourceStat = CharacterStatType.ATK, TargetStat = CharacterStatType.HP, SourceValue = -0.2f, HasDotBehavior = true, DotBehaviorCount = 3, DotBehaviorInterval = Ms(1000) });
        static AbilityModel Guard() => new()
        {
            Type = AbilityType.SoloBuff,
            Weapon = new WeaponModel { HitCount = 1, AttackDuration = Ms(100) },
            TargetSelector = new TargetSelectorModel { Range = 1f, FilterType = AbilityTargetFilterType.Self },
            Behaviors = new BehaviorModel[] { new BuffBehaviorModel { BuffType = AbilityBuffType.Def, Duration = Ms(10000), Value = 0.25f } },
        };
        static AbilityModel Stunner() => Melee(2.5f, 1, Ms(900), Ms(500), Damage(-1.2f),
            new BuffBehaviorModel { BuffType = AbilityBuffType.Stun, Duration = Ms(600) });
        // The inner expression adds the random extra to the damage and the outer one swaps the
        // whole selector, so the range of 3 has to be repeated there. Random target choice makes
        // this unit depend on the seed.
        static AbilityModel Random() => Melee(3f, 3, Ms(600), Ms(600), Damage(-0.5f) with { HasExtraBehavior = true, ExtraBehaviorType = AbilityMultiplierType.Random15, ExtraBehaviorValue = -0.5f })
            with { TargetSelector = new TargetSelectorModel { Range = 3f, FilterType = AbilityTargetFilterType.LiveEnemies, SortType = AbilityTargetSortType.Random } };

        // The kind picks the abilities and also raises the stats: kind 2 has 2100 HP, 140 ATK and
        // 800 DEF.
        CharacterModel Side(long id, float x, float z, int kind, bool host)
        {
            AbilityModel[] abilities = kind switch
            {
                0 => new[] { Stunner(), Guard() },
                1 => new[] { Melee(2.2f), Burn() },
                2 => new[] { Ranged() },
                3 => new[] { Ranged(), Burn() },
                _ => new[] { Random() },
            };
            return Unit(id, x, z, hp: 1800 + kind * 150, atk: 120 + kind * 10, def: 600 + kind * 100, auto: true, abilities);
        }

        var host = new List<CharacterModel>();
        var enemies = new List<CharacterModel>();
        float[] xs = { -2, 2, -4, 0, 4 };
        // The first two of each side stand in front at 6 from the middle, the other three at 10.
        // Enemy kinds are shifted by two, so the enemy front line holds kinds 2 and 3 against the
        // host's 0 and 1, and the sides are not mirror images.
        for (var i = 0; i < 5; i++)
        {
            host.Add(Side(i + 1, xs[i], i < 2 ? -6 : -10, i, true));
            enemies.Add(Side(1001 + i, xs[i], i < 2 ? 6 : 10, (i + 2) % 5, false));
        }
        return Config(host, enemies, lifeTime ?? TimeSpan.FromSeconds(90), seed);
    }

    /// <summary>Runs a core to its end (or the frame limit) and records every event.</summary>
    public static (BattleCore Core, List<BattleSimulationEvent> Events) Play(BattleConfigModel config, int maxFrames = 100_000)
    {
        var core = new BattleCore(config);
        var events = new List<BattleSimulationEvent>();
        // Subscribed before Run, so that events raised while the battle starts are recorded too.
        core.OnEvent += events.Add;
        core.Run();
        // Reaching the frame limit leaves the core in Running, so a caller can tell an unfinished
        // battle by its state.
        for (var i = 0; i < maxFrames && core.State == BattleState.Running; i++) core.MoveNextFrame();
        return (core, events);
    }

    /// <summary>
    /// An unknown id gives null here, since casting null does not throw; an id that belongs to
    /// another kind of object fails on the cast.
    /// </summary>
    public static BattleCharacter Character(this BattleCore core, long id) => (BattleCharacter)core.FindObject(o => o.Id == id)!;

    /// <summary>
    /// A missing HP stat gives NaN and not 0, so it cannot be mistaken for a dead object, and
    /// comparisons such as less than are false for it.
    /// </summary>
    public static float Hp(this BattleObject obj) => obj.TryGetCurrentStat(CharacterStatType.HP, out var hp) ? hp : float.NaN;
}
