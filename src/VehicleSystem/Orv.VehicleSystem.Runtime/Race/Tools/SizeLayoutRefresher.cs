using System.Collections;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.VehicleSystem.Runtime.Race.Tools;

/// <summary>
/// Makes the user-interface layouts under its object settle: when it starts (<see cref="TriggerType.OnStart"/>), each
/// time it is enabled (<see cref="TriggerType.OnEnable"/>) or on <see cref="Refresh"/>, it waits for the end of the
/// frame and then lays out every rectangle of its hierarchy at once, children before their parents.
/// </summary>
public sealed class SizeLayoutRefresher : Component
{
    public TriggerType TriggerType { get; set; } = TriggerType.OnStart;

    /// <summary>Rectangles laid out by the last refresh, children first.</summary>
    public IReadOnlyList<RectTransform> LastRebuilt => _rebuilt;

    private readonly List<RectTransform> _rebuilt = [];

    protected override void Start()
    {
        if (TriggerType == TriggerType.OnStart) Refresh();
    }

    protected override void OnEnable()
    {
        if (TriggerType == TriggerType.OnEnable) Refresh();
    }

    public void Refresh() => StartRoutine(RefreshAtEndOfFrame());

    private IEnumerator RefreshAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        _rebuilt.Clear();
        Rebuild(Transform);
    }

    private void Rebuild(Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++) Rebuild(transform.GetChild(i));
        if (transform.SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        UiSystem.Of(World).RebuildLayout(rect);
        _rebuilt.Add(rect);
    }
}
