/*
 * Raises a character from level 1 to 5 in a running game and records, after each step, which of
 * three mechanics and two buildings count as open. The single theory runs twice, asking either the
 * buildings or the mechanics first, so an answer that depended on the order of the questions would
 * show up in one of the runs. The client part happens in one block on the main thread and ends by
 * constructing building 7 and sending the queued requests. The test then waits for the server's
 * journal and reads the stored player state to see the same level and building there.
 */
using System.Text.Json;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Game.Tests.Support;
using Orv.MechanicUnlocking.Abstractions;
using Orv.StatsSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

/// <summary>
/// Requirements that come from the tables, as the running game builds them: the shipped building level 7/1 and the
/// mechanics ask for a character level, so raising the character opens them, on the client and on the server.
/// </summary>
public sealed class TableRequirementsRoadTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_met_table_requirement_opens_and_an_unmet_one_does_not_whatever_asks_first(bool buildingsFirst)
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var server = rig.Service<IGameServer>();
        var userId = server.InitSessionResponse!.UserId;
        var buildings = (StrategicOutpostBuildingsManager)rig.Service<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>();
        var unlocks = rig.Service<IMechanicUnlockService>();
        var character = rig.Service<ICharacterStats>();
        string[] mechanics = [MechanicNames.BATTLER_SPEED, MechanicNames.GROWTH_QUESTS, MechanicNames.BATTLER_AUTO_ULT];

        // What opens at character levels 2, 3, 5 (the mechanics) and 5 and 8 (buildings 7 and 14), as the player goes up.
        string Open() => string.Join(",", buildingsFirst ? Buildings().Concat(Mechanics()) : Mechanics().Concat(Buildings()));
        // The query is lazy, so each call of Open asks the unlock service afresh at the
        // character's current level.
        IEnumerable<string> Mechanics() => mechanics.Where(unlocks.IsUnlocked);
        // A building is listed when both of its questions agree: IsUnlocked says yes and IsLocked
        // says no. If the two contradicted each other, the building would be missing from the list
        // and the comparison below would fail.
        IEnumerable<string> Buildings() => new[] { 7, 14 }.Where(id => Context(id).IsUnlocked() && !Context(id).IsLocked()).Select(id => "building " + id);
        StrategicOutpostBuildingContext Context(int id) => buildings.Model.TryGetBuildingContextById(id, out var c) ? c! : throw new InvalidOperationException("no building " + id);

        var seen = new List<string>();
        rig.OnMain(() =>
        {
            Assert.True(unlocks.IsUnlocked(MechanicNames.DAILY_QUESTS));
            Assert.Equal(1, character.Level);
            seen.Add(Open());
            // Four upgrades from level 1 reach level 5, which with the entry taken before the loop
            // gives five entries in seen.
            for (var level = 2; level <= 5; level++)
            {
                character.Upgrade();
                Assert.Equal(level, character.Level);
                seen.Add(Open());
            }
            Assert.Equal(Orv.Outpost.Abstractions.CantConstructReason.None, Context(7).GetCantConstructReason());
            // Building 14 asks for level 8, so at level 5 it has to stay locked while building 7
            // is free to build.
            Assert.Equal(Orv.Outpost.Abstractions.CantConstructReason.Locked, Context(14).GetCantConstructReason());
            buildings.Service.ConstructInstantly(7);
            Assert.Equal(1, Context(7).CurrentLevel);
            server.SendAllRequestsImmediately();
        });

        // Entry i belongs to character level i + 1. Level 4 opens nothing, so the fourth entry
        // repeats the third, and at level 5 building 7 comes first or last depending on which
        // group was asked first.
        Assert.Equal(buildingsFirst
            ? ["", "battlerSpeedButton", "battlerSpeedButton,growthQuests", "battlerSpeedButton,growthQuests", "building 7,battlerSpeedButton,growthQuests,battlerAutoUltButton"]
            : ["", "battlerSpeedButton", "battlerSpeedButton,growthQuests", "battlerSpeedButton,growthQuests", "battlerSpeedButton,growthQuests,battlerAutoUltButton,building 7"],
            seen);

        // The server judges the same level's requirement on its stored state and builds it too.
        Orv.DevServer.Storage.JournalEntry? built = null;
        // The lookup gives null until the server has journalled the construction, which keeps the
        // pump going; the entry found is kept for the check of its result.
        rig.Pump(() => (built = rig.Server.ReadJournal(userId).LastOrDefault(e => e.Name == "constructInstantBuilding")) != null);
        Assert.DoesNotContain("error", built!.ResultJson, StringComparison.OrdinalIgnoreCase);
        using var stored = JsonDocument.Parse(rig.Server.ReadPlayerState(userId)!);
        Assert.Equal(5, stored.RootElement.GetProperty("character").GetProperty("characterLevel").GetInt32());
        Assert.Contains(stored.RootElement.GetProperty("buildings").EnumerateArray(),
            b => b.GetProperty("buildingId").GetInt32() == 7 && b.GetProperty("level").GetInt32() == 1);
    }
}
