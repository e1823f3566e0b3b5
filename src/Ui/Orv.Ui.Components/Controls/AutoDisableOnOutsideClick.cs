/*
 * Polls the input on each update and switches off the whole scene object, not just this component.
 */
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime;

/// <summary>Deactivates its object when a touch begins outside its rectangle.</summary>
public sealed class AutoDisableOnOutsideClick : Component
{
    public RectTransform? RectTransform { get; set; }

    protected override void Update()
    {
        if (!UiSpace.TryGetNewTouch(World.Input, out var touch))
            return;
        // An assigned rectangle wins over the object's own; with neither, the touch is ignored.
        var rect = RectTransform ?? GetComponent<RectTransform>();
        if (rect != null && !UiSpace.ContainsScreenPoint(rect, touch))
            SceneObject.SetActive(false);
    }
}
