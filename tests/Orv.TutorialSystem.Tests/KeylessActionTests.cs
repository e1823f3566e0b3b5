/*
 * Drives tutorial actions that are constructed directly with their parameters, over a scene of
 * recording characters, props, pickups and windows. Spawn, Point and Marked register objects under
 * the ids the actions look up, and Run wires an action, activates it inside the world and returns
 * a function giving its result. That result is null while the action is waiting, true on success
 * and false on failure. Objects and bindings must be in the rig before Run, since the action is
 * injected and activated there.
 */
using System.Numerics;
using Orv.ActionSystem.Runtime.Actions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.CityLife.Abstractions;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.Items.Abstractions;
using Orv.Ui.Runtime.Windows;
using Action = System.Action;

namespace Orv.TutorialSystem.Tests;

/// <summary>The action classes no script key creates, built by code over a street fixture.</summary>
public sealed class KeylessActionTests
{
    /// <summary>A street character: it can be hit, attack and walk; it records what it was told.</summary>
    private sealed class Fighter : Component, IEnemy, IAttackable, IMovable
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Holds the callback of the last walk, so the test decides when the character arrives.
        /// </summary>
        public Action? Arrive { get; private set; }
        /// <summary>
        /// The test fills this set to say whom the character is attacking; IsAttack only reads it.
        /// </summary>
        public HashSet<IDamageable> Attacking { get; } = new();
        public CombatTeam TeamId => CombatTeam.Enemies;
        public Transform? HitPoint => Transform;
        public Transform? TargetPoint => Transform;
        public bool IsDead { get; set; }
        public event Action? Died;
        /// <summary>
        /// Empty accessors satisfy the interface without storing listeners, as nothing here raises
        /// the event.
        /// </summary>
        public event Action? Attack { add { } remove { } }
        public bool IsFatalDamage(float amount) => true;
        /// <summary>
        /// IsDead is set before Died is raised, so a listener that checks the flag already sees the
        /// character as dead.
        /// </summary>
        public void ApplyDamage(Damage damage)
        {
            Calls.Add($"hit {damage.HitPoints} fatal {damage.IsFatal} {damage.Source}");
            IsDead = true;
            Died?.Invoke();
        }
        public bool IsAttack(IDamageable damageable) => Attacking.Contains(damageable);
        public void SetAttackState(bool canAttack) => Calls.Add("attack " + canAttack);
        /// <summary>
        /// The target must also be a Component, because the log names its scene object; any other
        /// IDamageable makes the cast throw.
        /// </summary>
        public void AttackTo(IDamageable damageable) => Calls.Add("attack to " + ((Component)damageable).SceneObject.Name);
        public void SetMoveState(bool isActive) => Calls.Add("move " + isActive);
        /// <summary>
        /// Only records the walk and keeps the callback; the position does not change and nothing
        /// arrives until Arrive is invoked.
        /// </summary>
        public void MoveTo(Vector3 position, Action? onComplete)
        {
            Calls.Add($"walk {position.X},{position.Z}");
            Arrive = onComplete;
        }
        public void MoveTo(IDamageable target) => Calls.Add("chase " + ((Component)target).SceneObject.Name);
        public void TeleportTo(Transform point) => Calls.Add("teleport " + point.SceneObject.Name);
        public void SetSpeed(float speed) => Calls.Add("speed " + speed);
        public void ResetSpeed() => Calls.Add("speed default");
    }

    private static Fighter Spawn(ActionRig rig, string id, Vector3? at = null)
    {
        var o = rig.World.CreateObject(id);
        if (at is { } position) o.Transform.Position = position;
        rig.Register(id, o);
        return o.AddComponent<Fighter>();
    }

    /// <summary>
    /// The object has a position but no Fighter, so it serves both as a place to go and as a marked
    /// object lacking the ability an action needs.
    /// </summary>
    private static SceneObject Point(ActionRig rig, string id, Vector3 at)
    {
        var o = rig.World.CreateObject(id);
        o.Transform.Position = at;
        rig.Register(id, o);
        return o;
    }

    private static Func<bool?> Run(ActionRig rig, Orv.ActionSystem.Abstractions.Action action)
    {
        // Three states are needed: null means that OnComplete has not been raised, which a plain
        // bool could not tell from failure.
        bool? result = null;
        action.ComponentGetter = rig.Elements;
        rig.Container.Inject(action);
        // Subscribed before activation, because many actions complete inside Activate and their
        // result would otherwise be lost.
        action.OnComplete += (_, ok) => result = ok;
        rig.World.Run(() =>
        {
            action.Activate();
            return Task.CompletedTask;
        });
        // Returns a function and not the value, so the test can ask again after events or frames
        // have moved the action on.
        return () => result;
    }

    [Fact]
    public void Staging_actions_kill_arm_stop_send_and_place_the_marked_characters()
    {
        using var rig = new ActionRig();
        var thug = Spawn(rig, "thug");
        var boss = Spawn(rig, "boss");
        Point(rig, "corner", new Vector3(4, 0, 9));

        // The unknown id "nobody" does not spoil the result as long as another id is found.
        Assert.True(Run(rig, new KillAction(["thug", "nobody"]))());
        // The damage carries 0 hit points and kills through its fatal flag, so the target's health
        // does not matter.
        Assert.Equal(["hit 0 fatal True God"], thug.Calls);
        Assert.True(Run(rig, new SetAtackStateAction(["boss"], false))());
        Assert.True(Run(rig, new SetAttackToAction(["boss", "thug"]))());
        // The corner cannot be damaged, so the order fails, and the list of boss calls below shows
        // that nothing was sent to the boss.
        Assert.False(Run(rig, new SetAttackToAction(["boss", "corner"]))());
        Assert.True(Run(rig, new SetMoveStateAction(["boss"], true))());
        Assert.True(Run(rig, new SetSpeedAction(["boss", "2.5"]))());
        Assert.True(Run(rig, new SetSpeedAction(["boss", "default"]))());
        Assert.True(Run(rig, new TeleportAction(["boss", "corner"]))());
        // A target that is itself a character is followed with "chase"; a bare point gives a
        // "walk" to its coordinates instead.
        Assert.True(Run(rig, new SetMoveToAction(["boss", "thug"]))());
        Assert.Equal(["attack False", "attack to thug", "move True", "speed 2.5", "speed default", "teleport corner", "chase thug"], boss.Calls);
        // An empty id list is a failure, unlike a list in which only some ids are unknown.
        Assert.False(Run(rig, new KillAction([]))());
        Assert.False(Run(rig, new SetSpeedAction(["corner", "1"]))());
    }

    [Fact]
    public void A_walk_to_a_point_ends_at_once_or_with_the_wait_flag_on_arrival()
    {
        using var rig = new ActionRig();
        var runner = Spawn(rig, "runner");
        Point(rig, "door", new Vector3(2, 0, 3));
        // Without the third parameter the action succeeds as soon as the walk is ordered, though
        // Arrive has not been called.
        Assert.True(Run(rig, new SetMoveToAction(["runner", "door"]))());
        Assert.Equal("walk 2,3", runner.Calls[^1]);
        var waiting = Run(rig, new SetMoveToAction(["runner", "door", "true"]));
        // With the flag the same order stays pending until the callback is invoked.
        Assert.Null(waiting());
        runner.Arrive!();
        Assert.True(waiting());
        // The third parameter must read as a boolean; "maybe" fails the action instead of counting
        // as false.
        Assert.False(Run(rig, new SetMoveToAction(["runner", "door", "maybe"]))());
    }

    [Fact]
    public void A_death_wait_counts_enemy_deaths_or_waits_for_the_marked_characters()
    {
        using var rig = new ActionRig();
        // Bound before any Run, because the waits receive the bus by injection there.
        var bus = new Orv.EventBus.Runtime.EventBus();
        rig.Container.BindInstance(bus);
        var a = Spawn(rig, "a");
        var b = Spawn(rig, "b");
        var stranger = Spawn(rig, "stranger");

        // A single number is a count of enemy deaths, whoever dies, while ids name the characters
        // that must die.
        var three = Run(rig, new WaitDeathAction(["3"]));
        var marked = Run(rig, new WaitDeathAction(["a", "b"]));
        bus.Fire(new EnemyDiedEvent { Enemy = stranger });
        bus.Fire(new EnemyDiedEvent { Enemy = a });
        // After the stranger and a, the count stands at 2 of 3 and the marked wait still lacks b;
        // the death of b completes both.
        Assert.Null(three());
        Assert.Null(marked());
        bus.Fire(new EnemyDiedEvent { Enemy = b });
        Assert.True(three());
        Assert.True(marked());

        // Characters already dead at activation satisfy the wait without any event on the bus.
        a.IsDead = b.IsDead = true;
        Assert.True(Run(rig, new WaitDeathAction(["a", "b"]))());
        // A count of zero is rejected by validation, before any activation.
        Assert.False(new WaitDeathAction(["0"]).IsValid);
        Assert.False(Run(rig, new WaitDeathAction(["nobody"]))());
    }

    [Fact]
    public void The_no_enemy_wait_tests_every_second_until_no_marked_attacker_attacks_the_target()
    {
        using var rig = new ActionRig();
        var victim = Spawn(rig, "victim");
        // The fighters sit on children of the marked object, so the action has to search below the
        // object the id names.
        var gang = rig.World.CreateObject("gang");
        rig.Register("gang", gang);
        var one = gang.CreateChild("one").AddComponent<Fighter>();
        var two = gang.CreateChild("two").AddComponent<Fighter>();
        // One attacker out of two is enough to keep the wait pending.
        one.Attacking.Add(victim);
        var wait = Run(rig, new WaitNoEnemyAction(["victim", "gang"]));
        rig.Frames(120);
        Assert.Null(wait());
        one.Attacking.Clear();
        // The end is noticed at the next periodic test and not at the moment the set is cleared,
        // so frames must run before the result is read.
        rig.Frames(65);
        Assert.True(wait());
        // With nobody attacking, the first test happens on activation and the wait ends without a
        // frame.
        Assert.True(Run(rig, new WaitNoEnemyAction(["victim", "gang"]))());
        Assert.Empty(two.Attacking);
    }

    [Fact]
    public void Buttons_time_scale_sounds_and_the_obsolete_entries_answer_as_the_script_expects()
    {
        using var rig = new ActionRig();
        var button = rig.Button("Go", "go");
        Assert.True(Run(rig, new InactiveButtonAction(["go"], false))());
        Assert.False(button.Interactable);
        Assert.False(Run(rig, new InactiveButtonAction(["none"], true))());
        Assert.True(Run(rig, new TimescaleAction(["0.5"]))());
        Assert.Equal(0.5f, rig.World.Time.TimeScale);
        Assert.False(new TimescaleAction(["fast"]).IsValid);
        // Names in the table are translated to sound ids, here from an all lower case spelling; a
        // name it does not know, such as "door_slam", comes back unchanged.
        Assert.Equal("sound_on_click_button", PlaySoundAction.SoundId("onclickbutton"));
        Assert.Equal("sound_enemy_died_1", PlaySoundAction.SoundId("EnemyDied_1"));
        Assert.Equal("door_slam", PlaySoundAction.SoundId("door_slam"));
        Assert.True(Run(rig, new MoneyAction(["25"]))());
        // This entry answers false even with a parameter, while the money entry above answers
        // true.
        Assert.False(Run(rig, new SetFriendlyFireAction(["on"]))());
        Assert.True(Run(rig, new SetTargetAction([]))());
        // A flag with one id fails and with two ids succeeds. Neither "a" nor "b" is registered in
        // this rig, so the answer does not depend on finding them.
        Assert.False(Run(rig, new SetTargetListAction(["true", "a"]))());
        Assert.True(Run(rig, new SetTargetListAction(["true", "a", "b"]))());
    }

    private sealed class Prop : Component, IDestroyableProp
    {
        public int Breaks { get; private set; }
        /// <summary>
        /// Hides the Destroy inherited from Component, so a call through IDestroyableProp is only
        /// counted and the component survives to be checked.
        /// </summary>
        public new void Destroy() => Breaks++;
    }

    private sealed class Charge : Component, IExplosiveProp
    {
        /// <summary>
        /// Null until the action speaks to the charge, so a false from the test means it was really
        /// told to let go.
        /// </summary>
        public bool? Held { get; private set; }
        public void PauseBeforeExplosion(bool state) => Held = state;
    }

    private sealed class Pickup : Component, IInteractableItem
    {
        public event Action? Interacted;
        /// <summary>
        /// An event without listeners is null, hence the fallback to 0; the tests use the count to
        /// prove that actions unsubscribe.
        /// </summary>
        public int Listeners => Interacted?.GetInvocationList().Length ?? 0;
        public void PickUp() => Interacted?.Invoke();
    }

    /// <summary>
    /// Id and object name are separate, so several objects can be registered under one id, as the
    /// two crates are.
    /// </summary>
    private static T Marked<T>(ActionRig rig, string id, string name) where T : Component, new()
    {
        var o = rig.World.CreateObject(name);
        rig.Register(id, o);
        return o.AddComponent<T>();
    }

    [Fact]
    public void Every_prop_the_id_marks_is_broken_and_a_marked_charge_is_held_or_let_go()
    {
        using var rig = new ActionRig();
        var crate = Marked<Prop>(rig, "crates", "Crate 1");
        var other = Marked<Prop>(rig, "crates", "Crate 2");
        // A third object under the same id has no prop; it must be passed over without failing the
        // action.
        Point(rig, "crates", Vector3.Zero);
        var barrel = rig.World.CreateObject("Barrel");
        rig.Register("barrel", barrel);
        // The charge is on a child of the barrel, so looking only at the marked object would miss
        // it.
        var charge = barrel.CreateChild("Burst").AddComponent<Charge>();
        Point(rig, "post", Vector3.Zero);

        Assert.True(Run(rig, new DestroyObjectAction(["crates"]))());
        Assert.Equal((1, 1), (crate.Breaks, other.Breaks));
        Assert.False(Run(rig, new DestroyObjectAction(["nothing"]))());
        Assert.False(new DestroyObjectAction([]).IsValid);

        // The flag is read without regard to case.
        Assert.True(Run(rig, new ExplosionObjectAction(["barrel", "TRUE"]))());
        Assert.True(charge.Held);
        Assert.True(Run(rig, new ExplosionObjectAction(["barrel", "false"]))());
        Assert.False(charge.Held);
        // Two different misses fail alike: "post" exists but has no charge, and "nothing" is not
        // registered at all.
        Assert.False(Run(rig, new ExplosionObjectAction(["post", "true"]))());
        Assert.False(Run(rig, new ExplosionObjectAction(["nothing", "true"]))());
        Assert.False(new ExplosionObjectAction(["barrel", "maybe"]).IsValid);
        Assert.False(new ExplosionObjectAction(["barrel"]).IsValid);
    }

    [Fact]
    public void A_pick_up_wait_ends_after_as_many_pick_ups_as_items_also_when_one_item_gives_both()
    {
        using var rig = new ActionRig();
        var cash = Marked<Pickup>(rig, "cash", "Cash");
        var kit = Marked<Pickup>(rig, "kit", "Med kit");
        Point(rig, "post", Vector3.Zero);

        // Of the four ids only cash and kit lead to items, so two pick-ups are needed and the
        // other ids add nothing to the count.
        var both = Run(rig, new WaitItemInteractAction(["cash", "kit", "post", "nothing"]));
        cash.PickUp();
        Assert.Null(both());
        // The second pick-up comes from the same item: the wait counts pick-ups and does not track
        // which item gave them, so it ends though the kit was never touched.
        cash.PickUp();
        Assert.True(both());
        // Completion must release both items, including the one that was never picked up.
        Assert.Equal((0, 0), (cash.Listeners, kit.Listeners));

        var one = new WaitItemInteractAction(["kit"]);
        Run(rig, one);
        // Stopping an unfinished wait must also remove its listener, or a later pick-up would
        // still reach a dead action.
        one.Deactivate();
        Assert.Equal(0, kit.Listeners);
        Assert.False(Run(rig, new WaitItemInteractAction(["post", "nothing"]))());
    }

    private sealed class Loader : ISceneLoader
    {
        /// <summary>
        /// Constant, so a wait can learn the active scene only from CurrentSceneName.
        /// </summary>
        public int CurrentLocation => -1;
        public string? CurrentSceneName { get; set; } = "TurfMap";
        public IReadOnlyDictionary<int, string> ScenesDic { get; } = new Dictionary<int, string> { [1] = "TurfMap", [2] = "Gym" };
        public event Action? OnChangeLocation;
        public int Listeners => OnChangeLocation?.GetInvocationList().Length ?? 0;
        /// <summary>
        /// The name changes before the event is raised, because listeners read CurrentSceneName
        /// when they are called.
        /// </summary>
        public void Load(string name)
        {
            CurrentSceneName = name;
            OnChangeLocation?.Invoke();
        }
        public Task LoadScene(int sceneId, string? background, Action? callback) => Task.CompletedTask;
        public Task LoadFromAddressables(string scene, string? background, Action? callback) => Task.CompletedTask;
    }

    [Fact]
    public void A_numbered_scene_wait_ends_when_that_scene_is_active_and_fails_for_a_number_out_of_the_table()
    {
        using var rig = new ActionRig();
        var loader = new Loader();
        rig.Container.BindInstance<ISceneLoader>(loader);

        // Scene 1 is "TurfMap", which is already current, so the wait ends without any load.
        Assert.True(Run(rig, new WaitLoadSceneAction(1))());
        var gym = Run(rig, new WaitLoadSceneAction(2));
        // A change to a scene other than the awaited one raises the event but must leave the wait
        // pending.
        loader.Load("Street");
        Assert.Null(gym());
        loader.Load("Gym");
        Assert.True(gym());
        Assert.Equal(0, loader.Listeners);
        // The table has no entry 7, so there is no name to wait for and the action fails instead
        // of waiting forever.
        Assert.False(Run(rig, new WaitLoadSceneAction(7))());
    }

    [Fact]
    public void The_club_mention_of_a_building_label_is_locked_and_unlocked_other_mentions_have_no_button()
    {
        using var rig = new ActionRig();
        var view = NavigationActionTests.Building(rig, new List<string>());
        var button = view.BuildingLabel!.BtnGachaNotification!;

        Assert.True(Run(rig, new EnableBuildingNotificationAction(["3", "club"], false))());
        Assert.False(button.Interactable);
        Assert.True(Run(rig, new EnableBuildingNotificationAction(["3", "club"], true))());
        Assert.True(button.Interactable);
        // "shop" is a well-formed mention without a button and 9 is a building that is not there;
        // both fail when run, while a missing or non-numeric parameter is already refused by
        // IsValid.
        Assert.False(Run(rig, new EnableBuildingNotificationAction(["3", "shop"], false))());
        Assert.False(Run(rig, new EnableBuildingNotificationAction(["9", "club"], false))());
        Assert.False(new EnableBuildingNotificationAction(["3"], false).IsValid);
        Assert.False(new EnableBuildingNotificationAction(["x", "club"], false).IsValid);
        // The failed calls all asked to lock, so a button that is still enabled shows that none of
        // them touched it.
        Assert.True(button.Interactable);
    }

    [WindowName("HeroesListWindow")]
    private sealed class HeroList : WindowBase, IHeroCards
    {
        public List<IHeroCard> Cards { get; } = new();
        public IReadOnlyList<IHeroCard> HeroCards => Cards;
        public override string GetWindowName() => "HeroesListWindow";
    }

    private sealed class Card(Orv.Engine.Ui.Button recruit, Orv.Engine.Ui.Button open) : IHeroCard
    {
        public Orv.CharacterService.Abstractions.ICharacterTemplate? Template => null;
        public Transform Transform => recruit.Transform;
        /// <summary>
        /// Both buttons belong to the card, so locking only the recruit button would fail the check
        /// over all four.
        /// </summary>
        public Orv.Engine.Ui.Button[] GetClickButtons() => [recruit, open];
    }

    [Fact]
    public void The_cards_of_the_open_heroes_list_are_locked_and_unlocked_and_nothing_open_is_no_failure()
    {
        using var rig = new ActionRig();
        // With no heroes list open there is nothing to lock, and the action reports success so
        // that a script can go on.
        Assert.True(Run(rig, new SetHeroCardInteractable(false))());
        var list = rig.World.CreateObject("Heroes").AddComponent<HeroList>();
        var buttons = new[] { rig.Button("Recruit 1"), rig.Button("Open 1"), rig.Button("Recruit 2"), rig.Button("Open 2") };
        list.Cards.Add(new Card(buttons[0], buttons[1]));
        list.Cards.Add(new Card(buttons[2], buttons[3]));
        rig.Windows.Open(list);

        Assert.True(Run(rig, new SetHeroCardInteractable(false))());
        Assert.All(buttons, b => Assert.False(b.Interactable));
        Assert.True(Run(rig, new SetHeroCardInteractable(true))());
        Assert.All(buttons, b => Assert.True(b.Interactable));
    }
}
