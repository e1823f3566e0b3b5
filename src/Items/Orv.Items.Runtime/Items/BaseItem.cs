using Orv.Engine;
using Orv.Engine.Physics;
using Orv.EventBus.Runtime;

namespace Orv.Items.Abstractions;

/// <summary>The bus event of a picked-up world item.</summary>
public sealed class ItemInteractedEvent : IEvent
{
    public BaseItem? Item { get; set; }
}

/// <summary>What a pick-up needs of the rest of the game; any member may be missing.</summary>
public interface IWorldItemServices
{
    void Fire(IEvent gameEvent);
    void PlaySound(string id);

    /// <summary>Whether the object lies in the main camera's view frustum.</summary>
    bool IsInFrustum(SceneObject sceneObject);

    /// <summary>Whether the main camera renders the object.</summary>
    bool IsRenderedByCamera(SceneObject sceneObject);
}

/// <summary>
/// A pick-up lying in a city scene, on an object with a trigger collider. When a collider on the player layer enters
/// the trigger, it does its part for
/// the player, switches its configured objects on and then off, raises <see cref="Interacted"/>, fires
/// <see cref="ItemInteractedEvent"/>, plays its sound when in view and destroys itself.
/// </summary>
public abstract class BaseItem : Component, ITriggerHandler, IInteractableItem
{
    public const string PickUpSound = "sound_collect_item";

    private bool _picked;

    public event Action? Interacted;

    /// <summary>Objects switched on at the pick-up (scene data).</summary>
    public List<SceneObject> ActivateOnInteract { get; } = new();

    /// <summary>Objects switched off at the pick-up (scene data).</summary>
    public List<SceneObject> DeactivateOnInteract { get; } = new();

    /// <summary>The services of the pick-up; set by the scene that builds the item.</summary>
    public IWorldItemServices? Services { get; set; }

    /// <summary>A collider entered the item's trigger: the player picks the item up; anything else is ignored.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != Layers.Player) return;
        Interact();
    }

    public void Interact()
    {
        if (_picked) return;
        _picked = true;
        OnPlayerInteracted();
        foreach (var o in ActivateOnInteract) o.SetActive(true);
        foreach (var o in DeactivateOnInteract) o.SetActive(false);
        Interacted?.Invoke();
        Services?.Fire(new ItemInteractedEvent { Item = this });
        var rendered = Services?.IsRenderedByCamera(SceneObject) ?? false;
        Orv.SimpleDebugger.Runtime.Debugger.Message(string.Format("{0} rendering: {1}", SceneObject.Name, rendered ? "True" : "False"));
        if (Services?.IsInFrustum(SceneObject) ?? false) PlaySfx();
        DestroyItem();
    }

    protected virtual void OnPlayerInteracted()
    {
    }

    protected virtual void PlaySfx() => Services?.PlaySound(PickUpSound);

    public void DestroyItem() => SceneObject.Destroy();
}
