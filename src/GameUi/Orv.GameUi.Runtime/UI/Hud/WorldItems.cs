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
    /// (the round icons over the map; a building's label stays over its building). A point farther past the edge than
    /// the item's own size marks something off the screen: the item stays at it rather than stand over whatever lies
    /// at the edge.</param>
    public void Place(Component item, Vector3 screenPosition, bool keepWhole = false)
    {
        _ui ??= UiSystem.Of(item.World);
        var position = new Vector3(screenPosition.X, _ui.ScreenHeight - screenPosition.Y, 0f);
        item.Transform.Position = position;
        if (!keepWhole || item.GetComponent<RectTransform>() is not { } rect) return;
        var box = WorldBox(rect);
        var pastX = MathF.Max(0f, MathF.Max(-position.X, position.X - _ui.ScreenWidth));
        var pastY = MathF.Max(0f, MathF.Max(-position.Y, position.Y - _ui.ScreenHeight));
        if (pastX > box.Width || pastY > box.Height) return;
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

/// <summary>Sizes a name pill to its text: the text's own width plus a margin at each end, never below a floor.</summary>
public static class PillFit
{
    /// <summary>The room kept between the text and each end of its pill.</summary>
    public const float Margin = 14f;

    /// <summary>
    /// Gives <paramref name="text"/>'s box the text's width plus <see cref="Margin"/> at each end (at least
    /// <paramref name="min"/>) and returns that width; the box's height stays.
    /// </summary>
    public static float Fit(RectTransform box, Label text, float min)
    {
        var width = MathF.Max(min, TextWidth(text) + 2f * Margin);
        box.SizeDelta = new Vector2(width, box.SizeDelta.Y);
        return width;
    }

    /// <summary>The width the text takes on one line at its own size.</summary>
    public static float TextWidth(Label text) => MathF.Ceiling(text.GetPreferredSize().X);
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

    /// <summary>The pill behind the name, to the mark's right; it is sized to the name.</summary>
    public RectTransform? NamePlate { get; set; }

    /// <summary>The width of the round mark at the item's left; the item's pivot stays on its centre.</summary>
    public float MarkSize { get; set; } = 72f;

    public override void Initialize(IMapMissionObject mapObject)
    {
        base.Initialize(mapObject);
        if (NameTitle == null) return;
        NameTitle.Text = mapObject.Name;
        FitName();
    }

    /// <summary>The pill takes the name's width with a margin at both ends, and the item the mark and the pill.</summary>
    public void FitName()
    {
        if (NameTitle == null || NamePlate == null || RectTransform == null) return;
        var pill = PillFit.Fit(NamePlate, NameTitle, NamePlate.SizeDelta.Y);
        var width = NamePlate.AnchoredPosition.X + pill;
        RectTransform.SizeDelta = new Vector2(width, RectTransform.SizeDelta.Y);
        RectTransform.Pivot = new Vector2(MarkSize * 0.5f / width, RectTransform.Pivot.Y);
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
