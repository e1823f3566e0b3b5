using Orv.Engine;
using Orv.EventBus.Runtime;
using Orv.Items.Abstractions;

namespace Orv.Items.Tests;

[Collection(LogCollection.Name)]
public sealed class WorldItemTests : IDisposable
{
    private sealed class Trigger : ITriggerSource
    {
        public event Action<SceneObject>? TriggerEntered;
        public void Enter(SceneObject other) => TriggerEntered?.Invoke(other);
    }

    private sealed class Services(List<string> order) : IWorldItemServices
    {
        public bool InView { get; set; } = true;
        public void Fire(IEvent gameEvent) => order.Add("bus:" + ((ItemInteractedEvent)gameEvent).Item!.SceneObject.Name);
        public void PlaySound(string id) => order.Add("sound:" + id);
        public bool IsInFrustum(SceneObject sceneObject) => InView;
        public bool IsRenderedByCamera(SceneObject sceneObject) => InView;
    }

    private sealed class MoneyCaseDouble : BaseItem
    {
        public List<string>? Order { get; set; }
        protected override void OnPlayerInteracted() => Order?.Add("player");
    }

    private readonly HeadlessHost _host = new();
    private readonly List<string> _order = new();
    private readonly Trigger _trigger = new();

    public void Dispose() => _host.Dispose();

    private (MoneyCaseDouble Item, Services Services, SceneObject On, SceneObject Off) Build()
    {
        var o = _host.World.CreateObject("Case");
        var item = o.AddComponent<MoneyCaseDouble>();
        var services = new Services(_order);
        item.Order = _order;
        item.Services = services;
        var on = _host.World.CreateObject("On");
        on.SetActive(false);
        var off = _host.World.CreateObject("Off");
        item.ActivateOnInteract.Add(on);
        item.ActivateOnInteract.Add(off);
        item.DeactivateOnInteract.Add(off);
        item.Interacted += () => _order.Add("interacted:" + (off.ActiveSelf ? "on" : "off"));
        item.AttachTrigger(_trigger);
        return (item, services, on, off);
    }

    private SceneObject Body(int layer)
    {
        var body = _host.World.CreateObject("Body");
        body.Layer = layer;
        return body;
    }

    [Fact]
    public void Only_the_player_picks_an_item_up_in_order_and_it_is_gone_after()
    {
        var (item, _, on, off) = Build();
        _trigger.Enter(Body(Layers.Enemy));
        Assert.Empty(_order);

        _trigger.Enter(Body(Layers.Player));
        Assert.Equal(["player", "interacted:off", "bus:Case", "sound:sound_collect_item"], _order);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        _host.RunFrame();
        Assert.True(item.IsDestroyed || item.SceneObject.IsDestroyed);

        _trigger.Enter(Body(Layers.Player));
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
}
