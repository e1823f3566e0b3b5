/*
 * Tests how HUD parts follow the models behind them: building badges, the player's level, the
 * timed pack launcher and the pack widgets. Hero models are dispatch proxies whose answers the
 * test sets and whose events it raises; the clock and the timed packs are doubles held in memory.
 * A test wires the doubles in, checks the first display, then changes a double and raises its
 * event or advances the host. The host's time and ClockDouble.Now are separate: advancing one does
 * not move the other.
 */
using System.Reflection;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Offers.Abstractions;
using Orv.Offers.Runtime;
using Orv.StatsSystem.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.WeaponSystem.Abstractions;

namespace Orv.GameUi.Tests.Hud;

/// <summary>A hero model whose upgrade answer and level are set by the test and whose events are raised on demand.</summary>
public class HeroModelProxy : DispatchProxy
{
    public bool CanUpgrade { get; set; }
    public int Level { get; set; }
    /// <summary>
    /// One slot serves both upgrade events. Delegate.Remove gives null once the last handler is
    /// gone, which is how a test proves that a label has unsubscribed.
    /// </summary>
    public Delegate? Handlers { get; private set; }

    /// <summary>
    /// DynamicInvoke binds the argument at run time, so one method can raise either event whatever
    /// its delegate type, as long as the handler takes one argument. With no handlers nothing
    /// happens.
    /// </summary>
    public void Raise(object argument) => Handlers?.DynamicInvoke(argument);

    /// <summary>
    /// Calls are matched by member name alone, so the same proxy can play ICharacterStats or
    /// IWeaponSystem.
    /// </summary>
    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        switch (method?.Name)
        {
            case "IsCanUpgrade" or "IsCanUpgradeOneWeapon": return CanUpgrade;
            case "get_Level": return Level;
            case "add_UpgradeLevel" or "add_OnUpgradedWeapon": Handlers = Delegate.Combine(Handlers, (Delegate)args![0]!); return null;
            case "remove_UpgradeLevel" or "remove_OnUpgradedWeapon": Handlers = Delegate.Remove(Handlers, (Delegate)args![0]!); return null;
        }
        // Members not listed above answer with a default: null for void and reference types, a
        // zeroed instance for value types, such as false for a bool. A null could not be unboxed
        // into a value type's return.
        var type = method?.ReturnType;
        return type == null || type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
    }
}

internal sealed class ClockDouble : ITimeSystem
{
    public DateTime Now { get; set; } = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Reading the model throws, so code under test must get by with the clock's other members.
    /// </summary>
    public ITimersMechanicModel Model => throw new NotSupportedException();
    public TimeSpan ElapsedTime => TimeSpan.Zero;
    public DateTime CurrentDateTime => Now;
    public long CurrentServerTimeMs => 0;
    public bool IsInitialized => true;
    public void Initialize(DateTime serverTimeStart) => Now = serverTimeStart;
    public void DebugTimeShift(TimeSpan seconds) => Now += seconds;
    public void Reset() { }
    public DateTime GetNextServerDayStart() => Now.Date.AddDays(1);
}

/// <summary>Timed packs held in memory: a pack starts when the test allows it.</summary>
internal sealed class TimedPacksDouble(ClockDouble clock) : ITimedPackService
{
    public Dictionary<int, TimedPackClientModel> Clients { get; } = new();
    public Dictionary<int, TimedPackLocalData> Started { get; } = new();
    /// <summary>
    /// CanStart reads only this set. Start neither checks it nor takes the pack out, so a test
    /// alone decides what is startable.
    /// </summary>
    public HashSet<int> Startable { get; } = new();
    public event Action<int>? TimedPackStarted;
    public event Action<int>? TimedPackCompleted;
    public bool IsReady => true;
    public bool CanStart(int packId) => Startable.Contains(packId);
    public bool IsActive(int packId) => Started.ContainsKey(packId);
    public bool IsCompleted(int packId) => false;
    public bool CanStartMission(int packId) => false;
    public bool CanComplete(int packId) => false;
    public bool MustShowDialogue(int packId) => false;
    /// <summary>
    /// The start is stored before the event is raised, so a handler already finds the pack active
    /// with its local data. Starting a pack again replaces its start time.
    /// </summary>
    public void Start(int packId)
    {
        Started[packId] = new TimedPackLocalData(clock.Now, false);
        TimedPackStarted?.Invoke(packId);
    }
    /// <summary>
    /// Only raises the event: the pack stays in Started and IsActive stays true. A listener that
    /// drops its widget must therefore act on the event, not on IsActive.
    /// </summary>
    public bool Complete(int packId)
    {
        TimedPackCompleted?.Invoke(packId);
        return true;
    }
    public void DialogueShown(int packId) { }
    public IEnumerable<int> GetPacks() => Clients.Keys;
    public TimedPackClientModel? GetTimedPackClientModel(int packId) => Clients.GetValueOrDefault(packId);
    public TimedPackLocalData? GetLocalData(int packId) => Started.GetValueOrDefault(packId);
    public TimedPackQuestModel? GetServerModelFor(int packId) => null;
}

