using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>One tab button of the hero upgrade window: its picture follows whether the tab is active.</summary>
public sealed class TabView : Component
{
    private Sprite? _activeSprite;
    private Sprite? _inactiveSprite;
    private bool _isActive;

    /// <summary>The tab's background picture.</summary>
    public Image? Background { get; set; }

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

    public void UpdateSprite(Sprite? activeSprite, Sprite? inactiveSprite)
    {
        _activeSprite = activeSprite;
        _inactiveSprite = inactiveSprite;
        ShowSprite();
        RefreshUpgradeDot?.Invoke();
    }

    private void ShowSprite()
    {
        if (Background is not null)
            Background.Sprite = _isActive ? _activeSprite : _inactiveSprite;
    }
}
