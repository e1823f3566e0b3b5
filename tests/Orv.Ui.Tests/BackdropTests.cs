/*
 * Tests three pieces of the UI without a real screen: window backdrops, the message window and the
 * hero tooltip card. Every test class owns a headless host or a UI test world and disposes it, and
 * since xUnit builds a new instance for each test, no world is shared. Tests create scene objects,
 * add components, trigger an action and then run frames where an animation or a deferred close
 * needs time. The doubles for abilities, levels and characters feed the tooltip only.
 */
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.AbilityService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.WindowBackground;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Tests;

public class BackdropTests : IDisposable
{
    private readonly HeadlessHost _host = QuietServices.BindTo(new HeadlessHost());
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The image and the animator are added before the backdrop. Nothing here assigns Animator, yet
    /// the fade test reads it, so the backdrop finds it by itself; keep all three on the same
    /// object.
    /// </summary>
    private WindowBackground Make(CaptureSource source)
    {
        var o = _host.World.CreateObject("Backdrop");
        o.AddComponent<Image>();
        o.AddComponent<BackdropAnimator>();
        var b = o.AddComponent<WindowBackground>();
        b.CaptureSource = source;
        return b;
    }

    [Fact]
    public void Showing_twice_captures_once_and_fades_in_then_hiding_fades_out_to_the_hidden_state()
    {
        var b = Make(CaptureSource.SceneOnly);
        b.ShowAnimated();
        // The second call comes before any frame has run, while the first is still being worked
        // on. It must not cause another capture, hence the count of 1 below.
        b.ShowAnimated();
        _host.RunFrames(30);
        Assert.Equal(1, b.CaptureCount);
        Assert.Equal(1f, b.Animator!.Alpha);
        b.HideAnimated();
        // Hiding with animation is gradual: right after the call the backdrop is not hidden yet,
        // and it reports hidden only once the frames below have played the fade.
        Assert.False(b.IsHidden());
        _host.RunFrames(30);
        Assert.True(b.IsHidden());
    }

    [Fact]
    public void A_full_frame_capture_is_flipped_upright_until_hidden_at_once()
    {
        var b = Make(CaptureSource.FullFrame);
        // Hiding a backdrop that was never shown is allowed and leaves it hidden.
        b.HideImmediate();
        Assert.True(b.IsHidden());
        b.ShowAnimated();
        _host.RunFrames(2);
        // The rectangle starts at v = 1 with height -1, so v runs from 1 down to 1 - 1 = 0 while u
        // still runs from 0 to 1. That turns the picture upside down vertically, without mirroring
        // it.
        Assert.Equal(new RectF(0, 1, 1, -1), b.UvRect);
        b.HideImmediate();
        // Hiding at once also restores the plain rectangle, so the flip does not carry over into
        // the next showing.
        Assert.Equal(RectF.UnitUv, b.UvRect);
        Assert.True(b.IsHidden());
    }

    [Fact]
    public void A_backdrop_inside_a_window_follows_it_and_one_outside_reports_its_place()
    {
        var log = new List<string>();
        // The listener is attached before the stray object exists, because the message is written
        // while the component is being added.
        UiLog.Of(_host.World).Written += (_, m) => log.Add(m);
        var stray = _host.World.CreateObject("Stray");
        stray.AddComponent<BackdropAnimator>();
        stray.AddComponent<WindowBackgroundAuto>();
        Assert.Contains("WindowBackgroundAuto: Stray must be in WindowBase", log);

        var windowObject = _host.World.CreateObject("Window");
        // The window stays inactive while its children are put together, so the tree becomes
        // active in one step with window, image, animator and backdrop all present.
        windowObject.SetActive(false);
        var window = windowObject.AddComponent<WindowA>();
        var inner = _host.World.CreateObject("Inner", windowObject);
        inner.AddComponent<Image>();
        inner.AddComponent<BackdropAnimator>();
        var auto = inner.AddComponent<WindowBackgroundAuto>();
        windowObject.SetActive(true);
        // Activating the window object is enough to show the backdrop; Show has not been called
        // yet.
        Assert.True(auto.IsShown);
        window.Show();
        window.Hide();
        // Checked without running a frame: IsShown drops as soon as the window hides, whatever
        // animation may follow.
        Assert.False(auto.IsShown);
    }
}

public class MessageWindowTests : IDisposable
{
    private readonly UiTestWorld _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_button_runs_the_action_and_the_window_stays_open()
    {
        _t.Loader.Add(WindowTemplates.MessageWindow());
        var pressed = 0;
        // The returned task is not awaited, and the next line already reads the opened window.
        // This works only while the test loader completes without needing a frame, so a slower
        // loader would require running frames here.
        _t.Manager.ShowAsync<MessageWindow>(w => w.Init("TITLE", "TEXT", "OK", () => pressed++));
        var window = Assert.IsType<MessageWindow>(_t.Manager.LastOpenedWindow);
        Assert.Equal("TEXT", window.Message!.TextComponent!.Text);
        Assert.Equal("OK", window.ButtonText!.TextComponent!.Text);
        // The main button only runs the action it was given. Closing belongs to CloseButton, which
        // is why the window is still open after the press.
        window.Button!.Press();
        Assert.Equal(1, pressed);
        Assert.True(window.IsOpened);
        window.CloseButton!.Press();
        Assert.False(window.IsOpened);
        // IsOpened turns false at once on closing, whereas the manager is asked only after some
        // frames, which leaves time for the close to play out.
        _t.Host.RunFrames(20);
        Assert.True(_t.Manager.IsAllClosed);
    }
}

