using System.Numerics;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.LocalMapSystem.Runtime.Views;

/// <summary>
/// Holds the turf map's building views: finds them when the scene starts, initialises them, binds itself into the
/// game context and turns presses on a turf's tap area into that view's press and release.
/// </summary>
public sealed class BuildingViewsManager : Component, IService
{
    private BuildingViewItem[] _buildingViews = [];
    private bool _isInitialized;
    private BuildingViewItem? _pressed;

    public SoundEmitter? ConstructionSoundStart { get; set; }
    public SoundEmitter? ConstructionSoundFinish { get; set; }
    /// <summary>The buildings; when not set, taken from the game context.</summary>
    public ITurfBuildings? Buildings { get; set; }
    public IMissionSystem? MissionSystem { get; set; }
    public IRequirementDispatcher? RequirementDispatcher { get; set; }
    public MapCameraController? MapCameraController { get; set; }
    /// <summary>The window manager the building window opens through; when not set, taken from the game context.</summary>
    public Orv.Ui.Runtime.Windows.IWindowManager? WindowManager { get; set; }
    public BuildingHighlightController? HighlightController { get; set; }

    public bool IsInitialized => _isInitialized;
    public IReadOnlyList<BuildingViewItem> BuildingViews => _buildingViews;

    protected override void Start()
    {
        _buildingViews = SceneObject.GetComponentsInChildren<BuildingViewItem>(includeInactive: false);
        foreach (var view in _buildingViews) view.Initialize(this);
        GameContext.Of(World)?.Bind(this);
        _isInitialized = true;
    }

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

    private readonly List<(int Id, Vector3 Screen)> _labelCandidates = new();
    private readonly HashSet<int> _heldLabels = new();

    /// <summary>Whether crowded labels are held back (the nearest of a crowd shows).</summary>
    public bool DeclutterLabels { get; set; } = true;

    /// <summary>True while the label of <paramref name="buildingId"/> is held back because a nearer one covers its place.</summary>
    public bool IsLabelHeld(int buildingId) => DeclutterLabels && _heldLabels.Contains(buildingId);

    /// <summary>Each frame, after the views projected their labels, decides which labels the next frame holds back.</summary>
    protected override void LateUpdate()
    {
        if (!DeclutterLabels) return;
        _labelCandidates.Clear();
        foreach (var view in _buildingViews)
            if (view.LabelCandidate is { } screen) _labelCandidates.Add((view.Id, screen));
        LabelDeclutter.Pick(_labelCandidates, LabelDeclutter.SpacingFor(World.AppInfo.ScreenHeight), _heldLabels);
    }

    protected override void OnDestroy() => _isInitialized = false;
}
