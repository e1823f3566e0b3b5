/*
 * Builds the mission's goal list and keeps it in step with the goal system. Once the graph is
 * ready, the list view subscribes to the goal system's events; a container change appends that
 * container's goals to a growing history, creates missing rows through the factory and delists
 * rows whose goal left the last three. Row index and goal index match, because both lists only
 * grow. Goal updates then refresh the rows still listed, while rewards look their row up by goal,
 * listed or not. Rows animate themselves by a collapse value from 0 (open) to 1 (collapsed).
 */
using System.Globalization;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.Ui.Layers;
using ZoServer.View;

namespace Orv.ScenarioNodeGraph.UI.Hud.GoalView;

/// <summary>
/// One row of the goal list: the goal's text with its progress, coloured (gold while open, green once reached), a
/// marker and a tick that fills when the goal is reached. A row that drops out of the list collapses and switches off.
/// </summary>
public sealed class DirectControlMissionGoalView : Component
{
    public const string GOAL_FORMAT = "<color=#{0}>{1}</color>";
    public const string GoalsTable = "localizationDcmGoals";
    public const float T_HIDE = 1f;
    public const float T_SHOW = 0f;
    public static readonly Vector3 NORMAL_MARKER_SCALE = Vector3.One;
    public static readonly Vector3 PRIMARY_MARKER_SCALE = new(1.4f, 1.4f, 1.4f);

    private ILocalizationService _localizationService = null!;
    private IUILayersManager _uiLayers = null!;
    private IGoal? _goal;
    /// <summary>
    /// True from ShowGoal until Delist. The goal itself is kept after delisting, so this flag, not
    /// a null goal, tells whether the row still counts.
    /// </summary>
    private bool _isListed;
    private RectTransform? _parentTransform;
    private CanvasGroup? _canvas;
    private Tween? _scaleTween;

    public Label? GoalValue { get; set; }

    public Image? MarkerImage { get; set; }

    public Color PrimaryColor { get; set; } = Color.FromBytes(255, 235, 4, 255);

    public Color CompletedColor { get; set; } = Color.FromBytes(0, 255, 0, 255);

    public Image? CompletedMarker { get; set; }

    public Transform? RewardDropPoint { get; set; }

    public Transform? ContentHolder { get; set; }

    public float CompletedAnimationDuration { get; set; } = 0.5f;

    /// <summary>
    /// Also times the appearance: the fade and the height change use it in both directions.
    /// </summary>
    public float HideAnimationDuration { get; set; } = 0.5f;

    public IGoal? Goal => _goal;

    public bool IsListed => _isListed;

    public void Inject(ILocalizationService localizationService, IUILayersManager uiLayers)
    {
        _localizationService = localizationService;
        _uiLayers = uiLayers;
    }

    protected override void Awake()
    {
        _parentTransform = SceneObject.Parent?.GetComponent<RectTransform>();
        _canvas = GetComponent<CanvasGroup>();
        // Collapses only a row without a goal; ShowGoal may already have run, and its opening must
        // not be overwritten here.
        if (_goal == null) OnTweenSetLocalScale(T_HIDE);
    }

    public void ShowGoal(IGoal goal)
    {
        _goal = goal;
        _isListed = true;
        if (_canvas != null)
        {
            _canvas.Alpha = 0f;
            _canvas.FadeTo(1f, HideAnimationDuration);
        }
        // The old tween is stopped first, or two tweens would write the same scale.
        _scaleTween?.Kill();
        // A row inactive in the hierarchy takes its open height at once; only a visible one grows
        // from collapsed to open.
        if (!SceneObject.ActiveInHierarchy) OnTweenSetLocalScale(T_SHOW);
        else _scaleTween = Animate(T_HIDE, T_SHOW, null);
    }

    /// <summary>
    /// Switches the row's object on whenever it has a goal, so calling this on a delisted row would
    /// bring it back. The list view therefore calls it for listed rows only.
    /// </summary>
    public void UpdateState()
    {
        SceneObject.SetActive(_goal != null);
        if (_goal == null) return;
        var completed = _goal.IsCompleted;
        var color = completed ? CompletedColor : PrimaryColor;
        if (MarkerImage != null)
        {
            MarkerImage.Color = color;
            MarkerImage.Transform.LocalScale = completed ? NORMAL_MARKER_SCALE : PRIMARY_MARKER_SCALE;
        }
        UpdateCompletedMarker(completed);
        var text = _localizationService.TranslateFormat(new LocalizationTable(GoalsTable), _goal.LocKey, _goal.CurrentProgressValue, _goal.MaxProgressValue);
        if (GoalValue == null) return;
        // The translated text goes in as an argument, so braces inside it are not read as
        // placeholders.
        GoalValue.Text = string.Format(CultureInfo.InvariantCulture, GOAL_FORMAT, Hex(color), text);
        // New text can change the label's size, so its layout is rebuilt right away.
        if (GoalValue.SceneObject.GetComponent<RectTransform>() is { } rect) UiSystem.Of(World).RebuildLayout(rect);
    }

