/*
 * Drives two windows, each a controller that reads the game's models and a view that only displays
 * what it is given. The gold upgrade controller looks up an offer in Init, hands its rewards,
 * benefit and hero to the view, and gets clicks back through the view's events. The story
 * controller turns a quest chain into card data, matches cards to quests by quest id, and lets its
 * main button either navigate to the missing resource or complete the quest in progress. In both,
 * Inject has to come before Init, because Init uses the injected services.
 */
using System.Globalization;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.Offers.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;
using Orv.DialogueSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Layers;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Navigation;
using Orv.Ui.Runtime.Windows;
using Quest.Core.View.Rpc;

namespace Orv.Offers.Runtime.UI.Windows.HeroOfferGoldUpgrade;

/// <summary>The view of the hero gold-upgrade offer: its rewards, its benefit and a glow on the hero conversion.</summary>
public sealed class HeroOfferGoldUpgradeWindowView : Component
{
    /// <summary>What the view shows.</summary>
    public sealed record Data(IRewards Rewards, int? Benefit);

    /// <summary>
    /// Shared by Awake and Init, which both call Wire. Whichever comes first attaches the handlers
    /// and the other does nothing, so a click raises each event once.
    /// </summary>
    private bool _wired;

    public Label? BenefitText { get; set; }
    public OfferRewardContainer? RewardContainer { get; set; }
    public SceneObject? GlowView { get; set; }
    public ColoredButton? BuyButton { get; set; }
    public Image? LockImage { get; set; }

    /// <summary>The offer's hero as its 3D figure, and its name.</summary>
    public Image? HeroFigure { get; set; }
    public Label? HeroName { get; set; }
    public Orv.HeroUpgrading.Abstractions.IHeroPortraitStudio? Studio { get; set; }

    /// <summary>
    /// The colour the hero's figure is drawn in: the golden look the offer sells. The heroes have no gold skin of their
    /// own, so the figure takes the gold as a tint.
    /// </summary>
    public Color FigureTint { get; set; } = Color.White;

    public event Action? OnBuy;
    public event Action<RewardItemWithButton>? OnRewardItemClicked;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        // The lambda reads OnBuy at the moment of the click, so a controller that subscribes after
        // wiring is still called.
        BuyButton?.Button?.OnClick.AddListener(() => OnBuy?.Invoke());
        if (RewardContainer != null) RewardContainer.OnRewardItemClicked += item => OnRewardItemClicked?.Invoke(item);
    }

    public void Init(Data data)
    {
        Wire();
        if (data.Benefit is { } benefit) OfferBadge.Show(BenefitText, benefit);
        RewardContainer?.SetReward(data.Rewards);
        // Hidden first, so the glow shows only if the search below finds a hero conversion, even
        // when Init is called again with other rewards.
        GlowView?.SetActive(false);
        var visible = data.Rewards.VisibleItems.ToList();
        // The position among the visible rewards is reused as the index into RewardItems, so the
        // container must build its items in the same order. With the conversion second of three,
        // index is 1 and the glow goes to RewardItems[1]. FindIndex gives -1 when there is none,
        // and the bounds check covers a container with fewer items.
        var index = visible.FindIndex(r => r.Type == RewardTypeName.HeroConversion);
        if (index >= 0 && RewardContainer != null && index < RewardContainer.RewardItems.Count && GlowView != null)
        {
            // The row is laid out now so the glow can take the item's place at once.
            if (RewardContainer.SceneObject.GetComponent<RectTransform>() is { } row) UiSystem.Of(World).RebuildLayout(row);
            var item = RewardContainer.RewardItems[index];
            GlowView.SetActive(true);
            // The position is only right after the layout rebuild above; read earlier, it could be
            // the item's place from before the new rewards were laid out.
            GlowView.Transform.Position = item.Transform.Position;
            GlowView.Transform.SiblingIndex = int.MaxValue;
        }
        BuyButton?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The lock image is the inverse of the button: disabled shows it, enabled hides it. moveToTop
    /// matters only while locking, when the image is moved last among its siblings.
    /// </summary>
    public void SetBuyEnabled(bool isEnabled, bool moveToTop)
    {
        if (BuyButton != null) BuyButton.Interactable = isEnabled;
        if (LockImage == null) return;
        LockImage.SceneObject.SetActive(!isEnabled);
        if (!isEnabled && moveToTop) LockImage.Transform.SiblingIndex = int.MaxValue;
    }

    /// <summary>The hero's figure from the portrait studio and its name; hidden for an offer without a hero.</summary>
    public void ShowHero(string? assetId, string? name)
    {
        // A null asset id, a missing studio and a studio without a portrait all end in null, which
        // hides the figure.
        var portrait = assetId == null ? null : Studio?.GetPortrait(assetId);
        HeroFigure?.SceneObject.SetActive(portrait != null);
        if (portrait != null && HeroFigure != null)
        {
            // The sprite covers only the portrait's rectangle within the picture named by
            // SpriteKey, so the pixel size and the rectangle must come from the same portrait.
            HeroFigure.Sprite = new Sprite(portrait.SpriteKey, portrait.PixelWidth, portrait.PixelHeight,
                new RectF(portrait.X, portrait.Y, portrait.Width, portrait.Height), name: "portrait " + assetId);
            HeroFigure.Color = FigureTint;
        }
        // A null name clears the label, so the name of a hero shown earlier doesn't remain.
        if (HeroName != null) HeroName.Text = name?.ToUpperInvariant() ?? string.Empty;
    }
}

