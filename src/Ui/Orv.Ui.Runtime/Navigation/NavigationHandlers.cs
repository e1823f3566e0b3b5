/*
 * Holds the handlers that turn a requirement or marker into a guided trip: close windows, go to a
 * building, map object or window, then point the hand at what to press. A caller sets the
 * requirement or marker first and then calls Navigate, which looks its target up afresh and stops
 * when it cannot be found. Steps that need an open window either listen to OnOpenWindow or wait a
 * fixed real-time delay and then look the window up. Each handler has its own FingerRelease, which
 * hides the hand when the window it watches hides.
 */
using Orv.Engine;
using Orv.AudioSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.GachaSystem.Abstractions;
using Orv.Heroes.Abstractions;
using Orv.Items.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Platform;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Shared part of the handlers that lead to a building and its upgrade frame.</summary>
public abstract class NavigateToBuildingBase : INavigationHandler
{
    protected readonly NavigationEnvironment Env;
    /// <summary>
    /// Set again by each call that has a context, so a window event that arrives late acts on the
    /// latest building asked for.
    /// </summary>
    private IStrategicOutpostBuildingContext? _buildingContext;
    private IWindowManager? _windowManager;
    private readonly FingerRelease _release;

    protected NavigateToBuildingBase(NavigationEnvironment env)
    {
        Env = env;
        _release = new FingerRelease(env);
    }

    public abstract void Navigate();
    public abstract void SetRequirement(IRequirement requirement);
    public virtual void SetMarker(INavigationMarker marker) { }

    protected void NavigateToBuilding(IStrategicOutpostBuildingContext? context)
    {
        if (context == null)
            return;
        _buildingContext = context;
        var windowManager = Env.WindowManager;
        _windowManager = windowManager;
        if (windowManager == null)
            return;

        // The open window counts only if it shows the wanted building: with building 4 open and
        // building 7 wanted, openHere is false and the windows are closed. When it is true both
        // out values are set, which the null-forgiving uses below rely on.
        var openHere = Env.TryGetBuildingWindow(out var openWindow, out var openBase) && openWindow!.BuildingId == context.BuildingId;
        if (!openHere)
            windowManager.HideAllWindows();

        // Placed before the OnBuildingWindowOpened subscription: handlers of an ordinary event run
        // in the order they were added, so the old hand is hidden first and the new one pointed
        // afterwards. The other way round, Release would remove the hand just shown.
        _release.OnNextOpen(windowManager);

        if (context.Level < 1)
        {
            var view = Env.BuildingViewsManager?.GetItemById(context.BuildingId);
            if (view == null)
                return;
            Env.UiLayers?.HideFinger();
            view.FocusCameraOnTurfWithoutZoom(0.2f);
            // The 0.2 s wait equals the value given to the camera call. The camera is tested when
            // the wait ends, because the scene can change in between.
            Env.After(0.2f, Env.BuildingViewsManager?.SceneObject, () =>
            {
                if (Env.HasMainCamera())
                    Env.PointAtLabel(view, 1.5f);
            });
            return;
        }

        if (openHere)
        {
            PointAtUpgrade(openWindow!, openBase!);
            return;
        }

        // Removing first keeps a single subscription when Navigate runs again before a building
        // window has opened. It must be in place before EnterFocus, or an opening during that call
        // would be missed.
        windowManager.OnOpenWindow -= OnBuildingWindowOpened;
        windowManager.OnOpenWindow += OnBuildingWindowOpened;
        context.EnterFocus();
    }

    private void OnBuildingWindowOpened(WindowBase window)
    {
        // Other windows may open first. They are passed over and the subscription stays until a
        // building window arrives.
        if (window is not IBuildingWindow buildingWindow)
            return;
        if (_windowManager != null)
            _windowManager.OnOpenWindow -= OnBuildingWindowOpened;
        PointAtUpgrade(buildingWindow, window);
    }

