namespace Orv.Items.Abstractions;

/// <summary>A pick-up lying in a city scene, as scripts wait for it.</summary>
public interface IInteractableItem
{
    /// <summary>Raised when the player picks the item up.</summary>
    event Action? Interacted;
}
