/*
 * Supplies battle configurations and times BattleCore on them in three ways: a whole battle, a
 * block of frames from a running battle, and a batch played in sequence or in parallel.
 * BattleBenchConfigs assembles ability kits into units and units into two teams, and its Play
 * drives a new core until the battle ends. The whole-battle and batch classes build their
 * configurations once and replay them, so a battle must leave its configuration unchanged. The
 * frame class instead keeps one core that moves on from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;

namespace Orv.Bench;

/// <summary>Five heroes a side with melee, ranged, area, stun, burn and critical abilities, sturdy enough to last the whole time.</summary>
internal static class BattleBenchConfigs
{
    private static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

    /// <summary>
    /// Callers pass a negative factor because the result is a change to HP: -1.2 on an ATK of 120
    /// gives -144 before any defence.
    /// </summary>
    private static StatChangeBehaviorModel Damage(float factor) => new()
    {
        DamageType = AbilityDamageType.Physical, SourceStat = CharacterStatType.ATK, SourceValue = factor, TargetStat = CharacterStatType.HP,
    };

    /// <summary>
    /// Three hits start at 100, 220 and 340 ms, inside the 500 ms attack. A fourth at 460 ms would
    /// still fit, a fifth at 580 ms would not.
    /// </summary>
    private static AbilityModel Melee(float range, int hits, double cooldown, params BehaviorModel[] behaviours) => new()
    {
        Type = AbilityType.Default,
        Cooldown = Ms(cooldown),
        Weapon = new WeaponModel { HitCount = hits, AttackDuration = Ms(500), HitStartTime = Ms(100), HitIntervalTime = Ms(120) },
        TargetSelector = new TargetSelectorModel { Range = range, FilterType = AbilityTargetFilterType.LiveEnemies, SortType = AbilityTargetSortType.Closest },
        Behaviors = behaviours,
    };

    private static AbilityModel Ranged() => new()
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

    /// <summary>
    /// Reuses Melee for the range, cooldown and selector, then replaces its type and weapon, so the
    /// hit count that matters is the one in the new weapon. Three ticks of 1000 ms match the 3000
    /// ms of the fire buff.
    /// </summary>
    private static AbilityModel Burn() => Melee(20f, 1, 4000, Damage(-2f),
            new BuffBehaviorModel { BuffType = AbilityBuffType.Fire, Duration = Ms(3000) },
            Damage(-0.2f) with { HasDotBehavior = true, DotBehaviorCount = 3, DotBehaviorInterval = Ms(1000) })
        with { Type = AbilityType.Ultra, Weapon = new WeaponModel { HitCount = 1, AttackDuration = Ms(1200), HitStartTime = Ms(200) } };

    private static AbilityModel Guard() => new()
    {
        Type = AbilityType.SoloBuff,
        Weapon = new WeaponModel { HitCount = 1, AttackDuration = Ms(100) },
        TargetSelector = new TargetSelectorModel { Range = 1f, FilterType = AbilityTargetFilterType.Self },
        Behaviors = new BehaviorModel[] { new BuffBehaviorModel { BuffType = AbilityBuffType.Def, Duration = Ms(10000), Value = 0.25f } },
    };

    /// <summary>
    /// Abilities within one kit need different types, because Unit keys them by Type and
    /// ToDictionary throws on a duplicate. Kinds other than 0 to 3 get the three-hit melee.
    /// </summary>
    private static AbilityModel[] Kit(int kind) => kind switch
    {
        0 => new[] { Melee(2.5f, 1, 900, Damage(-1.2f), new BuffBehaviorModel { BuffType = AbilityBuffType.Stun, Duration = Ms(600) }), Guard() },
        1 => new[] { Melee(2.2f, 1, 500, Damage(-1f)), Burn() },
        2 => new[] { Ranged() },
        3 => new[] { Ranged(), Burn() },
        _ => new[] { Melee(3f, 3, 600, Damage(-0.5f) with { HasExtraBehavior = true, ExtraBehaviorType = AbilityMultiplierType.Random15, ExtraBehaviorValue = -0.5f }) },
    };

    /// <summary>
    /// Kind sets the strength as well as the abilities: kind 0 has ATK 120 and DEF 600, kind 4 has
    /// ATK 160 and DEF 1000.
    /// </summary>
    private static CharacterModel Unit(long id, float x, float z, int kind, int hp) => new()
    {
        Id = id,
        Position = new Vector3(x, 0, z),
        Stats = new Dictionary<CharacterStatType, int> { [CharacterStatType.HP] = hp, [CharacterStatType.ATK] = 120 + kind * 10, [CharacterStatType.DEF] = 600 + kind * 100 },
        Abilities = Kit(kind).ToDictionary(a => a.Type),
        IsAutoMode = true,
    };

    /// <summary>90 s at 20 ms frames: 4,500 frames.</summary>
    public static BattleConfigModel FiveOnFive(int seed) => FiveOnFive(seed, TimeSpan.FromSeconds(90), 400_000);

    public static BattleConfigModel FiveOnFive(int seed, TimeSpan lifeTime, int hp)
    {
        // The first two places form the front row at 6 from the centre line, the other three the
        // back row at 10.
        float[] xs = { -2, 2, -4, 0, 4 };
        var host = new List<CharacterModel>();
        var enemies = new List<CharacterModel>();
        for (var i = 0; i < 5; i++)
        {
            host.Add(Unit(i + 1, xs[i], i < 2 ? -6 : -10, i, hp));
            // Ids start at 1001 to stay clear of the hosts' 1 to 5. The shift by two gives the
            // enemies kinds 2, 3, 4, 0, 1, so no unit faces its own kind across the field.
            enemies.Add(Unit(1001 + i, xs[i], i < 2 ? 6 : 10, (i + 2) % 5, hp));
        }
        var config = new BattleConfigModel
        {
            LifeTime = lifeTime,
            DefenceK = 3000,
            HostTeamId = 1,
            Teams = new[]
            {
                new TeamConfigModel { Id = 1, OppositeTeamsId = new[] { 2 }, Characters = host },
                new TeamConfigModel { Id = 2, OppositeTeamsId = new[] { 1 }, Characters = enemies },
            },
        };
        config.SetFrameTime(TimeSpan.FromMilliseconds(20));
        // A fixed seed repeats the same random choices, which keeps runs comparable.
        config.SetRandomSeed(seed);
        return config;
    }

    /// <summary>
    /// Run has to come before the loop, which continues only while the state is Running. The
    /// returned frame number gives the benchmarks a result that depends on the whole battle.
    /// </summary>
    public static uint Play(BattleConfigModel config)
    {
        var core = new BattleCore(config);
        core.Run();
        while (core.State == BattleState.Running) core.MoveNextFrame();
        return core.CurrentFrame;
    }
}

/// <summary>One 5-against-5 battle of 90 s game time (4,500 frames of 20 ms) on one core; the target is under 90 ms.</summary>
[MemoryDiagnoser]
public class BattleSimulationBenchmarks
{
    private BattleConfigModel _config = null!;

    [GlobalSetup]
    public void Setup() => _config = BattleBenchConfigs.FiveOnFive(11);

    [Benchmark]
    public uint FiveOnFiveNinetySeconds() => BattleBenchConfigs.Play(_config);
}

/// <summary>
/// Steady-state frames: a running 5-against-5 battle (with a long time limit, so it never ends here) stepped 500
/// frames per operation after a warm-up, to show what a frame costs and allocates (only the scheduled hits and
/// buff applications the abilities create).
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    /// <summary>
    /// Serves both as the loop count and as OperationsPerInvoke, so the reported time and
    /// allocation are per frame; the two must stay equal.
    /// </summary>
    private const int Frames = 500;
    private BattleCore _core = null!;

    [GlobalSetup]
    public void Setup()
    {
        // HP is an int, and 2,000,000,000 lies just below its maximum of 2,147,483,647.
        _core = new BattleCore(BattleBenchConfigs.FiveOnFive(3, TimeSpan.FromDays(1), 2_000_000_000));
        _core.Run();
        // 500 frames of 20 ms take the battle 10 s in, past the opening, before anything is
        // measured.
        for (var i = 0; i < 500; i++) _core.MoveNextFrame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (var i = 0; i < Frames; i++) _core.MoveNextFrame();
    }
}

/// <summary>
/// A hundred battles one after another against a hundred on the thread pool at once (as the batch simulator runs
/// them); the ratio of the two is the speed-up, the target being 0.7 times the number of cores.
/// </summary>
[MemoryDiagnoser]
public class BattleBatchBenchmarks
{
    private const int Battles = 100;
    private BattleConfigModel[] _configs = null!;

    /// <summary>
    /// Select picks the overload that takes only a seed, so the battles use seeds 0 to 99 and both
    /// benchmarks play the same set.
    /// </summary>
    [GlobalSetup]
    public void Setup() => _configs = Enumerable.Range(0, Battles).Select(BattleBenchConfigs.FiveOnFive).ToArray();

    [Benchmark(Baseline = true)]
    public long Sequential()
    {
        long frames = 0;
        foreach (var config in _configs) frames += BattleBenchConfigs.Play(config);
        return frames;
    }

    [Benchmark]
    public long Parallel()
    {
        // ToArray starts all the tasks at once; a lazy query would start a fresh set each time it
        // was enumerated. The cast to long keeps the sum in the same type as Sequential.
        var tasks = _configs.Select(c => Task.Run(() => (long)BattleBenchConfigs.Play(c))).ToArray();
        Task.WaitAll(tasks);
        return tasks.Sum(t => t.Result);
    }
}