    private void PointAtUpgrade(IBuildingWindow window, WindowBase windowBase)
    {
        _release.OnHide(windowBase);
        window.SelectFrame(FrameType.BuildingUpgrade);
        var context = _buildingContext;
        if (context == null)
            return;
        // For example, QueueIsBusy with CanUpgradeOnceChildrenFurniture false points at the
        // button, while None with it true does not.
        var reason = context.GetCantConstructReason();
        if ((reason == CantConstructReason.None || reason == CantConstructReason.QueueIsBusy) && !context.CanUpgradeOnceChildrenFurniture())
            Env.PointAt(window.UpgradeFrameUpgradeButton, 2f);
    }
}

/// <summary>Leads to a building (default building 1) and its upgrade button.</summary>
public sealed class NavigationToBuilding : NavigateToBuildingBase
{
    internal int Entity;

    public NavigationToBuilding(NavigationEnvironment env) : base(env) { }

    /// <summary>
    /// A requirement with no arguments or no entity id gives building 1.
    /// </summary>
    public override void SetRequirement(IRequirement requirement) => Entity = NavigationEnvironment.EntityOr1(requirement);

    public void SetEntity(int buildingId) => Entity = buildingId;

    public override void Navigate()
    {
        // Starts as null because the null-conditional call below can skip the lookup;
        // NavigateToBuilding takes a null context as nothing to do.
        IStrategicOutpostBuildingContext? context = null;
        Env.BuildingsManager?.Model.TryGetBuildingContextById(Entity, out context);
        NavigateToBuilding(context);
    }
}

/// <summary>
/// Leads to the building where a resource can be earned: first unbuilt buildings whose open missions reward it,
/// else buildings whose future levels reward it; the lowest unlocked building id wins.
/// </summary>
public sealed class NavigationToResource : NavigateToBuildingBase
{
    internal int Id;
    internal string? Type;

    public NavigationToResource(NavigationEnvironment env) : base(env) { }

    /// <summary>
    /// Without arguments the earlier Id and Type stay in force; arguments without an entity id set
    /// Id to 0.
    /// </summary>
    public override void SetRequirement(IRequirement requirement)
    {
        if (requirement.Args is { } args)
        {
            Id = args.EntityId ?? 0;
            Type = args.Type;
        }
    }

    public override void Navigate()
    {
        var buildings = Env.BuildingsManager;
        if (buildings == null)
            return;
        // Both parts must agree: a reward with the right id but another type does not count.
        bool Matches(IReward r) => r.Id == Id && r.Type == Type;

        var missions = (Env.MissionSystem?.AllMissions ?? [])
            .Where(m => !m.IsCompleted && m.Rewards.AllItems.Any(Matches))
            .ToList();

        var candidates = new List<IStrategicOutpostBuildingContext>();
        if (missions.Count > 0)
        {
            foreach (var mission in missions)
            {
                // Several missions can belong to one building, so the Contains test lists it once.
                // A building already at level 1 or higher is left out here, even if its mission is
                // still open.
                if (buildings.Model.TryGetBuildingContextById(mission.BuildingId, out var ctx) && ctx != null && ctx.Level == 0 && !candidates.Contains(ctx))
                    candidates.Add(ctx);
            }
        }
        else
        {
            foreach (var ctx in buildings.Model.BuildingContexts)
            {
                // Only levels still ahead count: for a building at level 3 with matching rewards
                // at levels 2 and 5, level 5 makes it a candidate; with level 2 alone it is not
                // one.
                if (ctx.Descriptions.Any(d => d.Level > ctx.Level && d.Reward.Any(Matches)))
                    candidates.Add(ctx);
            }
        }

        if (candidates.Count == 0)
            return;
        // The sort makes the first unlocked entry the one with the lowest id. With 7 locked and 12
        // and 15 unlocked the choice is 12; if all three are locked it falls back to 7.
        candidates.Sort((a, b) => a.BuildingId.CompareTo(b.BuildingId));
        NavigateToBuilding(candidates.FirstOrDefault(c => c.IsUnlocked()) ?? candidates[0]);
    }
}

/// <summary>Leads to the building of a turf mission and its start-mission button.</summary>
public sealed class NavigationToBuildingMission : INavigationHandler
{
    private readonly NavigationEnvironment _env;
    private readonly FingerRelease _release;
    internal int Entity;

    public NavigationToBuildingMission(NavigationEnvironment env)
    {
        _env = env;
        _release = new FingerRelease(env);
    }

