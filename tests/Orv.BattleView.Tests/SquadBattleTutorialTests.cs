/*
 * Checks the tutorial's script keys and code-built actions against a headless battle arena. Tutor
 * owns an ArenaRig, binds a Flow and Stage over it, and builds a QuestActionFactory that looks up
 * marked points in its registry. Run starts an action and returns a function giving true, false
 * or, while it still runs, null; Now reads that answer straight after starting. Tests that need a
 * running battle call DeployAndStart first, since the keys act on the core and view the stage
 * reports. A Tutor without a stage stands for being away from a squad battle.
 */
using System.Numerics;
using observe.expectant;
using Orv.ActionSystem.Abstractions;
using Orv.ActionSystem.Runtime;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleView.Abstractions;
using Orv.BattleView.Tests.Support;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Action = System.Action;
using Orv.Tests.Shared;

namespace Orv.BattleView.Tests;

/// <summary>The tutorial's squad battle keys staging the game's battle scene: its view, HUD and simulation.</summary>
[Collection(ProcessLog.Name)]
public sealed class SquadBattleTutorialTests
{
    /// <summary>
    /// The functions are called on each read, so a core that appears after the Tutor is built is
    /// still seen. The events fire just when a test calls Loaded or Started.
    /// </summary>
    private sealed class Stage(Func<IBattleCore?> core, Func<IBattleView?> view) : IBattlerStage
    {
        public IBattleCore? BattleCore => core();
        public IBattleView? BattleView => view();
        public event Action? OnLevelLoaded;
        public event Action? OnBattleStarted;
        public void Loaded() => OnLevelLoaded?.Invoke();
        public void Started() => OnBattleStarted?.Invoke();
    }

    private sealed class Flow(IBattlerStage? stage) : IGameFlowStates
    {
        public IExpectant MapReady { get; } = new Expectant();
        public IBattlerStage? BattlerStage => stage;
    }

    /// <summary>The arena with the tutorial's key table over it and a registry of marked points.</summary>
    private sealed class Tutor : IDisposable
    {
        /// <summary>
        /// One id may hold several marks, kept in the order they were added; ids are compared by
        /// exact case.
        /// </summary>
        private readonly Dictionary<string, List<ITutorialComponent>> _registry = new(StringComparer.Ordinal);

        public Tutor(bool withStage = true)
        {
            Arena = new ArenaRig();
            Stage = new Stage(() => Arena.Core, () => Arena.View);
            Arena.World.Container.BindInstance<IGameFlowStates>(new Flow(withStage ? Stage : null));
            Arena.World.Container.BindInstance<Orv.BattleService.Abstractions.IBattleHeroes>(Arena.Roster);
            // Built after the stage and heroes are bound in the container it receives. For an
            // unknown id its lookup returns null, whereas Marked returns an empty list.
            Factory = new QuestActionFactory(id => _registry.TryGetValue(id, out var list) ? list : null, (so, id) => Mark(id, so), Arena.World.Container);
        }

        public ArenaRig Arena { get; }
        public Stage Stage { get; }
        public QuestActionFactory Factory { get; }

        public IReadOnlyList<ITutorialComponent> Marked(string id) => _registry.TryGetValue(id, out var list) ? list : [];

        public void Mark(string id, SceneObject sceneObject)
        {
            if (!_registry.TryGetValue(id, out var list)) _registry[id] = list = new List<ITutorialComponent>();
            list.Add(new TutorialElement(sceneObject, id));
        }

        public SceneObject Point(string id, Vector3 at)
        {
            var point = Arena.World.CreateObject(id);
            point.Transform.Position = at;
            Mark(id, point);
            return point;
        }

        /// <summary>Starts one entry; its result, or null while it runs.</summary>
        public Func<bool?> Run(string entry)
        {
            bool? result = null;
            // An entry the factory cannot turn into an action throws, which keeps a misspelt key
            // apart from an action that ended with false.
            var action = Factory.Create(entry, new ActionQueue(Factory)) ?? throw new InvalidOperationException("no action for " + entry);
            // Subscribed before Activate, as an action may complete inside it and the result would
            // be lost.
            action.OnComplete += (_, ok) => result = ok;
            Arena.World.Run(() =>
            {
                action.Activate();
                return Task.CompletedTask;
            });
            return () => result;
        }