    /// <summary>
    /// Gives RRGGBBAA for the colour tag: the default PrimaryColor, bytes 255, 235, 4, 255, becomes
    /// FFEB04FF.
    /// </summary>
    private static string Hex(Color c) =>
        ToByte(c.R).ToString("X2", CultureInfo.InvariantCulture) + ToByte(c.G).ToString("X2", CultureInfo.InvariantCulture)
        + ToByte(c.B).ToString("X2", CultureInfo.InvariantCulture) + ToByte(c.A).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Clamping keeps each channel within 0 to 255, so its hex form never exceeds two digits; 0.5
    /// gives 127.5, rounded to 128.
    /// </summary>
    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void UpdateCompletedMarker(bool isCompleted)
    {
        if (CompletedMarker == null) return;
        if (!isCompleted)
        {
            CompletedMarker.SceneObject.SetActive(false);
            return;
        }
        // An active marker has already started its fill. Without this return, every later goal
        // update would restart the animation from empty.
        if (CompletedMarker.SceneObject.ActiveSelf) return;
        CompletedMarker.SceneObject.SetActive(true);
        CompletedMarker.FillAmount = 0f;
        CompletedMarker.FillTo(1f, CompletedAnimationDuration);
    }

    public void ShowReward(IReadOnlyList<ResourceView> reward)
    {
        var from = (RewardDropPoint ?? Transform).Position;
        foreach (var r in reward) _uiLayers.FlyFxResource(from, new Orv.Reward.Model.Reward(r.Type ?? string.Empty, unchecked((int)r.Id), r.Amount), null);
    }

    public void Delist()
    {
        if (!_isListed) return;
        _isListed = false;
        _canvas?.FadeTo(0f, HideAnimationDuration);
        _scaleTween?.Kill();
        // With the row out of view there is nothing to animate, but its own object is still
        // switched off so that it stays hidden when its parent becomes active again.
        if (!SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
            return;
        }
        _scaleTween = Animate(T_SHOW, T_HIDE, () => SceneObject.SetActive(false));
    }

    /// <summary>
    /// Applies the start value at once, then tweens to the target, so no frame shows the previous
    /// height. The end action is attached to both completion and kill, so an interrupted collapse
    /// still switches the row off; it must therefore tolerate running twice.
    /// </summary>
    private Tween Animate(float from, float to, Action? end)
    {
        var t = from;
        OnTweenSetLocalScale(t);
        var tween = World.Tweens().To(() => t, v =>
        {
            t = v;
            OnTweenSetLocalScale(v);
        }, to, HideAnimationDuration).SetLink(SceneObject);
        if (end != null) tween.OnComplete(end).OnKill(end);
        return tween;
    }

    /// <summary>Collapses the row to <c>1 - 0.99 t</c> of its height, keeping its content's size.</summary>
    public void OnTweenSetLocalScale(float t)
    {
        // Height stops at 0.01 rather than 0, which keeps the inverse scale below finite. At t =
        // 0.5 the factor is 0.505 and the content is scaled by about 1.98, so their product stays
        // 1.
        var factor = 1f - 0.99f * Math.Clamp(t, 0f, 1f);
        Transform.LocalScale = new Vector3(1f, factor, 1f);
        if (ContentHolder != null) ContentHolder.LocalScale = new Vector3(1f, 1f / factor, 1f);
        // The parent's layout is rebuilt on each step so that neighbouring rows follow the
        // changing height.
        if (_parentTransform != null) UiSystem.Of(World).RebuildLayout(_parentTransform);
    }
}

/// <summary>Makes goal rows from a template under a parent, through the scene's instantiator.</summary>
public sealed class DirectControlMissionGoalViewFactory
{
    private readonly IInstantiator _instantiator;

    public DirectControlMissionGoalViewFactory(IInstantiator instantiator, Template viewTemplate, Transform parent)
    {
        _instantiator = instantiator;
        ViewTemplate = viewTemplate;
        Parent = parent;
    }

    public Template ViewTemplate { get; }

    public Transform Parent { get; }

    /// <summary>
    /// Inactive objects are searched too, so a template kept switched off still yields its row.
    /// </summary>
    public DirectControlMissionGoalView Create() =>
        _instantiator.Instantiate(ViewTemplate, Parent).GetComponentInChildren<DirectControlMissionGoalView>(includeInactive: true)
        ?? throw new InvalidOperationException("The goal row template has no DirectControlMissionGoalView");
}

/// <summary>
/// The goal list of the street-mission HUD: the goals of each step appear as rows when the step becomes current, at
/// most the last three are listed (older rows collapse away), reached goals turn green, rewards fly from their goal's
/// row, and a button flies the camera to the current target.
/// </summary>
public sealed class DirectControlMissionScenarioView : Component
{
    public const int MAX_GOALS_ON_SCREEN = 3;