    public void SetRequirement(IRequirement requirement) => Entity = NavigationEnvironment.EntityOr1(requirement);

    public void SetMarker(INavigationMarker marker) { }

    public void Navigate()
    {
        var mission = _env.MissionSystem?.GetBuildingMissionById(Entity);
        if (mission == null)
            return;
        IStrategicOutpostBuildingContext? context = null;
        // Comparing with true folds an absent manager and a failed lookup into one exit, since the
        // null-conditional call yields null in the first case and false in the second.
        if (_env.BuildingsManager?.Model.TryGetBuildingContextById(mission.BuildingId, out context) != true || context == null)
            return;
        var windowManager = _env.WindowManager;
        if (windowManager == null)
            return;

        // Read before HideAllWindows, after which it could no longer tell whether anything had
        // been open. Windows that had to close lengthen the wait below from 0.3 s to 0.9 s.
        var allClosed = windowManager.IsAllClosed;
        windowManager.HideAllWindows();
        _release.OnNextOpen(windowManager);
        var delay = allClosed ? 0.3f : 0.9f;
        var link = _env.BuildingViewsManager?.SceneObject;

        if (context.IsUnlocked())
        {
            context.EnterFocus();
            // The window is looked up once, when the delay ends; if it is not open by then, no
            // hand is shown. Its opening has already run Release and used that up, so OnHide arms
            // a new watch for this window.
            _env.After(delay, link, () =>
            {
                if (_env.TryGetBuildingWindow(out var window, out var windowBase))
                {
                    _release.OnHide(windowBase!);
                    _env.PointAt(window!.EnemyFrameStartMissionButton, 2f);
                }
            });
            return;
        }

        var view = _env.BuildingViewsManager?.GetItemById(context.BuildingId);
        if (view == null)
            return;
        // A locked building is not focused, so no window is awaited; the hand goes to its label on
        // the map after the same delay.
        view.FocusCameraOnTurfWithoutZoom(0f);
        _env.After(delay, link, () =>
        {
            if (_env.HasMainCamera())
                _env.PointAtLabel(view, 1.5f);
        });
    }
}

/// <summary>Base of the handlers whose release only listens to the pointed window's hide.</summary>
public abstract class WindowReleaseHandler : INavigationHandler
{
    protected readonly NavigationEnvironment Env;
    /// <summary>
    /// Shared by all trips of this handler, so a second Navigate moves the watch to the new window
    /// instead of adding another.
    /// </summary>
    private readonly FingerRelease _release;

    protected WindowReleaseHandler(NavigationEnvironment env)
    {
        Env = env;
        _release = new FingerRelease(env);
    }

    public abstract void Navigate();
    public virtual void SetRequirement(IRequirement requirement) { }
    public virtual void SetMarker(INavigationMarker marker) { }

    protected void ReleaseOnHide(WindowBase window) => _release.OnHide(window);

    /// <summary>
    /// Leads to a building: an unbuilt one gets the camera and, 0.3 s later, the hand on its label; a built one is
    /// focused (which opens its window) and after <paramref name="windowDelay"/> seconds the open building window is
    /// handed to <paramref name="onWindow"/>, with the hand released when that window hides.
    /// </summary>
    protected void LeadIntoBuildingWindow(int buildingId, float windowDelay, Action<IBuildingWindow> onWindow)
    {
        IStrategicOutpostBuildingContext? context = null;
        if (Env.BuildingsManager?.Model.TryGetBuildingContextById(buildingId, out context) != true || context == null)
            return;
        // Null while no turf map is loaded; After then ties the call to the window manager's
        // object, and drops it if there is none.
        var link = Env.BuildingViewsManager?.SceneObject;
        if (context.Level < 1)
        {
            var view = Env.BuildingViewsManager?.GetItemById(buildingId);
            if (view == null)
                return;
            view.FocusCameraOnTurfWithoutZoom(0f);
            Env.After(0.3f, link, () => Env.PointAtLabel(view, 1.5f));
            return;
        }
        context.EnterFocus();
        Env.After(windowDelay, link, () =>
        {
            if (!Env.TryGetBuildingWindow(out var window, out var windowBase))
                return;
            // The watch is set before the callback runs, so whatever onWindow points at is already
            // covered when the window hides.
            ReleaseOnHide(windowBase!);
            onWindow(window!);
        });
    }

