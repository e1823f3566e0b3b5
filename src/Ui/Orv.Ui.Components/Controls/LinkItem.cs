using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime;

/// <summary>One link row; reports clicks and enable changes so that separators can follow.</summary>
public sealed class LinkItem : Component
{
    private bool _interactable = true;
    private string? _normalTextStyle;
    private bool _wired;

    public Orv.Localization.Runtime.LocalizationLabel? Label { get; set; }
    public Button? Button { get; set; }
    public Label? ButtonText { get; set; }

    /// <summary>The button's face, greyed while the price cannot be paid (<see cref="ShowPrice"/>).</summary>
    public Image? Face { get; set; }

    /// <summary>Whether the price last shown can be paid.</summary>
    public bool CanAfford { get; private set; } = true;

    private Color? _litFace;

    /// <summary>
    /// Draws the price as the coloured buttons do: a price that cannot be paid on the greyed face; the button still
    /// takes presses where its owner leaves it pressable (they lead to the missing resource).
    /// </summary>
    public void ShowPrice(bool canAfford)
    {
        CanAfford = canAfford;
        if (Face == null) return;
        _litFace ??= Face.Color;
        Face.Color = canAfford ? _litFace.Value : ColoredButton.GreyedFace;
    }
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

    protected override void OnEnable() => OnEnableChanged?.Invoke(this, true);

    protected override void OnDisable() => OnEnableChanged?.Invoke(this, false);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (Button != null)
                Button.Interactable = value;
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
        if (parent != null)
            foreach (var item in parent.GetComponentsInChildren<LinkItem>(includeInactive: true))
                item.OnEnableChanged += (_, _) => Check();
        Check();
    }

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

        LinkItem? above = null;
        for (var i = position - 1; i >= 0 && above == null; i--)
            above = all[i].GetComponent<LinkItem>();
        LinkItem? below = null;
        for (var i = position + 1; i < all.Count && below == null; i++)
            if (all[i].GetComponent<LinkItem>() is { } item && item.SceneObject.ActiveInHierarchy)
                below = item;
        SceneObject.SetActive(above != null && below != null && above.SceneObject.ActiveInHierarchy);
    }

    private static void Collect(SceneObject node, List<SceneObject> result)
    {
        result.Add(node);
        for (var i = 0; i < node.ChildCount; i++)
            Collect(node.GetChild(i), result);
    }
}
