/*
 * Draws one hero's card in the heroes list, and the shard progress bar used where a hero or star
 * is bought. CardView.Construct binds a hero and hands over to UpdateCharacterAvailabilityState,
 * which looks up ownership again and draws the locked or the open face. An open card follows its
 * instance's events and the inventory, so it redraws without being constructed again, and
 * OnDestroy ends those subscriptions. Inject and the Studio property must be set before Construct,
 * which reads them. PuzzleView works apart from the card and counts only the first item of a cost.
 */
using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>Puts a hero's figure into an image: the shared card portrait of the hero from the portrait studio.</summary>
internal static class HeroPortraits
{
    public static void Show(Image? image, IHeroPortraitStudio? studio, ICharacterTemplate template)
    {
        if (image == null)
            return;
        // With no studio, or no figure for this hero, the portrait is null and the image is
        // hidden, so a reused image does not keep showing another hero.
        var portrait = studio?.GetPortrait(template.AssetId);
        image.SceneObject.SetActive(portrait != null);
        if (portrait != null)
            image.Sprite = new Sprite(portrait.SpriteKey, portrait.PixelWidth, portrait.PixelHeight,
                new RectF(portrait.X, portrait.Y, portrait.Width, portrait.Height), name: "portrait " + template.AssetId);
    }
}

/// <summary>
/// One hero's card in the heroes list: a locked face with the recruit progress of a hero not owned, or an open face
/// with level, stars, class and the first upgrade dot that holds.
/// </summary>
public sealed class CardView : Component, Orv.HeroUpgrading.Abstractions.IHeroCard
{
    /// <summary>
    /// The instance whose events are subscribed. It is kept apart from Instance because Construct
    /// overwrites Instance before Unfollow runs, and the old hero must still be reachable to detach
    /// from it.
    /// </summary>
    private ICharacterInstance? _followed;
    private IInventory _inventory = null!;
    /// <summary>
    /// Guards the inventory subscription, which is made once, at the first owned hero, and lasts
    /// across later heroes until OnDestroy.
    /// </summary>
    private bool _followsInventory;
    private bool _wired;

    public SceneObject? LockedState { get; set; }
    public SceneObject? OpenState { get; set; }
    public Image? HeroIcon { get; set; }
    public Label? NameText { get; set; }
    public SceneObject? RecruitLabel { get; set; }
    public Image? ProgressFill { get; set; }
    public Label? ProgressText { get; set; }
    public Image? ClassImage { get; set; }
    /// <summary>The class's icon on its badge.</summary>
    public IconView? ClassIconView { get; set; }
    public SceneObject? ReadyToRecruitDot { get; set; }
    public StarsView? StarsView { get; set; }
    public Label? LevelText { get; set; }
    /// <summary>The rarity's icon on its badge.</summary>
    public IconView? RarityIconView { get; set; }
    public Image[] Gradients { get; set; } = [];
    public UpgradeNotificationView[] UpgradeNotifications { get; set; } = [];
    public Button? RecruitButton { get; set; }
    public Button? OpenHeroButton { get; set; }
    /// <summary>The tint of a hero not owned yet: his own figure, darkened almost to a silhouette.</summary>
    public Color LockedPortraitTint { get; set; } = new(0.24f, 0.24f, 0.3f, 1f);

    public IHeroPortraitStudio? Studio { get; set; }
    public Orv.AddressablesSystem.Abstractions.ILocalizationService? Localization { get; set; }

    public void Inject(IInventory inventory, Orv.AddressablesSystem.Abstractions.ILocalizationService localization)
    {
        _inventory = inventory;
        Localization = localization;
    }

    public ICharacterTemplate? Template { get; private set; }
    public ICharacterService? Characters { get; private set; }
    public ICharacterInstance? Instance { get; private set; }

    /// <summary>
    /// A hero not owned yields 0 here and for power, level and star, so the sort keys work without
    /// an instance.
    /// </summary>
    public long Id => Instance?.Id ?? 0;
    public int Power => Instance?.Power ?? 0;
    public int Level => Instance?.Level.Level ?? 0;
    /// <summary>
    /// Flattens star and segment into one sortable number: star 2, segment 3 gives 2 ×
    /// SegmentsPerStar + 3, which ranks above star 2, segment 2.
    /// </summary>
    public int Star => Instance == null ? 0 : Instance.StarLevel.Level * StarLevelKey.SegmentsPerStar + Instance.StarLevel.Segment;
    public CharacterRarityType Rarity => Template?.Rarity ?? CharacterRarityType.None;
    public CharacterClassType Class => Template?.Class ?? CharacterClassType.None;
    public HeroSortKeys SortKeys => new(Id, Power, Rarity, Level, Class, Star);