    private readonly List<DirectControlMissionGoalView> _viewSequence = new();
    /// <summary>
    /// Goals of all steps so far, oldest first; the row at index i shows the goal at index i.
    /// </summary>
    private readonly List<IGoal> _goalSequence = new();
    /// <summary>
    /// The window of listed goals, newest in the last slot; leading slots stay null while there are
    /// fewer than three goals.
    /// </summary>
    private readonly IGoal?[] _currentGoals = new IGoal?[MAX_GOALS_ON_SCREEN];
    private ScenarioSceneGraph _holder = null!;
    private GoalSystem? _goalSystem;
    private IInstantiator _instantiator = null!;
    private IGoalTargetVisualizer _visualizer = null!;
    private GraphReady? _ready;

    public Button? ShowTargetButton { get; set; }

    public Template? ViewTemplate { get; set; }

    /// <summary>Where rows go (this object unless set).</summary>
    public Transform? RowsParent { get; set; }

    public IReadOnlyList<DirectControlMissionGoalView> Views => _viewSequence;

    public IReadOnlyList<IGoal?> CurrentGoals => _currentGoals;

    public void Inject(ScenarioSceneGraph holder, IInstantiator instantiator, IGoalTargetVisualizer visualizer)
    {
        _holder = holder;
        _instantiator = instantiator;
        _visualizer = visualizer;
    }

    protected override void Start()
    {
        ShowTargetButton?.OnClick.AddListener(OnShowTargetClicked);
        // The callback may run inside this constructor, when the graph is already prepared. With a
        // null graph it never runs and the list stays empty.
        _ready = new GraphReady(_holder.Graph, OnGraphInitialized);
    }

    private void OnGraphInitialized()
    {
        _goalSystem = _holder.Graph!.GoalSystem;
        if (_goalSystem == null) return;
        _goalSystem.GoalUpdated += OnGoalUpdated;
        _goalSystem.ContainerUpdated += OnContainerUpdated;
        _goalSystem.GoalRewarded += OnGoalRewarded;
        // Shows the container that is already current, whose change event may have come before the
        // subscription.
        OnContainerUpdated();
    }

    private void OnContainerUpdated()
    {
        if (_goalSystem?.CurrentGoalContainer is { } container) _goalSequence.AddRange(container.Goals);
        // Fills the window from the back: two goals give null, g0, g1, and five give g2, g3, g4.
        for (int slot = MAX_GOALS_ON_SCREEN - 1, i = _goalSequence.Count - 1; slot >= 0 && i >= 0; slot--, i--) _currentGoals[slot] = _goalSequence[i];
        UpdateViews();
        // Runs after the rows are created and the old ones delisted, so new rows get their text
        // and collapsing ones are left alone.
        OnGoalUpdated();
    }

    /// <summary>
    /// Creation comes first: a step bringing four goals makes four rows, and the oldest of them is
    /// delisted in the same call.
    /// </summary>
    public void UpdateViews()
    {
        EnsureViews();
        HideRedundantViews();
    }

    public void EnsureViews()
    {
        if (_viewSequence.Count >= _goalSequence.Count || ViewTemplate == null) return;
        var factory = new DirectControlMissionGoalViewFactory(_instantiator, ViewTemplate, RowsParent ?? Transform);
        // Starts at the first goal without a row, so existing rows are never recreated.
        for (var i = _viewSequence.Count; i < _goalSequence.Count; i++)
        {
            var view = factory.Create();
            view.ShowGoal(_goalSequence[i]);
            _viewSequence.Add(view);
        }
        // New rows are added behind the existing children, so the button is moved to the end
        // again.
        ShowTargetButton?.Transform.SetAsLastSibling();
    }

    public void HideRedundantViews()
    {
        foreach (var view in _viewSequence)
        {
            if (view.IsListed && Array.IndexOf(_currentGoals, view.Goal) < 0) view.Delist();
        }
    }

    private void OnGoalUpdated()
    {
        foreach (var view in _viewSequence)
        {
            if (view.IsListed) view.UpdateState();
        }
    }

    /// <summary>
    /// Delisted rows match as well, since they keep their goal; a goal without a row shows no
    /// flying reward.
    /// </summary>
    private void OnGoalRewarded(IGoal goal, IReadOnlyList<ResourceView> reward) =>
        _viewSequence.FirstOrDefault(v => ReferenceEquals(v.Goal, goal))?.ShowReward(reward);

    private void OnShowTargetClicked() => _ = _visualizer.ShowTarget();

    protected override void OnDestroy()
    {
        // Ends the wait for a graph that is not yet prepared, so it cannot call back into a
        // destroyed view.
        _ready?.Dispose();
        ShowTargetButton?.OnClick.RemoveListener(OnShowTargetClicked);
        // Null here means the subscriptions were never made.
        if (_goalSystem == null) return;
        _goalSystem.GoalUpdated -= OnGoalUpdated;
        _goalSystem.ContainerUpdated -= OnContainerUpdated;
        _goalSystem.GoalRewarded -= OnGoalRewarded;
    }
}
