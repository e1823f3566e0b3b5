/*
 * Checks the basic frame loop: over three headless frames a component starts once and updates once
 * per frame, and an object destroyed between frames reads as destroyed after the next one.
 */
namespace Orv.Engine.Tests;

public sealed class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        public int Starts;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Frames_tick_components()
    {
        using var host = new HeadlessHost();
        var o = host.World.CreateObject("a");
        var c = o.AddComponent<Counter>();
        host.RunFrames(3);
        Assert.Equal(1, c.Starts);
        Assert.Equal(3, c.Updates);
        o.Destroy();
        host.RunFrame();
        Assert.True(o.IsDestroyed);
    }
}
