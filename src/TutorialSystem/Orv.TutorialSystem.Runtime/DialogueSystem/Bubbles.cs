using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.DialogueSystem.Runtime;

/// <summary>
/// Speech bubbles of a scene: a dialogue plays message after message at a fixed interval, each in a bubble that follows
/// its speaker (a <see cref="BubbleSceneActor"/> with the speaker's label) on screen, stays inside the bubble area and
/// hides itself after a while. Hidden bubbles wait in a pool and are reused before a new one is made.
/// </summary>
public sealed class BubblesSystem : Component, IBubblesSystem, IService
{
    private sealed class BubbleDialog(IDialogue dialogue)
    {
        public IDialogue Dialogue { get; } = dialogue;
        public float Timer { get; set; }
        public int LastShown { get; set; } = -1;
    }

    private readonly Dictionary<string, BubbleSceneActor> _actors = new(StringComparer.Ordinal);
    private readonly List<BubbleView> _pool = new();
    private readonly LinkedList<BubbleDialog> _running = new();
    private IDialogueSystem _dialogueSystem = null!;
    private ILocalizationService _texts = null!;

    /// <summary>The template of one bubble.</summary>
    public Template? BubbleTemplate { get; set; }
    /// <summary>Seconds between the messages of one dialogue.</summary>
    public float MessagesDelay { get; set; } = 1f;
    /// <summary>Seconds each bubble stays.</summary>
    public float HideAfter { get; set; } = 1.5f;
    /// <summary>The lower-left and upper-right corners of the screen area bubbles stay in.</summary>
    public Transform? AreaMin { get; set; }
    public Transform? AreaMax { get; set; }

    public (Transform? Min, Transform? Max) Area => (AreaMin, AreaMax);
    public int RunningDialogues => _running.Count;
    public int Pooled => _pool.Count;

    public void Inject(IDialogueSystem dialogues, ILocalizationService texts)
    {
        _dialogueSystem = dialogues;
        _texts = texts;
    }

    public void PlayDialogue(string dialogueId)
    {
        var dialogue = _dialogueSystem.GetDialogueById(dialogueId);
        if (dialogue == null)
        {
            Debugger.LogError("[BubblesSystem] Dialogue with ID '" + dialogueId + "' not found!");
            return;
        }
        if (!dialogue.HasMessage(0)) return;
        var entry = new BubbleDialog(dialogue);
        Show(dialogue.Messages[0]);
        entry.LastShown = 0;
        if (dialogue.Messages.Count > 1) _running.AddLast(entry);
    }

    public void KillAllDialogues()
    {
        _running.Clear();
        foreach (var bubble in SceneObject.GetComponentsInChildren<BubbleView>(includeInactive: false))
            bubble.Hide();
    }

    protected override void Update()
    {
        var node = _running.First;
        while (node != null)
        {
            var next = node.Next;
            var entry = node.Value;
            entry.Timer += World.Time.DeltaTime;
            var due = (int)(entry.Timer / MessagesDelay);
            if (due > entry.LastShown)
            {
                var last = entry.Dialogue.Messages.Count - 1;
                due = Math.Min(due, last);
                for (var i = entry.LastShown + 1; i <= due; i++) Show(entry.Dialogue.Messages[i]);
                entry.LastShown = due;
                if (due == last) _running.Remove(node);
            }
            node = next;
        }
    }

    private void Show(IDialogueMessage message)
    {
        BubbleView? bubble = null;
        while (_pool.Count > 0 && bubble == null)
        {
            bubble = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
            if (bubble.SceneObject.IsDestroyed) bubble = null;
        }
        if (bubble == null)
        {
            if (BubbleTemplate == null) return;
            var copy = World.Instantiate(BubbleTemplate, Transform);
            bubble = copy.GetComponentInChildren<BubbleView>(includeInactive: true);
            if (bubble == null) return;
            bubble.Init(this);
        }
        var label = message.Actor?.Label ?? string.Empty;
        Transform? follow = null;
        if (_actors.TryGetValue(label, out var actor)) follow = actor.Transform;
        else Debugger.LogWarning("[BubblesSystem] Bubble actor not found: " + label);
        bubble.ShowMessage(Translate(message.Text), Translate(message.Actor?.Name ?? string.Empty), follow, HideAfter);
    }

    private string Translate(string text) => string.IsNullOrEmpty(text) ? text : _texts.Translate(text);

