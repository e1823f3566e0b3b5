using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;

namespace Orv.ActionSystem.Abstractions;

/// <summary>
/// One action of a tutorial script. Life: constructed (valid or not), activated once by its queue, completed once
/// (raising <see cref="OnComplete"/> with its result), then deactivated by the queue.
/// </summary>
public abstract class Action
{
    /// <summary>Raised with the action and its success when it finishes.</summary>
    public event System.Action<Action, bool>? OnComplete;

    /// <summary>False until the concrete action has read its parameters successfully.</summary>
    public bool IsValid { get; protected set; }

    /// <summary>The live tutorial components registered under an id, or null when none is.</summary>
    public Func<string, IReadOnlyCollection<ITutorialComponent>?>? ComponentGetter { get; set; }

    /// <summary>Registers a scene object as a tutorial component under an id.</summary>
    public System.Action<SceneObject, string>? ComponentSetter { get; set; }

    public abstract void Activate();

    public abstract void Deactivate();

    /// <summary>Raises <see cref="OnComplete"/>; a handler's failure is logged and goes no further.</summary>
    public void Complete(bool result)
    {
        try
        {
            OnComplete?.Invoke(this, result);
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString());
        }
    }

    public ITutorialComponent? GetComponent(string id) => GetAllComponents(id)?.FirstOrDefault();

    public IReadOnlyCollection<ITutorialComponent>? GetAllComponents(string id) => ComponentGetter?.Invoke(id);

    public void TryAddTutorComponent(SceneObject sceneObject, string id)
    {
        if (!string.IsNullOrEmpty(id)) ComponentSetter?.Invoke(sceneObject, id);
    }
}

/// <summary>Turns the text of one action into an action object.</summary>
public abstract class ActionFactory
{
    public const char KeyParamDelimiter = ':';
    public const char ParametersDelimiter = ',';

    /// <summary>The action for a key (already lower-cased) and its parameters, or null for an unknown key.</summary>
    public abstract Action? Create(string key, string[] parameters, ActionQueue queue);

    /// <summary>Splits one action text and creates its action; null for an empty text or an unknown key.</summary>
    public Action? Create(string raw, ActionQueue queue) =>
        TryParse(raw, out var key, out var parameters) ? Create(key, parameters, queue) : null;

    /// <summary>
    /// Splits one action text (spaces already removed) at its first ':' into the lower-cased key and the
    /// parameters: a parameter text in parentheses is one parameter, otherwise it splits at every ',' keeping
    /// empty pieces; no ':' means no parameters.
    /// </summary>
    public static bool TryParse(string raw, out string key, out string[] parameters)
    {
        key = string.Empty;
        parameters = [];
        if (string.IsNullOrEmpty(raw)) return false;
        var colon = raw.IndexOf(KeyParamDelimiter);
        if (colon < 0)
        {
            key = raw.ToLowerInvariant();
            return true;
        }

        key = raw[..colon].ToLowerInvariant();
        var text = raw[(colon + 1)..];
        parameters = text.Length >= 2 && text[0] == '(' && text[^1] == ')'
            ? [text]
            : text.Split(ParametersDelimiter);
        return true;
    }
}

/// <summary>
/// Runs the actions of one script strictly one after another. Actions are created only when their turn comes, so
/// a running action may still remove later entries (<see cref="RemoveFromQueue"/>).
/// </summary>
public sealed class ActionQueue
{
    public const char ActionsDelimiter = ';';

    private readonly ActionFactory _factory;
    private readonly List<string> _pending = new();
    private Action? _current;

    public ActionQueue(ActionFactory factory)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    /// <summary>Raised when the queue runs out of actions.</summary>
    public event System.Action? OnComplete;

    /// <summary>The action texts not created yet, in order.</summary>
    public IReadOnlyList<string> Pending => _pending;

    public Action? Current => _current;

    /// <summary>Replaces the pending list with the actions of a script; a script empty once spaces are gone changes nothing.</summary>
    public void Parse(string? raw)
    {
        var text = (raw ?? string.Empty).Replace(" ", string.Empty, StringComparison.Ordinal);
        if (text.Length == 0) return;
        _pending.Clear();
        _pending.AddRange(text.Split(ActionsDelimiter));
    }

    /// <summary>Appends each text, spaces removed, skipping empty ones.</summary>
    public void Add(params string[] actions)
    {
        foreach (var action in actions)
        {
            var text = (action ?? string.Empty).Replace(" ", string.Empty, StringComparison.Ordinal);
            if (text.Length > 0) _pending.Add(text);
        }
    }

    public void Start()
    {
        while (_current == null)
        {
            if (_pending.Count == 0)
            {
                // A handler may start the queue again with new actions; that nested start runs them.
                OnComplete?.Invoke();
                return;
            }

            var text = _pending[0];
            _pending.RemoveAt(0);
            if (text.Length == 0) continue;
            Action? action;
            try
            {
                action = _factory.Create(text, this);
            }
            catch (Exception e)
            {
                Debugger.LogError("Action " + text + " could not be created: " + e.Message);
                continue;
            }
            if (action == null)
            {
                Debugger.LogError("Action " + text + " is invalid");
                continue;
            }
            _current = action;
        }

        var run = _current;
        run.OnComplete += OnActionComplete;
        try
        {
            run.Activate();
        }
        catch (Exception e)
        {
            // A failing action must not stall the script: it counts as done and the next one runs.
            Debugger.LogError("Action " + run.GetType().Name + " failed: " + e.Message);
            if (ReferenceEquals(_current, run)) run.Complete(false);
        }
    }

    /// <summary>Deactivates the current action and forgets it; the pending list stays and nothing is raised.</summary>
    public void Stop()
    {
        var current = _current;
        _current = null;
        current?.Deactivate();
    }

    /// <summary>Removes <paramref name="count"/> pending actions from <paramref name="index"/> on, clipped to the list.</summary>
    public void RemoveFromQueue(int index, int count)
    {
        if (index < 0 || index >= _pending.Count || count <= 0) return;
        _pending.RemoveRange(index, Math.Min(count, _pending.Count - index));
    }

    private void OnActionComplete(Action action, bool result)
    {
        action.OnComplete -= OnActionComplete;
        action.Deactivate();
        if (ReferenceEquals(_current, action)) _current = null;
        if (_current == null) Start();
    }
}
