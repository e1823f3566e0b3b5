using Orv.Engine;

namespace Orv.Hints.Runtime;

/// <summary>
/// Marks a part of a window that a hint panel opened from inside the window keeps clear of (its title bar): the panel
/// takes a side of its source where it leaves this part in view whenever one fits.
/// </summary>
public sealed class TooltipKeepOut : Component
{
}
