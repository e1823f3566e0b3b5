/*
 * Provides reusable UI widgets as scene components: styled texts, cost and requirement lines, a
 * coloured action button, press-and-hold repetition, a resource counter, link rows with dividers
 * and small helpers. Callers push data in through the update, set, show and initialize methods,
 * and the widgets write it to labels, images and buttons that may be unassigned, hence the many
 * null checks. The coloured button passes its cost entries to child cost lines and its texts
 * through text stylers, so colour, active state and text style change together. Services are found
 * through the World, and several widgets keep them after first use. Link rows raise an event when
 * enabled or disabled, and dividers under the same parent respond by recomputing their own
 * visibility.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Layers;
using Orv.AudioSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.GachaSystem.Abstractions;
using Orv.Heroes.Abstractions;
using Orv.Items.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Platform;
using Orv.Ui.Runtime.Navigation;

namespace Orv.Ui.Runtime;

/// <summary>
/// The numbers matter to callers, because SetButtonColor casts a plain int to this enum.
/// </summary>
public enum ButtonColor
{
    Green = 0,
    Purple = 1,
    Gold = 2,
    Grey = 3,
}

/// <summary>The look of one button colour.</summary>
public sealed class StyleData
{
    /// <summary>
    /// Key of the button's style lookup. If two entries share a colour, the first one in the array
    /// is used.
    /// </summary>
    public ButtonColor Color { get; set; }
    /// <summary>Path of the button's background sprite among the packaged resources.</summary>
    public string SpritePath { get; set; } = string.Empty;
    /// <summary>Text style of the title and cost texts.</summary>
    public string StyleName { get; set; } = string.Empty;
}

/// <summary>Keeps one style on a rich-text label: a text never carries more than one style tag.</summary>
public sealed class TextStyler : Component
{
    public Label? TextElement { get; set; }
    public string StyleName { get; set; } = string.Empty;

    protected override void Awake() => TextElement ??= GetComponent<Label>();

    /// <summary>
    /// Passing null restyles the label's current text. Without a label the input comes back
    /// unstyled, with null turned into an empty string.
    /// </summary>
    public string GetStyledText(string style, string? text)
    {
        var element = TextElement ?? GetComponent<Label>();
        if (element == null)
        {
            UiLog.Of(World).Warning("TextElement is not assigned!");
            return text ?? string.Empty;
        }
        return StyledText.Restyle(style, text ?? element.Text);
    }

    public void SetStyle(string style)
    {
        // Stored before the label is looked up, so a later SetText uses this style even if no
        // label was found now.
        StyleName = style;
        var element = TextElement ?? GetComponent<Label>();
        if (element == null)
        {
            UiLog.Of(World).Warning("TextElement is not assigned!");
            return;
        }
        element.Text = GetStyledText(style, element.Text);
    }

    /// <summary>
    /// Replaces the label's text and wraps it in the style last stored in StyleName, so callers
    /// pass plain text and need not repeat the style.
    /// </summary>
    public void SetText(string text)
    {
        var element = TextElement ?? GetComponent<Label>();
        if (element == null)
        {
            UiLog.Of(World).Warning("TextElement is not assigned!");
            return;
        }
        element.Text = GetStyledText(StyleName, text);
    }
}

/// <summary>One cost item line: its icon, the owned/required text and an affordability check mark.</summary>
public sealed class CostUIItem : Component
{
    private IInventory? _inventory;
    private IAssetsManager? _assetsManager;

    public Image? Bg { get; set; }
    public Button? BtnGo { get; set; }
    public Image? IconCheck { get; set; }
    public Label? TxtCost { get; set; }
    public string DoneIconPath { get; set; } = "icon_done";
    public string CrossIconPath { get; set; } = "icon_cross";

    public void EnableBG(bool enable) => Bg?.SceneObject.SetActive(enable);

    /// <summary>
    /// Refreshes the whole line for one cost entry. The background and the go button are hidden on
    /// each call, so a caller that wants the background must call EnableBG(true) afterwards.
    /// </summary>
    public void UpdateCost(ICostItem item, bool showFullAmount, bool isColored, bool isOnlyCost)
    {
        EnableBG(false);
        _inventory ??= UiServices.Find<IInventory>(World);
        _assetsManager ??= UiServices.Find<IAssetsManager>(World);
        BtnGo?.SceneObject.SetActive(false);
        // Without an inventory the item counts as not owned, so the cross icon is chosen.
        var has = _inventory?.IsHasItem(item) ?? false;
        if (IconCheck != null)
            IconCheck.Sprite = _assetsManager?.GetAsset<Sprite>(has ? DoneIconPath : CrossIconPath, string.Empty, AssetType.None);
        // The isColored flag only has an effect together with showFullAmount; the shorter form
        // does not receive it.
        if (TxtCost != null)
            TxtCost.Text = showFullAmount ? item.ToStringWithColor(isOnlyCost, isColored) : item.ToColoredString(isOnlyCost);
    }
}

/// <summary>
/// Selects the translated prefix in front of a requirement line; None gives no prefix.
/// </summary>
public enum TitleType
{
    None = 0,
    Unlock = 1,
    Upgrade = 2,
}

/// <summary>A line listing requirements, with a go button that leads to the last unmet one.</summary>
public sealed class RequirementUIItem : Component
{
    public const string UNLOCK_REQ_LOCALE = "UI_Unlock_Requirements";
    public const string UPGRADE_REQ_LOCALE = "UI_Upgrade_Requirements";

    private IAssetsManager? _assetsManager;
    private ILocalizationService? _localizationService;
    private INavigationSystem? _navigationSystem;
    /// <summary>
    /// The delegate currently attached to BtnGo. It is kept because RemoveListener needs the same
    /// instance that was added.
    /// </summary>
    private Action? _goAction;

    public Image? Bg { get; set; }
    public TextStyler? TextStyler { get; set; }
    public Image? CheckIcon { get; set; }
    public Button? BtnGo { get; set; }
    public string DoneIconPath { get; set; } = "icon_done";
    public string CrossIconPath { get; set; } = "icon_cross";

    /// <summary>
    /// Raised after the navigation call has returned, so listeners run once navigation has been
    /// requested.
    /// </summary>
    public event Action? OnNavigate;

    /// <summary>
    /// Reads the button's parent, because UpdateItems shows and hides that parent and not the
    /// button itself.
    /// </summary>
    public bool GoVisible => BtnGo?.SceneObject.Parent?.ActiveSelf ?? false;

    public void EnableBG(bool enable) => Bg?.SceneObject.SetActive(enable);

    public void UpdateItem(IRequirement requirement, bool useTextStyler, TitleType title) =>
        UpdateItems([requirement], useTextStyler, title);

    /// <summary>
    /// Rebuilds the line from scratch: each requirement is checked and translated, the texts are
    /// joined with commas, and the go button and check icon are set from the result. An empty
    /// sequence counts as fulfilled and shows the done icon.
    /// </summary>
    public void UpdateItems(IEnumerable<IRequirement> requirements, bool useTextStyler, TitleType title)
    {
        EnableBG(false);
        // Detaches the previous action first. Otherwise each refresh would add another listener
        // and one click would navigate several times, also to outdated targets.
        if (BtnGo != null && _goAction != null)
        {
            BtnGo.OnClick.RemoveListener(_goAction);
            _goAction = null;
        }
        _assetsManager ??= UiServices.Find<IAssetsManager>(World);
        _localizationService ??= UiServices.Find<ILocalizationService>(World);
        _navigationSystem ??= UiServices.Find<INavigationSystem>(World);

        IRequirement? unmet = null;
        var texts = new List<string>();
        foreach (var requirement in requirements)
        {
            var met = requirement.Check();
            // Later failures overwrite earlier ones: if the second and third of three requirements
            // fail, the go button leads to the third.
            if (!met)
                unmet = requirement;
            var (shortKey, shortParams) = requirement.GetShortLocaleWithParams();
            // The short wording is used only if the localization service knows its key. Without a
            // service the comparison with true fails and the full wording is taken.
            var (key, args) = _localizationService?.HasIdent(shortKey) == true ? (shortKey, shortParams) : requirement.GetLocaleWithParams();
            // With no localization service the raw key is shown in place of a translation.
            var text = _localizationService?.TranslateFormat(key, args) ?? key;
            if (useTextStyler)
                text = StyledText.Restyle(met ? TextStyleConstants.STYLE_1_NOTOSANS : TextStyleConstants.STYLE_4_NOTOSANS, text);
            texts.Add(text);
        }
        var line = string.Join(", ", texts);
        var prefix = title switch
        {
            TitleType.Unlock => Translate(UNLOCK_REQ_LOCALE) + " ",
            TitleType.Upgrade => Translate(UPGRADE_REQ_LOCALE) + " ",
            _ => string.Empty,
        };
        var element = TextStyler?.TextElement;
        if (element != null)
            element.Text = prefix + line;

        var goParent = BtnGo?.SceneObject.Parent;
        // The go button needs both an unmet requirement and a navigation system that can reach it.
        // In all other cases its parent is hidden and no action stays attached.
        if (unmet != null && _navigationSystem != null && _navigationSystem.CanNavigate(unmet))
        {
            goParent?.SetActive(true);
            var target = unmet;
            _goAction = () =>
            {
                _navigationSystem.Navigate(target);
                OnNavigate?.Invoke();
            };
            if (BtnGo != null)
                BtnGo.OnClick.AddListener(_goAction);
        }
        else
        {
            goParent?.SetActive(false);
        }

        if (CheckIcon != null)
            CheckIcon.Sprite = _assetsManager?.GetAsset<Sprite>(unmet != null ? CrossIconPath : DoneIconPath, string.Empty, AssetType.None);
    }

    private string Translate(string key) => _localizationService?.Translate(key) ?? key;
}

/// <summary>The coloured action button with its cost line.</summary>
public sealed class ColoredButton : Component
{
    public const string ClickSound = "sound_on_click_button";

    /// <summary>
    /// Built from ButtonColors on first use and then kept, so ButtonColors has to be filled before
    /// the first look is applied.
    /// </summary>
    private Dictionary<ButtonColor, StyleData>? _styleMap;
    /// <summary>
    /// Collected in Awake. Until then it is empty and SetCost returns without doing anything.
    /// </summary>
    private CostUIItem[] _costItemViews = [];
    private IAssetsManager? _assetManager;
    private bool _created;

    public ButtonColor CurrentColor { get; private set; }
    public bool ShowCostGroup { get; set; } = true;
    public Orv.Ui.Runtime.Tools.UiShineEffect? ShinyEffect { get; set; }
    public Button? Button { get; set; }
    public Image? Background { get; set; }
    public TextStyler? Title { get; set; }
    public SceneObject? CostGroup { get; set; }
    public List<TextStyler> CostTexts { get; set; } = new();
    public SceneObject? Hint { get; set; }
    public bool PlayClickSfx { get; set; } = true;
    public StyleData[] ButtonColors { get; set; } = [];
    public Sprite? InactiveSprite { get; set; }
    public string InactiveFontStyleName { get; set; } = TextStyleConstants.STYLE_2_NOTOSANS;
    public string NegativeFontStyleName { get; set; } = string.Empty;
    public string PositiveFontStyleName { get; set; } = string.Empty;

    public bool IsActive { get; private set; } = true;

    /// <summary>
    /// Switches only the underlying button and leaves IsActive, sprite and text styles alone. Use
    /// CheckActive to change the look as well. Reads false when there is no button.
    /// </summary>
    public bool Interactable
    {
        get => Button?.Interactable ?? false;
        set
        {
            if (Button != null)
                Button.Interactable = value;
        }
    }

    public IReadOnlyList<CostUIItem> CostItemViews => _costItemViews;

    /// <summary>Sets the colour the button starts with (before it is created).</summary>
    public void Configure(ButtonColor color, bool isActive)
    {
        // Only stores the values; Awake applies them through UpgradeView.
        CurrentColor = color;
        IsActive = isActive;
    }

    protected override void Awake()
    {
        // Guards against a second run, which would add the click listener again and play the sound
        // twice per click.
        if (_created)
            return;
        _created = true;
        Button ??= GetComponent<Button>();
        Background ??= GetComponent<Image>();
        // Inactive children are included because SetCost hides unused lines and must be able to
        // show them again.
        _costItemViews = CostGroup?.GetComponentsInChildren<CostUIItem>(includeInactive: true) ?? [];
        if (Button != null)
            Button.OnClick.AddListener(() =>
            {
                if (PlayClickSfx)
                    UiServices.Find<IAudioManager>(World)?.Play(ClickSound);
            });
        UpgradeView();
    }

    /// <summary>
    /// While the button is inactive the colour is only remembered; it becomes visible when
    /// CheckActive(true) next applies the active look.
    /// </summary>
    public void SetButtonColor(int color)
    {
        var value = (ButtonColor)color;
        if (value == CurrentColor)
            return;
        CurrentColor = value;
        if (IsActive)
            ApplyActiveLook();
    }

    public void CheckActive(bool active)
    {
        if (active)
            ApplyActiveLook();
        else
            ApplyInactiveLook();
    }

    /// <summary>
    /// Reapplies the look for the stored active state and brings the cost group in line with
    /// ShowCostGroup. Call it after changing properties directly.
    /// </summary>
    public void UpgradeView()
    {
        CheckActive(IsActive);
        CostGroup?.SetActive(ShowCostGroup);
    }

    private StyleData? CurrentStyle()
    {
        if (_styleMap == null)
        {
            _styleMap = new Dictionary<ButtonColor, StyleData>();
            // TryAdd keeps the first entry for a colour and ignores duplicates instead of
            // throwing.
            foreach (var style in ButtonColors)
                _styleMap.TryAdd(style.Color, style);
        }
        return _styleMap.GetValueOrDefault(CurrentColor);
    }

    private void ApplyActiveLook()
    {
        var style = CurrentStyle();
        IsActive = true;
        // A colour without a style entry keeps the present sprite and text styles, but the button
        // is still made interactable and its shine enabled.
        if (style != null)
        {
            Title?.SetStyle(style.StyleName);
            foreach (var text in CostTexts)
                text.SetStyle(style.StyleName);
            _assetManager ??= UiServices.Find<IAssetsManager>(World);
            // The background is replaced only when the sprite was found, so a failed lookup leaves
            // the old one in place.
            if (Background != null && _assetManager?.GetAsset<Sprite>(style.SpritePath, string.Empty, AssetType.None) is { } sprite)
                Background.Sprite = sprite;
        }
        if (Button != null)
            Button.Interactable = true;
        if (ShinyEffect != null)
            ShinyEffect.Enabled = true;
    }

    private void ApplyInactiveLook()
    {
        if (Background != null)
            Background.Sprite = InactiveSprite;
        if (Button != null)
            Button.Interactable = false;
        IsActive = false;
        Title?.SetStyle(InactiveFontStyleName);
        foreach (var text in CostTexts)
            text.SetStyle(InactiveFontStyleName);
        if (ShinyEffect != null)
            ShinyEffect.Enabled = false;
    }

    public void SetText(string text)
    {
        if (Title == null)
            return;
        // Sets the style name directly rather than through SetStyle, so the label is written just
        // once, by SetText below. An active button whose colour has no style keeps the title's
        // current one.
        Title.StyleName = IsActive ? CurrentStyle()?.StyleName ?? Title.StyleName : InactiveFontStyleName;
        Title.SetText(text);
    }

    public void SetCost(ICost cost, bool showFullAmount, bool isColored, bool isOnlyCost)
    {
        if (!ShowCostGroup || _costItemViews.Length == 0)
            return;
        for (var i = 0; i < _costItemViews.Length; i++)
        {
            var view = _costItemViews[i];
            var show = i < cost.Items.Count;
            view.SceneObject.SetActive(show);
            if (show)
                view.UpdateCost(cost.Items[i], showFullAmount, isColored, isOnlyCost);
        }
        UpgradeView();
    }

    public void ShowCost()
    {
        ShowCostGroup = true;
        CostGroup?.SetActive(true);
        UpgradeView();
    }

    /// <summary>
    /// Clearing the flag also makes SetCost return early, so call ShowCost before setting a new
    /// cost.
    /// </summary>
    public void HideCost()
    {
        ShowCostGroup = false;
        CostGroup?.SetActive(false);
    }

    public void ShowHint() => Hint?.SetActive(true);
    public void HideHint() => Hint?.SetActive(false);
    public void SetTitleVisible(bool visible) => Title?.SceneObject.SetActive(visible);

    /// <summary>
    /// Works on whichever label is passed and does not update any TextStyler's StyleName, so a
    /// later styler call can replace this style.
    /// </summary>
    public void ChangeTextStyle(string style, Label? element)
    {
        if (element == null)
        {
            UiLog.Of(World).Warning("TextElement is not assigned!");
            return;
        }
        element.Text = StyledText.ChangeStyle(style, element.Text);
    }
}

/// <summary>Repeats a button's click while it is held, faster and faster down to a shortest interval.</summary>
public sealed class HoldPressBehavior : Component
{
    private bool _isPointerDown;
    private bool _isHolding;
    /// <summary>
    /// Seconds since the press began; compared with HoldTime to decide when the hold starts.
    /// </summary>
    private float _pointerDownTimer;
    /// <summary>
    /// Seconds since the last repeated press; it grows only while the button can be pressed.
    /// </summary>
    private float _holdTimeCounter;
    private float _currentHoldInvokeFrequency;

    public float HoldTime { get; set; } = 0.5f;
    /// <summary>
    /// When false, holding raises only the started and finished events and never presses
    /// InvokeButton.
    /// </summary>
    public bool SetOnInvokeBehavior { get; set; }
    public Button? InvokeButton { get; set; }
    /// <summary>
    /// Despite the name this is an interval in seconds: the longest one, used for the first repeat.
    /// </summary>
    public float InvokeMaxFrequency { get; set; } = 0.3f;
    /// <summary>
    /// The shortest interval in seconds, the floor that acceleration cannot go below.
    /// </summary>
    public float InvokeMinFrequency { get; set; } = 0.1f;
    /// <summary>
    /// Seconds taken off the interval after each repeat.
    /// </summary>
    public float InvokeAcceleration { get; set; } = 0.02f;

    public event Action? OnHoldStarted;
    public event Action? OnHoldFinished;

    public bool IsHolding => _isHolding;
    public float CurrentInterval => _currentHoldInvokeFrequency;

    protected override void OnEnable() => ResetHold();

    protected override void OnDisable() => Release();

    public void OnPointerDown() => _isPointerDown = true;

    public void OnPointerUp() => Release();

    public void OnPointerExit() => Release();

    /// <summary>
    /// The finished event is raised only if a hold had started, so a short tap raises neither
    /// event. The state is reset afterwards, so handlers still see IsHolding as true.
    /// </summary>
    private void Release()
    {
        if (_isHolding)
            OnHoldFinished?.Invoke();
        ResetHold();
    }

    public void ResetHold()
    {
        _isPointerDown = false;
        _isHolding = false;
        _pointerDownTimer = 0f;
        _holdTimeCounter = 0f;
        _currentHoldInvokeFrequency = InvokeMaxFrequency;
    }

    /// <summary>
    /// Advances the hold by dt seconds. With the defaults the first press comes at 0.5 s, the next
    /// about 0.3 s later, then after 0.28 s, 0.26 s and so on, reaching the 0.1 s floor after ten
    /// repeats.
    /// </summary>
    public void Step(float dt)
    {
        if (!_isPointerDown)
            return;
        _pointerDownTimer += dt;
        if (!_isHolding && _pointerDownTimer >= HoldTime)
        {
            _isHolding = true;
            OnHoldStarted?.Invoke();
            if (SetOnInvokeBehavior && InvokeButton is { Interactable: true })
                InvokeButton.Press();
        }
        // Interactable is checked again because the press above may have disabled the button.
        // While it is disabled the repeats pause, but the hold itself goes on.
        if (_isHolding && SetOnInvokeBehavior && InvokeButton is { Interactable: true })
        {
            _holdTimeCounter += dt;
            if (_holdTimeCounter >= _currentHoldInvokeFrequency)
            {
                // Reset to zero rather than reduced by the interval, so a long frame gives one
                // repeat here and not a burst to catch up.
                _holdTimeCounter = 0f;
                _currentHoldInvokeFrequency = MathF.Max(InvokeMinFrequency, _currentHoldInvokeFrequency - InvokeAcceleration);
                InvokeButton.Press();
            }
        }
    }

    protected override void Update() => Step(World.Time.DeltaTime);
}

/// <summary>A HUD resource counter bound to an inventory item; flying resource icons land on its icon.</summary>
public sealed class HudItemPanel : Component, IResourceTarget
{
    private IInventory? _inventory;
    private IInventoryItem? _inventoryItem;
    private bool _isInitialized;

    public Image? IconRes { get; set; }
    public Label? TxtValue { get; set; }
    /// <summary>The inventory item's label.</summary>
    public string IdItem { get; set; } = string.Empty;

    public string ID => IdItem;
    /// <summary>
    /// Falls back to the panel's own transform when no icon is assigned, so flying icons still have
    /// a destination.
    /// </summary>
    public Transform Target => (IconRes != null ? IconRes.Transform : Transform);

    /// <summary>
    /// Binds the panel to its inventory item. Only the first call counts; later calls return at
    /// once, even with another inventory. IdItem must therefore be set beforehand.
    /// </summary>
    public void Initialize(IInventory inventory)
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        _inventory = inventory;
        _inventoryItem = inventory.GetItemByLabel(IdItem);
        if (_inventoryItem == null)
        {
            // An unknown label shows a zero and leaves the panel without a subscription.
            if (TxtValue != null)
                TxtValue.Text = "0";
            return;
        }
        // Shown once directly so the counter is filled without waiting for the first change event.
        ShowQuantity(_inventoryItem);
        _inventoryItem.OnValueChanged += ShowQuantity;
        var sprite = UiServices.Find<IAssetsManager>(World)?.GetSprite(_inventoryItem.AssetId, SpriteType.Small, string.Empty, AssetType.None);
        if (IconRes != null)
            IconRes.Sprite = sprite;
    }

    private void ShowQuantity(IInventoryItem item)
    {
        // The invariant culture keeps the number format independent of the device's language.
        if (TxtValue != null)
            TxtValue.Text = item.Quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        // Without this the inventory item would keep a reference to the destroyed panel and go on
        // calling it. The field is null if no item was ever bound.
        if (_inventoryItem != null)
            _inventoryItem.OnValueChanged -= ShowQuantity;
    }
}

/// <summary>One link row; reports clicks and enable changes so that separators can follow.</summary>
public sealed class LinkItem : Component
{
    private bool _interactable = true;
    /// <summary>
    /// Style found on the button text at Start, restored when the row becomes interactable again;
    /// null means the text had no style.
    /// </summary>
    private string? _normalTextStyle;
    private bool _wired;

    public Orv.Ui.Runtime.Localization.LocalizedText? Label { get; set; }
    public Button? Button { get; set; }
    public Label? ButtonText { get; set; }
    public string InactiveBtnTextStyle { get; set; } = TextStyleConstants.STYLE_2_NOTOSANS;
    public string[] AdditionalData { get; set; } = [];

    public event Action<LinkItem>? OnClicked;
    public event Action<LinkItem, bool>? OnEnableChanged;

    protected override void Start()
    {
        if (!_wired && Button != null)
        {
            _wired = true;
            Button.OnClick.AddListener(() => OnClicked?.Invoke(this));
        }
        _normalTextStyle = StyledText.StyleOf(ButtonText?.Text);
    }

    /// <summary>
    /// Tells separators that a row has appeared; OnDisable sends the matching false.
    /// </summary>
    protected override void OnEnable() => OnEnableChanged?.Invoke(this, true);

    protected override void OnDisable() => OnEnableChanged?.Invoke(this, false);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            // Setting the same value again does nothing, so the text is restyled only on a real
            // change.
            if (_interactable == value)
                return;
            _interactable = value;
            if (Button != null)
                Button.Interactable = value;
            // Disabling applies the inactive style. Enabling puts the remembered style back, or
            // strips the tag if there was none, so the inactive style does not stick.
            if (ButtonText != null)
                ButtonText.Text = value
                    ? _normalTextStyle == null ? StyledText.Strip(ButtonText.Text) : StyledText.Restyle(_normalTextStyle, ButtonText.Text)
                    : StyledText.Restyle(InactiveBtnTextStyle, ButtonText.Text);
        }
    }
}

/// <summary>A divider among link rows that hides itself where it would not separate two visible links.</summary>
public sealed class LinkSeparator : Component
{
    protected override void Start()
    {
        var parent = SceneObject.Parent;
        // Inactive rows are included, since a row hidden now may be enabled later. These handlers
        // are plain delegates and still run while the separator is inactive, which is how it can
        // show itself again.
        if (parent != null)
            foreach (var item in parent.GetComponentsInChildren<LinkItem>(includeInactive: true))
                item.OnEnableChanged += (_, _) => Check();
        Check();
    }

    /// <summary>
    /// Decides visibility from the neighbours in hierarchy order. Take A, divider 1, hidden B,
    /// divider 2, C: divider 1 has A above and skips B to find C, so it shows; divider 2 has the
    /// hidden B above, so it hides. One divider remains between A and C.
    /// </summary>
    public void Check()
    {
        var parent = SceneObject.Parent;
        if (parent == null)
            return;
        var all = new List<SceneObject>();
        Collect(parent, all);
        var position = all.IndexOf(SceneObject);
        if (position < 0)
            return;

        // If another separator comes before any link row when walking upwards, this one would
        // double it and hides.
        for (var i = position - 1; i >= 0; i--)
        {
            if (all[i].GetComponent<LinkItem>() != null)
                break;
            if (all[i].GetComponent<LinkSeparator>() != null)
            {
                SceneObject.SetActive(false);
                return;
            }
        }

        // Above, the nearest row counts whether visible or not; below, hidden rows are skipped.
        // This difference leaves a single divider where rows in between are hidden.
        LinkItem? above = null;
        for (var i = position - 1; i >= 0 && above == null; i--)
            above = all[i].GetComponent<LinkItem>();
        LinkItem? below = null;
        for (var i = position + 1; i < all.Count && below == null; i++)
            if (all[i].GetComponent<LinkItem>() is { } item && item.SceneObject.ActiveInHierarchy)
                below = item;
        SceneObject.SetActive(above != null && below != null && above.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Lists the node first and then its children, depth first, so list positions follow the order
    /// in the hierarchy.
    /// </summary>
    private static void Collect(SceneObject node, List<SceneObject> result)
    {
        result.Add(node);
        for (var i = 0; i < node.ChildCount; i++)
            Collect(node.GetChild(i), result);
    }
}

/// <summary>Deactivates its object when a touch begins outside its rectangle.</summary>
public sealed class AutoDisableOnOutsideClick : Component
{
    public RectTransform? RectTransform { get; set; }

    protected override void Update()
    {
        // Only a newly begun touch is considered, so dragging a finger out of the rectangle does
        // not close the object.
        if (!UiSpace.TryGetNewTouch(World.Input, out var touch))
            return;
        var rect = RectTransform ?? GetComponent<RectTransform>();
        // With no rectangle to test against, the object stays active.
        if (rect != null && !UiSpace.ContainsScreenPoint(rect, touch))
            SceneObject.SetActive(false);
    }
}

/// <summary>The gang icon of a hero.</summary>
public sealed class GangView : Component
{
    /// <summary>
    /// Name is the key that Show compares with the id it is given.
    /// </summary>
    public sealed record GangItem(string Name, Sprite? Sprite);

    private Dictionary<string, Sprite?>? _gangIcons;

    public List<GangItem> Type { get; set; } = new();
    public Image? GangIcon { get; set; }

    protected override void Awake() => Build();

    private void Build()
    {
        _gangIcons = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        // Assigning through the indexer means the last of several entries with the same name wins.
        foreach (var item in Type)
            _gangIcons[item.Name] = item.Sprite;
    }

    /// <summary>
    /// Builds the lookup itself if Awake has not run yet. An id without an entry sets a null
    /// sprite, so the previous icon does not linger.
    /// </summary>
    public void Show(string heroId)
    {
        if (_gangIcons == null)
            Build();
        if (GangIcon != null)
            GangIcon.Sprite = _gangIcons!.GetValueOrDefault(heroId);
    }
}
