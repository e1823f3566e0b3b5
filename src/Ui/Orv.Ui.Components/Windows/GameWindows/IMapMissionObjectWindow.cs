using Orv.Engine;

namespace Orv.Ui.GameWindows;

/// <summary>What guidance needs of the map-object mission window.</summary>
public interface IMapMissionObjectWindow
{
    Transform? StartMissionButton { get; }
}
