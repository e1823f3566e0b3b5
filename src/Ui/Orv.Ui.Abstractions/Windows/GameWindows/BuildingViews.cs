using Orv.Engine;

namespace Orv.Ui.GameWindows;

/// <summary>The map view of one building.</summary>
public interface IBuildingViewItem
{
    /// <summary>Moves the map camera onto the building without zooming, over <paramref name="time"/> seconds.</summary>
    void FocusCameraOnTurfWithoutZoom(float time);
    /// <summary>Returns the transform of the building's label on the map.</summary>
    Func<Transform?> GetUIItemFunc { get; }
}

public interface IBuildingViewsManager
{
    SceneObject SceneObject { get; }
    IBuildingViewItem? GetItemById(int id);
}
