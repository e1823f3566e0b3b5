using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;

namespace Orv.Hints.Runtime;

/// <summary>Base of the panels that open a child panel and stay open while it is shown.</summary>
public abstract class ParentTooltip : TooltipBase
{
    protected IHintsLayer? HintsLayerRef;
    protected TooltipType? ChildTooltip;

    protected void OpenChild(TooltipType type)
    {
        ChildTooltip = type;
        SetAutoCloseOnClickOutside(false);
    }

    protected void ActivateAutoClose()
    {
        ChildTooltip = null;
        SetAutoCloseOnClickOutside(true);
        CheckOutsideTouch();
    }

    protected override void OnDeactivated()
    {
        if (ChildTooltip is { } child)
        {
            ChildTooltip = null;
            HintsLayerRef?.CloseHint(child);
        }
        base.OnDeactivated();
    }
}
