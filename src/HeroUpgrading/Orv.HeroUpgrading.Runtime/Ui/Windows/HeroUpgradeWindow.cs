/*
 * Shows one hero at a time and redraws it whenever the hero, the inventory or the owned heroes
 * change. Construct picks the hero and the browsing order; showing the window loads the playable
 * heroes, finds the hero's place and starts listening. Changes lead to UpdateView, which first
 * refills the shared HeroData and then writes labels, tabs and images from it. Follow and Unfollow
 * keep the window subscribed to one hero instance at most. HeroFigureLoader puts the animated
 * figure in place, and TestHeroUpgrade opens the window from a button.
 */
using System.Globalization;
using Orv.AbilityService.Abstractions;
using Orv.AddressablesSystem.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.Ui.Runtime;

namespace Orv.HeroUpgrading.Runtime.Ui.Windows;

/// <summary>Places a hero's animated figure in an image: the portrait studio's live figure at the hero's offset and scale.</summary>
public sealed class HeroFigureLoader : Component
{
    public Image? Figure { get; set; }
    public IHeroPortraitStudio? Studio { get; set; }
    public string? PlayingAssetId { get; private set; }

    /// <summary>
    /// Without an image to draw in, nothing is asked of the studio. The story window calls this
    /// with offsets of 0 and scales of 1.
    /// </summary>
    public void LoadCharacterAnimation(string assetId, float offsetX, float offsetY, float scaleX, float scaleY)
    {
        if (Figure == null)
            return;
        var rect = Figure.SceneObject.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.AnchoredPosition = new System.Numerics.Vector2(offsetX, offsetY);
            // A scale of 0 counts as not set and becomes 1, since a zero scale would make the
            // figure vanish: 0 and 1.5 give 1 and 1.5.
            rect.Transform.LocalScale = new System.Numerics.Vector3(scaleX == 0 ? 1 : scaleX, scaleY == 0 ? 1 : scaleY, 1f);
        }
        // The studio's figure is shared by every screen: it is asked each time (the same hero again costs nothing).
        PlayingAssetId = assetId;
        var key = Studio?.ShowFigure(assetId);
        Figure.SpriteKey = key;
        // With no key there is nothing to draw, so the image is made transparent instead of
        // showing as a plain white rectangle.
        Figure.Color = key == null ? Color.Clear : Color.White;
    }

    /// <summary>
    /// Hides the figure in the shared studio, so callers first check whether another open window
    /// still needs it.
    /// </summary>
    public void Stop()
    {
        PlayingAssetId = null;
        Studio?.HideFigure();
    }
}

/// <summary>
/// The hero upgrade window: one hero at a time with its header and three tabs (attributes, skills, stars); next and
/// previous step through the heroes in the order it was opened with. Every upgrade goes through the hero model,
/// which takes the price, sends the request and raises the events this window and its tabs redraw from.
/// </summary>
[WindowName(WindowKeys.HeroUpgradeWindow)]
public sealed class HeroUpgradeWindow : WindowBase, IShownHero, Orv.Ui.GameWindows.IHeroUpgradeWindow
{
    public const string WindowName = WindowKeys.HeroUpgradeWindow;

    /// <summary>
    /// One object for the window's whole life, refilled in place. The attributes tab is given this
    /// same instance, so it must not be replaced by a new one.
    /// </summary>
    private readonly HeroData _heroData = new();
    private ICharacterService _characterService = null!;
    private IInventory _inventory = null!;
    private ILocalizationService _localization = null!;
    private Orv.AddressablesSystem.Abstractions.ILanguageSelection _languages = null!;

    /// <summary>The key of the hero's level line ("Level {0}").</summary>
    public const string LevelKey = "UI_Hero_Level";
    /// <summary>The turf map's camera, while a turf map is loaded.</summary>
    private TurfMapCamera _mapCamera = null!;

    /// <summary>The turf map's camera, there while a map is loaded.</summary>
    public void Inject(TurfMapCamera mapCamera) => _mapCamera = mapCamera;

    /// <summary>
    /// Read afresh at each use, because the map and its camera can come and go while this window
    /// exists. Null means there is no camera to switch.
    /// </summary>
    private IMapCameraController? MapCamera => _mapCamera.Instance;
    /// <summary>
    /// The instance whose events are subscribed right now, or null. It can differ from
    /// CurrentCharacterInstance for a moment, so unsubscribing must go through this field.
    /// </summary>
    private ICharacterInstance? _followed;
    private List<ICharacterTemplate> _allCharacters = new();
    /// <summary>
    /// The browsing order by template id; null means the order of all playable heroes.
    /// </summary>
    private List<long>? _orderList;
    private bool _listening;