    protected void Release(WindowBase window) => _release.Release(window);
}

/// <summary>
/// Hides the pointing finger once the window it points into hides (one window at a time) and, when asked, as
/// soon as the window manager opens any window.
/// </summary>
internal sealed class FingerRelease
{
    private readonly NavigationEnvironment _env;
    private IWindowManager? _windowManager;
    private WindowBase? _window;

    public FingerRelease(NavigationEnvironment env) => _env = env;

    /// <summary>Also releases at the manager's next window opening (subscribes once).</summary>
    public void OnNextOpen(IWindowManager windowManager)
    {
        _windowManager = windowManager;
        // The delegate equals the one added earlier, so removing it first means Release runs once
        // per opening however often this is called.
        windowManager.OnOpenWindow -= Release;
        windowManager.OnOpenWindow += Release;
    }

    /// <summary>Releases when <paramref name="window"/> hides; replaces the window watched before.</summary>
    public void OnHide(WindowBase window)
    {
        // Without this, a later hide of the old window would take the hand away from the new one.
        if (_window != null)
            _window.OnWindowHid -= Release;
        _window = window;
        window.OnWindowHid += Release;
    }

    /// <summary>
    /// Serves both events, so the argument may be the window that opened or the one that hid, and
    /// it is not read. Whichever event fires first drops both subscriptions, so the release works
    /// once: OnNextOpen or OnHide must be called again to rearm it.
    /// </summary>
    public void Release(WindowBase window)
    {
        if (_window != null)
        {
            _window.OnWindowHid -= Release;
            _window = null;
        }
        if (_windowManager != null)
            _windowManager.OnOpenWindow -= Release;
        _env.UiLayers?.HideFinger();
    }
}

/// <summary>Leads to the first unbuilt building whose current mission is a squad battle.</summary>
public sealed class NavigationToBattlerMission : WindowReleaseHandler
{
    private IWindowManager? _windowManager;

    public NavigationToBattlerMission(NavigationEnvironment env) : base(env) { }

    public override void Navigate()
    {
        var windowManager = Env.WindowManager;
        _windowManager = windowManager;
        windowManager?.Hide(WindowKeys.TurfInfoWindow);
        Env.HideTopWindow();

        var buildings = Env.BuildingsManager;
        var missions = Env.MissionSystem;
        // Takes the first match in the order of BuildingContexts. With no mission system the type
        // test fails for each building, so the search ends in the warning below.
        var context = buildings?.Model.BuildingContexts.FirstOrDefault(c => c.Level <= 0 && missions?.GetCurrentMissionByBuildingId(c.BuildingId) is IBattleMission);
        if (context == null)
        {
            Env.Warn("No turf for battle mission");
            return;
        }

        if (context.IsUnlocked())
        {
            // The button exists only in the building window, so pointing is left to OnOpened,
            // which has to be subscribed before EnterFocus can open that window.
            if (windowManager != null)
            {
                windowManager.OnOpenWindow -= OnOpened;
                windowManager.OnOpenWindow += OnOpened;
            }
            context.EnterFocus();
            return;
        }

        var view = Env.BuildingViewsManager?.GetItemById(context.BuildingId);
        if (view == null)
            return;
        view.FocusCameraOnTurfWithoutZoom(0f);
        // A locked building gets the hand on its map label after 1 s, leaving the camera time to
        // arrive.
        Env.After(1f, Env.BuildingViewsManager?.SceneObject, () => Env.PointAtLabel(view, 2.5f));
    }

    private void OnOpened(WindowBase window)
    {
        if (window is not IBuildingWindow buildingWindow)
            return;
        if (_windowManager != null)
            _windowManager.OnOpenWindow -= OnOpened;
        ReleaseOnHide(window);
        // The null link ties the delay to the window manager's object rather than to the turf map.
        // The button is read after the 0.5 s, not at the moment of opening.
        Env.After(0.5f, null, () => Env.PointAt(buildingWindow.EnemyFrameStartMissionButton, NavigationEnvironment.StandardTime));
    }
}

