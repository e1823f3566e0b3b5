using Orv.Items.Abstractions;

namespace Orv.GachaSystem.Abstractions;

public interface IGachaSystem
{
    bool CheckRequirementsGachaModel(int gachaId);
    /// <summary>The unlock requirements of the gacha's model.</summary>
    IReadOnlyList<IRequirement> GetGachaRequirements(int gachaId);
}
