using Orv.Engine;

namespace Orv.Content.TurfMap;

/// <summary>
/// Marks the root of one thing that moves about the map (a car with its wheels and trailer, a bird with its wings):
/// a <see cref="CloseUpSightKeeper"/> hides or shows everything drawn under it together.
/// </summary>
public sealed class CloseUpMover : Component
{
}