public class HeroTooltipTests : IDisposable
{
    /// <summary>
    /// Id, type and levels vary per ability; everything else is constant, and Effect is null in
    /// spite of its type, so code that reads it must not run in these tests.
    /// </summary>
    private sealed record Ability(long Id, AbilityType Type, IReadOnlyDictionary<int, IAbilityLevel> Levels) : IAbilityTemplate
    {
        public long HeroId => 1;
        public string Label => "skill";
        public string Locale => "L";
        public string DescLocale => "D";
        public string StarsBonusLocale => "S";
        public bool IsAbsolute => false;
        public float PowerMultiplier => 1;
        public Orv.AbilityService.Abstractions.Effect.IAbilityEffect Effect => null!;
        public IRequirements? Requirements => null;
        public IReadOnlyDictionary<Orv.AbilityService.Abstractions.Effect.IAbilityBehavior, float> BehaviorValues { get; } =
            new Dictionary<Orv.AbilityService.Abstractions.Effect.IAbilityBehavior, float>();
        public IReadOnlyDictionary<int, IAbilityStarLevel> StarLevels { get; } = new Dictionary<int, IAbilityStarLevel>();
    }

    /// <summary>
    /// Every instance reports level 1 and has no neighbours unless they are set. A tooltip that
    /// shows 4 can therefore have taken it only from the dictionary key, not from the level object.
    /// </summary>
    private sealed class Level : IAbilityLevel
    {
        public IAbilityLevel? Next { get; set; }
        public IAbilityLevel? Previous { get; set; }
        /// <summary>
        /// Implemented explicitly because C# does not allow a class to have a member with its own
        /// name.
        /// </summary>
        int IAbilityLevel.Level => 1;
        public IRequirements? Requirements => null;
        public ICost? Cost => null;
        public IRewards? Rewards => null;
        public IReadOnlyDictionary<Orv.AbilityService.Abstractions.Effect.IAbilityBehavior, float> BehaviorValues { get; } =
            new Dictionary<Orv.AbilityService.Abstractions.Effect.IAbilityBehavior, float>();
        public IReadOnlyDictionary<Orv.AbilityService.Abstractions.Effect.IAbilityBehavior, float> ScaledBehaviorValues => BehaviorValues;
    }

    /// <summary>
    /// Serves as character level and as star level. Its Stats are empty, so it adds nothing to the
    /// base values: an attack of 120 stays 120 on the card.
    /// </summary>
    private sealed class NoGain : ICharacterLevel, ICharacterStarLevel
    {
        public ICharacterLevel? Next { get; set; }
        public ICharacterLevel? Previous { get; set; }
        /// <summary>
        /// The two interfaces declare Next and Previous with different types, so one pair has to be
        /// implemented explicitly.
        /// </summary>
        ICharacterStarLevel? ICharacterStarLevel.Next { get; set; }
        ICharacterStarLevel? ICharacterStarLevel.Previous { get; set; }
        public int Level => 1;
        int ICharacterStarLevel.Level => 0;
        public int Segment => 0;
        public IRequirements? Requirements => null;
        public ICost? Cost => null;
        public IReadOnlyDictionary<CharacterStatType, int> Stats { get; } = new Dictionary<CharacterStatType, int>();
    }

    private sealed class Hero : ICharacterTemplate
    {
        public Orv.QuestSystem.Abstractions.IQuestChain? StoryQuestChain => null;
        public long Id => 1;
        public bool IsPlayable => true;
        public string Name => "HERO_BOB";
        public string Description => "";
        public string AssetId => "bob";
        public CharacterRarityType Rarity => CharacterRarityType.A;
        public CharacterClassType Class => CharacterClassType.Killer;
        public int ShardId => 0;
        public IRewards? DuplicateRewards => null;
        public IReadOnlyDictionary<CharacterStatType, int> BaseStats { get; } =
            new Dictionary<CharacterStatType, int> { [CharacterStatType.ATK] = 120, [CharacterStatType.DEF] = 40, [CharacterStatType.HP] = 900 };
        public int BasePower => 0;
        public IReadOnlyDictionary<int, ICharacterLevel> Levels { get; } = new Dictionary<int, ICharacterLevel> { [1] = new NoGain() };
        /// <summary>
        /// Level 1 and star key (0, 0) are the only entries, matching a hero at the very start of
        /// both tracks.
        /// </summary>
        public IReadOnlyDictionary<StarLevelKey, ICharacterStarLevel> StarLevels { get; } =
            new Dictionary<StarLevelKey, ICharacterStarLevel> { [new StarLevelKey(0, 0)] = new NoGain() };
        public IReadOnlyDictionary<AbilityType, IAbilityTemplate> AbilitiesByType { get; init; } = new Dictionary<AbilityType, IAbilityTemplate>();
        /// <summary>
        /// Built anew on each read. Two abilities with the same Id would make ToDictionary throw,
        /// so keep the ids distinct.
        /// </summary>
        public IReadOnlyDictionary<long, IAbilityTemplate> AbilitiesById => AbilitiesByType.Values.ToDictionary(a => a.Id);
        public System.Numerics.Vector2 AnimationOffset => default;
        public System.Numerics.Vector2 AnimationScale => default;
        public ICharacterTemplate? ConversionCharacter => null;
        public ICost? UnlockCost => null;
        public void Buy() { }
        public void Unlock() { }
        public void CleanUp() { }
    }