/// <summary>"HeroOfferGoldUpgradeWindow": one hero offer's rewards and benefit, taken with the buy button.</summary>
[WindowName(WindowKeys.HeroOfferGoldUpgradeWindow)]
public sealed class HeroOfferGoldUpgradeWindowController : OfferRewardWindowBase
{
    public const string OpenSound = Orv.AudioSystem.Abstractions.SoundIds.OfferOpen;

    private ILocalizationService _localization = null!;
    private Orv.CharacterService.Abstractions.ICharacterService _characters = null!;
    /// <summary>
    /// Empty until Init succeeds, so GetCurrentRewards has a list to return from the start.
    /// </summary>
    private IRewards _rewards = new Rewards(new List<IReward>());
    private bool _wired;

    public HeroOfferGoldUpgradeWindowView? View { get; set; }

    public void Inject(ILocalizationService localization, Orv.CharacterService.Abstractions.ICharacterService characters)
    {
        _localization = localization;
        _characters = characters;
    }

    public override string GetWindowName() => WindowKeys.HeroOfferGoldUpgradeWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        Wire();
    }

    private void Wire()
    {
        // With no View yet, the flag stays unset, so the call from Init can still wire a view
        // assigned after OnInitialize. Buy and ShowRewardTooltip are inherited from the base
        // class.
        if (_wired || View == null) return;
        _wired = true;
        View.OnBuy += Buy;
        View.OnRewardItemClicked += ShowRewardTooltip;
    }

    public override void Init(int offerId)
    {
        Wire();
        // Both the active offer and its client data are required. If either is missing, the window
        // logs it and returns before changing its rewards, price or sound.
        if (!_offersModel.TryGetActiveOffer(offerId, out var offer) || offer == null
            || !_offersModel.TryGetOfferClientData(offerId, out var client) || client?.Data is not { } view)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "HeroOfferGoldUpgradeWindow: Offer {0} data not found", offerId));
            return;
        }
        InitOffer(offerId);
        _rewards = new Rewards(offer.Reward ?? []);
        View?.Init(new HeroOfferGoldUpgradeWindowView.Data(_rewards, view.Benefit));
        // An offer for a hero stands that hero beside its rewards.
        var hero = view.EntityType == OfferEntityType.Hero && view.EntityId is { } heroId ? _characters.GetCharacterTemplate(heroId) : null;
        // The hero is null unless the offer's entity type is Hero and it has an entity id.
        // ShowHero then receives two nulls, hiding the figure and emptying the name.
        View?.ShowHero(hero?.AssetId, hero == null ? null : _localization.Translate(hero.Name));
        ShowPrice(View?.BuyButton, Price, _localization.Translate("UI_free"));
        PlayMusic(Orv.AudioSystem.Abstractions.SoundIds.Music.Shop);
        ButtonAction.PlaySound(World, OpenSound);
    }

    public override IRewards GetCurrentRewards() => _rewards;

    public override void SetBuyEnabled(bool isEnabled, bool moveToTop) => View?.SetBuyEnabled(isEnabled, moveToTop);
}

