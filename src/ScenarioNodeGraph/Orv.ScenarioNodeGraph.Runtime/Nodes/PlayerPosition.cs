using System.Numerics;
using Orv.Core.Runtime.Player;
using Orv.Engine;

namespace Orv.ScenarioNodeGraph.Runtime;

public static class PlayerPosition
{
    /// <summary>The player's world position: its object's, or its target point's for a player that is not a component.</summary>
    public static Vector3 Of(IPlayer player) => player is Component component
        ? component.Transform.Position
        : player.TargetPoint?.Position ?? Vector3.Zero;
}

public static class PlayerMotion
{
    /// <summary>Whether the player is walking: its navigation agent moves.</summary>
    public static bool IsMoving(IPlayer player) =>
        player is Component component && component.GetComponent<Orv.Engine.Navigation.NavMeshAgent>() is { } agent && agent.Velocity.LengthSquared() > 0.01f;
}
