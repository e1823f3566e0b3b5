/*
 * Tests how an item lying in the world is picked up: who may trigger it, in which order the
 * effects happen, and when a sound is played. Build creates an item with a trigger zone in a
 * headless world, and Walk sends a body into it through the physics; some tests call Interact
 * directly instead. The item's hook, its Interacted event and the fake services write to one
 * shared list, so a single comparison checks both the effects and their order.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.EventBus.Runtime;
using Orv.Items.Abstractions;

namespace Orv.Items.Tests;

public sealed class WorldItemTests : IDisposable
{
    private sealed class Services(List<string> order) : IWorldItemServices
    {
        /// <summary>
        /// Answers both visibility questions, so one switch puts the item in or out of view.
        /// </summary>
        public bool InView { get; set; } = true;
        /// <summary>
        /// The cast is part of the check: an event of another type on the bus would throw and fail
        /// the test.
        /// </summary>
        public void Fire(IEvent gameEvent) => order.Add("bus:" + ((ItemInteractedEvent)gameEvent).Item!.SceneObject.Name);
        public void PlaySound(string id) => order.Add("sound:" + id);
        public bool IsInFrustum(SceneObject sceneObject) => InView;
        public bool IsRenderedByCamera(SceneObject sceneObject) => InView;
    }

    private sealed class MoneyCaseDouble : BaseItem
    {
        /// <summary>
        /// Nullable because AddComponent creates the item before Build can hand it the list.
        /// </summary>
        public List<string>? Order { get; set; }
        protected override void OnPlayerInteracted() => Order?.Add("player");
    }

    // One fixed physics step per frame.
    private readonly HeadlessHost _host = new(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.02), FixedDeltaTime = 0.02f });
    private readonly List<string> _order = new();

    public void Dispose() => _host.Dispose();

    private (MoneyCaseDouble Item, Services Services, SceneObject On, SceneObject Off) Build()
    {
        var o = _host.World.CreateObject("Case");
        var zone = o.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2, 2, 2);
        var item = o.AddComponent<MoneyCaseDouble>();
        var services = new Services(_order);
        item.Order = _order;
        item.Services = services;
        var on = _host.World.CreateObject("On");
        on.SetActive(false);
        var off = _host.World.CreateObject("Off");
        // The object "off" is in both lists and must end up inactive, which shows that
        // deactivation comes after activation.
        item.ActivateOnInteract.Add(on);
        item.ActivateOnInteract.Add(off);
        item.DeactivateOnInteract.Add(off);
        // Records the state of "off" at the moment of the event, so "interacted:off" proves that
        // the objects were switched before subscribers were told.
        item.Interacted += () => _order.Add("interacted:" + (off.ActiveSelf ? "on" : "off"));
        return (item, services, on, off);
    }

    /// <summary>A kinematic body on <paramref name="layer"/> walked from far away into the item.</summary>
    private void Walk(int layer)
    {
        var walker = _host.World.CreateObject("Walker");
        walker.Layer = layer;
        walker.Transform.Position = new Vector3(-10, 0, 0);
        var body = walker.AddComponent<RigidBody>();
        body.IsKinematic = true;
        walker.AddComponent<SphereCollider>();
        // Runs a physics step with the body still ten units away, so that the following move
        // brings it into the zone from outside.
        _host.RunFrame();
        body.MovePosition(Vector3.Zero);
        _host.RunFrames(2);
    }

    [Fact]
    public void Only_the_player_picks_an_item_up_in_order_and_it_is_gone_after()
    {
        var (item, _, on, off) = Build();
        Walk(Layers.Enemy);
        Assert.Empty(_order);

        Walk(Layers.Player);
        Assert.Equal(["player", "interacted:off", "bus:Case", "sound:sound_collect_item"], _order);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.True(item.SceneObject.IsDestroyed);

        // A second player walking to the same place adds no fifth entry, because the item was
        // destroyed by the first pick-up.
        Walk(Layers.Player);
        Assert.Equal(4, _order.Count);
    }

    [Fact]
    public void An_item_picked_up_out_of_view_makes_no_sound()
    {
        var (item, services, _, _) = Build();
        services.InView = false;
        item.Interact();
        Assert.DoesNotContain(_order, e => e.StartsWith("sound:", StringComparison.Ordinal));
        Assert.Contains("bus:Case", _order);
    }

    private sealed class Sounds : Orv.AudioSystem.Abstractions.IAudioManager
    {
        public List<string> Played { get; } = new();
        public void Play(string id, Vector3? point = null) => Played.Add(id);
        public void MuteSFX() { }
        public void UnmuteSFX() { }
    }

    /// <summary>
    /// Swaps the fake services for the real ones in a world without a camera. The item then counts
    /// as not rendered, so no sound is played, yet the event still reaches the bus.
    /// </summary>
    [Fact]
    public void Without_a_main_camera_the_games_services_pick_up_silently_and_tell_the_bus()
    {
        using var log = new LogRecorder();
        var bus = new Orv.EventBus.Runtime.EventBus();
        var heard = new List<ItemInteractedEvent>();
        bus.Subscribe<ItemInteractedEvent>(e => heard.Add(e));
        var sounds = new Sounds();
        var (item, _, _, _) = Build();
        item.Services = new Orv.Items.Runtime.WorldItemServices(bus, sounds);
        item.Interact();
        Assert.Same(item, Assert.Single(heard).Item);
        Assert.Empty(sounds.Played);
        Assert.True(log.Has("Case rendering: False"));
    }
}
