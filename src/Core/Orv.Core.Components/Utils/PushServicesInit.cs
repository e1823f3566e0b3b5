using Orv.Engine;

namespace Orv.Utils.Runtime;

/// <summary>Starts the platform services of this build (see <see cref="PlatformServices"/>) when the component starts.</summary>
public class PushServicesInit : Component
{
    /// <summary>The platform services of this build, if any.</summary>
    public IPlatformServices? Services { get; set; }

    protected override void Start() => PlatformServices.Start(Services);
}