/// <summary>One quest card of the story window.</summary>
public sealed class HeroOfferGoldUpgradeStoryWindowCard : Component
{
    /// <summary>What a card shows of its quest.</summary>
    public enum State
    {
        None = 0,
        Hidden = 1,
        InProgress = 2,
        CanComplete = 3,
        Done = 4,
    }

    /// <summary>A card's quest and state; how much of its resource the player has and the job needs, and what it pays.</summary>
    public sealed record Data(int QuestId, State CurrentState, long Have = 0, long Need = 0, IReward? Pays = null, Sprite? Asks = null);

    /// <summary>The count's text: what the player has over what the job needs.</summary>
    public const string CountFormat = "{0}/{1}";

    public SceneObject? DoneView { get; set; }
    public SceneObject? HiddenView { get; set; }
    public SceneObject? CanCompleteView { get; set; }
    public SceneObject? QuestImage { get; set; }
    /// <summary>The picture of the resource the job asks for; the drawn crate stands in while it has none.</summary>
    public Image? AsksIcon { get; set; }
    public SceneObject? AsksFallback { get; set; }
    public Button? Button { get; set; }

    /// <summary>The count of the job's resource (have/need), and the tile of what the job pays.</summary>
    public Label? CountText { get; set; }
    public RewardItem? PaysItem { get; set; }
    public Color EnoughColor { get; set; } = Color.White;
    public Color ShortColor { get; set; } = Color.White;
    public string DialogueId { get; set; } = string.Empty;
    /// <summary>
    /// Links the card to its quest: the story controller finds the quest for a clicked card, and
    /// the card for a quest, by this id. Only SetData changes it.
    /// </summary>
    public int QuestId { get; private set; }
    public State CurrentState { get; private set; }

    public void SetData(Data data)
    {
        QuestId = data.QuestId;
        SetCount(data.Have, data.Need);
        if (AsksIcon != null)
        {
            AsksIcon.Sprite = data.Asks;
            AsksIcon.SceneObject.SetActive(data.Asks != null);
        }
        // Exactly one of the two pictures is switched on: the resource's own sprite if there is
        // one, otherwise the fallback.
        AsksFallback?.SetActive(data.Asks == null);
        PaysItem?.SceneObject.SetActive(data.Pays != null);
        if (data.Pays != null) PaysItem?.UpdateItem(data.Pays);
        UpdateState(data.CurrentState);
    }

    /// <summary>Shows how much of the resource the player has over what the job needs; nothing for a job without a count.</summary>
    public void SetCount(long have, long need)
    {
        if (CountText == null) return;
        // With have 3 and need 5 the label reads "3/5" in ShortColor; at 5 of 5 it turns to
        // EnoughColor. A need of 0 hides the label, though its text is still set.
        CountText.SceneObject.SetActive(need > 0);
        CountText.Text = string.Format(CultureInfo.InvariantCulture, CountFormat, have, need);
        CountText.Color = have >= need ? EnoughColor : ShortColor;
    }

    /// <summary>
    /// Sets each view from the state alone, so it can be called in any order of states.
    /// CanComplete, for example, shows QuestImage and CanCompleteView and hides the other two; None
    /// and InProgress leave only QuestImage on.
    /// </summary>
    public void UpdateState(State state)
    {
        CurrentState = state;
        DoneView?.SetActive(state == State.Done);
        HiddenView?.SetActive(state == State.Hidden);
        QuestImage?.SetActive(state != State.Hidden);
        CanCompleteView?.SetActive(state == State.CanComplete);
    }

