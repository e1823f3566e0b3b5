/*
 * Checks three parts of the hero screens against faked data: the story book, the hero card with
 * its dots, and the list of hero offers. The story tests build a bare window through Story, hand
 * it a faked hero through SetCharacter and read what the view then shows. Which chapters were read
 * is kept in the world's key-value store, so two windows in one test share it. The card and offer
 * tests change the state behind their fakes and then trigger a redraw or a change event, because
 * the components are expected to react only then.
 */
using Orv.Ui.Runtime;
using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Abstractions;
using Orv.HeroUpgrading.Runtime.Ui;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.Inventory.Abstractions;
using Orv.Offers.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Quest.Core.View.Rpc;

namespace Orv.HeroUpgrading.Tests;

/// <summary>The story book, the hero card's faces and dots, and the hero offer list, on a headless world with doubles.</summary>
public sealed class StoryAndCardTests : IDisposable
{
    /// <summary>
    /// A fresh host for every test case, since xUnit creates the class anew each time; chapters
    /// marked as read in one case don't reach the next.
    /// </summary>
    private readonly HeadlessHost _host = Orv.Tests.Shared.Blanks.StandInFor(Orv.Tests.Shared.UiServices.BindQuiet(new HeadlessHost()));

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fakes take a delegate for a method and hand it the call's arguments. This one ignores them,
    /// so Check gives the same answer whoever is asked about.
    /// </summary>
    private static IRequirement Condition(bool holds) => Fake<IRequirement>.Create(("Check", (Func<object?[]?, object?>)(_ => holds)));

    /// <summary>
    /// By default a quest can't be completed yet, its condition holds and it has no reward; a test
    /// names only what differs.
    /// </summary>
    private static IQuest Quest(int order, QuestStateView state, bool canComplete = false, bool condition = true,
        Orv.Reward.Abstractions.IRewards? rewards = null) => Fake<IQuest>.Create(
        ("ChainOrder", order), ("State", state), ("IsCanComplete", (Func<object?[]?, object?>)(_ => canComplete)), ("Condition", Condition(condition)),
        ("Rewards", rewards));

    /// <summary>
    /// The single reward appears in both the visible and the full list, so the result doesn't
    /// depend on which one the window reads.
    /// </summary>
    private static Orv.Reward.Abstractions.IRewards Rewards(string type, int id, long amount)
    {
        var reward = Fake<Orv.Reward.Abstractions.IReward>.Create(("IsVisible", true), ("Type", type), ("Id", id), ("Amount", amount));
        return Fake<Orv.Reward.Abstractions.IRewards>.Create(("VisibleItems", (IEnumerable<Orv.Reward.Abstractions.IReward>)new[] { reward }),
            ("AllItems", (IReadOnlyList<Orv.Reward.Abstractions.IReward>)new[] { reward }));
    }

    /// <summary>
    /// The id runs through the faked names: hero 7 has the asset "hero_7", which returns in its
    /// story keys as "story_hero_7_chapter_3". Only the template is faked, as the story needs
    /// nothing else from the instance.
    /// </summary>
    private static ICharacterInstance Hero(long id, params IQuest[] quests)
    {
        var chain = Fake<IQuestChain>.Create(("Quests", (IReadOnlyList<IQuest>)quests), ("Requirements", Roster.Requirements(true)));
        var template = Fake<ICharacterTemplate>.Create(("Id", id), ("Name", "hero_" + id + "_name"), ("AssetId", "hero_" + id), ("StoryQuestChain", chain));
        return Fake<ICharacterInstance>.Create(("Template", template));
    }

    /// <summary>
    /// The view's parts must be in place before SetCharacter, which draws into them at once. Tests
    /// call this twice to get a second window in the same world.
    /// </summary>
    private HeroStoryWindow Story()
    {
        var root = World.CreateObject("Story");
        var window = root.AddComponent<HeroStoryWindow>();
        var view = root.AddComponent<HeroStoryWindowView>();
        view.RewardRow = World.CreateObject("Reward", root);
        view.RewardAmount = World.CreateObject("Amount", view.RewardRow).AddComponent<Label>();
        view.RewardIcon = World.CreateObject("Icon", view.RewardRow).AddComponent<IconView>();
        view.TabsParent = World.CreateObject("Tabs", root).Transform;
        view.ChapterText = World.CreateObject("Text", root).AddComponent<Label>();
        view.GetRewardButton = World.CreateObject("Get", root).AddComponent<Button>();
        view.ButtonDot = World.CreateObject("Dot", root).AddComponent<Image>();
        view.GotRewardImage = World.CreateObject("Got", root).AddComponent<Image>();
        view.ChapterContent = World.CreateObject("Content", root);
        view.ChapterUnavailable = World.CreateObject("Unavailable", root);
        // The tab is built in code: the callback adds the chapter component and its indicator
        // image to the object made from the template.
        view.ChapterTabTemplate = new Template("Tab", tab =>
        {
            var t = tab.AddComponent<HeroStoryChapterTab>();
            t.Indicator = tab.AddComponent<Image>();
        });
        window.View = view;
        // The store belongs to the world and not to the window, so a second window knows which
        // chapters the first has shown.
        window.Settings = World.KeyValueStore;
        return window;
    }

