using Orv.Content.GameUi.Portraits;
using Orv.Engine;
using Orv.Engine.Ui;
using Window = Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.BuildingWindow;

/// <summary>
/// The picture of the building window's building: the studio's drawing of the building at its level while the
/// window shows the page that holds the picture, or the drawn house when the building has no model. A new picture is
/// drawn only when the building or its level changes.
/// </summary>
public sealed class BuildingPortraitView : WindowPicture
{
    private (int BuildingId, int Level)? _shown;

    /// <summary>Shows the studio's texture.</summary>
    public Image? Portrait { get; set; }
    /// <summary>The drawn house, for buildings without a model.</summary>
    public SceneObject? Fallback { get; set; }
    public BuildingPortraitStudio? Studio { get; set; }

    /// <summary>The building and level on show, or null when the studio draws nothing for this picture.</summary>
    public (int BuildingId, int Level)? Shown => _shown;

    public override void Refresh()
    {
        var context = OnShow(out var window) ? (window as Window)?.BuildingContext : null;
        if (context == null)
        {
            Release();
            return;
        }
        var wanted = (context.BuildingId, context.CurrentLevel);
        var studio = Studio ??= BuildingPortraitStudio.Of(World);
        if (_shown == wanted && studio.Shows(wanted.BuildingId, wanted.CurrentLevel))
            return;
        var key = studio.Show(wanted.BuildingId, wanted.CurrentLevel);
        _shown = key == null ? null : wanted;
        if (Portrait != null)
        {
            Portrait.SpriteKey = key;
            Portrait.Color = key == null ? Color.Clear : Color.White;
        }
        Fallback?.SetActive(key == null);
    }

    protected override void Release()
    {
        if (_shown is not { } shown)
            return;
        _shown = null;
        if (Portrait != null)
            Portrait.Color = Color.Clear;
        // The studio draws one building at a time: it is let go only if it still shows this picture's.
        if (Studio is { } studio && studio.ShownBuildingId == shown.BuildingId && studio.ShownLevel == shown.Level)
            studio.Hide();
    }
}
