using System.Globalization;
using System.Numerics;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Boot.Runtime;
using Orv.Game.Content.Scenes;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.LocalMapSystem.Runtime;
using Orv.ServiceLocator.Runtime;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The HUD's stop: once the map is ready one building is put under construction (its label shows the
/// progress), a resident plate and a message show, and the HUD is photographed with them.
/// </summary>
public static class HudTour
{
    public const string StopName = "TurfMapHud";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        HudTourLabels? labels = null;
        stops.Add(new TourStop(StopName, world =>
        {
            if (!InMap(game) || game.TurfHud.Instance is not TurfsMapHUDController { Ready: true } hud) return false;
            if (labels == null)
            {
                labels = world.CreateObject("HudTourLabels").AddComponent<HudTourLabels>();
                labels.Show(hud, game.Buildings);
                return false;
            }
            // The message fades out 2 s after it shows: it is raised just before the picture. It is the one a tap on
            // a locked building gives; the income button's "not working" message would be untrue while a resident works.
            if (labels.Frames == 20) hud.ShowMessage(game.Texts.Translate(Orv.LocalMapSystem.Runtime.Views.BuildingViewItem.LockedMessageKey));
            return labels.Frames > 26;
        }, world =>
        {
            labels?.Clear();
            labels?.SceneObject.Destroy();
            labels = null;
        }, GameTour.EdgeSizes, SettleFrames: 2));
        return stops;
    }

    private static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}

/// <summary>Keeps the tour's labels over the map's buildings, projected every frame as the building views do.</summary>
public sealed class HudTourLabels : Component
{
    private readonly List<(Transform Anchor, IWorldHudItem Item)> _items = new();
    private readonly List<IBuildingHudItem> _labels = new();
    private readonly List<IResidentHudItem> _plates = new();
    private ITurfMapHud? _hud;

    public int Frames { get; private set; }

    public void Show(ITurfMapHud hud, Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager buildings)
    {
        _hud = hud;
        StartOneConstruction(buildings);
        var residentAnchor = World.CreateObject("PlateAnchor");
        // Over the head of a resident waiting at the bar's waiting point, on the pavement.
        residentAnchor.Transform.Position = Orv.Game.Content.TurfMap.TurfResidents.WaitingPoints.First(p => p.BuildingId == 2).At + new Vector3(0, 2.3f, 0);
        var plate = hud.CreateResidentMapObjectItemById(1);
        _plates.Add(plate);
        _items.Add((residentAnchor.Transform, plate));
    }

    /// <summary>Starts one upgrade through the buildings service, so one label shows its progress.</summary>
    private static void StartOneConstruction(Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager buildings)
    {
        if (buildings is not StrategicOutpostBuildingsManager manager) return;
        foreach (var context in manager.Model.BuildingContexts.Values)
        {
            if (context.ConstructionState == StrategicBuildingConstructionState.Constructing) return;
        }
        foreach (var context in manager.Model.BuildingContexts.Values)
        {
            if (context.CurrentLevel < 1 || context.GetCantConstructReason() != Orv.Outpost.Abstractions.CantConstructReason.None) continue;
            manager.Service.StartConstruction(context.BuildingId);
            return;
        }
    }

    protected override void LateUpdate()
    {
        Frames++;
        var camera = RenderRegistry.Of(World).MainCamera;
        if (camera == null) return;
        foreach (var (anchor, item) in _items)
        {
            var point = camera.WorldToScreenPoint(anchor.Position);
            item.RuntimeUpdate(point);
        }
    }

    public void Clear()
    {
        if (_hud == null) return;
        foreach (var label in _labels) _hud.RemoveTurfHUDItem(label);
        foreach (var plate in _plates) _hud.RemoveResidentMapObjectItem(plate);
        foreach (var (anchor, _) in _items) anchor.SceneObject.Destroy();
        _items.Clear();
        _labels.Clear();
        _plates.Clear();
    }
}
