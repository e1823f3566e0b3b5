/*
 * Drives the debug panel and the screens it opens, from a game booted with the installer's Debug
 * option on or off. Boot brings the rig to the map; the tests then press the panel's toggle and an
 * entry's button on the main thread and pump until the window or scene they expect is there. From
 * there they check contents, captions and playback, and the scene tests finish by going back to
 * the map. The practice street test enters its mission directly through the mission states instead
 * of the panel.
 */
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Game.Runtime;
using Orv.Game.Tests.Support;
using Orv.Ui.Runtime.Windows;
using Tools.CheatFpsLabel.Runtime;

namespace Orv.Game.Tests;

public sealed class DebugToolsTests
{
    /// <summary>
    /// Starts the game through GameBoot itself, since the Debug option is set on the installer
    /// there. The returned rig is on the map and belongs to the caller, who must dispose it.
    /// </summary>
    private static GameRig Boot(bool debug)
    {
        var rig = new GameRig();
        GameBoot.Start(rig.World, rig.Settings, installer => installer.Debug = debug);
        // The privacy policy may or may not come up, so the wait accepts either it or the map. It
        // is accepted just when shown, and the second wait covers the way from there to the map.
        rig.Pump(() => rig.Ready && (rig.Screens.PrivacyPolicyShown || rig.InMap));
        if (rig.Screens.PrivacyPolicyShown) rig.OnMain(rig.Screens.AcceptPrivacyPolicy);
        rig.Pump(() => rig.InMap);
        return rig;
    }

    [Fact]
    public void Without_the_debug_option_no_panel_label_or_tool_is_left()
    {
        using var rig = Boot(debug: false);
        // Passing true includes inactive objects, so tools that were merely hidden would fail
        // these asserts too.
        Assert.Null(rig.World.FindObjectOfType<TestCanvas>(true));
        Assert.Null(rig.World.FindObjectOfType<CheatFpsLabel>(true));
        Assert.Null(rig.World.FindObjectOfType<CheatFreezeLabel>(true));
        Assert.Null(rig.World.FindObjectOfType<Orv.TimeSystem.Test.TimerExample>(true));
    }

    [Fact]
    public void With_it_the_panel_opens_the_battle_test_window_with_every_level_to_fight_or_simulate()
    {
        using var rig = Boot(debug: true);
        var canvas = rig.World.FindObjectOfType<TestCanvas>(true)!;
        Assert.NotNull(rig.World.FindObjectOfType<CheatFpsLabel>(true));
        rig.OnMain(() => canvas.ToggleButton!.Press());
        rig.Pump(() => canvas.IsPanelShown);
        var scene = rig.World.FindObjectOfType<BattleTestSceneButton>(true)!;
        // The entry's caption is the scene's title key, shown in the player's language.
        Assert.Equal(BattleTestScene.Caption, scene.Caption!.SceneObject.GetComponent<Orv.Localization.Runtime.LocalizationLabel>()!.CurrentKey);
        Assert.Equal("Battle test scene", scene.Caption.Text);
        rig.OnMain(() => rig.World.FindObjectOfType<BattleTestButton>(true)!.Button!.Press());
        var windows = rig.Service<IWindowManager>();
        BattleTestWindow? window = null;
        // The window can be found before it has finished opening, so IsOpened is part of the
        // condition. The out variable keeps the instance for the checks below.
        rig.Pump(() => windows.TryGetOpenedWindow(out window) && window is { IsOpened: true });
        var levels = rig.Service<Orv.BattleService.Abstractions.IBattleService>().GetAllBattleLevels();
        Assert.Equal(levels.Count, window!.Items.Count);
        var first = window.Items[levels[0]];
        // OnSimulate works as a toggle: the first call puts the level in the simulator's list and
        // the second call with the same item takes it out again.
        rig.OnMain(() => window.OnSimulate(first));
        Assert.Equal([levels[0]], window.Simulator!.SimulationModels);
        rig.OnMain(() => window.OnSimulate(first));
        Assert.Empty(window.Simulator.SimulationModels);
        rig.OnMain(window.Wipe);
        Assert.True(window.IsWiped);
    }