    public void RegisterActor(BubbleSceneActor actor)
    {
        if (_actors.TryGetValue(actor.Label, out var registered))
        {
            Debugger.LogError("[BubblesSystem] Found two actors with the same label " + actor.Label, actor.SceneObject);
            Debugger.LogError("[BubblesSystem] Another one actor " + actor.Label + " is here", registered.SceneObject);
            return;
        }
        _actors[actor.Label] = actor;
    }

    public void UnregisterActor(BubbleSceneActor actor)
    {
        if (!_actors.Remove(actor.Label)) Debugger.LogWarning("[BubblesSystem] Can't remove actor " + actor.Label);
    }

    public void BubbleHidden(BubbleView bubble) => _pool.Add(bubble);
}

/// <summary>A character that speaks in bubbles: its label matches an actor of the "dialogueActor" table.</summary>
public sealed class BubbleSceneActor : Component
{
    private BubblesSystem? _system;
    private bool _registered;

    public string Label { get; set; } = string.Empty;
    /// <summary>The point the bubble follows (the actor's own transform when not set).</summary>
    public Transform? Target { get; set; }

    public new Transform Transform => Target ?? base.Transform;

    /// <summary>Registers the actor with the scene's bubbles (the scene that places a speaker hands it its service).</summary>
    public void Init(BubblesSystem system)
    {
        if (_registered) return;
        _system = system;
        system.RegisterActor(this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) _system?.UnregisterActor(this);
        _registered = false;
    }
}

/// <summary>
/// One speech bubble on a screen canvas: it follows its point each time the camera has been placed, stays inside the
/// bubble area (its tail at least a tail's width inside it, turned towards the side the point is on), fades in and
/// hides itself when its time is up.
/// </summary>
public sealed class BubbleView : Component
{
    public static readonly Vector3 TAIL_R = new(1f, -1f, 1f);
    public static readonly Vector3 TAIL_L = new(-1f, -1f, 1f);
    public const float REVEAL_DURATION = 0.3f;

    private BubblesSystem? _service;
    private float _timer;
    private Transform? _follow;
    private Vector2 _positionMin;
    private Vector2 _positionMax;
    private Vector2 _areaMin;
    private Vector2 _areaMax;
    private CanvasGroup? _group;
    private bool _fadeIn;
    private bool _listening;

    /// <summary>World units added to the followed point before it is projected.</summary>
    public Vector3 Offset { get; set; }
    public Label? TextLabel { get; set; }
    public Label? NameLabel { get; set; }
    public RectTransform? Tail { get; set; }
    /// <summary>The bubble's own lower-left and upper-right corners.</summary>
    public Transform? SizeMin { get; set; }
    public Transform? SizeMax { get; set; }

    public float Timer => _timer;
    public Transform? Following => _follow;

    public void Init(BubblesSystem service)
    {
        _service = service;
        _group = SceneObject.GetComponent<CanvasGroup>();
        _fadeIn = _group != null;
        MeasureArea();
    }

    /// <summary>The area the bubble keeps in and its own size, in screen pixels: measured again at each placement,
    /// since both change with the window's size.</summary>
    private void MeasureArea()
    {
        if (_service == null) return;
        var (min, max) = _service.Area;
        _areaMin = min != null ? new Vector2(min.Position.X, min.Position.Y) : Vector2.Zero;
        _areaMax = max != null ? new Vector2(max.Position.X, max.Position.Y) : new Vector2(World.AppInfo.ScreenWidth, World.AppInfo.ScreenHeight);
        var halfWidth = SizeMin != null && SizeMax != null ? (SizeMax.Position.X - SizeMin.Position.X) / 2f : 0f;
        var height = SizeMin != null && SizeMax != null ? SizeMax.Position.Y - SizeMin.Position.Y : 0f;
        _positionMin = new Vector2(_areaMin.X + halfWidth, _areaMin.Y);
        _positionMax = new Vector2(_areaMax.X - halfWidth, _areaMax.Y - height);
    }

