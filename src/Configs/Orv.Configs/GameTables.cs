using Orv.Commons.Configs;

namespace Orv.Configs;

/// <summary>
/// Every configuration table the game defines, for the readers that check all of them: the development
/// server (which serves only tables that pass) and the content test. Each module declares its tables once,
/// in its abstractions project, and lists them here.
/// </summary>
public static class GameTables
{
    public static IReadOnlyList<IConfigTable> All { get; } = Build();

    private static List<IConfigTable> Build()
    {
        var tables = new List<IConfigTable>
        {
            Orv.TimeSystem.Abstractions.TimeTables.ServerDay,
        };
        tables.AddRange(Orv.Localization.Abstractions.LocalizationTables.All);

        // Each module adds its tables below, one line per module.
        tables.AddRange(Orv.TutorialSystem.Abstractions.TutorialTables.All.Concat(Orv.DialogueSystem.Abstractions.DialogueTables.All).Concat(Orv.TutorialSystem.Abstractions.ComicTables.All));
        tables.AddRange(Orv.Inventory.Abstractions.InventoryTables.All.Concat(Orv.ExchangeService.Abstractions.ExchangeTables.All).Concat(Orv.Refillables.Abstractions.RefillableTables.All).Concat(Orv.MechanicUnlocking.Abstractions.MechanicUnlockTables.All));
        tables.AddRange(Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs.BuildingTables.All.Concat(Com.Morvale.Tessel.Strategic.Residents.Lib.ResidentTables.All).Concat(Com.Morvale.Tessel.Strategic.ResourceProduction.Lib.ResourceProductionTables.All).Concat(Com.Morvale.Tessel.Strategic.Bonuses.Configs.BonusTables.All).Concat(Com.Morvale.Tessel.Strategic.SpeedUps.Configs.SpeedUpTables.All));
        tables.AddRange(Orv.BattleService.Abstractions.BattleTables.All);
        tables.AddRange(Orv.CharacterService.Abstractions.HeroModuleTables.All);
        tables.AddRange(Orv.Combat.Config.CombatTables.All);
        tables.AddRange(Orv.GachaSystem.Abstractions.GachaTables.All);
        tables.AddRange(Orv.Offers.Abstractions.OfferTables.All.Concat(Orv.Offers.Abstractions.TimedPackTables.All));
        tables.AddRange(Orv.VehicleSystem.Model.VehicleTables.All.Concat(Orv.VehicleSystem.Model.RaceDefinitions.All));
        tables.AddRange(Orv.MissionSystem.Abstractions.MissionTables.All.Concat(Orv.QuestSystem.Models.QuestTables.All));
        return tables;
    }
}