    /// <summary>
    /// Three chapters followed by one show that the earlier tabs go, both from the view's list and
    /// from the scene.
    /// </summary>
    [Fact]
    public void A_story_window_set_up_again_shows_only_the_new_heroes_chapters()
    {
        var window = Story();
        window.SetCharacter(Hero(1, Quest(1, QuestStateView.Completed), Quest(2, QuestStateView.Completed), Quest(3, QuestStateView.InProgress, true)));
        Assert.Equal(new[] { 1, 2, 3 }, window.View!.Tabs.Select(t => t.Index));
        window.SetCharacter(Hero(2, Quest(1, QuestStateView.InProgress)));
        Assert.Equal(new[] { 1 }, window.View.Tabs.Select(t => t.Index));
        // The scene is looked at a frame later, and children already marked as destroyed are left
        // out of the count.
        _host.RunFrames(1);
        Assert.Single(window.View.TabsParent!.SceneObject.Transform.Children, c => !c.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Quests 1 and 2 are completed and 3 is in progress, so chapter 3 opens. It can also be
    /// completed, which gives it the dot on its tab, the dot on the button and the pulse.
    /// </summary>
    [Fact]
    public void The_book_opens_on_the_chapter_in_progress_with_its_dot_and_pulsing_button_and_types_it_only_the_first_time()
    {
        var quests = new[] { Quest(1, QuestStateView.Completed), Quest(2, QuestStateView.Completed), Quest(3, QuestStateView.InProgress, true) };
        var window = Story();
        window.SetCharacter(Hero(7, quests));
        var view = window.View!;
        Assert.Equal(3, view.ActiveChapter);
        Assert.Equal(new[] { false, false, true }, view.Tabs.Select(t => t.IndicatorOn));
        Assert.True(view.IsTyping);
        Assert.True(view.IsPulsing);
        Assert.True(view.ButtonDot!.SceneObject.ActiveSelf);
        Assert.True(World.KeyValueStore.HasKey("story_hero_7_chapter_3"));

        // The first window has stored the key for chapter 3, so a new window for the same hero
        // shows the text whole instead of typing it.
        var again = Story();
        again.SetCharacter(Hero(7, quests));
        Assert.False(again.View!.IsTyping);
        Assert.Equal("story_hero_7_chapter_3", again.View.ShownText);
    }

    /// <summary>
    /// Neither case can be completed, so the button has no pulse and no dot in either; the state
    /// alone decides between the button and the got mark.
    /// </summary>
    [Theory]
    [InlineData(QuestStateView.Completed, true, false, true)]
    [InlineData(QuestStateView.Unknown, true, true, false)]
    public void A_completed_chapter_shows_its_whole_text_and_the_got_mark_and_one_not_started_a_still_button(QuestStateView state, bool condition,
        bool buttonShown, bool gotShown)
    {
        var window = Story();
        window.SetCharacter(Hero(3, Quest(1, state, condition: condition)));
        var view = window.View!;
        // Bites only for the completed chapter. One not started is being read for the first time
        // and may still be typing.
        Assert.False(view.IsTyping && state == QuestStateView.Completed);
        Assert.False(view.IsPulsing);
        Assert.Equal(buttonShown, view.GetRewardButton!.SceneObject.ActiveSelf);
        Assert.Equal(gotShown, view.GotRewardImage!.SceneObject.ActiveSelf);
        Assert.False(view.ButtonDot!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The three states give the same result: a reward row with a signed amount and the item's
    /// icon, so claiming doesn't take the reward off the page.
    /// </summary>
    [Theory]
    [InlineData(QuestStateView.InProgress, "premium", 1, 5L, "+5")]
    [InlineData(QuestStateView.Completed, "material", 1, 300L, "+300")]
    [InlineData(QuestStateView.Unknown, "heroShard", 2, 5L, "+5")]
    public void A_chapter_shows_what_its_claim_gives_before_and_after_claiming(QuestStateView state, string type, int id, long amount, string shown)
    {
        var window = Story();
        window.SetCharacter(Hero(6, Quest(1, state, canComplete: true, rewards: Rewards(type, id, amount))));
        var view = window.View!;
        Assert.True(view.RewardRow!.ActiveSelf);
        Assert.Equal(shown, view.RewardAmount!.Text);
        Assert.True(view.RewardIcon!.SceneObject.ActiveSelf);
        Assert.Equal(IconIds.Item(type, id), view.RewardIcon.Shown);
    }

    /// <summary>
    /// The two reasons are tried one at a time. Hero 8 has a reward behind a failing condition, and
    /// hero 9 has an open chapter with null rewards.
    /// </summary>
    [Fact]
    public void A_locked_chapter_or_one_without_a_reward_shows_no_reward()
    {
        var window = Story();
        window.SetCharacter(Hero(8, Quest(1, QuestStateView.InProgress, condition: false, rewards: Rewards("premium", 1, 5))));
        Assert.False(window.View!.RewardRow!.ActiveSelf);
        window.SetCharacter(Hero(9, Quest(1, QuestStateView.InProgress)));
        Assert.False(window.View.RewardRow.ActiveSelf);
    }

    /// <summary>
    /// The key is written although the content stays hidden, so the stored mark means the chapter
    /// was opened and not that its text was seen.
    /// </summary>
    [Fact]
    public void A_chapter_whose_condition_fails_is_locked_but_still_recorded_as_read()
    {
        var window = Story();
        window.SetCharacter(Hero(4, Quest(1, QuestStateView.InProgress, condition: false)));
        Assert.True(window.View!.ChapterUnavailable!.ActiveSelf);
        Assert.False(window.View.ChapterContent!.ActiveSelf);
        Assert.True(World.KeyValueStore.HasKey("story_hero_4_chapter_1"));
    }

    /// <summary>
    /// Stands for a price of 60 hero shards and the amount held against it. Held can change during
    /// a test, while the item stays the same object.
    /// </summary>
    private sealed class Shards
    {
        public long Held;
        public readonly ICostItem Item = Fake<ICostItem>.Create(("Type", "heroShard"), ("Id", 5), ("Amount", 60L));
        /// <summary>
        /// Builds a new fake on each read, so the test reads it once and passes that one cost on.
        /// </summary>
        public ICost Cost => Fake<ICost>.Create(("Items", (IReadOnlyList<ICostItem>)[Item]));
    }

    [Fact]
    public void A_card_of_a_hero_not_owned_shows_its_shard_progress_and_no_recruit_until_the_shards_suffice()
    {
        var shards = new Shards { Held = 40 };
        var cost = shards.Cost;
        // The delegate reads shards.Held at each call, so a later change reaches the card through
        // the same inventory fake. A plain value would have been fixed at 40.
        var held = Fake<IInventoryItem>.Create(("Quantity", (Func<object?[]?, object?>)(_ => shards.Held)));
        // The threshold repeats the Amount of 60 in Shards; the two must change together or the
        // progress text and the recruit label would disagree.
        var inventory = Fake<IInventory>.Create(("GetItemByTypeAndId", held), ("IsHasItems", (Func<object?[]?, object?>)(_ => shards.Held >= 60)));
        World.Container.BindInstance(inventory);
        var card = World.CreateObject("Card").AddComponent<CardView>();
        card.ProgressText = World.CreateObject("Progress").AddComponent<Label>();
        card.ProgressFill = World.CreateObject("Fill").AddComponent<Image>();
        card.RecruitLabel = World.CreateObject("Recruit");
        card.ReadyToRecruitDot = World.CreateObject("Ready");
        card.LockedState = World.CreateObject("Locked");
        card.OpenState = World.CreateObject("Open");
        card.RarityIconView = World.CreateObject("Rarity").AddComponent<IconView>();
        var template = Fake<ICharacterTemplate>.Create(("Id", 5L), ("UnlockCost", cost), ("Rarity", CharacterRarityType.C));
        var roster = new Roster();
        // Must come before Construct, which already reads the held shards to draw the progress.
        SetInventory(card, inventory);
        card.Construct(template, roster.Service);
        Assert.Equal("40/60", card.ProgressText.Text);
        // 40 / 60 = 0.6667, compared to four decimals.
        Assert.Equal(0.6667f, card.ProgressFill.FillAmount, 4);
        Assert.False(card.RecruitLabel.ActiveSelf);
        Assert.False(card.OpenState.ActiveSelf);
        // With no instance the keys carry zeros and only the template's rarity, even though the
        // template has id 5.
        Assert.Equal(new HeroSortKeys(0, 0, CharacterRarityType.C, 0, CharacterClassType.None, 0), card.SortKeys);
        Assert.Equal(IconIds.RarityC, card.RarityIconView.Shown);
        // Shards arriving while the list is open change nothing until the list redraws the card.
        shards.Held = 60;
        Assert.Equal("40/60", card.ProgressText.Text);
        card.UpdateCharacterAvailabilityState();
        Assert.Equal("60/60", card.ProgressText.Text);
        Assert.True(card.RecruitLabel.ActiveSelf);
    }

    /// <summary>
    /// Reaches the private field by its name, so renaming _inventory in CardView still compiles but
    /// makes GetField return null and the tests that use this fail.
    /// </summary>
    private static void SetInventory(CardView card, IInventory inventory) =>
        typeof(CardView).GetField("_inventory", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(card, inventory);

    /// <summary>
    /// The hero can pay for its next level but has nothing for a star. The star dot therefore
    /// fails, AnyUpgrade holds and is shown, and Level after it stays hidden because a dot before
    /// it was already shown.
    /// </summary>
    [Fact]
    public void Only_the_first_dot_of_a_card_that_holds_is_shown()
    {
        var roster = new Roster();
        var cost = Roster.NewCost();
        roster.Held.Add(cost);
        var template = Roster.Template(3);
        roster.Own(template, Roster.Level(1, Roster.NextLevel(cost)));
        var card = World.CreateObject("Card").AddComponent<CardView>();
        // ToArray matters here: left lazy, the query would create new dots when read again, and
        // the assertion would look at others than those the card holds.
        var dots = new[] { AvailabilityUpgradeType.Star, AvailabilityUpgradeType.AnyUpgrade, AvailabilityUpgradeType.Level }.Select(type =>
        {
            var dot = World.CreateObject("Dot" + type).AddComponent<UpgradeNotificationView>();
            dot.UpgradeType = type;
            dot.Notification = World.CreateObject("Mark" + type);
            dot.Characters = roster.Service;
            dot.Inventory = roster.Inventory;
            return dot;
        }).ToArray();
        card.UpgradeNotifications = dots;
        SetInventory(card, roster.Inventory);
        card.Construct(template, roster.Service);
        Assert.Equal(new[] { false, true, false }, dots.Select(d => d.IsShown));
    }

    /// <summary>
    /// A small offers service with two separate pieces of state: Client has an offer's data and
    /// Active says whether it runs. Taking an id out of Active ends the offer while its data stays
    /// known.
    /// </summary>
    private sealed class Offers
    {
        public readonly Dictionary<int, OfferClientData> Client = new();
        public readonly HashSet<int> Active = new();
        public Action<int>? Changed;

        /// <summary>
        /// Each read makes a new fake, but the delegates share this object's fields, so changes
        /// made after the container was injected are seen.
        /// </summary>
        public IOffersModel Model => Fake<IOffersModel>.Create(
            ("TryGetOfferClientData", (Func<object?[]?, object?>)(a =>
            {
                var found = Client.TryGetValue((int)a![0]!, out var data);
                // Writing into the argument array is how the fake returns the out parameter.
                a[1] = data;
                return found;
            })),
            ("TryGetActiveOffer", (Func<object?[]?, object?>)(a => Active.Contains((int)a![0]!))),
            ("GetAllActiveOffers", (Func<object?[]?, object?>)(_ => Active.Select(id => new Offer.View.Rpc.OfferView(id, null, DateTime.MaxValue, 1, null)).ToList())),
            ("add_OnOfferChanged", (Func<object?[]?, object?>)(a => { Changed += (Action<int>)a![0]!; return null; })));

        /// <summary>
        /// Changes the data without raising Changed, so a test decides when the container hears of
        /// it. A null hero makes the offer one for every hero.
        /// </summary>
        public void Add(int id, int? hero, string prefab = "icon")
        {
            Client[id] = new OfferClientData { OfferId = id, Placement = OfferPlacement.Hero, Data = new OfferClientData.ViewData { Prefab = prefab, EntityId = hero } };
            Active.Add(id);
        }
    }

    /// <summary>
    /// Offer 1 belongs to hero 7 and offer 2 to no hero in particular, and both are listed. Offer 3
    /// is active too but has an empty prefab, so it is left out.
    /// </summary>
    [Fact]
    public void Hero_offers_are_listed_for_their_hero_or_for_all_and_an_offer_without_an_icon_key_never()
    {
        var offers = new Offers();
        offers.Add(1, 7);
        offers.Add(2, null);
        offers.Add(3, null, prefab: "");
        var container = World.CreateObject("Offers").AddComponent<HeroOfferContainer>();
        container.Inject(offers.Model, Orv.Tests.Shared.Blank<Orv.AddressablesSystem.Abstractions.IResourceLoader>.Create());
        Assert.Equal(new[] { 1, 2 }, container.Offers.Select(o => o.OfferId));
        // An offer ending is dropped at its change; a new one is appended.
        offers.Active.Remove(1);
        // The handler is the one the container added when injected; had it not subscribed, Changed
        // would be null and this call would throw.
        offers.Changed!(1);
        offers.Add(4, 9);
        offers.Changed!(4);
        Assert.Equal(new[] { 2, 4 }, container.Offers.Select(o => o.OfferId));
        Assert.Equal(new HeroOfferContainer.OfferData(4, 9, "icon"), container.Offers[1]);
    }
}
