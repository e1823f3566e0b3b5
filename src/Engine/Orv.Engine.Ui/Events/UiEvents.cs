using System.Numerics;

namespace Orv.Engine.Ui.Events;

/// <summary>What a pointer event carries. One instance per pointer, reused from frame to frame.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public MouseButton Button { get; internal set; }
    /// <summary>Screen pixels, y down.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that received the down event (its handler's object).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The front-most object hit when the pointer went down.</summary>
    public SceneObject? PressedRaw { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public SceneObject? PointerEnter { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Off once the pointer moved far enough to start a drag: the release then clicks nothing.</summary>
    public bool EligibleForClick { get; set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    /// <summary>Wheel notches this frame (scroll events).</summary>
    public Vector2 ScrollDelta { get; internal set; }
    public UiRaycastHit? PressRaycast { get; internal set; }
    public UiRaycastHit? CurrentRaycast { get; internal set; }
    /// <summary>A handler may mark the event used.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// A list of listeners called in the order they were added. Listeners added or removed while it is being invoked
/// take effect from the next invocation. A failing listener is reported to the world and the others still run.
/// </summary>
public class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(Action<Exception>? onError = null)
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) when (onError is not null) { onError(e); }
        }
    }
}

/// <summary>A list of listeners taking one value; same rules as <see cref="UiEvent"/>.</summary>
public class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value, Action<Exception>? onError = null)
    {
        var snapshot = _listeners;
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) when (onError is not null) { onError(e); }
        }
    }
}
