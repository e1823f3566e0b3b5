namespace Orv.GameFlow.Abstractions;

/// <summary>Where the game flow is, as tutorial scripts wait on it.</summary>
public interface IGameFlowStates
{
    /// <summary>The turf map's readiness: set once the map scene and its services are ready, unset from leaving it until then.</summary>
    observe.expectant.IExpectant MapReady { get; }

    /// <summary>The squad battle state (with its simulation and view while a battle runs); null when the flow has none.</summary>
    IBattlerStage? BattlerStage { get; }
}

/// <summary>The squad battle as tutorial scripts stage it: its simulation once the player started it, its view once the scene loaded.</summary>
public interface IBattlerStage
{
    Orv.BattlerFramework.IBattleCore? BattleCore { get; }

    Orv.BattleView.Abstractions.IBattleView? BattleView { get; }

    /// <summary>The battle scene has loaded and its view is ready for the squad picker.</summary>
    event Action? OnLevelLoaded;

    /// <summary>The player started the battle: the simulation exists.</summary>
    event Action? OnBattleStarted;
}