    public event Action<ICharacterTemplate>? OnClicked;

    protected override void Awake() => Wire();

    /// <summary>
    /// Called from both Awake and Construct, whichever comes first; the flag keeps a click from
    /// being reported twice. The buttons must be assigned before the first call, as later ones do
    /// nothing.
    /// </summary>
    private void Wire()
    {
        if (_wired)
            return;
        _wired = true;
        RecruitButton?.OnClick.AddListener(Click);
        OpenHeroButton?.OnClick.AddListener(Click);
    }

    /// <summary>
    /// Both buttons raise the same event, so a listener must check ownership itself to tell
    /// recruiting from opening.
    /// </summary>
    private void Click()
    {
        if (Template != null)
            OnClicked?.Invoke(Template);
    }

    /// <summary>
    /// Missing buttons are dropped, so positions shift: without a recruit button the open button is
    /// at index 0.
    /// </summary>
    public Button[] GetClickButtons() => new[] { RecruitButton, OpenHeroButton }.Where(b => b != null).Select(b => b!).ToArray();

    public void Construct(ICharacterTemplate characterTemplate, ICharacterService characterService)
    {
        Wire();
        Template = characterTemplate;
        Characters = characterService;
        Instance = characterService.GetCharacterInstance(characterTemplate.Id);
        HeroPortraits.Show(HeroIcon, Studio, characterTemplate);
        if (NameText != null)
            NameText.Text = HeroServices.Text(Localization, characterTemplate.Name);
        RarityIconView?.Show(HeroLook.RarityIcon(characterTemplate.Rarity));
        // A hero without an unlock cost cannot be recruited from the card, so its button is not
        // interactable.
        if (RecruitButton != null)
            RecruitButton.Interactable = characterTemplate.UnlockCost != null && _inventory.IsHasItems(characterTemplate.UnlockCost) == true;
        UpdateCharacterAvailabilityState();
    }

    public void UpdateView() => UpdateCharacterAvailabilityState();

    public void UpdateCharacterAvailabilityState()
    {
        if (Template == null || Characters == null)
            return;
        // Detaching first makes repeated calls harmless: the handlers below are never attached
        // twice to one instance, nor left on the previous hero.
        Unfollow();
        // Looked up again because the hero may have been recruited since Construct, which turns a
        // locked card into an open one.
        Instance = Characters.GetCharacterInstance(Template.Id);
        var owned = Instance != null;
        OpenState?.SetActive(owned);
        LockedState?.SetActive(!owned);
        if (HeroIcon != null)
            HeroIcon.Color = owned ? Color.White : LockedPortraitTint;
        if (Instance == null)
        {
            DrawLocked();
            return;
        }
        _followed = Instance;
        _followed.OnStarRankChanged += OnOpenChanged;
        _followed.OnLevelChanged += OnOpenChanged;
        _followed.OnAbilityChanged += OnAbilityChanged;
        if (!_followsInventory)
        {
            _followsInventory = true;
            _inventory.OnChanged += UpdateNotifications;
        }
        DrawOpen();
    }

    private void OnOpenChanged(ICharacterInstance _) => DrawOpen();

    /// <summary>
    /// The card shows no ability data of its own, so only the dots need asking again.
    /// </summary>
    private void OnAbilityChanged(IAbilityInstance _) => UpdateNotifications();

    private void DrawLocked()
    {
        var cost = Template!.UnlockCost;
        // The bar counts the first cost item only, while the recruit label and dot test the whole
        // cost. With 40 of 40 shards but a second item missing, progress is passed as 40 of 40 and
        // the label stays off.
        var first = cost?.Items.Count > 0 ? cost.Items[0] : null;
        var needed = first?.Amount ?? 0;
        // An item absent from the inventory counts as 0 held.
        var held = first == null ? 0 : _inventory.GetItemByTypeAndId(first.Type, first.Id)?.Quantity ?? 0;
        var enough = cost != null && _inventory.IsHasItems(cost) == true;
        RecruitLabel?.SetActive(enough);
        ReadyToRecruitDot?.SetActive(enough);
        if (ProgressText != null)
            ProgressText.Text = UpgradeTexts.Progress(held, needed);
        if (ProgressFill != null)
            ProgressFill.FillAmount = UpgradeTexts.ProgressFill(held, needed);
        DrawClass();
        DrawGradient();
    }