public sealed class HudModelWiringTests : IDisposable
{
    private readonly HudRig _rig = new();
    private readonly ClockDouble _clock = new();

    /// <summary>
    /// With no current synchronization context, awaits in the code under test do not post their
    /// continuations to the test runner's context.
    /// </summary>
    public HudModelWiringTests() => SynchronizationContext.SetSynchronizationContext(null);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// T must be an interface. The created object both implements T and derives from
    /// HeroModelProxy; the cast goes through object because the compiler allows no direct one from
    /// a type parameter.
    /// </summary>
    private static T Hero<T>(bool canUpgrade, int level = 0) where T : class
    {
        var model = DispatchProxy.Create<T, HeroModelProxy>();
        var proxy = (HeroModelProxy)(object)model;
        proxy.CanUpgrade = canUpgrade;
        proxy.Level = level;
        return model;
    }

    /// <summary>
    /// The building and both models are registered before the label is created and initialized, so
    /// its first badge state can already depend on them.
    /// </summary>
    private BuildingUIItem Label(int buildingId, int level, ICharacterStats stats, IWeaponSystem weapons)
    {
        _rig.Sources.Buildings[buildingId] = new BuildingDouble { BuildingId = buildingId, Level = level };
        _rig.Inject();
        _rig.Use(stats);
        _rig.Use(weapons);
        var label = _rig.Layer.CreateTurfUIItemById(buildingId)!;
        label.Initialize(buildingId);
        return label;
    }

    /// <summary>
    /// Both models report a possible upgrade in each row, so only the building and its level
    /// decide. Building 24 shows the stat badge at level 2 but not at 1, building 25 the weapon
    /// badge at level 1 but not at 0, and building 3 shows neither even at level 5.
    /// </summary>
    [Theory]
    [InlineData(24, 2, true, false)]
    [InlineData(24, 1, false, false)]
    [InlineData(25, 1, false, true)]
    [InlineData(25, 0, false, false)]
    [InlineData(3, 5, false, false)]
    public void The_gym_and_gun_shop_show_their_badge_while_an_upgrade_is_possible_past_their_first_levels(
        int buildingId, int level, bool statShown, bool weaponShown)
    {
        var label = Label(buildingId, level, Hero<ICharacterStats>(true), Hero<IWeaponSystem>(true));
        Assert.Equal(statShown, label.UpgradeStatNotification!.SceneObject.ActiveSelf);
        Assert.Equal(weaponShown, label.UpgradeWeaponIndicator!.SceneObject.ActiveSelf);
        // No row expects both badges, so a shown badge must be the single active indicator.
        Assert.Equal(statShown || weaponShown, label.ActiveIndicators.Count == 1);
    }

