using Orv.Engine;

namespace Orv.Utils.Runtime;

/// <summary>Starts the platform services of this build (see <see cref="PlatformServices"/>) of its world when the component starts.</summary>
public class PushServicesInit : Component
{
    /// <summary>The platform services of this build, if any.</summary>
    public IPlatformServices? Services { get; set; }

    protected override void Start() => WorldPlatformServices.Of(World).Start(Services);
}

/// <summary>Each world's own platform services, made with the first request.</summary>
public static class WorldPlatformServices
{
    public static PlatformServices Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new PlatformServices());
    }
}