    /// <summary>The card state of a quest: in progress (can complete or not), done, or hidden before it starts.</summary>
    public static State StateOf(IQuest quest) => quest.State switch
    {
        QuestStateView.InProgress => quest.IsCanComplete() ? State.CanComplete : State.InProgress,
        QuestStateView.Completed => State.Done,
        _ => State.Hidden,
    };
}

/// <summary>The cards of the story window, its hint animation and the caption of its main button.</summary>
public sealed class HeroOfferGoldUpgradeStoryWindowView : Component
{
    public const string ShowHintTrigger = "ShowHint";

    public HeroOfferGoldUpgradeStoryWindowCard[] QuestCards { get; set; } = [];
    public Label? ButtonText { get; set; }

    /// <summary>The hint animation: a short shake of the window's cards.</summary>
    public SceneObject? HintTarget { get; set; }

    public IReadOnlyList<HeroOfferGoldUpgradeStoryWindowCard> Cards => QuestCards;
    public int HintsShown { get; private set; }

    /// <summary>
    /// Cards are filled by position, so the data order is the order on screen. With three cards and
    /// two entries, the third card is switched off; entries beyond the number of cards are not
    /// shown.
    /// </summary>
    public void SetQuestsData(IReadOnlyList<HeroOfferGoldUpgradeStoryWindowCard.Data> data)
    {
        for (var i = 0; i < QuestCards.Length; i++)
        {
            var shown = i < data.Count;
            QuestCards[i].SceneObject.SetActive(shown);
            if (shown) QuestCards[i].SetData(data[i]);
        }
    }

    public void ShowHint()
    {
        // Counts each request, even when there is no target to shake.
        HintsShown++;
        var target = HintTarget?.Transform;
        if (target == null) return;
        // The offsets are added to this resting position, not to the current one, so they don't
        // build up from step to step.
        var rest = target.LocalPosition;
        // The sine makes three full swings as k goes from 0 to 1, and the factor 1 - k fades them
        // out. At k = 1/12 the offset is 1 * 12 * 11/12 = 11; at k = 1 it is 0, which puts the
        // target back at rest.
        Orv.Ui.Runtime.Tools.UiTween.Start(target.SceneObject, 0.4f, k =>
            target.LocalPosition = rest + new Vector3(MathF.Sin(k * MathF.PI * 6f) * 12f * (1f - k), 0f, 0f));
    }

    public void SetButtonText(string text)
    {
        if (ButtonText != null) ButtonText.Text = text;
    }
}

/// <summary>
/// "HeroOfferGoldUpgradeStoryWindow": an offer quest chain as a row of cards, one per quest, each asking for a
/// resource. The main button leads the player to the missing resource, or completes the current quest, plays its
/// card's dialogue and shows the quest's rewards.
/// </summary>
[WindowName(WindowKeys.HeroOfferGoldUpgradeStoryWindow)]
public sealed class HeroOfferGoldUpgradeStoryWindowController : WindowBase
{
    public const string TooltipSource = "offer_reward";

    /// <summary>
    /// Maps a quest id to the resource its condition asks for. A quest without such a resource has
    /// no entry, and clicking its card then opens no tooltip.
    /// </summary>
    private readonly Dictionary<int, IReward> _questToItem = new();
    /// <summary>
    /// The quests of the last chain Init accepted, in chain order. Their states are read again on
    /// each click, so the list is not rebuilt after a quest is completed.
    /// </summary>
    private List<IQuest> _offerQuests = new();
    private IQuestSystem _quests = null!;
    private ILocalizationService _localization = null!;
    private INavigationSystem _navigation = null!;
    private IHintsLayer? _hintsLayer;
    private TooltipType? _tooltipId;
    private bool _wired;

    public HeroOfferGoldUpgradeStoryWindowView? View { get; set; }
    public Button? MainButton { get; set; }
    public string FindLocale { get; set; } = "UI_Find";
    public string CompleteLocale { get; set; } = "UI_Complete";