    public HeroUpgradeWindowStyler? WindowStyler { get; set; }
    public AttributesTab? AttributesTab { get; set; }
    public SkillsTab? SkillsTab { get; set; }
    public StarsTab? StarsTab { get; set; }
    public TabGroup? TabGroup { get; set; }
    public Tab? StarsTabButton { get; set; }
    public Label? HeroNameText { get; set; }
    public Label? HeroLevelText { get; set; }
    public Label? HeroDamageText { get; set; }
    public Label? HeroDefenseText { get; set; }
    public Label? HeroHpText { get; set; }
    public Label? PowerView { get; set; }
    public Label? SecondPowerView { get; set; }
    /// <summary>The rarity's icon on its badge.</summary>
    public IconView? RarityIconView { get; set; }
    public UpgradeCostView? UpgradeCostText { get; set; }
    public Image? ClassIcon { get; set; }
    /// <summary>The class's icon on its badge.</summary>
    public IconView? ClassIconView { get; set; }
    /// <summary>Images coloured after the shown hero's rarity (backdrops, frames, the rarity badge).</summary>
    public Image[] RarityTinted { get; set; } = [];
    public Image[] RarityTintedDark { get; set; } = [];
    public HeroFigureLoader? CharacterAnimationLoader { get; set; }
    public Button? StoryButton { get; set; }
    public SceneObject[] StoryObjects { get; set; } = [];
    public SceneObject? HasStoryRewardNotification { get; set; }
    public HeroOfferContainer? OfferContainer { get; set; }

    public HeroData HeroData => _heroData;
    public ICharacterTemplate? CurrentCharacterTemplate { get; private set; }
    /// <summary>
    /// Looked up on each read and not stored, so a hero unlocked while shown is found at once. Null
    /// means that the hero is not owned.
    /// </summary>
    public ICharacterInstance? CurrentCharacterInstance =>
        CurrentCharacterTemplate != null ? _characterService.GetCharacterInstance(CurrentCharacterTemplate.Id) : null;
    public int CurrentCharacterIndex { get; private set; }
    public IReadOnlyList<long>? OrderList => _orderList;
    public ICharacterService Characters => _characterService;
    public IInventory Inventory => _inventory;
    public ILocalizationService Localization => _localization;
    /// <summary>The player's language, which the tabs write their numbers in.</summary>
    public Orv.AddressablesSystem.Abstractions.ILanguageSelection Languages => _languages;

    ICharacterTemplate? IShownHero.CurrentTemplate => CurrentCharacterTemplate;
    ICharacterInstance? IShownHero.CurrentInstance => CurrentCharacterInstance;

    public override string GetWindowName() => WindowName;

    public void Inject(ICharacterService characterService, IInventory inventory, ILocalizationService localization,
        Orv.AddressablesSystem.Abstractions.ILanguageSelection languages)
    {
        _languages = languages;
        _characterService = characterService;
        _inventory = inventory;
        _localization = localization;
    }

    /// <summary>
    /// Hands the tabs the inventory and the hero data, so the services must be injected before this
    /// runs.
    /// </summary>
    protected override void OnInitialize()
    {
        base.OnInitialize();
        AttributesTab?.Initialize(this, _inventory, _heroData);
        SkillsTab?.Initialize(this);
        StarsTab?.Initialize(this, WindowManager);
        StoryButton?.OnClick.AddListener(OnStoryButton);
    }

    /// <summary>Sets the window up for a hero and, when given, the order of next and previous.</summary>
    public void Construct(ICharacterTemplate characterTemplate, IReadOnlyList<long>? orderList)
    {
        ArgumentNullException.ThrowIfNull(characterTemplate);
        // The old hero's events are dropped before the template changes; Follow below subscribes
        // to the new one, or to nothing when it is not owned.
        Unfollow();
        CurrentCharacterTemplate = characterTemplate;
        OfferContainer?.SetHero((int)characterTemplate.Id);
        // A null order keeps the one from an earlier call. The copy matters, because a conversion
        // later replaces an entry in it, and the caller's list must not change with it.
        if (orderList != null)
            _orderList = orderList.ToList();
        Follow();
    }

