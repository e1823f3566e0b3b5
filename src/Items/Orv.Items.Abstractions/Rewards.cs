/*
 * Read-only contracts for one reward and for a bundle exposing full and visible lists.
 */
namespace Orv.Items.Abstractions;

public interface IReward
{
    string Type { get; }
    int Id { get; }
    long Amount { get; }
}

public interface IRewards
{
    IReadOnlyList<IReward> AllItems { get; }
    IReadOnlyList<IReward> VisibleItems { get; }
}