    [Fact]
    public void A_badge_follows_its_model_and_a_released_label_does_not_carry_it_to_the_next_building()
    {
        var stats = Hero<ICharacterStats>(false);
        var label = Label(24, 3, stats, Hero<IWeaponSystem>(false));
        Assert.False(label.UpgradeStatNotification!.SceneObject.ActiveSelf);

        var proxy = (HeroModelProxy)(object)stats;
        // The answer is changed before the event is raised, because a listener asks the model
        // again when it hears the event.
        proxy.CanUpgrade = true;
        proxy.Raise(stats);
        Assert.True(label.UpgradeStatNotification.SceneObject.ActiveSelf);

        _rig.Layer.RemoveItem(label);
        Assert.Null(proxy.Handlers);
        _rig.Sources.Buildings[3] = new BuildingDouble { BuildingId = 3 };
        // The layer hands out the released label again, as Assert.Same confirms. Its stat badge
        // was lit for building 24, so it would still show here unless release or reuse cleared it.
        var reused = _rig.Layer.CreateTurfUIItemById(3)!;
        Assert.Same(label, reused);
        Assert.False(reused.UpgradeStatNotification!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_player_badge_shows_the_main_character_level_and_follows_its_upgrades_until_disposed()
    {
        var hud = HudRig.Child(_rig.Layer.SceneObject, "Top").AddComponent<TurfMapHUD>();
        hud.PlayerLevelText = HudRig.Child(hud.SceneObject, "Level").AddComponent<Label>();
        // No stats have been injected yet, and the level text must still read "1".
        hud.Init(null, null, null, null, null, null, null);
        Assert.Equal("1", hud.PlayerLevelText.Text);

        var stats = Hero<ICharacterStats>(false, level: 7);
        hud.Inject(_rig.Windows, Blank<Orv.Ui.Layers.IUILayersManager>.Create(), stats);
        hud.Init(null, null, null, null, null, null, null);
        Assert.Equal("7", hud.PlayerLevelText.Text);
        var proxy = (HeroModelProxy)(object)stats;
        proxy.Level = 8;
        proxy.Raise(stats);
        Assert.Equal("8", hud.PlayerLevelText.Text);

        hud.Dispose();
        proxy.Level = 9;
        // The event is raised with a new level after disposal; text that stays at "8" shows that
        // the HUD no longer follows the model.
        proxy.Raise(stats);
        Assert.Equal("8", hud.PlayerLevelText.Text);
    }

    [Fact]
    public void The_HUD_starts_timed_packs_at_injection_then_once_a_second_and_stops_when_disposed()
    {
        var packs = new TimedPacksDouble(_clock);
        packs.Clients[1] = new TimedPackClientModel { Id = 1, TimedPackId = 1 };
        packs.Clients[2] = new TimedPackClientModel { Id = 2, TimedPackId = 2 };
        // Both packs are known but only pack 1 may start, so pack 2 shows that the launcher asks
        // CanStart first.
        packs.Startable.Add(1);
        var launcher = new TimedPackLauncher();
        _rig.Controller.TimedPackLauncher = launcher;
        _rig.Controller.Inject(_rig.Hud, Blank<Orv.Inventory.Abstractions.IInventory>.Create(), _rig.Sources, packs,
            Blank<Orv.Offers.Abstractions.IOffersModel>.Create(), _rig.Quests, Blank<Orv.Offers.Abstractions.IRewardPlanModel>.Create());
        _rig.Controller.InjectHUDElements(null);
        // The host has not advanced yet, so this start comes from the injection itself.
        Assert.Equal([1], packs.Started.Keys);

        packs.Startable.Add(2);
        _rig.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.False(packs.IsActive(2));
        // 0.5 + 0.6 = 1.1 seconds passes the one-second check that the first half second had not
        // reached.
        _rig.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.True(packs.IsActive(2));

        _rig.Controller.Dispose();
        Assert.False(launcher.IsActive);
    }

    [Fact]
    public void An_active_timed_pack_gets_its_widget_under_key_pack_plus_10000_with_its_countdown_and_loses_it_on_completion()
    {
        var packs = new TimedPacksDouble(_clock);
        packs.Clients[7] = new TimedPackClientModel { Id = 7, TimedPackId = 7, DurationText = "3.00:00:00", Prefab = "pack" };
        packs.Start(7);
        // The pack is started before the panel exists and is ten seconds old when the panel gets
        // its services, so the panel must pick up a running pack without hearing its start event.
        _clock.Now += TimeSpan.FromSeconds(10);
        var loader = new PendingLoader();
        var container = _rig.Host.World.Container.CreateChild("hud");
        container.BindInstance<ITimeSystem>(_clock);
        container.BindInstance<ITimedPackService>(packs);
        var panel = HudRig.Child(_rig.Layer.SceneObject, "Left").AddComponent<TurfMapLeftScrollPanel>();
        panel.Inject(loader);
        panel.InjectServices(container, null, packs);
        // The name matches the Prefab of pack 7. The widget is looked up only after this call,
        // since the template is not available to the panel before.
        loader.Finish("pack", new Template("pack", o =>
        {
            o.AddComponent<RectTransform>();
            var widget = o.AddComponent<TimedPackWidget>();
            widget.TimerText = HudRig.Child(o, "Timer").AddComponent<Label>();
        }));

        // 7 + 10000 = 10007, the same key that is checked literally after completion.
        var icon = panel.CreatedIcons[7 + TurfMapLeftScrollPanel.TIMED_PACK_ID_ADDER]!.GetComponent<TimedPackWidget>()!;
        Assert.Same(packs.Clients[7], icon.Model);
        // Three days are 72 hours; less the ten seconds already run, that leaves 71:59:50.
        Assert.Equal("71:59:50", icon.TimerText!.Text);

        packs.Complete(7);
        Assert.False(panel.HaveIcon(10007));
    }

    /// <summary>
    /// 259200 seconds stay 72 hours instead of rolling over into days, 3723.9 seconds drop their
    /// fraction instead of rounding up to 04, and a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(259200, "72:00:00")]
    [InlineData(3723.9, "01:02:03")]
    [InlineData(0, "00:00:00")]
    [InlineData(-4, "00:00:00")]
    public void Widget_countdowns_keep_their_whole_hours(double seconds, string text) =>
        Assert.Equal(text, WidgetTime.Format(TimeSpan.FromSeconds(seconds)));
}
