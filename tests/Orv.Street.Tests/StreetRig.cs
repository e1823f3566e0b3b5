using System.Numerics;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.Player;
using Orv.Engine;

namespace Orv.Street.Tests;

/// <summary>A street scene loaded headless on the fake clock, with the demo's services, at 60 frames a second.</summary>
public sealed class StreetRig : IDisposable
{
    /// <param name="bind">Binds services of the test's into the world's container before the scene loads.</param>
    public StreetRig(string? scene = null, bool crowd = false, Action<Container>? bind = null, int fps = 60)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameDelta = TimeSpan.FromSeconds(1.0 / fps),
            ErrorSink = (e, _) => Errors.Add(e),
        });
        Host.Devices.Add(Input);
        bind?.Invoke(Host.World.Container);
        StreetMissionDemo.Boot(Host.World, crowd, scene);
        Host.RunUntil(() => Host.World.FindObjectOfType<Player>() is { PlayerStateMachine: not null }, 600);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SyntheticInputDevice Input { get; } = new();
    public List<Exception> Errors { get; } = new();
    public Player Player => World.FindObjectOfType<Player>() ?? throw new InvalidOperationException("No player");

    /// <summary>
    /// A street mission's scene with its texts' keys for texts, once its graph has started and an opening cut-scene
    /// (a boss mission's) has played out.
    /// </summary>
    public static StreetRig Mission(string scene, Action<Container>? bind = null, int fps = 60)
    {
        var rig = new StreetRig(scene, bind: c =>
        {
            c.Bind<Orv.AddressablesSystem.Abstractions.ILocalizationService>().FromInstance(new Orv.Tests.Shared.UiServices.KeyTexts());
            bind?.Invoke(c);
        }, fps: fps);
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        rig.Host.RunUntil(() => !rig.World.FindObjectsOfType<Orv.Engine.Sequencing.Cutscene>(includeInactive: true).Any(c => c.IsPlaying), 60 * 12);
        rig.Host.RunFrames(5);
        return rig;
    }

    /// <summary>Puts the player at <paramref name="to"/> and lets three frames pass.</summary>
    public void Teleport(Vector3 to)
    {
        var point = World.CreateObject("Teleport point");
        point.Transform.Position = to;
        ((IMovable)Player).TeleportTo(point.Transform);
        Host.RunFrames(3);
    }

    public void Dispose() => Host.Dispose();
}
