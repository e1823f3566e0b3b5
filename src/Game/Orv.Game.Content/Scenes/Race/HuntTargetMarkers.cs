using System.Numerics;
using Orv.Content.GameUi.Hud;
using Orv.Content.Windows;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.VehicleSystem.Runtime.Vehicle;

namespace Orv.Game.Content.Scenes.Race;

/// <summary>
/// A hunt's marks on the HUD, one per target car still running: a red sight over the car's roof with an arrow down at
/// it while the car is in the picture; pinned to the screen's edge, its arrow turned toward the car, while it is out of
/// the picture (behind the camera too). A wrecked car's mark goes.
/// </summary>
public sealed class HuntTargetMarkers : Component
{
    /// <summary>Metres over a car's origin where its mark points (just over its roof).</summary>
    public const float MarkHeight = 2.6f;

    /// <summary>HUD units kept clear between a mark pinned to the edge and the screen's edge.</summary>
    public const float EdgeInset = 56;

    /// <summary>HUD units the sight stands over the point it marks, with the arrow between the two.</summary>
    public const float Lift = 46;

    private readonly List<(Vehicle Car, SceneObject Mark, RectTransform Arrow)> _marks = [];
    private RectTransform _area = null!;

    /// <summary>The marks in the order of their cars: the car, its mark and the mark's arrow.</summary>
    public IReadOnlyList<(Vehicle Car, SceneObject Mark, RectTransform Arrow)> Marks => _marks;

    /// <summary>The marks' layer over <paramref name="root"/>, the HUD's full-screen layer, with a mark for each of <paramref name="targets"/>.</summary>
    public static HuntTargetMarkers Build(SceneObject root, IEnumerable<Vehicle> targets)
    {
        var layer = UiBuild.Child(root, "Target marks");
        var markers = layer.AddComponent<HuntTargetMarkers>();
        markers._area = UiBuild.Fill(layer);
        markers.Add(targets);
        return markers;
    }

    /// <summary>A mark for each of <paramref name="targets"/>, hidden until the next frame places it.</summary>
    public void Add(IEnumerable<Vehicle> targets)
    {
        foreach (var car in targets)
        {
            var mark = UiBuild.Child(SceneObject, "Target mark");
            UiBuild.Place(mark, Vector2.Zero, Vector2.Zero, new Vector2(44, 44), new Vector2(0.5f, 0.5f));
            var ring = UiBuild.Child(mark, "Sight");
            UiBuild.Fill(ring);
            UiBuild.Panel(ring, HudArt.Red, raycast: false).Sprite = HudArt.Icon("target");
            var arrow = UiBuild.Child(mark, "Arrow");
            var arrowRect = UiBuild.Place(arrow, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0.5f, 0.5f));
            UiBuild.Panel(arrow, HudArt.Red, raycast: false).Sprite = HudArt.Icon("arrow_up");
            mark.SetActive(false);
            _marks.Add((car, mark, arrowRect));
        }
    }

    /// <summary>
    /// Where a mark stands on a screen of <paramref name="size"/> HUD units (origin lower left) for a point seen at
    /// <paramref name="view"/> (0 to 1 across and down the picture, and its depth before the camera): on the point when it is
    /// within the picture, else on the edge (kept <paramref name="inset"/> in) in the point's direction from the middle;
    /// and the way toward the point, in radians from straight up, counter-clockwise.
    /// </summary>
    public static (Vector2 Position, bool OnScreen, float Angle) Place(Vector3 view, Vector2 size, float inset)
    {
        var centre = size / 2;
        var point = new Vector2(view.X * size.X, (1 - view.Y) * size.Y);
        var behind = view.Z <= 0 || float.IsNaN(view.X) || float.IsNaN(view.Y);
        if (!behind && point.X >= inset && point.X <= size.X - inset && point.Y >= inset && point.Y <= size.Y - inset)
            return (point, true, MathF.PI);
        var d = point - centre;
        if (float.IsNaN(d.X) || float.IsNaN(d.Y)) d = new Vector2(0, -1);
        // A point behind the camera projects mirrored through the middle: the way to it is the other way.
        if (behind) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1);
        var edge = Orv.Core.Runtime.UI.Pointers.Pointer.EdgePosition(centre + d, centre, size.X - 2 * inset, size.Y - 2 * inset);
        return (centre + edge, false, MathF.Atan2(d.Y, d.X) - MathF.PI / 2);
    }

    protected override void LateUpdate()
    {
        if (RenderRegistry.Of(World).MainCamera is not { } camera) return;
        var size = _area.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        foreach (var (car, mark, arrow) in _marks)
        {
            var live = car is { IsDead: false, IsDestroyed: false };
            if (mark.ActiveSelf != live) mark.SetActive(live);
            if (!live) continue;
            var at = car.Transform.Position + new Vector3(0, MarkHeight, 0);
            var view = CameraMath.WorldToScreen(at, camera.ViewMatrix, camera.ProjectionMatrix, 1, 1);
            var (position, onScreen, angle) = Place(view, size, EdgeInset);
            var rect = UiBuild.Rect(mark);
            var way = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            // Over a car in the picture the sight stands above it, its arrow pointing down at the roof; at the edge the
            // arrow sits on the sight's outer side, pointing on toward the car.
            rect.AnchoredPosition = onScreen ? position + new Vector2(0, Lift) : position;
            arrow.AnchoredPosition = way * 32;
            arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
    }
}