/// <summary>Leads to the last building that can be upgraded now (building 1 when none can).</summary>
public sealed class NavigationToCanUpgradeTurf : WindowReleaseHandler
{
    private INavigationMarker? _marker;
    private IWindowManager? _windowManager;
    internal int Entity;

    public NavigationToCanUpgradeTurf(NavigationEnvironment env) : base(env) { }

    public override void SetRequirement(IRequirement requirement) => Entity = NavigationEnvironment.EntityOr1(requirement);

    public override void SetMarker(INavigationMarker marker) => _marker = marker;

    public override void Navigate()
    {
        var buildings = Env.BuildingsManager;
        // Starts from building 1 and lets each match overwrite it, so the last match in list order
        // wins, not the highest id. If the list runs 8, 3, 5 and both 8 and 3 qualify, the result
        // is 3.
        Entity = 1;
        if (buildings != null)
        {
            foreach (var ctx in buildings.Model.BuildingContexts)
            {
                if (ctx.Level < 1)
                    continue;
                var reason = ctx.GetCantConstructReason();
                // A building qualifies with no obstacle, with only the queue busy, or when it can
                // be constructed instantly whatever the reason is.
                if (reason == CantConstructReason.QueueIsBusy || reason == CantConstructReason.None || ctx.CanConstructInstantly)
                    Entity = ctx.BuildingId;
            }
        }
        IStrategicOutpostBuildingContext? context = null;
        buildings?.Model.TryGetBuildingContextById(Entity, out context);

        var windowManager = Env.WindowManager;
        _windowManager = windowManager;
        windowManager?.Hide(WindowKeys.TurfInfoWindow);
        Env.HideTopWindow();
        windowManager?.Hide(WindowKeys.HeroesListWindow);

        // The level is tested again because building 1 may be here only as the default and still
        // be unbuilt; it then gets the label path below.
        if (context is { Level: > 0 })
        {
            if (windowManager != null)
            {
                windowManager.OnOpenWindow -= OnOpened;
                windowManager.OnOpenWindow += OnOpened;
            }
            context.EnterFocus();
            // The hand goes to the target the marker supplies, not to a button found in the
            // window; OnOpened only arms the release. Without a marker target the building is
            // focused and no hand is shown.
            if (_marker?.TargetToFinger is { } target)
                Env.After(0.5f, null, () => Env.PointAt(target, NavigationEnvironment.StandardTime));
            return;
        }

        var view = context == null ? null : Env.BuildingViewsManager?.GetItemById(context.BuildingId);
        if (view == null)
            return;
        view.FocusCameraOnTurfWithoutZoom(0f);
        Env.After(0.3f, Env.BuildingViewsManager?.SceneObject, () => Env.PointAtLabel(view, 1.5f));
    }

    private void OnOpened(WindowBase window)
    {
        if (window is not IBuildingWindow)
            return;
        if (_windowManager != null)
            _windowManager.OnOpenWindow -= OnOpened;
        ReleaseOnHide(window);
    }
}

/// <summary>Leads to a fixed building (armory 25, gym 24) and one of its frames.</summary>
public abstract class NavigationToFixedBuilding : WindowReleaseHandler
{
    protected NavigationToFixedBuilding(NavigationEnvironment env) : base(env) { }

    protected abstract int BuildingId { get; }
    protected abstract FrameType Frame { get; }
    protected abstract float WindowDelay { get; }
    protected abstract void OnFrameSelected(IBuildingWindow window);

    public override void Navigate()
    {
        Env.HideTopWindow();
        // The frame is selected before the hook runs, so a subclass looks for its button with the
        // right frame chosen. For an unbuilt building the callback never runs and only the map
        // label is pointed at.
        LeadIntoBuildingWindow(BuildingId, WindowDelay, window =>
        {
            window.SelectFrame(Frame);
            OnFrameSelected(window);
        });
    }
}

/// <summary>Leads to the armory and, with a gun id, to that gun's upgrade button.</summary>
public sealed class NavigationToArmory : NavigationToFixedBuilding
{
    public const int ArmoryBuildingId = 25;
    internal int? Entity;