    /// <summary>
    /// Knows one hero as a template and has no instance of it, so the card must fill itself from
    /// the template. Subscriptions to the events are dropped, since the accessors are empty.
    /// </summary>
    private sealed class Characters(ICharacterTemplate hero) : ICharacterService
    {
        public event Action<ICharacterInstance, ICharacterInstance>? OnCharacterConverted { add { } remove { } }
        public event Action<ICharacterInstance, bool>? OnCharacterUnlocked { add { } remove { } }
        public event Action<ICharacterInstance>? OnCharacterLevelChanged { add { } remove { } }
        public event Action<ICharacterInstance>? OnCharacterStarRankChanged { add { } remove { } }
        public event Action? OnInitialized { add { } remove { } }
        public CharacterServiceStatus Status => CharacterServiceStatus.InstancesInitialized;
        public ICharacterTemplate? GetCharacterTemplate(long id) => id == hero.Id ? hero : null;
        public ICharacterInstance? GetCharacterInstance(long id) => null;
        public List<ICharacterTemplate> GetPlayableTemplates() => [hero];
        public List<ICharacterInstance> GetPlayableInstances() => [];
        public bool TryCreateCharacterInstance(bool isPlayable, long templateId, int level, int starLevel, int starSegment, int abilityLevel, out ICharacterInstance? result)
        {
            result = null;
            return false;
        }
        public bool TryCreateCharacterInstance(bool isPlayable, ICharacterTemplate template, global::Hero.View.HeroView instance, out ICharacterInstance? result)
        {
            result = null;
            return false;
        }
        public void RemoveNonPlayableCharacter(long instanceId) { }
    }

    private readonly HeadlessHost _host = QuietServices.BindTo(new HeadlessHost());
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_hero_without_a_civil_ability_hides_the_third_slot_and_shows_its_top_levels()
    {
        // The keys 1 and 4 leave a gap, which shows that the top level is the highest key and not
        // the number of entries, which would be 2.
        var levels = new Dictionary<int, IAbilityLevel> { [1] = new Level(), [4] = new Level() };
        var hero = new Hero
        {
            AbilitiesByType = new Dictionary<AbilityType, IAbilityTemplate>
            {
                [AbilityType.Ultra] = new Ability(11, AbilityType.Ultra, levels),
                [AbilityType.SoloBuff] = new Ability(12, AbilityType.SoloBuff, levels),
                [AbilityType.TeamBuff] = new Ability(14, AbilityType.TeamBuff, levels),
            },
        };
        // The service has to be bound before SetHero is called, as the card is given only the id 1
        // and must look the hero up.
        _host.World.Container.BindInstance<ICharacterService>(new Characters(hero));
        var root = _host.World.CreateObject("Card");
        var card = root.AddComponent<HeroTooltip>();
        // Array positions stand for fixed ability places: Ultra, SoloBuff, the civil one, then
        // TeamBuff.
        var slots = new HeroTooltipSkillItem[4];
        for (var i = 0; i < 4; i++)
        {
            var slot = _host.World.CreateObject("Slot" + i, root);
            slots[i] = slot.AddComponent<HeroTooltipSkillItem>();
            slots[i].LevelText = slot.AddComponent<Label>();
        }
        card.SkillItems = slots;
        card.AttackValue = _host.World.CreateObject("Atk", root).AddComponent<Label>();
        var layers = _host.World.Instantiate(UiHostTemplates.UiLayers()).GetComponent<UILayersManager>()!;
        card.SetHero(1, layers.Hints!);
        // With no civil ability the third slot is switched off and keeps id 0, and TeamBuff stays
        // in the fourth place instead of moving up.
        Assert.Equal([true, true, false, true], slots.Select(s => s.SceneObject.ActiveSelf));
        Assert.Equal([11L, 12L, 0L, 14L], slots.Select(s => s.SkillId));
        Assert.Equal("4", slots[0].LevelText!.Text);
        // TeamBuff shares the same levels dictionary but shows 1, so the highest-key rule seen in
        // the first slot does not apply here.
        Assert.Equal("1", slots[3].LevelText!.Text);
        Assert.Equal("120", card.AttackValue.Text);
    }
}
