using BenchmarkDotNet.Attributes;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Engine;

namespace Orv.Bench;

/// <summary>
/// The gun shop boss's fan of five bullets in the boss yard headless: the fan's angles, five bullets taken from the
/// default pool and launched, the muzzle, then the bullets handed back. Target: nothing allocated per fan after the
/// pool has warmed up. The anchor is the fan's angles alone.
/// </summary>
[MemoryDiagnoser]
public class BossBenchmarks
{
    private HeadlessHost _host = null!;
    private BeholderBoss _boss = null!;
    private readonly float[] _angles = new float[5];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        StreetMissionDemo.Install(_host.World, crowd: false);
        StreetScenes.RegisterAll(_host.World);
        _host.World.Scenes.LoadAsync(StreetLayouts.BossYard.SceneName);
        _host.RunFrames(30);
        _boss = _host.World.FindObjectOfType<BeholderBoss>() ?? throw new InvalidOperationException("No boss");
        for (var i = 0; i < 4; i++) Fan();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public float FanAngles()
    {
        BossPatterns.FanAngles(5, 50f, 8f, false, _angles);
        return _angles[4];
    }

    [Benchmark]
    public int Fan()
    {
        _boss.Shoot();
        var fired = 0;
        var fan = _boss.LastFan;
        for (var i = 0; i < fan.Count; i++)
        {
            if (fan[i] is not { } bullet) continue;
            bullet.DestroyBullet();
            fired++;
        }
        return fired;
    }
}