    /// <summary>Sets the window up for the hero of that template id with no order of its own; false when there is no such hero.</summary>
    public bool ShowHero(long heroId)
    {
        if (_characterService.GetCharacterTemplate(heroId) is not { } template)
            return false;
        Construct(template, null);
        return true;
    }

    /// <summary>The attributes page's level-up button for an owned hero, its recruit button otherwise.</summary>
    public Transform? LevelUpButton =>
        (CurrentCharacterTemplate != null && GetCharacterAvailability(CurrentCharacterTemplate.Id) ? AttributesTab?.UpgradeHeroButton : AttributesTab?.RecruitHeroButton)?.Transform;

    protected override void OnShowCallback()
    {
        CurrentCharacterIndex = 0;
        _allCharacters = _characterService.GetPlayableTemplates();
        // A window opened without a hero shows the first playable hero.
        if (CurrentCharacterTemplate == null && _allCharacters.Count > 0)
        {
            CurrentCharacterTemplate = _allCharacters[0];
            Follow();
        }
        // Worked out only now, since it needs the loaded hero list and the final choice of hero.
        CurrentCharacterIndex = IndexOfShown();
        TabGroup?.SetActiveTab(0);
        AttributesTab?.SetupNavigation();
        SkillsTab?.SetupNavigation();
        UpdateView();
        // Guards against doubled handlers when the callback runs again without a hide between. The
        // inventory counts too, because the price line shows how much the player holds.
        if (!_listening)
        {
            _listening = true;
            _characterService.OnCharacterUnlocked += OnCharacterUnlocked;
            _inventory.OnChanged += UpdateView;
        }
        MapCamera?.DeactivateController();
        base.OnShowCallback();
    }

