using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.AudioSystem.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.Runtime;

public enum ButtonColor
{
    Green = 0,
    Purple = 1,
    Gold = 2,
    Grey = 3,
}

/// <summary>The coloured action button with its cost line.</summary>
public sealed class ColoredButton : Component
{
    public const string ClickSound = "sound_on_click_button";
    private IAudioManager _audioManager = null!;

    /// <summary>The services this component uses.</summary>
    public void Inject(IAudioManager audioManager, IAssetsManager assetsManager)
    {
        _audioManager = audioManager;
        _assetManager = assetsManager;
    }

    private Dictionary<ButtonColor, StyleData>? _styleMap;
    private CostUIItem[] _costItemViews = [];
    private IAssetsManager _assetManager = null!;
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

    /// <summary>The face of a button that cannot be used now: an inactive one, or one whose price cannot be paid.</summary>
    public static readonly Color GreyedFace = Color.FromBytes(0x6E, 0x73, 0x7C);

    /// <summary>
    /// Whether the price last set can be paid. A price that cannot is drawn on the greyed face, in the button's own
    /// text colour (never in a warning colour on a lit face); the button still takes presses, which lead to the resources.
    /// </summary>
    public bool CanAfford { get; private set; } = true;

    /// <summary>The edge drawn under a greyed face.</summary>
    public static readonly Color GreyedLip = Color.FromBytes(0x4A, 0x4E, 0x56);

    /// <summary>The button's darker edge under its face, when it has one: greyed with the face.</summary>
    public Image? Lip { get; set; }

    private Color? _litFace;
    private Color? _litLip;

    /// <summary>The face (and its edge) in its own colour, or greyed.</summary>
    private void Light(bool lit)
    {
        if (Lip != null)
        {
            _litLip ??= Lip.Color;
            Lip.Color = lit ? _litLip.Value : GreyedLip;
        }
        if (Background == null) return;
        _litFace ??= Background.Color;
        Background.Color = lit ? _litFace.Value : GreyedFace;
        if (ShinyEffect != null) ShinyEffect.Enabled = lit;
    }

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
        CurrentColor = color;
        IsActive = isActive;
    }

    protected override void Awake()
    {
        if (_created)
            return;
        _created = true;
        Button ??= GetComponent<Button>();
        Background ??= GetComponent<Image>();
        _costItemViews = CostGroup?.GetComponentsInChildren<CostUIItem>(includeInactive: true) ?? [];
        if (Button != null)
            Button.OnClick.AddListener(() =>
            {
                if (PlayClickSfx)
                    _audioManager.Play(ClickSound);
            });
        UpgradeView();
    }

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
            foreach (var style in ButtonColors)
                _styleMap.TryAdd(style.Color, style);
        }
        return _styleMap.GetValueOrDefault(CurrentColor);
    }

    private void ApplyActiveLook()
    {
        var style = CurrentStyle();
        IsActive = true;
        if (style != null)
        {
            Title?.SetStyle(style.StyleName);
            foreach (var text in CostTexts)
                text.SetStyle(style.StyleName);
            if (Background != null && _assetManager.GetAsset<Sprite>(style.SpritePath, string.Empty, AssetType.None) is { } sprite)
                Background.Sprite = sprite;
        }
        if (Button != null)
            Button.Interactable = true;
        if (ShinyEffect != null)
            ShinyEffect.Enabled = true;
        Light(CanAfford);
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
        Light(false);
    }

    public void SetText(string text)
    {
        if (Title == null)
            return;
        Title.StyleName = IsActive ? CurrentStyle()?.StyleName ?? Title.StyleName : InactiveFontStyleName;
        Title.SetText(text);
    }

    /// <summary>
    /// A button under a hidden parent has not woken yet, and one woken before its price line was given has none: the
    /// price line's views are looked up then, so that its price is still written, to show when it appears.
    /// </summary>
    private void FindCostViews()
    {
        if (!_created || _costItemViews.Length == 0)
            _costItemViews = CostGroup?.GetComponentsInChildren<CostUIItem>(includeInactive: true) ?? [];
    }

    public void SetCost(ICost cost, bool showFullAmount, bool isColored, bool isOnlyCost)
    {
        FindCostViews();
        if (!ShowCostGroup || _costItemViews.Length == 0)
            return;
        CanAfford = cost.Items.All(item => item.IsValid());
        for (var i = 0; i < _costItemViews.Length; i++)
        {
            var view = _costItemViews[i];
            var show = i < cost.Items.Count;
            view.SceneObject.SetActive(show);
            // On the greyed face the price keeps the text's own colour.
            if (show)
                view.UpdateCost(cost.Items[i], showFullAmount, isColored && CanAfford, isOnlyCost);
        }
        UpgradeView();
    }

    /// <summary>Shows the price line as one word in place of a price (a free spin: "Free"); nothing to pay, so it is affordable.</summary>
    public void SetCostText(string text)
    {
        FindCostViews();
        ShowCostGroup = true;
        CostGroup?.SetActive(true);
        CanAfford = true;
        for (var i = 0; i < _costItemViews.Length; i++)
        {
            _costItemViews[i].SceneObject.SetActive(i == 0);
            if (i == 0)
                _costItemViews[i].SetCustomText(text);
        }
        UpgradeView();
    }

    public void ShowCost()
    {
        ShowCostGroup = true;
        CostGroup?.SetActive(true);
        UpgradeView();
    }

    public void HideCost()
    {
        ShowCostGroup = false;
        CostGroup?.SetActive(false);
        // No price shown, none to pay.
        CanAfford = true;
        if (IsActive) Light(true);
    }

    public void ShowHint() => Hint?.SetActive(true);
    public void HideHint() => Hint?.SetActive(false);
    public void SetTitleVisible(bool visible) => Title?.SceneObject.SetActive(visible);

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
