namespace Orv.Engine.Systems;

/// <summary>Per-world systems made on first use: kept in the world's services and added to their phase once.</summary>
internal static class WorldSystemInstall
{
    public static T GetOrInstall<T>(World world, Func<World, T> create, WorldPhase phase, int order) where T : class, IWorldSystem
    {
        ArgumentNullException.ThrowIfNull(world);
        // Looked up every frame by some callers: the existing one without making the factory's closure.
        return world.Services.TryGet<T>(out var existing) ? existing : Install(world, create, phase, order);
    }

    private static T Install<T>(World world, Func<World, T> create, WorldPhase phase, int order) where T : class, IWorldSystem =>
        world.Services.GetOrAdd(() =>
        {
            var system = create(world);
            world.Systems.Add(system, phase, order);
            return system;
        });
}
