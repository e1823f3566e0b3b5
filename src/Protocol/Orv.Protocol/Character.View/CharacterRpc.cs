/*
 * Names the character feature and its calls, with their payload records; Level and Character may
 * be null.
 */
namespace Character.View.Rpc;

public static class CharacterRpc
{
    public const string FeatureName = "character";
    public const string GetCharacter = "getCharacter";
    public const string UpgradeCharacterLevel = "upgradeCharacterLevel";
}

public record UpgradeCharacterLevelArgs(int? Level);

public record GetCharacterResponse(CharacterView? Character);
