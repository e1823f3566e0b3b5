/*
 * Opens, replaces and closes hint panels on behalf of the places that ask for them. Each Show
 * method obtains its panel through GetTooltip, which first closes whatever the same source had
 * open, then fills the panel and passes it to Show for placement. When the panel is deactivated,
 * its callback reaches CleanupHint, which drops the source's entry and notifies the caller. One
 * dictionary holds the panels by type and another the open ones by source id, and both are filled
 * only after SetUp has run.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Hints.Runtime;

/// <summary>
/// Shows the hint panels, one panel per type, remembering which source opened which panel so that a source
/// showing again replaces its own panel first.
/// </summary>
public sealed class HintsLayer : Component, IHintsLayer
{
    /// <summary>
    /// Reward types that share the simple item panel. The comparison is ordinal, so case matters,
    /// and "hero" is absent because it has a panel of its own.
    /// </summary>
    private static readonly HashSet<string> SimpleRewardTypes = new(StringComparer.Ordinal)
    {
        "heroShardUniversal", "heroShard", "lootboxChoiced", "premium", "bonus", "heroConversion", "lootboxChanced", "questItem", "material",
    };

    private readonly Dictionary<TooltipType, TooltipBase> _hintPopups = new();
    private readonly Dictionary<string, TooltipBase> _activeTooltipsBySourceId = new(StringComparer.Ordinal);
    private bool _setUp;

    public Canvas? Canvas { get; set; }
    public TooltipBase[] Tooltips { get; set; } = [];

    /// <summary>
    /// This is a live view of the dictionary, not a copy, so it changes as panels open and close.
    /// </summary>
    public IReadOnlyDictionary<string, TooltipBase> ActiveBySource => _activeTooltipsBySourceId;

    protected override void Start() => SetUp();

    /// <summary>
    /// Runs once, from Start or from the first GetTooltip, whichever comes first, so a hint can be
    /// requested before Start. Running it again would deactivate open panels and forget their
    /// sources.
    /// </summary>
    private void SetUp()
    {
        if (_setUp)
            return;
        _setUp = true;
        _hintPopups.Clear();
        _activeTooltipsBySourceId.Clear();
        foreach (var tooltip in Tooltips)
        {
            // Panels are keyed by type, so if two share a type the later one is used, though both
            // are hidden.
            _hintPopups[tooltip.Type] = tooltip;
            tooltip.SceneObject.SetActive(false);
        }
    }

    private T? GetTooltip<T>(TooltipType type, string sourceId) where T : TooltipBase
    {
        SetUp();
        // The entry is removed before the panel is hidden, so the closing panel's CleanupHint
        // finds nothing of its own left to remove and only passes on its callback. This happens
        // even if the requested panel turns out not to exist.
        if (_activeTooltipsBySourceId.Remove(sourceId, out var previous))
            previous.Hide();
        // Null covers both an unregistered type and a panel of another class registered under that
        // type; callers then show nothing.
        if (!_hintPopups.TryGetValue(type, out var panel) || panel is not T typed)
            return null;
        // Moved to the end of its siblings so that it is drawn over the other panels, which
        // matters when a child opens over its parent.
        panel.Transform.SetAsLastSibling();
        _activeTooltipsBySourceId[sourceId] = panel;
        return typed;
    }

    /// <summary>A panel that stands beside its source points at the start point's rectangle, any other at its pivot.</summary>
    private void Show(TooltipBase panel, RectTransform startPoint, string sourceId, Action? onClosed)
    {
        void Closed() => CleanupHint(sourceId, panel, onClosed);
        if (panel.StandsBesideSource)
            panel.ShowFromRect(startPoint, Canvas, Closed);
        else
            panel.ShowFromWorld(startPoint.Transform.Position, Canvas, Closed);
    }

    private void CleanupHint(string sourceId, TooltipBase panel, Action? onClosed)
    {
        // The entry goes only if it still points at this panel. If a source has since moved from a
        // HINT panel to a HERO panel, a late close of the first must not erase the second.
        if (_activeTooltipsBySourceId.TryGetValue(sourceId, out var current) && current == panel)
            _activeTooltipsBySourceId.Remove(sourceId);
        onClosed?.Invoke();
    }

    /// <summary>
    /// The result names the panel type used for this kind of hint, even when no such panel is
    /// registered; HasHint tells whether one is active. As in the other Show methods, the content
    /// is set before placement, because placement measures the body.
    /// </summary>
    public TooltipType ShowHint(RectTransform startPoint, string sourceId, string text, string title, string subtitle, Sprite? icon, Action? onClosed = null)
    {
        if (GetTooltip<HintPopup>(TooltipType.HINT, sourceId) is { } panel)
        {
            panel.SetView(text, title, subtitle, icon);
            Show(panel, startPoint, sourceId, onClosed);
        }
        return TooltipType.HINT;
    }

    public TooltipType ShowHeroTooltip(RectTransform startPoint, long heroId, string sourceId, Action? onClosed = null)
    {
        if (GetTooltip<HeroTooltip>(TooltipType.HERO, sourceId) is { } panel)
        {
            // The layer passes itself along so that the card can open a skill panel as its child.
            panel.SetHero(heroId, this);
            Show(panel, startPoint, sourceId, onClosed);
        }
        return TooltipType.HERO;
    }

    public TooltipType ShowSkillTooltip(RectTransform startPoint, long skillId, string sourceId, Action? onClosed = null)
    {
        if (GetTooltip<HeroSkillTooltip>(TooltipType.HERO_SKILL, sourceId) is { } panel)
        {
            panel.SetSkill(skillId);
            Show(panel, startPoint, sourceId, onClosed);
        }
        return TooltipType.HERO_SKILL;
    }

    public TooltipType ShowSimpleRewardItemTooltip(RectTransform startPoint, IReward reward, string sourceId, Action? onClosed = null)
    {
        if (GetTooltip<SimpleRewardItemTooltip>(TooltipType.SIMPLE_REWARD_ITEM, sourceId) is { } panel)
        {
            panel.SetData(reward, this);
            Show(panel, startPoint, sourceId, onClosed);
        }
        return TooltipType.SIMPLE_REWARD_ITEM;
    }

    public TooltipType ShowLineTooltip(RectTransform startPoint, string text, float showingTime, RectTransform[]? clickIgnoreAreas, string sourceId, Action? onClosed = null)
    {
        if (GetTooltip<LinePopup>(TooltipType.LINE, sourceId) is { } panel)
        {
            panel.SetText(text);
            // Must follow GetTooltip: hiding a line panel left open by the same source clears its
            // timer and pending lifetime, and would wipe a lifetime set earlier.
            panel.SetLifetime(showingTime);
            panel.SetCloseOnClickOutsideIgnoredAreas(clickIgnoreAreas);
            Show(panel, startPoint, sourceId, onClosed);
        }
        return TooltipType.LINE;
    }

    /// <summary>
    /// Returns null, and leaves the source's open panel alone, for a reward type that has no
    /// tooltip. For a "hero" reward the reward id serves as the hero id.
    /// </summary>
    public TooltipType? TryShowRewardTooltip(RectTransform startPoint, IReward reward, string sourceId, Action? onClosed = null)
    {
        if (reward.Type == "hero")
            return ShowHeroTooltip(startPoint, reward.Id, sourceId, onClosed);
        if (SimpleRewardTypes.Contains(reward.Type))
            return ShowSimpleRewardItemTooltip(startPoint, reward, sourceId, onClosed);
        return null;
    }

    public void CloseHint(TooltipType hintType)
    {
        if (_hintPopups.TryGetValue(hintType, out var panel))
            panel.Hide();
    }

    public bool HasHint(TooltipType hintType) => TryGetHint(hintType, out _);

    /// <summary>
    /// Looks only at panels already registered and never triggers SetUp, so before that it reports
    /// false.
    /// </summary>
    public bool TryGetHint(TooltipType hintType, out TooltipBase? panel)
    {
        if (_hintPopups.TryGetValue(hintType, out var found) && found.IsActive)
        {
            panel = found;
            return true;
        }
        panel = null;
        return false;
    }
}

/// <summary>Shows its hint popup with the text "Test" at its start point whenever the space key goes down (layout checks).</summary>
public sealed class TestHintPopup : Component
{
    public HintsLayer? Layer { get; set; }
    public RectTransform? StartPoint { get; set; }
    public string Title { get; set; } = "Test title";

    protected override void Update()
    {
        // The fixed source id makes a second press replace the hint instead of adding another
        // entry.
        if (Layer != null && StartPoint != null && World.Input.GetKeyDown(Key.Space))
            Layer.ShowHint(StartPoint, "test_hint_popup", "Test", Title, string.Empty, null);
    }
}
