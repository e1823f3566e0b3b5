using Orv.Items.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Items;

/// <summary>
/// A case of money lying in a city scene: the player picks it up by walking into it. The amount is for the listeners of
/// the pick-up's <see cref="ItemInteractedEvent"/>; the case itself only notes the pick-up.
/// </summary>
public sealed class MoneyCase : BaseItem
{
    public int Amount { get; set; }

    protected override void OnPlayerInteracted() => Debugger.Message("Add Money");
}