    public NavigationToArmory(NavigationEnvironment env) : base(env) { }

    protected override int BuildingId => ArmoryBuildingId;
    protected override FrameType Frame => FrameType.Armory;
    protected override float WindowDelay => 0.9f;

    public override void SetRequirement(IRequirement requirement) => Entity = requirement.Args?.EntityId;

    protected override void OnFrameSelected(IBuildingWindow window)
    {
        // Without a gun id the trip ends with the armory frame selected and no hand.
        if (Entity is not { } gunId)
            return;
        window.ArmoryOffScrollRect();
        // The scroll call also returns the button to point at; null means there is nothing to
        // point at for this gun.
        if (window.ArmoryScrollToElement(gunId) is { } button)
            Env.PointAt(button, 2f);
    }
}

/// <summary>Leads to the gym's upgrade button.</summary>
public sealed class NavigationToGym : NavigationToFixedBuilding
{
    public const int GymBuildingId = 24;

    public NavigationToGym(NavigationEnvironment env) : base(env) { }

    protected override int BuildingId => GymBuildingId;
    protected override FrameType Frame => FrameType.Gym;
    protected override float WindowDelay => 1f;

    protected override void OnFrameSelected(IBuildingWindow window) => Env.PointAt(window.GymFrameUpgradeButton, 2f);
}

/// <summary>Leads to the building that houses a resource producer and to a free resident slot.</summary>
public sealed class NavigationToHireResidents : WindowReleaseHandler
{
    internal int? Entity;
    internal int BuildingId;

    public NavigationToHireResidents(NavigationEnvironment env) : base(env) { }

    public override void SetRequirement(IRequirement requirement) => Entity = requirement.Args?.EntityId;

    public override void Navigate()
    {
        Env.HideTopWindow();
        if (Entity is not { } producer)
            return;
        var production = Env.Get<IStrategicResourceProductionManager>();
        // The requirement names a producer, not a building, so the building is looked up through
        // production; an unknown producer ends the trip after the top window has been hidden.
        if (production == null || !production.TryGetBuildingIdByProducer(producer, out var buildingId))
            return;
        BuildingId = buildingId;
        LeadIntoBuildingWindow(buildingId, 1f, window =>
        {
            window.SelectFrame(FrameType.Residents);
            // With no free slot the residents frame stays selected and no hand is shown.
            if (window.ResidentsGetFreeSlot() is { } slot)
                Env.PointAt(slot, 2f);
        });
    }
}

/// <summary>Leads to a map object's mission window and its start-mission button.</summary>
public sealed class NavigationToMapObjectMission : WindowReleaseHandler
{
    public const int PACK_ID = 1;
    /// <summary>
    /// The map object whose trip leads to the timed pack window instead of to a place on the map.
    /// </summary>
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
        // A map object id of 0 is handled as a mission without a map object, and the trip ends.
        if (_mission == null || _mission.MapObjectId == 0)
            return;
        var mapObjectId = _mission.MapObjectId;

        IMapMissionObject? mapMissionObject = null;
        // The result is kept rather than acted on at once, because both the timed pack test and
        // the map path below need it.
        var found = Env.Get<IMapMissionsManager>()?.TryGetMapMissionObject(mapObjectId, out mapMissionObject) == true;
        if (found && mapMissionObject?.Id == TimedPackMapObjectId)
        {
            var timedPacks = Env.Get<ITimedPackService>();
            // The pack window opens only if the pack is active and its model has
            // NeedIconForTimedPack set. Otherwise nothing opens, and in both cases the return
            // below keeps the map path from running for this object.
            if (timedPacks != null && timedPacks.IsActive(PACK_ID) && timedPacks.GetTimedPackClientModel(PACK_ID) is { NeedIconForTimedPack: true } model)
            {
                var localData = timedPacks.GetLocalData(PACK_ID);
                Env.WindowManager?.ShowAsync(WindowKeys.TimedPackWindow, w => (w as ITimedPackWindow)?.Init(localData, model));
            }
            return;
        }

