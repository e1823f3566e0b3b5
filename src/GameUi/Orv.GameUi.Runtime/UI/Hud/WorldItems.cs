using System.Numerics;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// Places screen items: a screen point (pixels from the top-left) becomes the item's UI position. The world's UI is
/// found once per item, so a per-frame placement allocates nothing.
/// </summary>
internal struct ScreenPlacement
{
    private UiSystem? _ui;

    public void Place(Component item, Vector3 screenPosition)
    {
        _ui ??= UiSystem.Of(item.World);
        item.Transform.Position = new Vector3(screenPosition.X, _ui.ScreenHeight - screenPosition.Y, 0f);
    }
}

/// <summary>The HUD item over one map mission object; a tap focuses the object.</summary>
public class MapObjectUIItem : Component, IMapObjectHudItem
{
    public RectTransform? RectTransform { get; set; }
    public Button? BtnMissionMention { get; set; }
    public RectTransform? FingerPositionRect { get; set; }

    public IMapMissionObject? MapObject { get; private set; }

    public Transform? FingerPosition => FingerPositionRect?.Transform;

    public virtual void Initialize(IMapMissionObject mapObject)
    {
        MapObject = mapObject;
        if (BtnMissionMention == null) return;
        BtnMissionMention.OnClick.RemoveAllListeners();
        BtnMissionMention.OnClick.AddListener(mapObject.Focus);
    }

    private ScreenPlacement _placement;

    public void RuntimeUpdate(Vector3 screenPosition) => _placement.Place(this, screenPosition);

    public void Reclaim()
    {
        BtnMissionMention?.OnClick.RemoveAllListeners();
        MapObject = null;
    }
}

/// <summary>A map-object item that also shows the object's name.</summary>
public sealed class NamePlateObjectUIItem : MapObjectUIItem
{
    public Label? NameTitle { get; set; }

    public override void Initialize(IMapMissionObject mapObject)
    {
        base.Initialize(mapObject);
        if (NameTitle != null) NameTitle.Text = mapObject.Name;
    }
}

/// <summary>The name plate over a resident waiting to be assigned; a tap opens the assignment window.</summary>
public sealed class ResidentMapUIItem : Component, IResidentHudItem
{
    public RectTransform? RectTransform { get; set; }
    public Button? BtnMention { get; set; }
    public RectTransform? FingerPositionRect { get; set; }

    public int ResidentId { get; private set; }

    public Transform? FingerPosition => FingerPositionRect?.Transform;

    public void Initialize(int residentId, Action<int> onClick)
    {
        ResidentId = residentId;
        if (BtnMention == null) return;
        BtnMention.OnClick.RemoveAllListeners();
        BtnMention.OnClick.AddListener(() => onClick(ResidentId));
    }

    private ScreenPlacement _placement;

    public void RuntimeUpdate(Vector3 screenPosition) => _placement.Place(this, screenPosition);

    public void OnReclaim() => BtnMention?.OnClick.RemoveAllListeners();
}
