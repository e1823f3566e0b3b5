using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.GachaSystem.Abstractions;

public interface IGachaSystem
{
    bool CheckRequirementsGachaModel(int gachaId);
    /// <summary>The unlock requirements of the gacha's model.</summary>
    IReadOnlyList<IRequirement> GetGachaRequirements(int gachaId);
}
