using Orv.BattleService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.Core.Runtime.UI.TestAndDebug;

/// <summary>Whether the developers' panels, cheat labels and tools are on (the <c>--debug</c> option); never in a normal start.</summary>
public sealed record DebugOptions(bool Enabled);

/// <summary>
/// A scene for trying out squad battles outside the game flow, offered by the squad battle presentation: the test
/// panel lists every one bound and opens it.
/// </summary>
public interface IBattleTestScene : ITestScene
{
}

/// <summary>
/// The developers' preview of a hero's ultimate with its effect on a small stage, offered only with the debug option:
/// the test panel's entry opens it.
/// </summary>
public interface IUltimatePreviewScene : ITestScene
{
}

/// <summary>A developers' scene the test panel opens from an entry of its own.</summary>
public interface ITestScene
{
    /// <summary>The caption of its entry.</summary>
    string Title { get; }

    void Open();
}

/// <summary>Plays chosen battle levels over and over without a scene, both sides automatic (the battle test window's batch).</summary>
public interface IBattleBatchSimulator
{
    event Action<IBattleLevel, BattleState>? OnSimulationFinished;

    IReadOnlyList<IBattleLevel> SimulationModels { get; }

    void SetSpeedMultiplier(float value);

    void AddSimulationModel(IBattleLevel level);

    void RemoveSimulationModel(IBattleLevel level);

    void ClearSimulationModels();

    void Run();

    void Stop();
}

/// <summary>Makes a batch simulator for the battle test window.</summary>
public interface IBattleBatchSimulatorFactory
{
    IBattleBatchSimulator Create();
}
