using System.Globalization;
using Orv.ActionSystem.Abstractions;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>Runs ready-made actions one after another; completes with true when the list is done.</summary>
public sealed class CombineAction : Action
{
    private readonly List<Action> _actions;
    private int _index = -1;
    private Action? _current;

    public CombineAction(IEnumerable<Action>? actions)
    {
        _actions = actions?.ToList() ?? new List<Action>();
        IsValid = actions != null;
    }

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        Next();
    }

    private void Next()
    {
        _index++;
        if (_index >= _actions.Count)
        {
            _current = null;
            Complete(true);
            return;
        }
        _current = _actions[_index];
        _current.OnComplete += OnChildComplete;
        _current.Activate();
    }

    private void OnChildComplete(Action child, bool _)
    {
        child.OnComplete -= OnChildComplete;
        child.Deactivate();
        if (ReferenceEquals(child, _current)) Next();
    }

    public override void Deactivate() => _current?.Deactivate();
}

/// <summary>"log": writes "[LogAction]: " and its message to the error log.</summary>
public sealed class LogAction : Action
{
    private readonly string _message;

    public LogAction(string[] parameters)
    {
        _message = parameters.Length > 0 ? parameters[0] : string.Empty;
        IsValid = parameters.Length > 0;
    }

    public override void Activate()
    {
        Debugger.LogError("[LogAction]: " + _message);
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"wait": completes after the given seconds of scaled game time (it stands still while time is stopped).</summary>
public sealed class WaitTimeAction : Action
{
    private readonly float _waitTime;
    private World _world = null!;
    private Routine? _tween;

    public WaitTimeAction(string[] parameters)
    {
        IsValid = parameters.Length > 0
            && float.TryParse(parameters[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _waitTime)
            && float.IsFinite(_waitTime);
    }

    public void Inject(World world) => _world = world;

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        _tween = _world.StartRoutine(Wait());
    }

    private System.Collections.IEnumerator Wait()
    {
        var waited = 0f;
        while (waited < _waitTime)
        {
            yield return null;
            waited += _world!.Time.DeltaTime;
        }
        _tween = null;
        Complete(true);
    }

    public override void Deactivate()
    {
        _tween?.Stop();
        _tween = null;
    }
}

/// <summary>"waitframe": completes after the given number of frames; 0 or less completes within the activation.</summary>
public sealed class WaitFrameAction : Action
{
    private readonly int _frames;
    private World _world = null!;

    public WaitFrameAction(string[] parameters)
    {
        IsValid = parameters.Length > 0 && int.TryParse(parameters[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _frames);
    }

    public void Inject(World world) => _world = world;

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        if (_frames <= 0)
        {
            Complete(true);
            return;
        }
        _world.StartRoutine(SkipFrames(_frames));
    }

    // The frame callback is not withdrawn by Deactivate: after a stop of the queue it still completes the action.
    private System.Collections.IEnumerator SkipFrames(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"forcesendbatch": the queued server requests go out as one batch now.</summary>
public sealed class ForceSendBatchAction : Action
{
    private IGameServer _gameServer = null!;

    public ForceSendBatchAction() => IsValid = true;

    public void Inject(IGameServer gameServer) => _gameServer = gameServer;

    public override void Activate()
    {
        _gameServer.SendAllRequestsImmediately();
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}
