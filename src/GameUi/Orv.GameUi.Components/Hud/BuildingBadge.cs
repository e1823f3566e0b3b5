using Orv.Outpost.Abstractions;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// An attention badge of a building's label that decides by itself whether it belongs to that building: the label
/// hands it the building's context each time it is bound to a building, and the badge binds or stays as the
/// template left it.
/// </summary>
public interface IBuildingBadge : INotificationIndicator
{
    void Initialize(IStrategicOutpostBuildingContext buildingContext);
}
