using System.Runtime.CompilerServices;
using Orv.AbilityService.Abstractions;
using Orv.AddressablesSystem.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.HeroUpgrading.Runtime.Ui.Windows;

/// <summary>
/// The sorting chosen in the heroes list: one value for the whole game, kept while the game runs (not on the
/// device), starting as <see cref="HeroSortingType.None"/>.
/// </summary>
public sealed class HeroSortingChoice
{
    private static readonly ConditionalWeakTable<World, HeroSortingChoice> PerWorld = new();

    public HeroSortingType Value { get; set; }

    public static HeroSortingChoice Of(World world) => PerWorld.GetValue(world, _ => new HeroSortingChoice());
}

/// <summary>One item of the sorting dropdown.</summary>
public sealed class FilterDropdownItem : Component
{
    private bool _wired;

    public Color SelectedColor { get; set; } = Color.FromBytes(0xF2, 0xB1, 0x3C);
    public Color UnselectedColor { get; set; } = Color.FromBytes(0xF4, 0xF1, 0xEA);
    public Button? Button { get; set; }
    public HeroSortingType SortingType { get; set; }
    public Label? TextLabel { get; set; }

    public string Text => TextLabel?.Text ?? string.Empty;
    public bool IsSelected { get; private set; }
    public event Action<FilterDropdownItem>? OnSelect;

    protected override void Awake() => Wire();

    internal void Wire()
    {
        if (_wired)
            return;
        _wired = true;
        Button?.OnClick.AddListener(SelectItem);
    }

    public void SetSelected(bool isSelected)
    {
        IsSelected = isSelected;
        if (TextLabel != null)
            TextLabel.Color = isSelected ? SelectedColor : UnselectedColor;
    }

    public void SelectItem() => OnSelect?.Invoke(this);
}

/// <summary>The sorting dropdown of the heroes list.</summary>
public sealed class FilterDropdown : Component
{
    private readonly List<FilterDropdownItem> _items = new();
    private bool _wired;

    public Button? OpenButton { get; set; }
    public SceneObject? Body { get; set; }
    public Label? Title { get; set; }
    public HeroSortingType DefaultSortingType { get; set; } = HeroSortingType.Power;

    public HeroSortingType SelectedSortingType
    {
        get => HeroSortingChoice.Of(World).Value;
        private set => HeroSortingChoice.Of(World).Value = value;
    }

    public IReadOnlyList<FilterDropdownItem> Items => _items;
    public event Action<HeroSortingType>? OnSortingSelected;

    protected override void Awake() => Wire();

    public void Wire()
    {
        if (_wired)
            return;
        _wired = true;
        if (SelectedSortingType == HeroSortingType.None)
            SelectedSortingType = DefaultSortingType;
        OpenButton?.OnClick.AddListener(ToggleDropdown);
        if (Body != null)
            _items.AddRange(Body.GetComponentsInChildren<FilterDropdownItem>(includeInactive: true));
        foreach (var item in _items)
        {
            item.Wire();
            item.OnSelect += Choose;
        }
        MarkItems();
    }

    public void ShowDropdown() => Body?.SetActive(true);

    private void ToggleDropdown()
    {
        if (Body is { ActiveSelf: true })
            Body.SetActive(false);
        else
            ShowDropdown();
    }

    private void Choose(FilterDropdownItem item)
    {
        SelectedSortingType = item.SortingType;
        MarkItems();
        // The template closes the list after a choice.
        Body?.SetActive(false);
        OnSortingSelected?.Invoke(SelectedSortingType);
    }

    /// <summary>The chosen item's caption on the closed dropdown: the item's key when it has one, so the title
    /// follows the language as the item does (its label may not be translated yet when the list is wired).</summary>
    private void ShowTitle(FilterDropdownItem item)
    {
        var key = item.TextLabel?.SceneObject.GetComponent<Orv.Localization.Runtime.LocalizationLabel>()?.CurrentKey;
        if (!string.IsNullOrEmpty(key)) Orv.Localization.Runtime.LocalizationLabel.Of(Title!).SetKeyNoFormat(key);
        else Title!.Text = item.Text;
    }

    private void MarkItems()
    {
        foreach (var item in _items)
        {
            item.SetSelected(item.SortingType == SelectedSortingType);
            if (item.SortingType == SelectedSortingType && Title != null)
                ShowTitle(item);
        }
    }
}

