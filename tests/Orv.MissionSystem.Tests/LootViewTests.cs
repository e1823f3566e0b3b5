/*
 * Runs the real loot service, view pool and loot views together in a headless world, from the drop
 * to the pickup. The constructor binds the storage, player and positioner, then adds the factory,
 * pool and service, so what a component needs is bound before it is added. A test drops loot
 * through CombatLootUtils, advances frames and compares the storage count with the views waiting
 * and those back in the pool.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.DirectControlMissionLoot.Runtime;
using Orv.DirectControlMissionLoot.Runtime.LootCollectAppliers;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;

namespace Orv.MissionSystem.Tests;

/// <summary>Dropped loot views in a scene: within the mission's budget, flown to the player, counted once, pooled.</summary>
public sealed class LootViewTests : IDisposable
{
    /// <summary>
    /// A step of 0.05 seconds makes 20 frames one second. The sink rethrows errors from component
    /// hooks, so a failing view fails the test.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.05), ErrorSink = (e, _) => throw new InvalidOperationException("hook failed", e) });
    private readonly LootStorage _storage = new();
    private readonly LootService _service;
    private readonly LootViewPool _pool;
    private readonly Transform _player;

    public LootViewTests()
    {
        var world = _host.World;
        _storage.Inject(new Catalog());
        _player = world.CreateObject("Player").Transform;
        world.Container.BindInstance<ILootStorage>(_storage);
        var player = new StandingPlayer(_player);
        world.Container.BindInstance<Orv.Core.Runtime.Player.IPlayer>(player);
        world.Container.BindInstance<ICombatPlayer>(player);
        world.Container.BindInstance<ILootViewPositioner>(new NoWalls());
        var loot = world.CreateObject("Loot");
        var factory = loot.AddComponent<LootViewFactory>();
        // A cash view needs both components: LootView is the view itself, and the applier credits
        // the pickup to the storage.
        factory.Views.Add(new LootViewFactory.ViewEntry("cash", new Template("Cash", o =>
        {
            o.AddComponent<LootView>();
            o.AddComponent<CashLootApplier>();
        })));
        world.Container.BindInstance(factory);
        _pool = loot.AddComponent<LootViewPool>();
        world.Container.BindInstance<ILootViewPool>(_pool);
        _service = loot.AddComponent<LootService>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class NoWalls : ILootViewPositioner
    {
        public bool TryFindDropDstPos(Vector3 srcPos, LootViewConfig config, out Vector3 dstPos)
        {
            dstPos = srcPos + new Vector3(1, 0, 0);
            return true;
        }
    }

    private sealed class StandingPlayer(Transform at) : Orv.Tests.Shared.StreetPlayerDouble
    {
        public override Transform? TargetPoint => at;
    }

    /// <summary>
    /// Dropping and waiting take 0.2 seconds each, about 8 frames together. A batch size of 1 makes
    /// the number of views equal to the amount.
    /// </summary>
    private static readonly LootViewConfig Quick = new() { AnimDropDt = 0.2f, DelayBeforeCollect = 0.2f, CollectDropSpeed = 30f, MaxQuantityInBatch = 1 };

    [Fact]
    public void Loot_drops_within_the_missions_budget_flies_to_the_player_and_is_counted_once()
    {
        var model = MissionSystemTests.Read<DirectControlMissionModel>("""{"id":1,"sceneName":"s","additionalRewardLimit":[{"type":"material","id":1,"amount":3}]}""");
        _storage.Initialize(new Orv.MissionSystem.Runtime.Models.DirectControlMission(new Orv.MissionSystem.Runtime.Models.MissionInfo(1, 3, 0, 1, "", "", new Orv.RequirementSystem.Abstractions.Requirements(0), false), model,
            new Orv.MissionSystem.Runtime.Models.MissionServices(null, new Orv.Engine.ScenePart<ILootStorage>())));
        _player.Position = new Vector3(0, 0, 6);
        // Five are asked for under a limit of 3, so three views appear; the cut comes before the
        // service creates anything.
        CombatLootUtils.DropLoot(_service, _storage, "cash", 5L, Vector3.Zero, Quick);
        Assert.Equal(3, _service.GetLootsById("cash").Count);

        _host.RunFrames(40);
        Assert.Equal(3, _storage.GetValue("cash"));
        Assert.Empty(_service.GetLootsById("cash"));
        Assert.Equal(3, _pool.FreeCount("cash"));

        // Another 40 frames with the views already pooled: the count must stay at 3, which would
        // fail if a pooled view were credited again.
        _host.RunFrames(40);
        Assert.Equal(3, _storage.GetValue("cash"));
        Assert.False(_storage.HaveBudgetFor("cash", 1, out _));
    }

    [Fact]
    public void The_views_of_an_ended_mission_go_back_to_their_pool_uncollected()
    {
        _player.Position = new Vector3(0, 0, 30);
        CombatLootUtils.DropLoot(_service, _storage, "cash", 2L, Vector3.Zero, Quick);
        // Five frames are 0.25 seconds: the drop animation is over but the delay before collecting
        // is not, so both views are still waiting.
        _host.RunFrames(5);
        // Disabling the service plays the end of the mission. The 60 frames that follow give a
        // view that was still active time to reach the player and be counted wrongly.
        _service.Enabled = false;
        _host.RunFrames(60);

        Assert.Equal(0, _storage.GetValue("cash"));
        Assert.Equal(2, _pool.FreeCount("cash"));
        Assert.Empty(_service.GetLootsById("cash"));
    }
}