        /// <summary>
        /// Gives null if the entry is still running after activation, so asserting true or false on
        /// it also asserts that it ended at once.
        /// </summary>
        public bool? Now(string entry) => Run(entry)();

        /// <summary>Starts an action no script key creates, built by code; its result, or null while it runs.</summary>
        public Func<bool?> Run(Orv.ActionSystem.Abstractions.Action action)
        {
            bool? result = null;
            // An action built by code does not pass through the factory, so the registry lookup
            // and the injection are supplied here, before it is activated.
            action.ComponentGetter = id => _registry.TryGetValue(id, out var list) ? list : null;
            Arena.World.Container.Inject(action);
            action.OnComplete += (_, ok) => result = ok;
            Arena.World.Run(() =>
            {
                action.Activate();
                return Task.CompletedTask;
            });
            return () => result;
        }

        public void Dispose() => Arena.Dispose();
    }

    /// <summary>
    /// Single throws when no character or more than one has the tag, so a tag looked up here must
    /// be unique in the battle.
    /// </summary>
    private static BattleCharacter Tagged(ArenaRig arena, string tag) => arena.Core!.BattleObjects.OfType<BattleCharacter>().Single(c => c.Tag == tag);

    [Fact]
    public void A_hero_brought_in_at_a_marked_point_fights_walks_and_uses_its_ability_on_the_chosen_enemy()
    {
        using var tutor = new Tutor();
        var arena = tutor.Arena;
        arena.DeployAndStart();
        arena.Host.RunFrames(2);
        tutor.Point("spawn", new Vector3(1, 0, -2));
        tutor.Point("goal", new Vector3(-3, 0, 4));
        var panels = arena.View.BattleHud!.BattlerHud!.Abilities.Count;

        // The last two parameters are the tag and the id of the marked point. The hero joins team
        // 1 just where the point lies, and gets a presenter and an ability panel.
        Assert.True(tutor.Now("addbattlercharacter:1002,2,1,0,1,1,rookie,spawn"));
        var rookie = Tagged(arena, "rookie");
        Assert.Equal(1, rookie.TeamId);
        Assert.Equal(new Vector3(1, 0, -2), rookie.Position);
        Assert.Contains(arena.View.GetAllPresenters(), p => ReferenceEquals(p.BattleObject, rookie));
        Assert.Equal(panels + 1, arena.View.BattleHud!.BattlerHud!.Abilities.Count);
        // "null" is no tag; seven parameters are no entry.
        Assert.True(tutor.Now("addbattlercharacter:1001,1,1,0,1,1,null,spawn"));
        Assert.Contains(arena.Core!.BattleObjects, o => o.Tag == null && o.Position == new Vector3(1, 0, -2));
        Assert.False(tutor.Now("addbattlercharacter:1001,1,1,0,1,1,spawn"));
        // A 9 in sixth place and a point nobody marked are refused like the short entry above.
        Assert.False(tutor.Now("addbattlercharacter:1001,1,1,0,1,9,extra,spawn"));
        Assert.False(tutor.Now("addbattlercharacter:1001,1,1,0,1,1,extra,nowhere"));

        Assert.True(tutor.Now("movebattlercharacter:rookie,goal"));
        // The goal is stored at once; the key does not wait for the walk to end.
        Assert.Equal(new Vector3(-3, 0, 4), rookie.PriorityPosition);
        Assert.False(tutor.Now("movebattlercharacter:nobody,goal"));

        // The first enemy of the other team is hit; an index without an enemy adds nothing, and the use still happens.
        var frame = arena.Core.CurrentFrame;
        Assert.True(tutor.Now("attackbattlercharacter:rookie,1,0,77"));
        arena.Host.RunUntil(() => arena.SimulationEvents.Any(e => e.Kind == BattleSimulationEventKind.AbilityUsed && e.ObjectId == rookie.Id && e.Frame >= frame), 30);
        Assert.True(tutor.Now("attackbattlercharacter:rookie,1,55"));
        Assert.False(tutor.Now("attackbattlercharacter:rookie,4,0"));
        Assert.False(tutor.Now("attackbattlercharacter:nobody,1,0"));
    }

