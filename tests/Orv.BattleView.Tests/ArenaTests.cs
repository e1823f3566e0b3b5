using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.Events;
using Orv.BattlerPlayground;
using Orv.BattleView.Tests.Support;
using Orv.Engine;
using Orv.Tests.Shared.Battle;

namespace Orv.BattleView.Tests;

/// <summary>Whole battles in the battle scene of the game, driven the way the squad battle state drives them.</summary>
[Collection(ProcessLog.Name)]
public sealed class ArenaTests
{
    [Fact]
    public void Every_frame_the_figures_stand_where_the_simulation_has_them_until_the_battle_ends()
    {
        using var rig = new ArenaRig();
        rig.DeployAndStart();
        var mismatches = new List<string>();
        var shown = new HashSet<BattleObjectPresenter>();
        // Checked before the first frame and after every one, up to the frame the battle ends on.
        rig.Host.RunUntil(() =>
        {
            foreach (var presenter in rig.View.EventMediator?.Presenters ?? [])
            {
                shown.Add(presenter);
                var unit = presenter.BattleObject!;
                if (unit.State == BattleObjectState.Dead) continue;
                var target = presenter.TargetPosition;
                var at = unit.Position;
                if (MathF.Abs(target.X - at.X) > 1e-4f || MathF.Abs(target.Z - at.Z) > 1e-4f) mismatches.Add(rig.Core!.CurrentFrame + ": " + unit.Id);
            }
            return rig.EndState != null;
        }, 60 * 120, describe: () => $"simulation frame {rig.Core?.CurrentFrame}, {shown.Count} figures shown, {mismatches.Count} mismatches: {string.Join(", ", mismatches.Take(5))}");
        Assert.Empty(mismatches);
        var ending = rig.View.WaitAnimationsEnd();
        rig.Host.RunUntil(() => ending.IsCompleted, 60 * 20);
        // Every death the simulation reports is shown: by the figure, or for the last enemy by the finisher's cut scene; and the level's own data is left as it was.
        var dead = rig.SimulationEvents.Where(e => e.Kind == BattleSimulationEventKind.Death).Select(e => e.ObjectId).ToHashSet();
        var victims = rig.World.FindObjectsOfType<Orv.BattleService.Runtime.BattleView.Finisher.Finisher>(includeInactive: true).Select(f => f.Victim?.Id);
        Assert.Equal(dead, shown.OfType<BattleCharacterPresenter>().Where(p => p.IsDead).Select(p => p.Id).Concat(victims.OfType<long>()).ToHashSet());
        Assert.Equal(0, ((LocationDouble)rig.Level.Location!).Writes);
    }

    [Fact]
    public void The_views_events_are_the_simulations_event_stream_frame_by_frame()
    {
        using var rig = new ArenaRig();
        rig.DeployAndStart();
        Assert.NotNull(rig.View.EventMediator);
        // A second chain over the same presenters records what the view's chain is handed, with the simulation frame.
        var seen = new List<(uint Frame, BattleEventType Type, long Id)>();
        var recorder = new Recorder(e => seen.Add((rig.Core!.CurrentFrame, e.EventType, e.ObjectId)));
        var linkedFrom = rig.Core!.CurrentFrame;
        var chain = new BattleEventMediator(rig.View.EventMediator!.Presenters, recorder, rig.World.Time);
        rig.Host.RunUntil(() => rig.EndState != null, 60 * 120);
        Assert.NotNull(rig.EndState);

        var expected = rig.SimulationEvents.Where(e => e.Frame >= linkedFrom).Select(Expected).OfType<(uint, BattleEventType, long)>().ToList();
        Assert.True(expected.Count > 100);
        Assert.Equal(expected, seen);
        Assert.Contains(seen, e => e.Type == BattleEventType.Death);
        Assert.Contains(seen, e => e.Type == BattleEventType.UseAbility);
        chain.Unsubscribe();
    }

