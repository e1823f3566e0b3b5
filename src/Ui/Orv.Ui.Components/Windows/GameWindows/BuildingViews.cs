using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.GameWindows;

/// <summary>The label over one building of the map, as guidance points at it.</summary>
public interface IBuildingLabel
{
    /// <summary>Where the hand points on the label.</summary>
    Transform? FingerPosition { get; }
    /// <summary>The label's gacha mention button (its first child marks where the hand points), or null.</summary>
    Button? BtnGachaNotification { get; }
}

/// <summary>The map view of one building.</summary>
public interface IBuildingViewItem
{
    int Id { get; }
    SceneObject SceneObject { get; }
    /// <summary>The building is the map's focused one.</summary>
    bool IsFocus { get; }
    /// <summary>Raised each time the building is focused.</summary>
    event Action? Focusing;
    /// <summary>Moves the map camera onto the building without zooming, over <paramref name="time"/> seconds.</summary>
    void FocusCameraOnTurfWithoutZoom(float time);
    /// <summary>Returns the transform of the building's label on the map.</summary>
    Func<Transform?> GetUIItemFunc { get; }
    /// <summary>The building's label, or null when it has none.</summary>
    IBuildingLabel? BuildingLabel { get; }
}

public interface IBuildingViewsManager
{
    SceneObject SceneObject { get; }
    IBuildingViewItem? GetItemById(int id);
}
