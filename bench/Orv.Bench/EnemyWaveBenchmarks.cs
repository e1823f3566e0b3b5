using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Engine;

namespace Orv.Bench;

/// <summary>
/// A raid spawner's waves in the back street headless: a group of six classic enemies (two of each of melee, pistol and
/// rifle) far from the player is killed, its completion is checked, and the group comes back at new spawn points,
/// reusing its objects; two frames pass, one after the kills and one after the return. Target: nothing allocated per
/// wave once the group has come back a few times. The anchor is the same two frames without a wave.
/// </summary>
[MemoryDiagnoser]
public class EnemyWaveBenchmarks
{
    private static readonly EnemyType[] Kinds = [EnemyType.AxeEnemy, EnemyType.AxeEnemy, EnemyType.GunEnemy, EnemyType.GunEnemy, EnemyType.AkEnemy, EnemyType.AkEnemy];

    private HeadlessHost _host = null!;
    private FreeSpawner _spawner = null!;
    private readonly Damage _fatal = new() { HitPoints = 100_000f };

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        StreetMissionDemo.Install(_host.World, crowd: false);
        StreetScenes.RegisterAll(_host.World);
        _host.World.Scenes.LoadAsync(StreetLayouts.BackStreet.SceneName);
        _host.RunFrames(30);
        var o = _host.World.CreateObject("Raid");
        o.Transform.Position = new Vector3(0f, 0f, 40f);
        _spawner = o.AddComponent<FreeSpawner>();
        _spawner.SpawnerName = "bench_raid";
        foreach (var kind in Kinds) _spawner.EnemiesData.Add(StreetEnemies.DefaultData(kind));
        _host.RunFrame();
        _spawner.Activate();
        _host.RunFrames(30);
        if (_spawner.Enemies.Count != Kinds.Length) throw new InvalidOperationException("The raid spawned " + _spawner.Enemies.Count + " enemies");
        for (var i = 0; i < 8; i++) Wave();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void TwoFrames() => _host.RunFrames(2);

    [Benchmark]
    public bool Wave()
    {
        var enemies = _spawner.Enemies;
        for (var i = 0; i < enemies.Count; i++) enemies[i].ApplyDamage(_fatal);
        _host.RunFrame();
        var completed = _spawner.IsSpawnerCompleted;
        _spawner.Respawn();
        _host.RunFrame();
        return completed;
    }
}
