using BenchmarkDotNet.Attributes;
using Orv.BattlerFramework;
using Orv.BattleService.Abstractions;
using Orv.BattleView.Tests.Support;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Engine;
using Orv.Tests.Shared.Battle;

namespace Orv.Bench;

/// <summary>
/// A five-against-five squad battle in the battle scene of the game (animated figures, weapons, bullets, hit effects,
/// HP bars, damage numbers, the HUD), one frame of one fixed step each. The anchor is the same battle's simulation
/// stepped alone; the presentation's share of a frame is the difference, the target under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
public class BattleViewBenchmarks
{
    private ArenaRig _rig = null!;
    private BattleCore _simulation = null!;

    [GlobalSetup]
    public void Setup()
    {
        var enemies = new Dictionary<int, IBattleNonPlayableCharacter>();
        for (var slot = 1; slot <= 5; slot++) enemies[slot] = new Npc(1000 + slot);
        var level = new BattleLevelFake { EnemyMap = enemies, DeadlineTimeout = TimeSpan.FromHours(10) };
        CharacterClassType[] classes = [CharacterClassType.Bruiser, CharacterClassType.Killer, CharacterClassType.Bomber];
        _rig = new ArenaRig(roster =>
        {
            // Sturdy enough that nobody falls while the benchmark runs.
            roster.EnemyHp = 10_000_000;
            for (var i = 0; i < 5; i++) roster.AddHero(i + 1, classes[i % 3], 500, hp: 20_000_000);
            for (var i = 0; i < 5; i++) roster.Define(1001 + i, classes[i % 3]);
        }, level, new HeadlessOptions { FrameDelta = TimeSpan.FromMilliseconds(20), FixedDeltaTime = 0.02f });
        _rig.DeployAndStart();
        _rig.Host.RunFrames(600); // engaged: attacks, ultras, bullets and numbers on show
        _simulation = Simulation();
        if (_rig.Core!.BattleObjects.Count() != 10 || _simulation.State != Orv.BattlerFramework.InputModels.Enums.BattleState.Running)
            throw new InvalidOperationException("The benchmark's battle is not a running five against five");
    }

    /// <summary>The same battle's simulation, run up to where the scene's is.</summary>
    private BattleCore Simulation()
    {
        var core = new BattleCore(_rig.Config!);
        core.Run();
        for (var i = 0; i < 600; i++) core.MoveNextFrame();
        return core;
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public uint SimulationOnly()
    {
        // The harness calls the anchor millions of times: a battle that ran out of time starts again.
        if (_simulation.State != Orv.BattlerFramework.InputModels.Enums.BattleState.Running) _simulation = Simulation();
        _simulation.MoveNextFrame();
        return _simulation.CurrentFrame;
    }

    /// <summary>One frame of the scene: the simulation's frame and everything the player sees of it.</summary>
    [Benchmark]
    public long SimulationAndPresentation()
    {
        if (_rig.Core!.State != Orv.BattlerFramework.InputModels.Enums.BattleState.Running) throw new InvalidOperationException("The scene's battle ended");
        _rig.Host.RunFrame();
        return _rig.World.Time.FrameCount;
    }
}
