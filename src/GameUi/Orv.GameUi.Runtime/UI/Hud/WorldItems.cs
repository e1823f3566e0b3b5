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

    /// <param name="keepWhole">Whether an item whose point is near an edge rests against it, whole, instead of being cut by it
    /// (the round icons over the map; a building's label stays over its building).</param>
    public void Place(Component item, Vector3 screenPosition, bool keepWhole = false)
    {
        _ui ??= UiSystem.Of(item.World);
        var position = new Vector3(screenPosition.X, _ui.ScreenHeight - screenPosition.Y, 0f);
        item.Transform.Position = position;
        if (!keepWhole || item.GetComponent<RectTransform>() is not { } rect) return;
        var box = WorldBox(rect);
        var (min, max) = (box.Min, box.Max);
        var shift = new Vector2(Inside(min.X, max.X, _ui.ScreenWidth), Inside(min.Y, max.Y, _ui.ScreenHeight));
        if (shift != Vector2.Zero) item.Transform.Position = position + new Vector3(shift, 0f);
    }

    /// <summary>The element's axis-aligned box in the UI's world space (pixels, y up).</summary>
    public static RectF WorldBox(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>How far a span must move to lie within 0..size (a span wider than the screen keeps its start on it).</summary>
    private static float Inside(float low, float high, float size) =>
        low < 0f ? -low : high > size ? MathF.Max(size - high, -low) : 0f;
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

    public void RuntimeUpdate(Vector3 screenPosition) => _placement.Place(this, screenPosition, keepWhole: true);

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

    public void RuntimeUpdate(Vector3 screenPosition) => _placement.Place(this, screenPosition, keepWhole: true);

    public void OnReclaim() => BtnMention?.OnClick.RemoveAllListeners();
}
