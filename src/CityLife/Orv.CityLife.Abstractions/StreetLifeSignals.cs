using System.Numerics;

namespace Orv.CityLife.Abstractions;

/// <summary>
/// The fighting of a street scene as its traffic hears it: raised at every attack of the player or of a mob, and asked
/// each frame whether attacks go on. The street's mob module binds its combat service as this; without one, the scene
/// binds a watcher of the player alone.
/// </summary>
public interface IStreetCombatAlarm
{
    /// <summary>The player or a mob started an attack.</summary>
    event Action? CombatStarted;

    /// <summary>The player or a mob is attacking now.</summary>
    bool HaveAttacks();
}

/// <summary>
/// People on foot a street car stops for (the mission's pedestrians, the city walkers). Read by index every frame, so
/// it never allocates; an inactive one may be listed.
/// </summary>
public interface IStreetPedestrians
{
    int Count { get; }

    /// <summary>The world position of pedestrian <paramref name="index"/>.</summary>
    Vector3 PositionOf(int index);
}