    public void ShowMessage(string text, string name, Transform? follow, float duration)
    {
        try
        {
            _follow = follow;
            if (NameLabel != null) NameLabel.Text = name;
            if (TextLabel != null) TextLabel.Text = text;
            _timer = duration;
            SceneObject.SetActive(true);
            if (_fadeIn && _group != null) _group.Alpha = 0f;
            Place();
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), SceneObject);
        }
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        _service?.BubbleHidden(this);
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        CameraBrain.AddCameraUpdatedListener(World, OnCameraUpdated);
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        CameraBrain.RemoveCameraUpdatedListener(World, OnCameraUpdated);
        _listening = false;
    }

    protected override void Update()
    {
        _timer -= World.Time.DeltaTime;
        if (_timer <= 0f) Hide();
    }

    // A cut-scene's shot moves the main camera after the map camera's brain has reported: placed again once every
    // camera has moved, the bubble stays over its speaker in the view that is drawn.
    protected override void OnBeforeUi()
    {
        try
        {
            Place();
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), SceneObject);
        }
    }

    private void OnCameraUpdated(CameraBrain _)
    {
        try
        {
            Place();
            if (_fadeIn && _group != null && _group.Alpha < 1f) _group.Alpha = MathF.Min(1f, _group.Alpha + World.Time.DeltaTime / REVEAL_DURATION);
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), SceneObject);
        }
    }

    private void Place()
    {
        if (_follow == null || _follow.SceneObject.IsDestroyed) return;
        MeasureArea();
        var ui = UiSystem.Of(World);
        var camera = ui.MainCamera;
        if (camera == null) return;
        if (!ui.WorldToScreen(camera, _follow.Position + Offset, out var screen)) return;
        // The screen point from the top-left into screen-canvas space (pixels from the bottom-left).
        var point = new Vector2(screen.X, ui.ScreenHeight - screen.Y);
        var x = Clamp(point.X, _positionMin.X, _positionMax.X);
        var y = Clamp(point.Y, _positionMin.Y, _positionMax.Y);
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
        PlaceTail(point);
    }

    private void PlaceTail(Vector2 point)
    {
        if (Tail == null) return;
        var w = Tail.Rect.Width;
        var tailX = Clamp(point.X, _areaMin.X + w, _areaMax.X - w);
        var t = Tail.Transform;
        t.Position = new Vector3(tailX, t.Position.Y, t.Position.Z);
        t.LocalScale = tailX > 2f * w ? TAIL_R : TAIL_L;
    }

    /// <summary>Clamps into [min, max]; the minimum wins when the range is empty.</summary>
    public static float Clamp(float value, float min, float max) => MathF.Max(min, MathF.Min(value, max));
}

/// <summary>Turns a character's head towards a target while tracking is on (its animator's head when no head is set).</summary>
public sealed class HeadTracking : Component
{
    public bool IsIkActive { get; set; } = true;
    public Orv.Engine.Animation.Animator? Animator { get; set; }
    public Transform? Target { get; set; }
    /// <summary>The head turned; without one nothing turns.</summary>
    public Transform? Head { get; set; }

    protected override void Start() => Animator ??= SceneObject.GetComponent<Orv.Engine.Animation.Animator>();

    protected override void LateUpdate()
    {
        if (Animator == null || Target == null || Head == null || !IsIkActive) return;
        var to = Target.Position - Head.Position;
        if (to.LengthSquared() < 1e-6f) return;
        Head.LookAt(Head.Position + to);
    }
}

/// <summary>What the characters of a scene look at; the scene's latest one is found through <see cref="Of"/>.</summary>
public sealed class LookTarget : Component
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, LookTarget> PerWorld = new();

    /// <summary>The look target that woke last in the world, or null.</summary>
    public static LookTarget? Of(World world) => PerWorld.TryGetValue(world, out var target) && !target.IsDestroyed ? target : null;

    protected override void Awake() => PerWorld.AddOrUpdate(World, this);
}

/// <summary>Shows one model at a time on a small stage with its own camera and light (a character picked in a list).</summary>
public sealed class ActorView : Component
{
    private SceneObject? _model;

    public Transform? ActorParent { get; set; }
    public SceneObject? CameraObject { get; set; }
    public SceneObject? LightObject { get; set; }
    public SceneObject? Model => _model;

    public void SetView(Template template)
    {
        if (_model != null)
        {
            CameraObject?.SetActive(false);
            Orv.Core.Runtime.PrefabsPool.GetDefault(World).Reclaim(_model, 0f);
            _model = null;
        }
        _model = Orv.Core.Runtime.PrefabsPool.GetDefault(World).Get(template, ActorParent);
        if (_model == null) return;
        _model.Transform.LocalPosition = new Vector3(0f, 0.07f, -0.3f);
        CameraObject?.SetActive(true);
        LightObject?.SetActive(true);
    }

    protected override void OnDisable()
    {
        CameraObject?.SetActive(false);
        LightObject?.SetActive(false);
    }
}
