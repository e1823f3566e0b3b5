using System.Numerics;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;

namespace Orv.LocalMapSystem.Runtime.Views;

/// <summary>
/// Holds the turf map's building views: finds them when the scene starts, initialises them, fills the world's slot of
/// the building views (emptied when it goes) and turns presses on a turf's tap area into that view's press and release.
/// </summary>
public sealed class BuildingViewsManager : Component, Orv.Ui.GameWindows.IBuildingViewsManager
{
    private BuildingViewItem[] _buildingViews = [];
    private bool _isInitialized;
    private BuildingViewItem? _pressed;

    public SoundEmitter? ConstructionSoundStart { get; set; }
    public SoundEmitter? ConstructionSoundFinish { get; set; }
    /// <summary>The buildings, given by the scene.</summary>
    public ITurfBuildings? Buildings { get; set; }
    public IMissionSystem MissionSystem { get; set; } = null!;
    public IRequirementDispatcher RequirementDispatcher { get; set; } = null!;
    public MapCameraController? MapCameraController { get; set; }
    /// <summary>The window manager the building window opens through.</summary>
    public Orv.Ui.Runtime.Windows.IWindowManager WindowManager { get; set; } = null!;
    public Orv.Ui.Runtime.Tools.IInterceptInputService InterceptInput { get; set; } = null!;
    public Orv.AddressablesSystem.Abstractions.ILocalizationService Localization { get; set; } = null!;
    /// <summary>Where the turf-map HUD is found.</summary>
    public TurfMapHud Hud { get; private set; } = null!;

    private ScenePart<Orv.Ui.GameWindows.IBuildingViewsManager> _slot = null!;

    /// <summary>The manager fills the world's slot of the building views when the scene starts; its views take their
    /// services here.</summary>
    public void Inject(ScenePart<Orv.Ui.GameWindows.IBuildingViewsManager> slot, IMissionSystem missionSystem, IRequirementDispatcher requirementDispatcher,
        Orv.Ui.Runtime.Windows.IWindowManager windowManager, Orv.Ui.Runtime.Tools.IInterceptInputService interceptInput,
        Orv.AddressablesSystem.Abstractions.ILocalizationService localization, TurfMapHud hud)
    {
        _slot = slot;
        MissionSystem = missionSystem;
        RequirementDispatcher = requirementDispatcher;
        WindowManager = windowManager;
        InterceptInput = interceptInput;
        Localization = localization;
        Hud = hud;
    }
    public BuildingHighlightController? HighlightController { get; set; }

    public bool IsInitialized => _isInitialized;
    public IReadOnlyList<BuildingViewItem> BuildingViews => _buildingViews;

    protected override void Start()
    {
        _buildingViews = SceneObject.GetComponentsInChildren<BuildingViewItem>(includeInactive: false);
        foreach (var view in _buildingViews) view.Initialize(this);
        _slot.Set(this);
        _isInitialized = true;
    }

    Orv.Ui.GameWindows.IBuildingViewItem? Orv.Ui.GameWindows.IBuildingViewsManager.GetItemById(int id) => GetItemById(id);

    public BuildingViewItem? GetItemById(int id)
    {
        foreach (var view in _buildingViews)
            if (view.Id == id) return view;
        return null;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetPointerDown())
        {
            _pressed = ViewUnder(input.PointerPosition);
            _pressed?.OnPointerDown(input.PointerPosition);
        }
        if (input.GetPointerUp() && _pressed is { } pressed)
        {
            _pressed = null;
            if (!pressed.SceneObject.IsDestroyed) pressed.OnPointerUp(input.PointerPosition);
        }
    }

    /// <summary>The view whose tap area is the first hit under the screen point, or null.</summary>
    public BuildingViewItem? ViewUnder(Vector2 screenPoint)
    {
        var camera = RenderRegistry.Of(World).MainCamera;
        if (camera is null) return null;
        if (!PhysicsWorld.Of(World).RaycastFromScreen(camera, screenPoint, out var hit, triggers: QueryTriggerInteraction.Collide)) return null;
        return hit.Collider.SceneObject.GetComponentInParent<BuildingViewItem>();
    }

    protected override void OnDestroy()
    {
        _isInitialized = false;
        _slot.Clear(this);
    }
}
