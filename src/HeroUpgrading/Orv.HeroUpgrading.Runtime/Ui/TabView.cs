using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Tools;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>One tab button of the hero upgrade window: its picture follows whether the tab is active.</summary>
public sealed class TabView : Component
{
    private Sprite? _activeSprite;
    private Sprite? _inactiveSprite;
    private bool _isActive;
    private Tab? _tab;

    /// <summary>The tab's background picture.</summary>
    public Image? Background { get; set; }

    /// <summary>The background colours used while no picture is set.</summary>
    public Color? ActiveColor { get; set; }
    public Color? InactiveColor { get; set; }

    /// <summary>Re-checks the tab's upgrade dot; set by whoever owns the dot.</summary>
    public Action? RefreshUpgradeDot { get; set; }

    public bool IsActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            ShowSprite();
        }
    }

    protected override void Awake()
    {
        _tab = GetComponent<Tab>();
        if (_tab == null)
            return;
        _tab.TabActivated += OnTabActivated;
        _tab.TabDeactivated += OnTabDeactivated;
    }

    private void OnTabActivated(Tab _) => Redraw(true);

    private void OnTabDeactivated(Tab _) => Redraw(false);

    private void Redraw(bool active)
    {
        _isActive = active;
        ShowSprite();
        RefreshUpgradeDot?.Invoke();
    }

    public void UpdateSprite(Sprite? activeSprite, Sprite? inactiveSprite)
    {
        _activeSprite = activeSprite;
        _inactiveSprite = inactiveSprite;
        ShowSprite();
        RefreshUpgradeDot?.Invoke();
    }

    private void ShowSprite()
    {
        if (Background is null)
            return;
        Background.Sprite = _isActive ? _activeSprite : _inactiveSprite;
        if ((_isActive ? ActiveColor : InactiveColor) is { } color)
            Background.Color = color;
    }

    protected override void OnDestroy()
    {
        if (_tab == null)
            return;
        _tab.TabActivated -= OnTabActivated;
        _tab.TabDeactivated -= OnTabDeactivated;
    }
}
