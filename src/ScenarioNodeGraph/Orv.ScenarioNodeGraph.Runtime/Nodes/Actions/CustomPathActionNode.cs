using Orv.Engine;
using Orv.Engine.NodeGraphs;
using Orv.Engine.Navigation;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;

/// <summary>
/// Walks a navigation agent of the scene through a list of points, one after the other, at the node's speed (its own
/// speed when the setting is 0 or less), and gives it its speed back after the last point. The agent is polled every
/// <see cref="DELAY_MS"/> ms of real time (also while the game is paused). Running the node again while a walk is under
/// way cancels that walk and restores the agent's speed before the new walk starts; destroying the node cancels it.
/// </summary>
public sealed class SetCustomPathActionNode : BaseActionNode
{
    public const int DELAY_MS = 68;

    /// <summary>How far past its stopping distance an agent still counts as arrived (the agent brakes to that distance, give or take rounding).</summary>
    public const float ARRIVAL_TOLERANCE = 0.01f;

    private NavMeshAgent? _agent;
    [NodeSetting] private float _speed = -1f;
    private Transform?[] _pathPoints = [];
    private CancellationTokenSource? _cancellationTokenSource;
    private readonly HashSet<CancellationTokenSource> _superseded = new();
    private int _pathPointIndex;
    private float _originalSpeed;

    /// <summary>The point being approached.</summary>
    public int PathPointIndex => _pathPointIndex;

    public bool IsWalking => _cancellationTokenSource != null;

    public override void Execute()
    {
        if (_agent == null)
        {
            Debugger.LogError("SetCustomPathActionNode " + Guid + ": no agent");
            return;
        }
        if (_cancellationTokenSource != null)
        {
            // The earlier walk ends here: its speed comes back before this walk remembers it.
            _superseded.Add(_cancellationTokenSource);
            Cancel();
            _agent.Speed = _originalSpeed;
        }
        _originalSpeed = _agent.Speed;
        if (_speed > 0f) _agent.Speed = _speed;
        _pathPointIndex = 0;
        var source = new CancellationTokenSource();
        _cancellationTokenSource = source;
        _ = Walk(_agent, source);
    }

    private async Task Walk(NavMeshAgent agent, CancellationTokenSource source)
    {
        var token = source.Token;
        try
        {
            while (true)
            {
                if (_pathPointIndex >= _pathPoints.Length)
                {
                    agent.Speed = _originalSpeed;
                    Release(source);
                    return;
                }
                agent.SetDestination(_pathPoints[_pathPointIndex]?.Position ?? agent.Transform.Position);
                while (!agent.IsDestroyed && agent.PathPending && !token.IsCancellationRequested) await Poll(agent, token);
                if (token.IsCancellationRequested)
                {
                    Release(source);
                    return;
                }
                while (!agent.IsDestroyed && agent.RemainingDistance > agent.StoppingDistance + ARRIVAL_TOLERANCE && !token.IsCancellationRequested) await Poll(agent, token);
                if (token.IsCancellationRequested)
                {
                    Release(source);
                    return;
                }
                _pathPointIndex++;
            }
        }
        catch (OperationCanceledException) when (_superseded.Contains(source))
        {
            // Replaced by a newer walk, which already gave the agent its speed back.
            Release(source);
        }
        catch (Exception exception)
        {
            Debugger.LogError(exception.Message + "\n" + exception.StackTrace);
            if (!agent.IsDestroyed)
            {
                agent.Speed = _originalSpeed;
                agent.IsStopped = true;
            }
            Release(source);
        }
    }

    private static Task Poll(NavMeshAgent agent, CancellationToken token) => agent.World.Delay(TimeSpan.FromMilliseconds(DELAY_MS), unscaled: true, token);

    private void Release(CancellationTokenSource source)
    {
        _superseded.Remove(source);
        source.Dispose();
        if (ReferenceEquals(_cancellationTokenSource, source)) _cancellationTokenSource = null;
    }

    private void Cancel()
    {
        var source = _cancellationTokenSource;
        _cancellationTokenSource = null;
        source?.Cancel();
    }

    protected override void OnDestroyImpl() => Cancel();

    public override IReadOnlyList<object?> Serialize() => [_agent, .. _pathPoints];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _agent = components[0] as NavMeshAgent;
        _pathPoints = components.Skip(1).Select(c => c as Transform).ToArray();
    }
}
