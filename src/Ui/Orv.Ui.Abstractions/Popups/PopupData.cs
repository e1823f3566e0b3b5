namespace Orv.Ui.Runtime.Popups;

/// <summary>Places in the game at which popups are offered.</summary>
public enum PopupWindowPlace
{
    None = 0,
    TurfMapLoaded = 1,
}

/// <summary>
/// One popup of the queue. Sources may derive from it to carry their own data. The action runs when the
/// popup's turn comes and reports back through <see cref="Finish"/>.
/// </summary>
public record PopupData
{
    /// <summary>Fired by <see cref="Finish"/>; the queue listens while the popup is current.</summary>
    public event Action? OnFinished;

    /// <summary>Lower values run first.</summary>
    public int Priority { get; init; }

    /// <summary>Runs when the popup's turn comes, with the popup itself as argument; may be empty.</summary>
    public Action<PopupData>? PopupAction { get; init; }

    public void Finish() => OnFinished?.Invoke();
}

/// <summary>A feature that wants to greet the player with popups at certain places.</summary>
public interface IPopupActionSource
{
    IEnumerable<PopupData> GetPopups(PopupWindowPlace place);
}

/// <summary>A place in the game that announces when its popups should run.</summary>
public interface IPopupActionTrigger
{
    event Action<PopupWindowPlace>? OnPopupWindowTriggered;
}

public interface IPopupActionsService
{
    void RegisterSource(IPopupActionSource source);
    void UnregisterSource(IPopupActionSource source);
    void RegisterTrigger(IPopupActionTrigger trigger);
    void UnregisterTrigger(IPopupActionTrigger trigger);
}
