using System.Collections;
using System.Numerics;
using Orv.Core.Runtime.SceneScripts;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

/// <summary>
/// Feeds a 0-to-1 progress into the "_Progress" value of a floor's material through the renderer's own overrides,
/// so renderers that share the material keep their own progress. Applied when enabled and every frame.
/// </summary>
public sealed class FloorProgress : Component
{
    public const string ProgressProperty = MaterialProperty.Progress;
    private MaterialPropertyBlock? _mpb;

    /// <summary>The progress as set; it is applied clamped to 0..1.</summary>
    public float progress { get; set; }

    /// <summary>The floor's renderer; its own object's when none is set.</summary>
    public MeshRenderer? targetRenderer { get; set; }

    public void SetProgress(float value)
    {
        progress = Math.Clamp(value, 0f, 1f);
        Apply();
    }

    protected override void Awake() => targetRenderer ??= GetComponent<MeshRenderer>();

    protected override void OnEnable()
    {
        _mpb ??= new MaterialPropertyBlock();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (targetRenderer == null) return;
        _mpb ??= new MaterialPropertyBlock();
        targetRenderer.GetPropertyBlock(_mpb);
        _mpb.SetFloat(ProgressProperty, Math.Clamp(progress, 0f, 1f));
        targetRenderer.SetPropertyBlock(_mpb);
    }
}

/// <summary>One line through the current positions of a list of objects, skipping missing and inactive ones.</summary>
public sealed class DynamicLineRenderer : Component
{
    private readonly List<Vector3> _positions = new();

    /// <summary>The line; the one on the same object when none is set.</summary>
    public LineRenderer? lineRenderer { get; set; }

    public SceneObject?[]? points { get; set; }

    public bool updateEveryFrame { get; set; } = true;

    protected override void Start()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer == null)
        {
            Debugger.LogError("LineRenderer не найден!");
            return;
        }
        Draw();
    }

    protected override void Update()
    {
        if (updateEveryFrame) Draw();
    }

    public void SetPoints(SceneObject?[] newPoints)
    {
        points = newPoints;
        Draw();
    }

    public void AddPoint(SceneObject point)
    {
        points = [.. points ?? [], point];
        Draw();
    }

    public void RemovePointAt(int index)
    {
        if (points == null || index < 0 || index >= points.Length) return;
        var list = points.ToList();
        list.RemoveAt(index);
        points = list.ToArray();
        Draw();
    }

    public void ClearPoints()
    {
        points = [];
        lineRenderer?.SetPositions(ReadOnlySpan<Vector3>.Empty);
    }

    private void Draw()
    {
        if (lineRenderer == null || points is not { Length: > 0 }) return;
        _positions.Clear();
        foreach (var point in points)
            if (point is { IsDestroyed: false, ActiveInHierarchy: true }) _positions.Add(point.Transform.Position);
        lineRenderer.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions));
    }
}

/// <summary>
/// Types a text into a label one character at a time: the label is emptied, then after <see cref="startDelay"/> the
/// text is appended a character every <see cref="typingSpeed"/> seconds. Enabling the object starts it over; a new
/// text starts over at once while the object is active (otherwise it waits for the next enable); showing the full
/// text stops the typing.
/// </summary>
public sealed class TypewriterEffect : Component
{
    private Routine? typingRoutine;

    /// <summary>The label typed into: a screen label or a world text.</summary>
    public Component? textComponent { get; set; }

    public string fullText { get; set; } = "Ваш текст здесь";

    /// <summary>Seconds before the first character.</summary>
    public float startDelay { get; set; }

    /// <summary>Seconds per character.</summary>
    public float typingSpeed { get; set; } = 0.05f;

    /// <summary>True while characters are still to come.</summary>
    public bool IsTyping => typingRoutine is { IsRunning: true };

    protected override void OnEnable() => Restart();

    protected override void OnDisable() => typingRoutine?.Stop();

    public void SetText(string newText)
    {
        fullText = newText;
        if (SceneObject.ActiveInHierarchy) Restart();
    }

    public void ShowFullText()
    {
        typingRoutine?.Stop();
        typingRoutine = null;
        TextTargets.Set(textComponent, fullText);
    }

    private void Restart()
    {
        typingRoutine?.Stop();
        typingRoutine = StartRoutine(Type());
    }

    private IEnumerator Type()
    {
        TextTargets.Set(textComponent, string.Empty);
        yield return Wait.Seconds(startDelay);
        var text = fullText;
        foreach (var c in text)
        {
            TextTargets.Set(textComponent, TextTargets.Get(textComponent) + c);
            yield return Wait.Seconds(typingSpeed);
        }
        typingRoutine = null;
    }
}