    public IReadOnlyList<IQuest> OfferQuests => _offerQuests;
    public IReadOnlyDictionary<int, IReward> QuestItems => _questToItem;

    private IUILayersManager _layers = null!;
    private IDialogueSystem _dialogues = null!;

    public void Inject(IQuestSystem quests, ILocalizationService localization, INavigationSystem navigation, IUILayersManager layers, IDialogueSystem dialogues)
    {
        _quests = quests;
        _localization = localization;
        _navigation = navigation;
        _layers = layers;
        _dialogues = dialogues;
    }

    /// <summary>
    /// These two come from the second Inject overload. Init passes them to SmallIcon for the cards'
    /// resource pictures, so both overloads must be called before it.
    /// </summary>
    private IRewardDataManager _rewards = null!;
    private IAssetsManager _assets = null!;

    /// <summary>The items' pictures, for the resource each card asks for.</summary>
    public void Inject(IRewardDataManager rewards, IAssetsManager assets)
    {
        _rewards = rewards;
        _assets = assets;
    }

    public override string GetWindowName() => WindowKeys.HeroOfferGoldUpgradeStoryWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        // Stands before the guard, so the hints layer is fetched on each initialization while the
        // listeners are added only once. _layers must be injected by then.
        _hintsLayer = _layers.HintsLayer;
        if (_wired) return;
        _wired = true;
        MainButton?.OnClick.AddListener(ButtonClicked);
        foreach (var card in View?.QuestCards ?? [])
        {
            var target = card;
            // The listener holds the card, not a quest, and CardClicked reads the card's QuestId
            // at click time. Wiring can therefore happen before Init has given the cards their
            // quests.
            card.Button?.OnClick.AddListener(() => CardClicked(target));
        }
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        if (_hintsLayer != null && _tooltipId is { } tooltip) _hintsLayer.CloseHint(tooltip);
        // Cleared so that hiding the window again doesn't try to close the same tooltip.
        _tooltipId = null;
    }

    public void Init(int questChainId)
    {
        // An unknown chain, or one whose requirements fail below, is logged and leaves the quests
        // and cards of an earlier Init as they were.
        if (_quests.ChainsQuest == null || !_quests.ChainsQuest.TryGetValue(questChainId, out var chain))
        {
            Orv.SimpleDebugger.Runtime.Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "HeroOfferGoldUpgradeStory: Quests for chain {0} not found", questChainId));
            return;
        }
        if (!chain.Requirements.Check())
        {
            Orv.SimpleDebugger.Runtime.Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "HeroOfferGoldUpgradeStory: Quests chain {0} for is locked.", questChainId));
            return;
        }
        _offerQuests = chain.Quests.ToList();
        var data = new List<HeroOfferGoldUpgradeStoryWindowCard.Data>();
        foreach (var quest in _offerQuests)
        {
            var state = HeroOfferGoldUpgradeStoryWindowCard.StateOf(quest);
            if (quest.State == QuestStateView.InProgress) SetActiveQuest(quest);
            // A condition without a resource gives null, which makes the card show its fallback
            // picture.
            var asks = OfferQuestResource.Of(quest.Condition) is { } item ? RewardItem.SmallIcon(_rewards, _assets, item.Type, item.Id) : null;
            // The card has room for one payment, so it gets the first visible reward, or null if
            // there is none. The reward window later receives the full set.
            data.Add(new HeroOfferGoldUpgradeStoryWindowCard.Data(quest.Id, state, quest.Condition.Progress, quest.GetTargetProgress(),
                quest.Rewards.VisibleItems.FirstOrDefault(), asks));
        }
        View?.SetQuestsData(data);
        LinkToQuestsItems();
    }

    private void SetActiveQuest(IQuest quest) =>
        View?.SetButtonText(Translate(quest.Condition.Check() ? CompleteLocale : FindLocale));

    private string Translate(string key) => _localization.Translate(key);

    private void LinkToQuestsItems()
    {
        // Emptied first, so no entry from a chain shown before survives.
        _questToItem.Clear();
        foreach (var quest in _offerQuests)
        {
            if (OfferQuestResource.Of(quest.Condition) is { } item)
                _questToItem[quest.Id] = item;
            else
                Orv.SimpleDebugger.Runtime.Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Offer quest {0} must have hasResource condition", quest.Id));
        }
    }

    public void CardClicked(HeroOfferGoldUpgradeStoryWindowCard card)
    {
        var quest = _offerQuests.FirstOrDefault(q => q.Id == card.QuestId);
        if (quest == null) return;
        // An Unknown quest answers with the shake instead of a tooltip. Quests in other states go
        // on to show the resource they ask for.
        if (quest.State == QuestStateView.Unknown)
        {
            View?.ShowHint();
            return;
        }
        if (!_questToItem.TryGetValue(quest.Id, out var reward) || card.SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        _tooltipId = _hintsLayer?.TryShowRewardTooltip(rect, reward, TooltipSource, () => _tooltipId = null);
    }

    public void ButtonClicked()
    {
        // Works on the first quest in progress in chain order; with none, the click does nothing.
        // If that quest can't be completed yet, the player is taken to where its condition leads
        // and no state changes here.
        var active = _offerQuests.FirstOrDefault(q => q.State == QuestStateView.InProgress);
        if (active == null) return;
        if (!active.IsCanComplete())
        {
            _navigation.Navigate(active.Condition);
            return;
        }
        active.CompleteQuest();
        // Must follow CompleteQuest: searched earlier, the first quest in progress would be the
        // active one itself.
        var next = _offerQuests.FirstOrDefault(q => q.State == QuestStateView.InProgress);
        var rewards = active.Rewards;
        var card = View?.Cards.FirstOrDefault(c => c.QuestId == active.Id);
        if (card != null)
        {
            ShowDialogue(card.DialogueId, rewards);
            card.UpdateState(HeroOfferGoldUpgradeStoryWindowCard.State.Done);
        }
        // With no quest left in progress the window closes, so the counts and caption below are
        // refreshed only while the chain goes on.
        if (next == null)
        {
            Hide();
            return;
        }
        // Completing a job spends its resource: every card counts again.
        foreach (var quest in _offerQuests)
            View?.Cards.FirstOrDefault(c => c.QuestId == quest.Id)?.SetCount(quest.Condition.Progress, quest.GetTargetProgress());
        // The next quest was picked for being in progress, so its card becomes either CanComplete
        // or InProgress.
        var state = HeroOfferGoldUpgradeStoryWindowCard.StateOf(next);
        if (next.State == QuestStateView.InProgress) SetActiveQuest(next);
        View?.Cards.FirstOrDefault(c => c.QuestId == next.Id)?.UpdateState(state);
    }

    private void ShowDialogue(string dialogueId, IRewards rewards)
    {
        // Kept in a local for the callback below, which may run after ButtonClicked has already
        // hidden this window.
        var windows = WindowManager;
        var dialogue = string.IsNullOrEmpty(dialogueId) ? null : _dialogues.GetDialogueById(dialogueId);
        // An empty id, or one with no dialogue behind it, goes straight to the rewards, so the
        // player sees them either way.
        if (dialogue == null)
        {
            ShowCurrentReward(windows, rewards);
            return;
        }
        _ = DialogueHelper.ShowDialogue(windows, dialogue, () =>
        {
            // The dialogue is hidden before the reward window is requested, so the rewards don't
            // open behind it.
            DialogueHelper.HideDialogue(windows);
            ShowCurrentReward(windows, rewards);
        });
    }

    /// <summary>
    /// The result of ShowAsync is discarded, so the caller goes on without waiting for the window.
    /// The rewards are handed over in the callback, and a window that isn't an IRewardWindow is
    /// left without them.
    /// </summary>
    private static void ShowCurrentReward(IWindowManager? windows, IRewards rewards) =>
        _ = windows?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(rewards));
}
