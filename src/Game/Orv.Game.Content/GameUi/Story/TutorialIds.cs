using Orv.Engine;
using Orv.TutorialSystem.Runtime;
using Orv.Content.GameUi.Story;
using Orv.Game.Content.GameUi.Story;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Story;

/// <summary>The elements of the game's screens that the tutorial script finds by id, and the marking of them.</summary>
public static class TutorialIds
{
    public const string BattleStart = "battle_start";
    public const string BattleAutoDeploy = "battle_auto";
    public const string BuildingUpgradeTab = "building_upgrade_tab";
    public const string BuildingUpgrade = "building_upgrade";
    public const string BuildingSkip = "building_skip";
    public const string BuildingClose = "building_close";
    public const string BuildingStartMission = "building_start_mission";
    public const string HudQuests = "hud_quests";
    public const string HudQuestClaim = "hud_quest_claim";
    public const string HudIncome = "turfs_income_button";
    public const string ClubGacha = "club_gacha";
    public const string GachaOpen = "gacha_open";
    public const string GachaClose = "gacha_close";
    public const string GachaUnpackClose = "gacha_unpack_close";
    public const string RewardClaim = "reward_claim";

    /// <summary>Registers the element under the id whenever it is in a scene.</summary>
    public static SceneObject Mark(SceneObject element, string id)
    {
        element.AddComponent<TutorialComponent>()._id = id;
        return element;
    }
}
