using Orv.Engine;

namespace Orv.Hints.Runtime;

/// <summary>
/// Marks a window's frame: a hint panel opened from inside the window, or from a panel opened from it, stays within
/// this frame whenever it fits there.
/// </summary>
public sealed class TooltipBounds : Component
{
}