    private static (uint, BattleEventType, long)? Expected(BattleSimulationEvent e) => e.Kind switch
    {
        BattleSimulationEventKind.PositionChanged => (e.Frame, BattleEventType.ChangePos, e.ObjectId),
        BattleSimulationEventKind.StateChanged when e.Detail == (int)BattleObjectState.Move => (e.Frame, BattleEventType.Move, e.ObjectId),
        BattleSimulationEventKind.LookAt => (e.Frame, BattleEventType.LookAt, e.ObjectId),
        BattleSimulationEventKind.BuffAdded => (e.Frame, BattleEventType.ApplyBuff, e.ObjectId),
        BattleSimulationEventKind.BuffRemoved => (e.Frame, BattleEventType.RemoveBuff, e.ObjectId),
        BattleSimulationEventKind.AbilityUsed => (e.Frame, BattleEventType.UseAbility, e.ObjectId),
        BattleSimulationEventKind.EnterStun => (e.Frame, BattleEventType.Stun, e.ObjectId),
        BattleSimulationEventKind.ExitStun => (e.Frame, BattleEventType.ExitStun, e.ObjectId),
        BattleSimulationEventKind.Death => (e.Frame, BattleEventType.Death, e.ObjectId),
        BattleSimulationEventKind.Win => (e.Frame, BattleEventType.Win, e.ObjectId),
        BattleSimulationEventKind.Lose => (e.Frame, BattleEventType.Lose, e.ObjectId),
        _ => null,
    };

    private sealed class Recorder(Action<BattleEvent> record) : IEventProcessor
    {
        public void Add(BattleObjectPresenter presenter) { }
        public void Process(BattleEvent battleEvent) => record(battleEvent);
    }

