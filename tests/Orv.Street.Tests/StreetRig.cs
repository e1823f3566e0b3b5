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
    public StreetRig(string? scene = null, bool crowd = false, Action<Container>? bind = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameDelta = TimeSpan.FromSeconds(1.0 / 60.0),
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

    public void Dispose() => Host.Dispose();
}