    private void DrawOpen()
    {
        if (Instance == null)
            return;
        if (LevelText != null)
            Orv.Localization.Runtime.LocalizationLabel.Of(LevelText).SetKeyAndFormatValue(UpgradeTexts.LevelKey, Instance.Level.Level);
        StarsView?.Construct(Instance.StarLevel.Level, Instance.StarLevel.Segment);
        // Cleared here because the same card may have shown its locked face, with this dot on,
        // before the hero was recruited.
        ReadyToRecruitDot?.SetActive(false);
        DrawClass();
        UpdateNotifications();
        DrawGradient();
    }

    private void DrawClass()
    {
        if (ClassImage != null)
            ClassImage.Color = HeroLook.Class(Class);
        ClassIconView?.Show(HeroLook.ClassIcon(Class));
    }

    /// <summary>The card wears its rarity's colour, the one the rarity has on every other screen.</summary>
    private void DrawGradient()
    {
        foreach (var image in Gradients)
            image.Color = HeroLook.Rarity(Rarity);
    }

    /// <summary>Asks the dots in priority order until one holds; the ones after it are hidden without asking.</summary>
    public void UpdateNotifications()
    {
        if (Template == null)
            return;
        var found = false;
        foreach (var dot in UpgradeNotifications)
        {
            if (found)
            {
                dot.Hide();
                continue;
            }
            found = dot.TryShow(Template);
        }
    }

    /// <summary>
    /// Does nothing when no instance is followed, so it can run on every refresh and again on
    /// destroy. The inventory subscription is left alone.
    /// </summary>
    private void Unfollow()
    {
        if (_followed == null)
            return;
        _followed.OnStarRankChanged -= OnOpenChanged;
        _followed.OnLevelChanged -= OnOpenChanged;
        _followed.OnAbilityChanged -= OnAbilityChanged;
        _followed = null;
    }

    protected override void OnDestroy()
    {
        // The instance and the inventory would otherwise keep calling handlers on a destroyed
        // card.
        Unfollow();
        if (_followsInventory)
            _inventory.OnChanged -= UpdateNotifications;
        _followsInventory = false;
        OnClicked = null;
    }
}

/// <summary>The hero-shard progress towards a price, with a button that leads to the gacha.</summary>
public sealed class PuzzleView : Component
{
    private bool _wired;

    public Image? FillImage { get; set; }
    public Label? ProgressText { get; set; }
    /// <summary>The icon of the item the bar counts (the hero's shards).</summary>
    public IconView? ShardIconView { get; set; }
    public Button? AddButton { get; set; }
    public SceneObject? AddButtonObject { get; set; }

    public IInventory? Inventory { get; set; }
    public ICharacterService? Characters { get; set; }
    public IGachaSystem? Gacha { get; set; }
    public IWindowManager? Windows { get; set; }

    public void Inject(IInventory inventory, IGachaSystem gacha, IWindowManager windows)
    {
        Inventory = inventory;
        Gacha = gacha;
        Windows = windows;
    }

    public float Fill { get; private set; }
    public event Action? OnNavigate;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired)
            return;
        _wired = true;
        // Reads Windows at click time, so Inject may come after wiring. OnNavigate follows without
        // waiting for the gacha window to open, and is raised even when there is no window
        // manager.
        AddButton?.OnClick.AddListener(() =>
        {
            _ = Windows?.ShowAsync(WindowKeys.GachaMainWindow);
            OnNavigate?.Invoke();
        });
    }

    public void Construct(ICharacterTemplate characterTemplate) => Draw(characterTemplate.UnlockCost);

    /// <summary>
    /// At the last star there is no next cost, so the bar is drawn as 0 of 0.
    /// </summary>
    public void Construct(ICharacterStarLevel starLevel, string characterAssetId) => Draw(starLevel.Next?.Cost);

    private void Draw(Orv.Cost.Abstractions.ICost? cost)
    {
        Wire();
        // The add button shows only while a gacha is active; without a gacha system it is hidden.
        AddButtonObject?.SetActive(Gacha != null && Gacha.TryGetActiveGachaModel(out _));
        var first = cost?.Items.Count > 0 ? cost.Items[0] : null;
        var needed = first?.Amount ?? 0;
        var held = first == null ? 0 : Inventory?.GetItemByTypeAndId(first.Type, first.Id)?.Quantity ?? 0;
        // Stored even when no image is assigned, so the fill can be read from the property.
        Fill = UpgradeTexts.ProgressFill(held, needed);
        if (FillImage != null)
            FillImage.FillAmount = Fill;
        if (ProgressText != null)
            ProgressText.Text = UpgradeTexts.Progress(held, needed);
        // Without a cost item the icon stays as it was; an item with no icon of its own gets the
        // general shard icon.
        if (first != null)
            ShardIconView?.Show(IconIds.Item(first.Type, first.Id) ?? IconIds.Shard);
    }
}
