using Orv.AddressablesSystem.Abstractions;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.BattlerPlayground;
using Orv.CharacterService.Abstractions;
using Orv.Game.Content.Scenes.Battle;
using Orv.Core.Runtime.StateMachine;
using Orv.GachaSystem.Abstractions;
using Orv.Game.Tests.Support;
using Orv.MechanicUnlocking.Abstractions;
using Orv.Tests.Shared.Battle;
using Orv.TutorialSystem.Abstractions;
using View = Orv.BattleService.Runtime.BattleView.BattleView;

namespace Orv.Game.Tests;

/// <summary>A battle level entered through the squad battle state in the battle scene of the game, placed, fought and paused through its screens.</summary>
public sealed class SquadBattleTests
{
    [Fact]
    public void A_battle_is_placed_fought_paused_and_won_through_its_screens()
    {
        using var flow = new FlowRig();
        var roster = new Roster();
        roster.AddHero(1, CharacterClassType.Bruiser, 500);
        roster.AddHero(2, CharacterClassType.Killer, 400);
        roster.Define(1001, CharacterClassType.Bruiser);
        roster.Define(1002, CharacterClassType.Killer);
        var location = new LocationDouble();
        var level = new BattleLevelFake
        {
            Id = 21,
            Location = location,
            EnemyMap = new Dictionary<int, IBattleNonPlayableCharacter> { [1] = new Npc(1001), [2] = new Npc(1002) },
        };
        var container = flow.World.Container;
        container.BindInstance<IBattleHeroes>(roster);
        container.BindInstance<ICharacterService>(roster);
        container.BindInstance<Orv.BattleService.Abstractions.IBattleService>(new BattleLevelsDouble(level));
        container.BindInstance<ILocalizationService>(new TextsDouble());
        container.BindInstance<IMechanicUnlockService>(new UnlocksDouble());
        container.BindInstance<IGachaSystem>(new FakeGatchaSystem());
        container.BindInstance<ITutorialSystem>(new FakeTutorialSystem());
        container.BindInstance<Orv.AudioSystem.Abstractions.IAudioManager>(new AudioDouble());
        container.BindInstance(new Orv.BattleService.Runtime.BattleView.BattlePlacementCache());
        var factories = new Orv.Game.Runtime.BattleFactories(roster);
        flow.Context.Bind(new BattleLevelsDouble(level));
        flow.Context.Bind(factories);
        flow.Context.Bind(roster);
        flow.Context.Bind(new AssetsDouble(flow.World));
        flow.Ui.Attach(null, new UiLayersDouble());
        flow.Scenes.OnLoaded = _ => BattleArenaScene.Build(flow.World.Scenes.CreateScene("battle"));
        var mission = new FakeBattleMission { Id = 8, Order = 2, BuildingId = 4, Battle = level };
        flow.Missions.Missions.Add(mission);
        flow.Missions.CurrentMission = mission;

        flow.Run(() => flow.Machine.Enter<BattlerMissionGameplayState, long>(21));
        flow.Host.RunFrames(3);
        var view = flow.World.FindObjectOfType<View>()!;
        Assert.True(view.IsPlacing);
        Assert.Equal(2, view.EnemyInstances.Count);

        // The squad picker's own buttons: automatic deployment, then start.
        var picker = view.PreBattleHud!.PreBattlerHud!;
        flow.Run(() => picker.AutoDeployButton!.Press());
        Assert.Equal(2, view.Selector!.GetPositions().Count);
        flow.Run(() => picker.StartButton!.Press());
        var state = flow.Machine.GetState<BattlerMissionGameplayState>();
        var core = Assert.IsType<BattleCore>(state.BattleCore);
        var events = new List<BattleSimulationEvent>();
        core.OnEvent += events.Add;
        flow.Host.Advance(TimeSpan.FromSeconds(2.1));
        Assert.Equal(BattleState.Running, core.State);
        // The simulation starts from the scene's spots; the level's own data is left as it was.
        Assert.Equal(0, location.Writes);
        Assert.Equal(BattleArenaScene.EnemySpots[0], view.PositionedLevel!.Location!.EnemyCharacterStartPositions[1]);
        Assert.Equal(BattleArenaScene.PlayerSpots[4], view.PositionedLevel.Location.PlayerCharacterStartPositions[5]);

        // Pause: the HUD's button stops the frames until the state resumes.
        var hud = view.BattleHud!.BattlerHud!;
        flow.Run(() => hud.PauseButton!.Press());
        var paused = core.CurrentFrame;
        flow.Host.RunFrames(60);
        Assert.Equal(0f, flow.World.Time.TimeScale);
        Assert.Equal(paused, core.CurrentFrame);
        flow.Run(state.ResumeMission);
        flow.Host.RunFrames(10);
        Assert.True(core.CurrentFrame > paused);

        // The speed button steps the game's time x2, x4 and back to x1.
        var speeds = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            flow.Run(() => hud.IncreaseSpeedButton!.Press());
            speeds.Add(flow.World.Time.TimeScale);
        }
        Assert.Equal([2f, 4f, 1f], speeds);

        // Auto mode opens on when it is unlocked; its button turns it off, and the player fires the ultras.
        Assert.True(hud.IsAutoMode);
        flow.Run(() => hud.AutoBuffLockedButton!.Button!.Press());
        Assert.False(hud.IsAutoMode);

        // An ultra pressed in its panel when it is ready (and no other ultra holds the field) is used by the simulation in the next frame.
        var panel = hud.Abilities.First();
        var owner = (BattleCharacter)panel.Owner!;
        flow.Host.RunUntil(() => owner.TryGetAbility(AbilityType.Ultra, out var u) && u.State == BattleAbilityState.Available && u.IsTargetReachable(u.GetCurrentTarget()) && owner.IsActive && !owner.InPause, 60 * 20);
        var pressedAt = core.CurrentFrame;
        flow.Run(panel.Press);
        flow.Host.RunUntil(() => core.CurrentFrame > pressedAt + 1, 10);
        var used = events.First(e => e.Kind == BattleSimulationEventKind.AbilityUsed && e.ObjectId == owner.Id && e.Detail == (int)AbilityType.Ultra && e.Frame > pressedAt);
        Assert.Equal(pressedAt + 1, used.Frame);

        flow.Host.Advance(TimeSpan.FromSeconds(80));
        Assert.Equal(BattleState.HostWin, core.State);
        Assert.True(mission.IsCompleted);
    }
}
