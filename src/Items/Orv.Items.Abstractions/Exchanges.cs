/*
 * Finds an exchange by id; the result can be null.
 */
namespace Orv.Items.Abstractions;

public interface IExchangeItem
{
    bool CanApply();
    IRewards Reward { get; }
    void Apply();
}

public interface IExchangeService
{
    IExchangeItem? Get(int id);
}
