/*
 * Tests the listener that ties the HUD to the map's states, and the dot on the heroes button. The
 * inventory, the hero template and the owned hero are dispatch proxies that answer by member name
 * and return defaults for the rest. The dot tests run one frame after creating the indicator, then
 * change a model and expect the dot to follow at once, without another frame.
 */
using System.Reflection;
using Orv.CharacterService.Abstractions;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.LocalMapSystem.Runtime;

namespace Orv.GameUi.Tests.Hud;

/// <summary>An inventory that holds whatever <see cref="Holds"/> says and raises its change event on demand.</summary>
public class InventoryProxy : DispatchProxy
{
    /// <summary>
    /// Holds nothing by default, so no cost can be met until a test says otherwise.
    /// </summary>
    public Func<ICost, bool> Holds { get; set; } = _ => false;
    public Action? Changed { get; private set; }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        switch (method?.Name)
        {
            case "get_IsInitialized": return true;
            case "IsHasItems": return Holds((ICost)args![0]!);
            case "add_OnChanged": Changed += (Action)args![0]!; return null;
            case "remove_OnChanged": Changed -= (Action)args![0]!; return null;
        }
        var type = method?.ReturnType;
        return type == null || type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
    }
}

/// <summary>
/// Answers only the id and the unlock cost; other members give null or a zeroed value type, which
/// keeps calls that return a value type from failing on a null.
/// </summary>
public class TemplateProxy : DispatchProxy
{
    public long Id { get; set; }
    public ICost? Cost { get; set; }

    protected override object? Invoke(MethodInfo? method, object?[]? args) => method?.Name switch
    {
        "get_Id" => Id,
        "get_UnlockCost" => Cost,
        _ => method?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null,
    };
}

/// <summary>
/// Links an owned hero to its template, which is how the test marks that hero as unlocked.
/// </summary>
public class InstanceProxy : DispatchProxy
{
    public ICharacterTemplate? Template { get; set; }

    protected override object? Invoke(MethodInfo? method, object?[]? args) => method?.Name switch
    {
        "get_Template" => Template,
        _ => method?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null,
    };
}

public sealed class HudWiringTests : IDisposable
{
    private readonly HudRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_map_state_listener_injects_the_live_HUD_once_the_map_has_loaded_and_disposes_it_on_exit()
    {
        var listener = new TurfHudMapListener(_rig.Hud, _rig.Host.World.Container);
        listener.OnMapEntered();
        // Entering the map is not enough: the controller becomes ready only once the map has
        // loaded.
        Assert.False(_rig.Controller.Ready);
        listener.OnMapLoaded();
        Assert.True(_rig.Controller.Ready);
        listener.OnMapExited();
        Assert.Null(_rig.Hud.Instance);
        // A second exit, with no HUD left, must pass without throwing.
        listener.OnMapExited();
    }

    [Fact]
    public void The_heroes_dot_lights_while_a_hero_can_be_unlocked_and_goes_off_once_it_is()
    {
        var inventory = DispatchProxy.Create<IInventory, InventoryProxy>();
        var held = (InventoryProxy)(object)inventory;
        // Each cost counts as held, so only ownership of the hero can turn the dot off later.
        held.Holds = _ => true;
        var template = DispatchProxy.Create<ICharacterTemplate, TemplateProxy>();
        ((TemplateProxy)(object)template).Id = 11;
        ((TemplateProxy)(object)template).Cost = new Orv.Cost.Abstractions.Cost();
        _rig.Characters.Templates.Add(template);

        _rig.Use(inventory);
        var dot = HudRig.Child(_rig.Layer.SceneObject, "Dot");
        var indicator = HudRig.Child(_rig.Layer.SceneObject, "HeroesIndicator").AddComponent<HeroesBtnIndicator>();
        indicator.IndicatorObject = dot;
        _rig.Host.RunFrame();
        Assert.True(dot.ActiveSelf);

        var owned = DispatchProxy.Create<ICharacterInstance, InstanceProxy>();
        ((InstanceProxy)(object)owned).Template = template;
        _rig.Characters.Instances.Add(owned);
        // The recheck is prompted by the inventory's change event. If the indicator had not
        // subscribed, Changed would be null and the test would fail here.
        held.Changed!.Invoke();
        Assert.False(dot.ActiveSelf);
    }

    [Fact]
    public void The_heroes_dot_lights_when_the_free_spin_refills_or_a_ticket_is_bought_while_the_gacha_is_open()
    {
        var (ticket, free, gacha) = _rig.UseGacha();
        var dot = HudRig.Child(_rig.Layer.SceneObject, "Dot");
        var indicator = HudRig.Child(_rig.Layer.SceneObject, "HeroesIndicator").AddComponent<HeroesBtnIndicator>();
        indicator.IndicatorObject = dot;
        _rig.Host.RunFrame();
        Assert.False(dot.ActiveSelf);

        Assert.True(free.TryRefill(HudRig.Later));
        Assert.True(dot.ActiveSelf);
        // Using up the refilled spin must put the dot out, so the ticket added next is the only
        // thing that can light it again.
        Assert.True(free.TryConsume(2));
        Assert.False(dot.ActiveSelf);
        ticket.AddAmount(1);
        Assert.True(dot.ActiveSelf);
        ticket.RemoveAmount(1);
        Assert.False(dot.ActiveSelf);

        // A ticket held while no gacha is open lights nothing.
        gacha.Open = false;
        // Adding the ticket makes the indicator look again, now with the gacha closed. The same
        // amount lit the dot a moment ago, so only the closed gacha keeps it dark.
        ticket.AddAmount(1);
        Assert.False(dot.ActiveSelf);
    }
}