    [Fact]
    public void The_battle_pauses_and_goes_on_and_its_hud_finisher_auto_mode_and_squad_follow_the_script()
    {
        using var tutor = new Tutor();
        var arena = tutor.Arena;
        Assert.True(tutor.Now("resetfield"));
        Assert.Empty(arena.View.PlayerSlots);
        arena.DeployAndStart();
        arena.Host.RunFrames(2);

        Assert.True(tutor.Now("pausebattler"));
        // While paused, ten host frames pass with the simulation's own frame number standing
        // still; after unpausing it has to grow.
        var frame = arena.Core!.CurrentFrame;
        arena.Host.RunFrames(10);
        Assert.Equal(frame, arena.Core.CurrentFrame);
        Assert.True(tutor.Now("unpausebattler"));
        arena.Host.RunFrames(10);
        Assert.True(arena.Core.CurrentFrame > frame);

        var hud = arena.View.BattleHud!.BattlerHud!;
        // The mode must reach the ability panels as well as the HUD's own flag; "yes" is no
        // boolean and fails.
        Assert.True(tutor.Now("battlerautomode:false,true"));
        Assert.False(hud.IsAutoMode);
        Assert.True(tutor.Now("battlerautomode:true,true"));
        Assert.True(hud.IsAutoMode);
        Assert.All(hud.Abilities, p => Assert.True(p.IsAutoUse));
        Assert.False(tutor.Now("battlerautomode:yes,true"));

        hud.Hide();
        Assert.True(tutor.Now("updatebattlerhud"));
        Assert.True(hud.SceneObject.ActiveInHierarchy);
        Assert.True(tutor.Now("finisher:2"));
        Assert.False(tutor.Now("finisher:two"));
    }

    [Fact]
    public void The_waits_follow_the_scene_the_start_the_state_and_a_charged_ultra_whose_panel_they_mark()
    {
        using var tutor = new Tutor();
        var arena = tutor.Arena;
        // With RunAtOnce off, DeployAndStart leaves the battle waiting for Core.Run, so the wait
        // for state 2 can be seen still pending after the start event and ending once the core
        // runs.
        arena.RunAtOnce = false;
        Assert.True(tutor.Now("waitbattler"));
        var running = tutor.Run("waitbattlerstate:2");
        Assert.False(tutor.Now("waitbattlerstate:0"));
        Assert.False(tutor.Now("waitbattlerultready:0,1"));
        arena.DeployAndStart();
        tutor.Stage.Started();
        Assert.Null(running());
        arena.Core!.Run();
        Assert.True(running());

        // The third parameter is an id to mark under: once the ultra is charged, its panel is
        // marked "ult" and the panel's button "ult_button". The limit of 540 frames is nine
        // seconds at 60 a second, inside the wait's own ten.
        var ultra = tutor.Run("waitbattlerultready:0,1,ult");
        Assert.Null(ultra());
        arena.Host.RunUntil(() => ultra() != null, 60 * 9);
        Assert.True(ultra());
        var panel = Assert.Single(tutor.Marked("ult")).SceneObject;
        Assert.Same(panel.GetComponent<Orv.BattleService.Runtime.BattleView.UI.BattleCharacterAbilityPanel>()!.Button!.SceneObject,
            Assert.Single(tutor.Marked("ult_button")).SceneObject);
        // A hero of the other team filtered away: nothing to watch.
        Assert.False(tutor.Now("waitbattlerultready:1,2"));
    }

    [Fact]
    public void An_ultra_still_charging_after_ten_seconds_ends_the_wait_with_a_failure()
    {
        using var tutor = new Tutor();
        var arena = tutor.Arena;
        // Set before deployment, so the fighters enter with a 60-second cooldown that cannot run
        // out within the ten-second wait.
        foreach (var hero in arena.Roster.Playable) hero.UltraCooldown = TimeSpan.FromSeconds(60);
        arena.DeployAndStart();
        arena.Host.RunFrames(2);
        var started = arena.World.Time.Time;
        var ultra = tutor.Run("waitbattlerultready:0,1");
        // 720 frames leave two seconds beyond the wait's limit at 60 frames a second; the range up
        // to 10.5 allows for the wait ending on a whole frame.
        arena.Host.RunUntil(() => ultra() != null, 60 * 12);
        Assert.False(ultra());
        Assert.InRange(arena.World.Time.Time - started, 10f, 10.5f);
    }