    [Fact]
    public void An_ultra_darkens_the_field_around_its_hero_for_the_freeze_and_lets_it_go_after()
    {
        using var rig = new ArenaRig();
        rig.DeployAndStart();
        var fader = rig.View.ScreenFader!;
        rig.Host.RunUntil(() => fader.IsFading, 60 * 30);
        var freeze = rig.SimulationEvents.Last(e => e.Kind == BattleSimulationEventKind.AllFrozen);
        var hero = rig.View.EventMediator!.Presenters.Single(p => p.Id == freeze.ObjectId);
        Assert.Same(hero.Transform, fader.Hero);
        Assert.Equal(freeze.Detail / 1000f, fader.Duration, 3);
        Assert.True(fader.OverlayCamera!.Enabled);
        Assert.Equal(fader.OverrideLayer, hero.SceneObject.Layer);
        Assert.All(rig.View.EventMediator.Presenters.Where(p => p != hero), p => Assert.NotEqual(fader.OverrideLayer, p.SceneObject.Layer));
        // A ring glows under the hero above the darkening, and a banner names the ultra as the fade comes up.
        rig.Host.RunFrames(6);
        Assert.Same(hero.Transform, fader.Hero);
        var aura = fader.Aura!;
        Assert.True(aura.ActiveSelf);
        Assert.Equal(fader.OverrideLayer, aura.Layer);
        var at = aura.Transform.Position - hero.Transform.Position;
        Assert.True(at.X * at.X + at.Z * at.Z < 0.01f, "the aura stays under its hero");
        Assert.True(fader.Caption!.SceneObject.ActiveSelf);
        Assert.True(fader.Caption.Alpha > 0f);
        Assert.Equal(rig.View.UltraNameKey(hero), fader.CaptionKey);
        Assert.False(string.IsNullOrEmpty(fader.CaptionLabel!.Text));
        // Its fade ends, or the next ultra's takes over: either way the hero is drawn with the field again.
        rig.Host.RunUntil(() => !fader.IsFading || !ReferenceEquals(fader.Hero, hero.Transform), 600);
        Assert.Equal(fader.IsFading, fader.OverlayCamera.Enabled);
        Assert.NotEqual(fader.OverrideLayer, hero.SceneObject.Layer);
        Assert.Equal(fader.IsFading, fader.Aura!.ActiveSelf);
        Assert.Equal(fader.IsFading, fader.Caption!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_ultras_banner_is_brief_however_long_the_freeze_and_the_darkening_holds_on()
    {
        using var rig = new ArenaRig();
        rig.DeployAndStart();
        rig.Host.RunUntil(() => rig.Core is { State: BattleState.Running }, 60 * 5);
        var fader = rig.View.ScreenFader!;
        var hero = rig.View.EventMediator!.Presenters.First(p => p.SceneObject.ActiveInHierarchy);
        fader.SetHero(hero, TimeSpan.FromSeconds(4), rig.View.UltraNameKey(hero));
        var started = rig.World.Time.Time;
        rig.Host.RunUntil(() => rig.World.Time.Time - started >= 0.9, 600);
        Assert.True(fader.Caption!.Alpha > 0.5f);
        rig.Host.RunUntil(() => rig.World.Time.Time - started >= BattlerScreenFader.CaptionSeconds + 0.05, 600);
        Assert.True(fader.IsFading);
        Assert.True(fader.FullscreenMaterial!.ScreenOverlay.A > 0);
        Assert.Equal(0f, fader.Caption.Alpha);
    }

    [Fact]
    public void The_battle_log_writes_its_lines_with_the_engine_time()
    {
        var lines = new List<string>();
        using var log = new LogLines(lines);
        using var rig = new ArenaRig();
        rig.DeployAndStart();
        var battler = lines.Where(l => l.StartsWith("[Battler] ", StringComparison.Ordinal)).ToList();
#if DEBUG
        Assert.Contains(battler, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\[Battler\] \d+\.\d{3} Placement of battle level 101$"));
#else
        // A release build compiles the battle's trace lines away.
        Assert.Empty(battler);
#endif
        Assert.Equal("[Battler] 12.500 Placement of battle level 101", BattleLog.Line(12.5, "Placement of battle level 101"));
    }

    [Theory]
    [InlineData(101, true)]
    [InlineData(7, false)]
    public void The_test_scene_places_its_level_and_ignores_a_start_with_nobody_placed(long level, bool found)
    {
        var lines = new List<string>();
        using var log = new LogLines(lines);
        using var rig = new ArenaRig();
        rig.View.Deinitialize();
        var container = rig.World.Container;
        container.BindInstance<Orv.BattleService.Abstractions.IBattleConfigFactory>(new Configs(rig.Roster));
        container.BindInstance<IBattleCoreFactory>(new Cores());
        container.BindInstance<Orv.AssetsManager.Abstractions.IAssetsManager>(new AssetsDouble(rig.World));
        container.BindInstance<Orv.Ui.Layers.IUILayersManager>(rig.Layers);
        container.BindInstance<Orv.Ui.Runtime.Windows.IWindowManager>(new FakeWindowManager());
        var state = rig.World.CreateObject("Playground").AddComponent<PlaygroundState>();
        state.Enter(level);
        Assert.Equal(found, rig.View.IsPlacing);
        Assert.Equal(!found, lines.Contains("Battle level 7 not found"));
        if (!found) return;
        rig.View.PreBattleHud!.PreBattlerHud!.StartButton!.Press();
        Assert.Null(state.BattleCore);
        rig.View.PreBattleHud.PreBattlerHud.AutoDeployButton!.Press();
        rig.View.PreBattleHud.PreBattlerHud.StartButton!.Press();
        Assert.NotNull(state.BattleCore);
        rig.Host.RunUntil(() => rig.View.IsPlacing && state.BattleCore == null, 60 * 150);
        Assert.Contains(lines, l => l is "Open mission complete window" or "Open mission lose window");
    }

    private sealed class Configs(Roster roster) : IBattleConfigFactory
    {
        public Orv.BattlerFramework.InputModels.BattleConfigModel Create(IBattleLevel level, IReadOnlyDictionary<int, long> playerPositions,
            IReadOnlyDictionary<int, long> enemyPositions, bool playerAutomode, bool enemyAutomode) =>
            BattleConfigModelCreator.Create(level, roster, playerPositions, enemyPositions, playerAutomode, enemyAutomode);
    }

    private sealed class Cores : IBattleCoreFactory
    {
        public IBattleCore Create(Orv.BattlerFramework.InputModels.BattleConfigModel config) => new BattleCore(config);
    }
}
