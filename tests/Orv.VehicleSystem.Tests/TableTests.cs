/*
 * Checks that loading the vehicle and race tables accepts a good record and reports exactly one
 * error for a bad one, under the right table, record id and field. Both theories append one
 * changed field to a good JSON text, load the result with a list that collects issues, and then
 * look at the errors in it. The race theory first loads a car into a shared table set, because a
 * race's car names are checked against the cars known there.
 */
using System.Text;
using ApiGateway.Api;
using Orv.Commons.Configs;
using Orv.VehicleSystem.Model;

namespace Orv.VehicleSystem.Tests;

public class TableTests
{
    /// <summary>
    /// The text has to end in a single closing brace, because the test cuts it off to append a
    /// field. TrimEnd('}') would also take a second brace standing directly before it.
    /// </summary>
    private const string Good = """
        {"name": "Test", "body": "sedan", "paint": "#102030", "maxSpeed": 30, "acceleration": 9, "brakeAcceleration": 20, "maxHealth": 100,
         "damagePreset": "police", "steerAngles": [30, 30], "steerSpeed": 90, "steerBySpeed": [[0, 0.2], [0.2, 1]], "driveBySpeed": [[0, 1], [1, 0]]}
        """;

    /// <summary>
    /// Some rows sit right on a limit: minHealth 100 is refused because it equals maxHealth 100,
    /// and driveBySpeed because its second point starts at 0 just like the first.
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData("\"body\": \"tank\",", "body", "not one of")]
    [InlineData("\"paint\": \"red\",", "paint", "colour")]
    [InlineData("\"minHealth\": 100,", "minHealth", "below maxHealth")]
    [InlineData("\"steerAngles\": [30],", "steerAngles", "not 2")]
    [InlineData("\"driveBySpeed\": [[0, 1], [0, 0]],", "driveBySpeed", "does not come after")]
    [InlineData("\"mass\": 5,", "mass", "out of range")]
    public void Vehicle_records_are_checked_with_table_id_and_field(string change, string? field, string? message)
    {
        // A field given first is replaced by the same field later in the record, so a change goes after the good one.
        var record = change.Length == 0 ? Good : Good.TrimEnd().TrimEnd('}') + "," + change.TrimEnd(',') + "}";
        // The key "police" becomes the record's id, which the issue must name.
        var json = Encoding.UTF8.GetBytes("{\"police\": " + record + "}");
        var issues = new List<ConfigIssue>();
        var rows = VehicleTables.Vehicles.Load(json, ApiJson.SerializerOptions, issues);
        var errors = issues.Where(i => i.IsError).ToList();
        if (field == null)
        {
            // The errors are turned into text so that a failing run prints what they say.
            Assert.Empty(errors.Select(e => e.ToString()));
            var car = rows.Ordered.Single().Value;
            Assert.Equal(Orv.VehicleSystem.Runtime.Vehicle.Tools.DamageCalculator.PresetType.Police, car.DamagePreset);
            Assert.Equal(new Orv.VehicleSystem.Runtime.Vehicle.VehicleData(30, 9, 20, 100), car.Data);
            return;
        }
        var issue = Assert.Single(errors);
        Assert.Equal(("vehicle", "police", field), (issue.Table, issue.Id, issue.Field));
        Assert.Contains(message!, issue.Message);
    }

    /// <summary>
    /// Lead and fire interval are left out on purpose of the check below: the good row expects them
    /// to come out as 20 and 0.25.
    /// </summary>
    private const string GoodRace = """
        {"title": "Test hunt", "playerCar": "police",
         "targets": [{"car": "police", "speed": 25, "start": 50, "lane": 1}],
         "gunner": {"range": 30, "damage": 10},
         "finish": "targets", "props": ["signs"],
         "dialogues": [{"type": "start", "dialogueId": "hunt_start"}]}
        """;

    /// <summary>
    /// With empty targets and one rival, the record still says that the race finishes on "targets",
    /// so the error belongs to finish and not to the field that was changed.
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData("\"playerCar\": \"tank\",", "playerCar", "unknown car 'tank'")]
    [InlineData("\"targets\": [{\"car\": \"police\", \"speed\": 25, \"lane\": 7}],", "targets", "lane 7")]
    [InlineData("\"targets\": [], \"rivals\": [{\"car\": \"police\", \"speed\": 25}],", "finish", "has none")]
    [InlineData("\"finish\": \"sunset\",", "finish", "not one of")]
    [InlineData("\"props\": [\"fireworks\"],", "props", "fireworks")]
    [InlineData("\"dialogues\": [{\"type\": \"trigger\", \"dialogueId\": \"x\"}],", "dialogues", "[x, z]")]
    [InlineData("\"gunner\": {\"range\": 0},", "gunner", "above 0")]
    public void Race_definitions_are_checked_with_table_id_and_field_against_the_cars(string change, string? field, string? message)
    {
        var record = change.Length == 0 ? GoodRace : GoodRace.TrimEnd().TrimEnd('}') + "," + change.TrimEnd(',') + "}";
        var issues = new List<ConfigIssue>();
        var tables = new ConfigTableSet();
        // The car must be in the table set before the races load, or "police" would be unknown
        // too. Both loads share one issue list, so a single error also means that the car itself
        // loaded without one.
        VehicleTables.Vehicles.Load(Encoding.UTF8.GetBytes("{\"police\": " + Good + "}"), ApiJson.SerializerOptions, issues, tables);
        var rows = RaceDefinitions.Races.Load(Encoding.UTF8.GetBytes("{\"race_test\": " + record + "}"), ApiJson.SerializerOptions, issues, tables);
        var errors = issues.Where(i => i.IsError).ToList();
        if (field == null)
        {
            Assert.Empty(errors.Select(e => e.ToString()));
            var race = rows.Ordered.Single().Value;
            Assert.Equal(20, Assert.Single(race.Targets!).Lead);
            Assert.Equal(0.25f, race.Gunner!.FireInterval);
            return;
        }
        var issue = Assert.Single(errors);
        Assert.Equal(("raceDefinition", "race_test", field), (issue.Table, issue.Id, issue.Field));
        Assert.Contains(message!, issue.Message);
    }
}