/// <summary>
/// The heroes list: one card per playable hero, owned or not, sorted by the chosen key, with a recruit button that
/// opens the hero gacha. A card opens the hero upgrade window with the list's order for next and previous.
/// </summary>
[WindowName(WindowKeys.HeroesListWindow)]
public sealed class HeroesListWindow : WindowBase, Orv.HeroUpgrading.Abstractions.IHeroCards
{
    public const string WindowName = WindowKeys.HeroesListWindow;
    public const string RecruitSound = "sound_gacha_go_recruit_click";

    private readonly List<CardView> _cards = new();
    private ICharacterService _characterService = null!;
    private IAbilityService _abilityService = null!;
    private IAudioManager _audio = null!;
    private IGachaSystem _gacha = null!;

    /// <summary>The turf map's camera, while a turf map is loaded.</summary>
    private TurfMapCamera _mapCamera = null!;

    /// <summary>The turf map's camera, there while a map is loaded.</summary>
    public void Inject(TurfMapCamera mapCamera) => _mapCamera = mapCamera;

    private IMapCameraController? MapCamera => _mapCamera.Instance;
    private bool _subscribed;

    public ColoredButton? RecruitButton { get; set; }
    public Template? CardTemplate { get; set; }
    public ScrollView? CardsScroll { get; set; }
    public FilterDropdown? Dropdown { get; set; }
    public SceneObject[] GachaOnlyObjects { get; set; } = [];
    public GachaAvailabilityNotification? GachaNotification { get; set; }
    public Label? OwnedCountText { get; set; }
    public IHeroPortraitStudio? Studio { get; set; }

    /// <summary>The cards in sorted order, the reverse of the order on screen.</summary>
    public IReadOnlyList<CardView> CardViews => _cards;

    IReadOnlyList<Orv.HeroUpgrading.Abstractions.IHeroCard> Orv.HeroUpgrading.Abstractions.IHeroCards.HeroCards => _cards;
    /// <summary>The cards in the order on screen.</summary>
    public IReadOnlyList<CardView> CardsOnScreen => Enumerable.Reverse(_cards).ToList();

    public override string GetWindowName() => WindowName;

    public void Inject(ICharacterService characterService, IAbilityService abilityService, IGachaSystem gacha, IAudioManager audio)
    {
        _characterService = characterService;
        _abilityService = abilityService;
        _gacha = gacha;
        _audio = audio;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        RecruitButton?.Button?.OnClick.AddListener(Recruit);
        if (WindowManager != null)
            WindowManager.OnCloseWindow += OnWindowClosed;
        if (Dropdown != null)
        {
            Dropdown.Wire();
            Dropdown.OnSortingSelected += SortHeroes;
        }
    }

    protected override void OnShowCallback()
    {
        foreach (var template in _characterService.GetPlayableTemplates())
            AddCard(template);
        UpdateScrollable();
        MapCamera?.DeactivateController();
        GachaNotification?.UpdateView();
        var gacha = _gacha;
        var active = gacha != null && gacha.TryGetActiveGachaModel(out _);
        RecruitButton?.CheckActive(active);
        foreach (var o in GachaOnlyObjects)
            o.SetActive(active);
        SortHeroes(Dropdown?.SelectedSortingType ?? HeroSortingChoice.Of(World).Value);
        UpdateOwnedCount();
        Subscribe(true);
        // The music steps back while the roster shows.
        _audio.StartFadeOutBackground();
        base.OnShowCallback();
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        _audio.StopFadeOutBackground();
        foreach (var card in _cards)
            card.SceneObject.Destroy();
        _cards.Clear();
        Studio?.ReleasePortraits();
        MapCamera?.ActivateController();
        Subscribe(false);
    }

    private void Subscribe(bool on)
    {
        if (_subscribed == on)
            return;
        _subscribed = on;
        if (on)
        {
            _characterService.OnCharacterLevelChanged += OnLevelChanged;
            _characterService.OnCharacterStarRankChanged += OnStarChanged;
            _characterService.OnCharacterUnlocked += OnUnlocked;
            _characterService.OnCharacterConverted += OnConverted;
        }
        else
        {
            _characterService.OnCharacterLevelChanged -= OnLevelChanged;
            _characterService.OnCharacterStarRankChanged -= OnStarChanged;
            _characterService.OnCharacterUnlocked -= OnUnlocked;
            _characterService.OnCharacterConverted -= OnConverted;
        }
        if (on)
            _abilityService.OnAbilityLevelChanged += OnAbilityChanged;
        else
            _abilityService.OnAbilityLevelChanged -= OnAbilityChanged;
    }