    /// <summary>
    /// Several of these entries succeed in other tests, so here the missing stage is what ends
    /// them. An entry left pending would give null and fail the assertion too.
    /// </summary>
    [Theory]
    [InlineData("pausebattler")]
    [InlineData("unpausebattler")]
    [InlineData("finisher:1")]
    [InlineData("battlerautomode:true,true")]
    [InlineData("updatebattlerhud")]
    [InlineData("resetfield")]
    [InlineData("waitbattler")]
    [InlineData("waitbattlerstate:2")]
    [InlineData("waitbattlerultready:0,1")]
    [InlineData("movebattlercharacter:a,b")]
    [InlineData("attackbattlercharacter:a,1,0")]
    [InlineData("addbattlercharacter:1001,1,1,0,1,1,a,b")]
    public void Away_from_a_squad_battle_every_battle_key_ends_at_once_with_a_failure(string entry)
    {
        using var tutor = new Tutor(withStage: false);
        Assert.False(tutor.Now(entry));
    }

    [Fact]
    public void The_squad_pickers_cards_are_locked_and_unlocked_and_a_pick_or_drop_of_the_named_hero_ends_its_wait()
    {
        using var tutor = new Tutor();
        var picker = tutor.Arena.View.PreBattleHud!.PreBattlerHud!;
        var cards = picker.CharacterItems;
        string Hero(int card) => cards[card].Model!.Template.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

        Assert.True(tutor.Run(new Orv.ActionSystem.Runtime.Actions.SetHeroCardInteractable(false))());
        Assert.All(cards, c => Assert.False(c.Button!.Interactable));
        Assert.True(tutor.Run(new Orv.ActionSystem.Runtime.Actions.SetHeroCardInteractable(true))());
        Assert.All(cards, c => Assert.True(c.Button!.Interactable));

        // Two waits watch the same hero, one for a pick and one for a drop. Pressing card 1 ends
        // neither, the first press of card 0 ends the pick alone, and the second ends the drop.
        var picked = tutor.Run(new Orv.ActionSystem.Runtime.Actions.WaitBattleCharacterSelect([Hero(0)], true));
        var dropped = tutor.Run(new Orv.ActionSystem.Runtime.Actions.WaitBattleCharacterSelect([Hero(0)], false));
        cards[1].Press();
        Assert.Null(picked());
        cards[0].Press();
        Assert.True(picked());
        Assert.Null(dropped());
        cards[0].Press();
        Assert.True(dropped());

        // Leaving the picker with its start button ends the listening: the wait then ends only with its step.
        var left = tutor.Run(new Orv.ActionSystem.Runtime.Actions.WaitBattleCharacterSelect([Hero(2)], true));
        picker.StartButton!.Press();
        // The counter proves that the picker still raises its event after the start button was
        // pressed; the wait stays null because it has stopped listening.
        var raised = 0;
        picker.OnCharacterSelected += _ => raised++;
        cards[2].SetState(true);
        Assert.Equal(1, raised);
        Assert.Null(left());
        Assert.False(tutor.Run(new Orv.ActionSystem.Runtime.Actions.WaitBattleCharacterSelect([], true))());
    }

    [Fact]
    public void The_hand_points_at_the_named_heros_card_on_the_squad_picker_and_unlocks_it()
    {
        using var tutor = new Tutor();
        tutor.Arena.World.Container.BindInstance<Orv.Ui.Runtime.Windows.IWindowManager>(new Orv.BattlerPlayground.FakeWindowManager());
        var card = tutor.Arena.View.PreBattleHud!.PreBattlerHud!.CharacterItems[1];
        // Locked first, so the check below shows that the key itself unlocks the card.
        card.Button!.Interactable = false;

        Assert.True(tutor.Now("herocardonandpoint:" + card.Model!.Template.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(card.Button.Interactable);
        Assert.False(tutor.Now("herocardonandpoint:99999"));
    }

    [Fact]
    public void Away_from_a_squad_battle_the_squad_selection_wait_fails_at_once_and_the_card_lock_does_nothing()
    {
        using var tutor = new Tutor(withStage: false);
        // The two actions differ without a stage: the wait fails, whereas the lock reports success
        // yet leaves the arena's cards as they were.
        Assert.False(tutor.Run(new Orv.ActionSystem.Runtime.Actions.WaitBattleCharacterSelect(["1"], true))());
        Assert.True(tutor.Run(new Orv.ActionSystem.Runtime.Actions.SetHeroCardInteractable(false))());
        Assert.All(tutor.Arena.View.PreBattleHud!.PreBattlerHud!.CharacterItems, c => Assert.True(c.Button!.Interactable));
    }
}
