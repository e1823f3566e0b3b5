/*
 * Contract for opening, closing and querying hint panels: the show methods take the element to
 * point at and return a TooltipType, the same type that CloseHint and HasHint take to name a hint.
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

/// <summary>Small pop-up panels that explain something on the screen, pointing at the element that asked.</summary>
public interface IHintsLayer
{
    TooltipType ShowHint(RectTransform startPoint, string sourceId, string text, string title, string subtitle, Sprite? icon, Action? onClosed = null);
    TooltipType ShowHeroTooltip(RectTransform startPoint, long heroId, string sourceId, Action? onClosed = null);
    TooltipType ShowSkillTooltip(RectTransform startPoint, long skillId, string sourceId, Action? onClosed = null);
    TooltipType ShowSimpleRewardItemTooltip(RectTransform startPoint, IReward reward, string sourceId, Action? onClosed = null);
    TooltipType ShowLineTooltip(RectTransform startPoint, string text, float showingTime, RectTransform[]? clickIgnoreAreas, string sourceId, Action? onClosed = null);
    /// <summary>
    /// The only show method with a nullable result: a caller has to handle null before passing the
    /// type on to CloseHint or HasHint.
    /// </summary>
    TooltipType? TryShowRewardTooltip(RectTransform startPoint, IReward reward, string sourceId, Action? onClosed = null);
    void CloseHint(TooltipType hintType);
    bool HasHint(TooltipType hintType);
}