    /// <summary>
    /// Undoes what showing set up: navigation, the followed hero's events, the service events, the
    /// figure and the map camera's pause.
    /// </summary>
    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        AttributesTab?.ClearNavigation();
        SkillsTab?.ClearNavigation();
        StarsTab?.Dispose();
        Unfollow();
        if (_listening)
        {
            _listening = false;
            _characterService.OnCharacterUnlocked -= OnCharacterUnlocked;
            _inventory.OnChanged -= UpdateView;
        }
        CharacterAnimationLoader?.Stop();
        // The map camera stays off while the heroes list is still open; with the list closed, or
        // with no window manager, it is switched on again.
        if (WindowManager?.TryGetOpenedWindow<HeroesListWindow>(out _) != true)
            MapCamera?.ActivateController();
    }

    /// <summary>
    /// The place in the browsing order if there is one, otherwise among all playable heroes; -1
    /// when the hero is in neither or none is shown.
    /// </summary>
    private int IndexOfShown()
    {
        if (CurrentCharacterTemplate == null)
            return -1;
        return _orderList != null
            ? _orderList.IndexOf(CurrentCharacterTemplate.Id)
            : _allCharacters.FindIndex(t => t.Id == CurrentCharacterTemplate.Id);
    }

    /// <summary>
    /// Steps to the neighbouring hero, moves the event subscriptions over and redraws. An empty
    /// list is left at once, which also avoids a division by zero below.
    /// </summary>
    public void OnNavigateCharacter(bool isNext)
    {
        var count = _orderList?.Count ?? _allCharacters.Count;
        if (count == 0)
            return;
        Unfollow();
        // Wraps at both ends: of 5 heroes, next from 4 gives 0 and previous from 0 gives 4. An
        // index of -1 works as well, giving 0 for next and 4 for previous.
        CurrentCharacterIndex = isNext ? (CurrentCharacterIndex + 1) % count : CurrentCharacterIndex < 1 ? count - 1 : CurrentCharacterIndex - 1;
        // The order may hold an id that is not among the playable heroes. The shown hero then
        // stays, but the index has moved, so another press goes on past that entry.
        var next = _orderList != null
            ? _allCharacters.FirstOrDefault(t => t.Id == _orderList[CurrentCharacterIndex])
            : _allCharacters[CurrentCharacterIndex];
        if (next != null)
            CurrentCharacterTemplate = next;
        if (CurrentCharacterTemplate != null)
            OfferContainer?.SetHero((int)CurrentCharacterTemplate.Id);
        Follow();
        UpdateView();
    }

    /// <summary>
    /// The data must be read before drawing, since UpdateUI takes its numbers from _heroData and
    /// would otherwise show the previous state.
    /// </summary>
    public void UpdateView()
    {
        UpdateHeroDataFromCharacter();
        UpdateUI();
    }

    public void UpdateHeroDataFromCharacter()
    {
        if (CurrentCharacterTemplate != null)
            _heroData.Read(CurrentCharacterTemplate, CurrentCharacterInstance);
    }

    public bool GetCharacterAvailability(long characterId) => _characterService.GetCharacterInstance(characterId) != null;

    public string GetHeroName() => HeroServices.Text(_localization, _heroData.Name);

    /// <summary>
    /// Draws everything from _heroData and the current template, so UpdateHeroDataFromCharacter has
    /// to run first. Without a template it leaves the window as it is.
    /// </summary>
    public void UpdateUI()
    {
        var template = CurrentCharacterTemplate;
        if (template == null)
            return;
        var instance = CurrentCharacterInstance;
        SetText(HeroNameText, GetHeroName());
        // When the key has no translation the English pattern is used, so level 7 reads "Level 7"
        // and not a bare key.
        var levelFormat = _localization.HasIdent(LevelKey) ? _localization.Translate(LevelKey) : "Level {0}";
        SetText(HeroLevelText, string.Format(CultureInfo.InvariantCulture, levelFormat, _heroData.Level));
        SetText(HeroDamageText, HeroLook.Number(_heroData.Damage));
        SetText(HeroDefenseText, HeroLook.Number(_heroData.Defense));
        SetText(HeroHpText, HeroLook.Number(_heroData.Hp));
        SetText(PowerView, HeroLook.Number(_heroData.Power));
        SetText(SecondPowerView, HeroLook.Number(_heroData.Power));
        RarityIconView?.Show(HeroLook.RarityIcon(_heroData.Rarity));
        ClassIconView?.Show(HeroLook.ClassIcon(_heroData.HeroClass));
        if (UpgradeCostText != null)
        {
            if (instance?.Level.Next != null && _heroData.UpgradeCost is { Items.Count: > 0 } cost)
            {
                // The label shows only the first item of the price, set against the amount held;
                // an item missing from the inventory counts as 0.
                var item = cost.Items[0];
                UpgradeCostText.SetCostAmount(item, _inventory.GetItemByTypeAndId(item.Type, item.Id)?.Quantity ?? 0);
            }
            else
                UpgradeCostText.SetCustomText("MAX");
        }
        WindowStyler?.ApplyPreset(_heroData.Rarity);
        foreach (var image in RarityTinted)
            image.Color = HeroLook.Rarity(_heroData.Rarity);
        foreach (var image in RarityTintedDark)
            image.Color = HeroLook.RarityDark(_heroData.Rarity);
        if (ClassIcon != null)
            ClassIcon.Color = HeroLook.Class(_heroData.HeroClass);
        // Runs on each redraw, not just on a change of hero, because another screen may have put
        // its own hero in the shared figure meanwhile.
        CharacterAnimationLoader?.LoadCharacterAnimation(template.AssetId, template.AnimationOffset.X, template.AnimationOffset.Y,
            template.AnimationScale.X, template.AnimationScale.Y);
        SkillsTab?.LoadAbilities();
        AttributesTab?.UpdateUpgradeButtonVisibility();
        AttributesTab?.ShowStats(template, instance);
        if (instance != null)
        {
            StarsTab?.UpdateView();
            StarsTabButton?.SceneObject.SetActive(true);
        }
        else
        {
            // Stars are for owned heroes only. If that tab is open when an unowned hero comes up,
            // the first tab is chosen before the button is hidden, so that the active tab is not a
            // hidden one.
            if (StarsTabButton != null && TabGroup?.ActiveTab == StarsTabButton)
                TabGroup.SetActiveTab(0);
            StarsTabButton?.SceneObject.SetActive(false);
        }
        var chain = template.StoryQuestChain;
        // The story belongs to owned heroes with a quest chain. The && below also keeps a null
        // chain from being passed to HasCompletable.
        var hasStory = instance != null && chain != null;
        foreach (var o in StoryObjects)
            o.SetActive(hasStory);
        HasStoryRewardNotification?.SetActive(hasStory && StoryQuestProgress.HasCompletable(chain));
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    /// <summary>
    /// Reacts only when the unlocked hero is the one shown. Until then there was no instance to
    /// subscribe to, so Follow runs again here before the redraw.
    /// </summary>
    private void OnCharacterUnlocked(ICharacterInstance instance, bool _)
    {
        var shown = CurrentCharacterInstance;
        if (shown == null || shown.Id != instance.Id)
            return;
        Unfollow();
        Follow();
        UpdateView();
    }

    /// <summary>
    /// Subscribes to the shown hero's instance. It does not release an earlier one, so callers
    /// switching heroes must call Unfollow first.
    /// </summary>
    private void Follow()
    {
        var instance = CurrentCharacterInstance;
        // An unowned hero has no events to follow, and an instance already followed is skipped,
        // because subscribing twice would redraw twice for each change.
        if (instance == null || ReferenceEquals(instance, _followed))
            return;
        _followed = instance;
        instance.OnConverted += OnConverted;
        instance.OnStarRankChanged += OnStarRankChanged;
        instance.OnLevelChanged += OnLevelChanged;
        instance.OnAbilityChanged += OnAbilityChanged;
    }

    /// <summary>
    /// Releases the remembered instance, not the current one, since the template may already have
    /// changed. Calling it again does nothing.
    /// </summary>
    private void Unfollow()
    {
        if (_followed == null)
            return;
        _followed.OnConverted -= OnConverted;
        _followed.OnStarRankChanged -= OnStarRankChanged;
        _followed.OnLevelChanged -= OnLevelChanged;
        _followed.OnAbilityChanged -= OnAbilityChanged;
        _followed = null;
    }

    private void OnLevelChanged(ICharacterInstance _) => UpdateView();
    private void OnStarRankChanged(ICharacterInstance _) => UpdateView();
    private void OnAbilityChanged(IAbilityInstance _) => UpdateView();

    /// <summary>
    /// Switches the window to the hero this one turns into, keeping the browsing order usable, then
    /// announces the new hero in its own window.
    /// </summary>
    private void OnConverted(ICharacterInstance converted)
    {
        _allCharacters = _characterService.GetPlayableTemplates();
        var oldTemplate = converted.Template;
        var into = oldTemplate.ConversionCharacter;
        // Looked up by the old id before anything is changed, as this tells which entry of the
        // order has to be replaced.
        var at = _orderList?.IndexOf(oldTemplate.Id) ?? -1;
        Unfollow();
        if (into != null)
            CurrentCharacterTemplate = into;
        if (at < 0)
        {
            // The old hero was not in the order, or there was none, so browsing goes back to all
            // playable heroes and the index is found again in that list.
            _orderList = null;
            CurrentCharacterIndex = IndexOfShown();
        }
        else if (into != null)
            _orderList![at] = into.Id;
        if (CurrentCharacterTemplate != null)
            OfferContainer?.SetHero((int)CurrentCharacterTemplate.Id);
        Follow();
        UpdateView();
        if (into != null)
            _ = WindowManager?.ShowAsync(WindowKeys.HeroUnlockedWindow, w => (w as Orv.GachaSystem.Abstractions.IHeroUnlockedWindow)?.SetHero(into.Id));
    }

    /// <summary>
    /// Opens the story for the instance held at the click, so the setup callback gets that hero
    /// even if another one is shown by then. An unowned hero or one without a chain does nothing.
    /// </summary>
    private void OnStoryButton()
    {
        var instance = CurrentCharacterInstance;
        if (instance?.Template.StoryQuestChain == null)
            return;
        _ = WindowManager?.ShowAsync<HeroStoryWindow>(w => w.SetCharacter(instance));
    }

    /// <summary>
    /// A window can be destroyed while still following a hero, and the instance's events would then
    /// go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        Unfollow();
        base.OnDestroy();
    }
}

/// <summary>A debug button that opens the hero upgrade window without setting it up: it shows the hero it showed last.</summary>
public sealed class TestHeroUpgrade : Component
{
    private bool _wired;
    private IWindowManager? _windows;

    public Button? Button { get; set; }

    public void Inject(IWindowManager windows) => _windows = windows;

    protected override void Awake()
    {
        // Keeps a repeated call from adding the listener twice, which would open the window twice
        // per click.
        if (_wired)
            return;
        _wired = true;
        Button?.OnClick.AddListener(() => _ = _windows?.ShowAsync<HeroUpgradeWindow>());
    }
}