    [Fact]
    public void The_street_mission_and_race_lists_name_their_entries_in_the_players_language_with_the_id_beside_and_switch_at_once()
    {
        using var rig = Boot(debug: true);
        var language = rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>();
        var windows = rig.Service<IWindowManager>();
        var canvas = rig.World.FindObjectOfType<TestCanvas>(true)!;
        // Opens a test window through the panel and returns its rows. It presses the toggle on
        // each call and waits for the panel to show, so the panel must be closed when a call
        // begins. The callback returns null until its window is open, and a window that is open
        // but still empty keeps the wait going, so the caller gets at least one row.
        IReadOnlyList<MissionTestItem> Items<TButton>(Func<IReadOnlyList<MissionTestItem>?> opened) where TButton : OpenWindowTestButton
        {
            rig.OnMain(() => canvas.ToggleButton!.Press());
            rig.Pump(() => canvas.IsPanelShown);
            rig.OnMain(() => rig.World.FindObjectOfType<TButton>(true)!.Button!.Press());
            IReadOnlyList<MissionTestItem>? items = null;
            rig.Pump(() => (items = opened()) is { Count: > 0 });
            return items!;
        }
        var missions = Items<MissionsTestButton>(() => windows.TryGetOpenedWindow<MissionsTestWindow>(out var w) && w is { IsOpened: true } ? w.Items : null);
        var races = Items<RaceTestButton>(() => windows.TryGetOpenedWindow<RaceTestWindow>(out var w) && w is { IsOpened: true } ? w.Items : null);
        // Finds a row by its scene name. The three mission kinds expose SceneName through
        // different types, hence the switch; a model of another kind never matches, and a missing
        // scene makes First throw.
        MissionTestItem Row(IReadOnlyList<MissionTestItem> items, string scene) => items.First(i => i.Model switch
        {
            PracticeStreetMission p => p.SceneName == scene,
            Orv.MissionSystem.Abstractions.IDirectControlMission m => m.SceneName == scene,
            Orv.MissionSystem.Abstractions.IRaceMission r => r.SceneName == scene,
            _ => false,
        });
        var run = Row(missions, "mission_backstreet_run");
        var practice = Row(missions, "street_backstreet");
        var sprint = Row(races, "race_harbour");
        // The id is formatted with the invariant culture so the expected text does not depend on
        // the machine's settings.
        Assert.Equal("#" + run.Model!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), run.IdLabel!.Text);
        Assert.Equal("#" + sprint.Model!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), sprint.IdLabel!.Text);
        Assert.Equal("BACK STREET RUN", run.NameLabel!.Text);
        Assert.Equal("<b>BACK STREET</b>  ·  PRACTICE", practice.NameLabel!.Text);
        Assert.Equal("HARBOUR SPRINT", sprint.NameLabel!.Text);

        rig.OnMain(() => language.SetLanguage("ru"));
        // There is no pump between the change of language and these asserts, so rows that already
        // exist must update within the call itself.
        Assert.Equal("ЗАБЕГ ПО ПЕРЕУЛКУ", run.NameLabel.Text);
        Assert.Equal("<b>ПЕРЕУЛОК</b>  ·  ТРЕНИРОВКА", practice.NameLabel.Text);
        Assert.Equal("ПОРТОВЫЙ СПРИНТ", sprint.NameLabel.Text);
        // Reads the label under the row's button at the moment of the call, so it returns the text
        // in the current language.
        string Start(MissionTestItem row) => row.FightButton!.SceneObject.GetComponentsInChildren<Orv.Engine.Ui.Label>(true).First().Text;
        Assert.Equal("БОЙ", Start(run));
        Assert.Equal("СТАРТ", Start(sprint));
        // No entry is left named by its table id or a raw key: every name is Russian.
        var unnamed = missions.Concat(races).Select(i => i.NameLabel!.Text).Where(t => !t.Any(c => c is >= 'А' and <= 'я')).ToList();
        // One Cyrillic letter is enough for a name to pass, so the Latin letters of a <b> tag do
        // no harm, whereas a bare id such as "#12" would land in this list.
        Assert.Empty(unnamed);
    }

    [Fact]
    public void The_battle_test_scene_opens_from_the_panel_fights_its_level_with_a_full_squad_and_leads_back_to_the_map()
    {
        using var rig = Boot(debug: true);
        var canvas = rig.World.FindObjectOfType<TestCanvas>(true)!;
        rig.OnMain(() => canvas.ToggleButton!.Press());
        rig.Pump(() => canvas.IsPanelShown);
        rig.OnMain(() => rig.World.FindObjectOfType<BattleTestSceneButton>(true)!.Button!.Press());
        Orv.BattleService.Runtime.BattleView.BattleView? view = null;
        // The view may exist before placement begins, so the wait also asks for IsPlacing; the
        // squad can be placed only from then on.
        rig.Pump(() => (view = rig.World.FindObjectOfType<Orv.BattleService.Runtime.BattleView.BattleView>()) is { IsPlacing: true });
        var state = rig.World.FindObjectOfType<Orv.BattlerPlayground.PlaygroundState>()!;
        var battles = rig.Service<Orv.BattleService.Abstractions.IBattleService>();
        // The scene picks the level that FullestLevel names, and the next assert pins that level
        // to five enemies.
        Assert.Equal(BattleTestScene.FullestLevel(battles), state.BattleLevel!.Id);
        Assert.Equal(5, state.BattleLevel.Enemies.Count);

        // The squad picker's own buttons: five heroes stand on the pots (the player's own and lent ones), then the fight.
        rig.OnMain(() => Orv.Game.Content.Scenes.Battle.BattleAutopilot.StartPlacedBattle(rig.World));
        Assert.Equal(5, view!.PlayerSlots.Count);
        rig.Pump(() => state.BattleCore is { State: Orv.BattlerFramework.InputModels.Enums.BattleState.Running } && view.IsFighting);
        // Five placed heroes and the level's five enemies make ten.
        Assert.Equal(10, state.BattleCore!.BattleObjects.Count());
        // The test fight must run outside the normal battle mission state, even though it uses the
        // same battle view.
        Assert.False(rig.Machine!.IsStateActive<Orv.Core.Runtime.StateMachine.BattlerMissionGameplayState>());

        // At the end the scene logs the window the game would open and goes back to the placement, whose back button leaves.
        rig.PumpAtMost(() => view.IsPlacing, 60 * 200);
        Assert.True(rig.Logged("Open mission complete window") || rig.Logged("Open mission lose window"));
        rig.OnMain(() => view.PreBattleHud!.PreBattlerHud!.BackButton!.Press());
        rig.Pump(() => rig.InMap);
        Assert.True(rig.Logged("Exit button clicked"));
    }

    [Fact]
    public void The_ultimate_preview_opens_from_the_panel_plays_the_ultimate_whose_blow_sets_off_its_effect_and_leads_back_to_the_map()
    {
        using var rig = Boot(debug: true);
        var canvas = rig.World.FindObjectOfType<TestCanvas>(true)!;
        rig.OnMain(() => canvas.ToggleButton!.Press());
        rig.Pump(() => canvas.IsPanelShown);
        var entry = rig.World.FindObjectOfType<UltimatePreviewButton>(true)!;
        Assert.Equal(UltimatePreview.Caption, entry.Caption!.SceneObject.GetComponent<Orv.Localization.Runtime.LocalizationLabel>()!.CurrentKey);
        Assert.Equal("Ultimate preview", entry.Caption.Text);
        rig.OnMain(() => entry.Button!.Press());
        Orv.Game.Content.Scenes.Preview.UltimatePreviewStage? stage = null;
        rig.Pump(() => (stage = rig.World.FindObjectOfType<Orv.Game.Content.Scenes.Preview.UltimatePreviewStage>()) != null);
        var test = stage!.Test!;
        // Asks whether the animator's current state on layer 0 has the given name. The animator
        // must not be null.
        bool Playing(Orv.Engine.Animation.Animator? animator, string state) => animator!.GetCurrentAnimatorStateInfo(0).IsName(state);

        // The effect alone: the hero stays in its idle.
        rig.OnMain(() => stage.EffectButton!.Press());
        rig.PumpAtMost(() => Playing(test._effectAnimator, TestBruiserUlt.EffectState), 10);
        Assert.False(Playing(test._heroAnimator, TestBruiserUlt.UltState));
        // The effect has to finish before the attack is pressed, or the check that the ultimate
        // starts without it would see this earlier run.
        rig.PumpAtMost(() => !Playing(test._effectAnimator, TestBruiserUlt.EffectState), 120);

        // The ultimate: its last blow sets the effect off, not its start.
        rig.OnMain(() => stage.AttackButton!.Press());
        rig.PumpAtMost(() => Playing(test._heroAnimator, TestBruiserUlt.UltState), 10);
        Assert.False(Playing(test._effectAnimator, TestBruiserUlt.EffectState));
        // The effect button is not pressed this time, so the effect can only come from the
        // ultimate itself.
        rig.PumpAtMost(() => Playing(test._effectAnimator, TestBruiserUlt.EffectState), 200);
        // The frame the blow lands in (a frame is a ninetieth of the ultimate).
        var at = Orv.Game.Content.Scenes.Preview.UltimatePreviewScene.EffectAt;
        // One frame is 1/90, about 0.0111 of the animation, so the blow may be noticed up to a
        // frame late. The upper margin of 0.012 covers that frame, and the 0.001 below allows for
        // rounding.
        Assert.InRange(test._heroAnimator!.GetCurrentAnimatorStateInfo(0).NormalizedTime, at - 0.001f, at + 0.012f);

        // Its captions come from the tables and follow a change of language at once.
        string Caption(Orv.Engine.Ui.Button b) => b.SceneObject.GetComponentsInChildren<Orv.Engine.Ui.Label>(true).First().Text;
        Assert.Equal(["Attack", "Effect", "Back"], new[] { Caption(stage.AttackButton!), Caption(stage.EffectButton!), Caption(stage.BackButton!) });
        rig.OnMain(() => rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>().SetLanguage("ru"));
        Assert.Equal(["Удар", "Эффект", "Назад"], new[] { Caption(stage.AttackButton!), Caption(stage.EffectButton!), Caption(stage.BackButton!) });

        rig.OnMain(() => stage.BackButton!.Press());
        rig.Pump(() => rig.InMap);
    }

    [Fact]
    public void A_practice_street_mission_loads_the_back_street_where_the_player_shoots_and_leaving_returns_to_the_map()
    {
        using var rig = Boot(debug: true);
        var mission = new PracticeStreetMission(-1, Orv.Game.Content.Scenes.Street.StreetLayouts.BackStreet.SceneName);
        // The mission is started before the state machine is sent into it, both in one call on the
        // main thread.
        rig.OnMain(() =>
        {
            mission.StartMission();
            rig.Service<Orv.MissionSystem.Abstractions.IMissionStates>().EnterDirectControlMission(mission);
        });
        Orv.Core.Runtime.Player.Player? player = null;
        // A magazine that is neither full nor empty shows that a shot was fired: with a capacity
        // of 12, counts from 1 to 11 pass. While there is no player the pattern fails first, so
        // the second half is not evaluated on null.
        rig.PumpAtMost(() => (player = rig.World.FindObjectOfType<Orv.Core.Runtime.Player.Player>()) is { PlayerWeaponView.CurrentBulletsInMagazine: > 0 }
                       && player.PlayerWeaponView.CurrentBulletsInMagazine < player.PlayerWeaponView.MagazineCapacity, 3_000);
        Assert.Equal("street_backstreet", rig.Service<Orv.GameFlow.Abstractions.ISceneLoader>().CurrentSceneName);
        rig.OnMain(() => rig.World.FindObjectOfType<Orv.Content.Scenes.Street.PracticeRules>()!.Leave());
        // Leaving fails the practice: the lose window offers the way back to the map.
        Orv.Core.Runtime.UI.Windows.MissionLoseWindow? lose = null;
        // The window must be open and have its exit button before the wait ends, so the press
        // below has a button to act on.
        rig.PumpAtMost(() => (lose = rig.World.FindObjectOfType<Orv.Core.Runtime.UI.Windows.MissionLoseWindow>()) is { IsOpened: true, ExitButton: not null }, 2_000);
        rig.OnMain(() => lose!.ExitButton!.Press());
        rig.PumpToMap();
        // Being back on the map is not enough: the street's player must be gone from the world as
        // well.
        Assert.Null(rig.World.FindObjectOfType<Orv.Core.Runtime.Player.Player>());
    }
}