        var mapObjects = Env.Get<IMapObjectsManager>();
        // Focus needs both sides: the object present on the loaded map and its mission object
        // found earlier.
        if (mapObjects == null || !mapObjects.TryGetObject(mapObjectId, out _) || !found || mapMissionObject == null)
            return;
        mapMissionObject.Focus();
        Env.After(0.3f, mapObjects.SceneObject, () =>
        {
            // Checked 0.3 s after Focus, once only; if the mission window is not open by then,
            // there is neither a hand nor a watch on its hide.
            if (Env.WindowManager is { } manager && manager.TryGetOpenedWindow(WindowKeys.MapMissionObjectWindow, out var window) && window != null)
            {
                ReleaseOnHide(window);
                Env.PointAt((window as IMapMissionObjectWindow)?.StartMissionButton, 2f);
            }
        });
    }
}

/// <summary>Leads to the main gacha, or to its first unlock requirement while it is locked.</summary>
public sealed class NavigationToGacha : WindowReleaseHandler
{
    private INavigationMarker? _marker;
    /// <summary>
    /// Called at the moment of navigating, so the navigation system may be supplied after this
    /// handler is built; a null result skips the redirect.
    /// </summary>
    private readonly Func<INavigationSystem?> _navigation;
    internal int NumberMainGacha = 1;

    public NavigationToGacha(NavigationEnvironment env, Func<INavigationSystem?> navigation) : base(env) => _navigation = navigation;

    public override void SetMarker(INavigationMarker marker) => _marker = marker;

    public override void Navigate()
    {
        Env.HideTopWindow();
        var gacha = Env.Get<IGachaSystem>();
        if (gacha != null && !gacha.CheckRequirementsGachaModel(NumberMainGacha))
        {
            // While the gacha is locked the trip is handed to the handler for its first
            // requirement, and the gacha window stays closed. For example, a first requirement
            // that names a building leads there, and later requirements are not considered. An
            // empty list ends the trip with just the top window hidden.
            var first = gacha.GetGachaRequirements(NumberMainGacha).FirstOrDefault();
            if (first != null)
                _navigation()?.Navigate(first);
            return;
        }
        Env.WindowManager?.ShowAsync(WindowKeys.GachaMainWindow);
        if (_marker?.TargetToFinger is { } target)
            Env.After(0.5f, null, () => Env.PointAt(target, NavigationEnvironment.StandardTime));
    }
}

/// <summary>Hides the top window and points at the heroes marker.</summary>
public sealed class NavigationToBattlerHeroes : WindowReleaseHandler
{
    private INavigationMarker? _marker;

    public NavigationToBattlerHeroes(NavigationEnvironment env) : base(env) { }

    public override void SetMarker(INavigationMarker marker) => _marker = marker;

    public override void Navigate()
    {
        Env.HideTopWindow();
        // The target is read now and used 0.5 s later on real time, so a marker set in between
        // does not change where the hand goes.
        if (_marker?.TargetToFinger is { } target)
            Env.After(0.5f, null, () => Env.PointAt(target, NavigationEnvironment.StandardTime));
    }
}

/// <summary>Hides the top window and opens the quests window.</summary>
public sealed class NavigationToChapter : WindowReleaseHandler
{
    public NavigationToChapter(NavigationEnvironment env) : base(env) { }

    public override void Navigate()
    {
        Env.HideTopWindow();
        Env.WindowManager?.ShowAsync(WindowKeys.NewQuestWindow);
    }
}

/// <summary>Opens a window and points at the marker (no navigation type uses it).</summary>
public sealed class NavigationToWindow<TWindow> : WindowReleaseHandler where TWindow : WindowBase
{
    private INavigationMarker? _marker;

    public NavigationToWindow(NavigationEnvironment env) : base(env) { }

    public override void SetMarker(INavigationMarker marker) => _marker = marker;

    public override void Navigate()
    {
        Env.HideTopWindow();
        // The release is armed from the show callback because the window instance is known only
        // there. The pointing below runs on its own 0.5 s timer and does not wait for that
        // callback.
        Env.WindowManager?.ShowAsync<TWindow>(w => ReleaseOnHide(w));
        if (_marker?.TargetToFinger is { } target)
            Env.After(0.5f, null, () => Env.PointAt(target, NavigationEnvironment.StandardTime));
    }
}