    /// <summary>
    /// The list scrolls up and down while its cards run past the view. The grid is laid out first: the cards just
    /// added do not count in the content's height until it is.
    /// </summary>
    private void UpdateScrollable()
    {
        if (CardsScroll?.Content is not { } content || CardsScroll.Viewport is not { } viewport)
            return;
        UiSystem.Of(World).RebuildLayout(content);
        CardsScroll.Vertical = viewport.Size.Y < content.Size.Y;
    }

    private CardView? AddCard(ICharacterTemplate template)
    {
        if (CardTemplate == null || CardsScroll?.Content == null)
            return null;
        var card = World.Instantiate(CardTemplate, CardsScroll.Content.Transform).GetComponent<CardView>();
        if (card == null)
            return null;
        card.Studio ??= Studio;
        card.Construct(template, _characterService);
        card.OnClicked += OpenHero;
        _cards.Add(card);
        return card;
    }

    /// <summary>Sorts the cards; each card then moves to the first place on screen, so the screen shows the reverse of the sorted order.</summary>
    public void SortHeroes(HeroSortingType sortingType)
    {
        _cards.Sort((a, b) => HeroSorting.Compare(a.SortKeys, b.SortKeys, sortingType));
        foreach (var card in _cards)
            card.Transform.SetAsFirstSibling();
    }

    private HeroSortingType Shared => Dropdown?.SelectedSortingType ?? HeroSortingChoice.Of(World).Value;

    private void OnLevelChanged(ICharacterInstance _)
    {
        if (Shared is HeroSortingType.Power or HeroSortingType.Level)
            SortHeroes(Shared);
    }

    private void OnStarChanged(ICharacterInstance _)
    {
        if (Shared is HeroSortingType.Power or HeroSortingType.Stars)
            SortHeroes(Shared);
    }

    private void OnAbilityChanged(IAbilityInstance _)
    {
        if (Shared == HeroSortingType.Power)
            SortHeroes(Shared);
    }

    private void OnUnlocked(ICharacterInstance instance, bool _)
    {
        _cards.FirstOrDefault(c => c.Template?.Id == instance.Template.Id)?.UpdateCharacterAvailabilityState();
        SortHeroes(Shared);
        UpdateOwnedCount();
    }

    private void OnConverted(ICharacterInstance oldInstance, ICharacterInstance newInstance)
    {
        var old = _cards.FirstOrDefault(c => c.Template?.Id == oldInstance.Template.Id);
        if (old != null)
        {
            old.OnClicked -= OpenHero;
            old.SceneObject.Destroy();
            _cards.Remove(old);
        }
        AddCard(newInstance.Template);
        UpdateScrollable();
        SortHeroes(Shared);
    }

    private void OnWindowClosed(WindowBase window)
    {
        if (!IsOpened || (window is not HeroUpgradeWindow && window.GetWindowName() != WindowKeys.GachaMainWindow))
            return;
        GachaNotification?.UpdateView();
        foreach (var card in _cards)
            card.UpdateCharacterAvailabilityState();
        UpdateOwnedCount();
    }

    private void UpdateOwnedCount()
    {
        if (OwnedCountText != null)
            OwnedCountText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", _cards.Count(c => c.Instance != null), _cards.Count);
    }

    /// <summary>Opens the hero upgrade window for the card's hero with the ids of the cards in the order on screen.</summary>
    public void OpenHero(ICharacterTemplate template)
    {
        _ = WindowManager?.ShowAsync<HeroUpgradeWindow>(w => w.Construct(template, CardsOnScreen.Where(c => c.Template != null).Select(c => c.Template!.Id).ToList()));
    }

    private void Recruit()
    {
        _audio.Play(RecruitSound);
        _ = WindowManager?.ShowAsync(WindowKeys.GachaMainWindow);
    }

    protected override void OnDestroy()
    {
        if (WindowManager != null)
            WindowManager.OnCloseWindow -= OnWindowClosed;
        Subscribe(false);
        base.OnDestroy();
    }
}
