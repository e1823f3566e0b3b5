/*
 * Gives the battle test window its batch simulators. Each Create call builds a new BattleSimulator
 * over the shared battle, hero and core services and wraps it in a private adapter. The adapter
 * holds no state beyond that simulator, so two batches have separate simulators while drawing on
 * the same services.
 */
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;

namespace Orv.Game.Runtime;

/// <summary>The battle test window's batches, played by the battle service's simulator over the game's own battle factories.</summary>
public sealed class BattleBatchSimulatorFactory(World world, Orv.BattleService.Abstractions.IBattleService battles, IBattleHeroes heroes,
    IBattleCoreFactory cores) : IBattleBatchSimulatorFactory
{
    /// <summary>
    /// The frame time is passed as a function, so the simulator reads the current value at each
    /// call, and unscaled, so the world's time scale does not affect it.
    /// </summary>
    public IBattleBatchSimulator Create() => new Batch(new BattleSimulator(battles, heroes, cores, () => world.Time.UnscaledDeltaTime));

    private sealed class Batch(BattleSimulator simulator) : IBattleBatchSimulator
    {
        public event Action<IBattleLevel, BattleState>? OnSimulationFinished
        {
            add => simulator.OnSimulationFinished += value;
            remove => simulator.OnSimulationFinished -= value;
        }

        public IReadOnlyList<IBattleLevel> SimulationModels => simulator.SimulationModels;
        public void SetSpeedMultiplier(float value) => simulator.SetSpeedMultiplier(value);
        public void AddSimulationModel(IBattleLevel level) => simulator.AddSimulationModel(level);
        public void RemoveSimulationModel(IBattleLevel level) => simulator.RemoveSimulationModel(level);
        public void ClearSimulationModels() => simulator.ClearSimulationModels();
        public void Run() => simulator.Run();
        public void Stop() => simulator.Stop();
    }
}
