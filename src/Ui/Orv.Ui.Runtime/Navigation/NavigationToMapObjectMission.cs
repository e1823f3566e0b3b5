/*
 * Resolves a requirement's entity id to a mission, and the mission to its map object. One object
 * id is special and can open the timed pack window; other objects are focused and, 0.3 s later,
 * the hand points into the mission window. A lookup that fails ends the navigation with just the
 * top window hidden.
 */
using Orv.Engine;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.MissionSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Leads to a map object's mission window and its start-mission button.</summary>
public sealed class NavigationToMapObjectMission : WindowReleaseHandler
{
    public const int PACK_ID = 1;
    private const long TimedPackMapObjectId = 3;
    internal long? Entity;
    private IMission? _mission;

    public NavigationToMapObjectMission(NavigationEnvironment env) : base(env) { }

    public override void SetRequirement(IRequirement requirement) => Entity = requirement.Args?.EntityId;

    public override void Navigate()
    {
        Env.HideTopWindow();
        if (Entity is not { } id)
            return;
        _mission = Env.MissionSystem?.GetMapObjectMissionById(id);
        // Map object id 0 counts as having no object, so such a mission leads nowhere.
        if (_mission == null || _mission.MapObjectId == 0)
            return;
        var mapObjectId = _mission.MapObjectId;

        IMapMissionObject? mapMissionObject = null;
        var found = Env.MapMissions.TryGetMapMissionObject(mapObjectId, out mapMissionObject);
        if (found && mapMissionObject?.Id == TimedPackMapObjectId)
        {
            var timedPacks = Env.TimedPacks;
            if (timedPacks.IsActive(PACK_ID) && timedPacks.GetTimedPackClientModel(PACK_ID) is { NeedIconForTimedPack: true } model)
            {
                var localData = timedPacks.GetLocalData(PACK_ID);
                Env.WindowManager?.ShowAsync(WindowKeys.TimedPackWindow, w => (w as ITimedPackWindow)?.Init(localData, model));
            }
            // Returns even when the pack is inactive or wants no icon, so this object is never
            // focused here.
            return;
        }

        var mapObjects = Env.MapObjects;
        if (mapObjects == null || !mapObjects.TryGetObject(mapObjectId, out _) || !found || mapMissionObject == null)
            return;
        mapMissionObject.Focus();
        // The mission window is looked up when the timer fires, not before; if it isn't open by
        // then, no hand appears.
        Env.After(0.3f, mapObjects.SceneObject, () =>
        {
            if (Env.WindowManager is { } manager && manager.TryGetOpenedWindow(WindowKeys.MapMissionObjectWindow, out var window) && window != null)
            {
                ReleaseOnHide(window);
                Env.PointAt((window as IMapMissionObjectWindow)?.StartMissionButton, 2f);
            }
        });
    }
}
