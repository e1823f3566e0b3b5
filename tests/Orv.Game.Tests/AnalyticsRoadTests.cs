/*
 * Boots the whole game once and inspects what analytics wrote to the storage folder. The run goes
 * through GameRig to the map, then the event, attribution and id files are read back as plain
 * text. They are checked for the expected records and against the stored credentials.
 */
using Orv.Game.Tests.Support;
using Orv.WebService.Runtime;

namespace Orv.Game.Tests;

public sealed class AnalyticsRoadTests
{
    [Fact]
    public void A_first_start_records_its_session_and_loading_locally_without_secrets()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        // A few more frames after the map appears, before the files are read.
        rig.Host.RunFrames(5);

        Assert.DoesNotContain(rig.Lines, l => l.Text.Contains("Cannot set user id for analytics", StringComparison.Ordinal));
        var folder = Path.Combine(rig.World.Storage.FolderPath, "analytics");
        var events = File.ReadAllLines(Path.Combine(folder, "events.jsonl"));
        Assert.Contains(events, l => l.Contains("\"name\":\"Session_start\"", StringComparison.Ordinal));
        // Each loading step must have left an event of its own; their order is not checked.
        foreach (var step in new[] { "Start", "Registration", "Login", "Index", "Configs", "UserData", "AcceptPrivacy", "Finish" })
            Assert.Contains(events, l => l.Contains("\"Step\":\"" + step + "\"", StringComparison.Ordinal));
        Assert.Contains("Session_start_01", File.ReadAllText(Path.Combine(folder, "attribution.jsonl")));
        // The installation's attribution id, which a survey's address carries, is the one kept beside the records.
        var attribution = rig.World.Container.Resolve<Orv.Analytics.Abstractions.IInstallAttribution>();
        Assert.Equal(File.ReadAllText(Path.Combine(folder, "attribution-install-id")).Trim(), attribution.GetAttributionId());

        var credentials = new FileCredentialStore(rig.World.Storage.FolderPath);
        var everything = string.Join("\n", Directory.EnumerateFiles(folder).Select(File.ReadAllText));
        // Shows that the login really stored both values, so the searches below look for actual
        // credentials in the joined text of every file.
        Assert.False(string.IsNullOrEmpty(credentials.DeviceId));
        Assert.False(string.IsNullOrEmpty(credentials.AccessToken));
        Assert.DoesNotContain(credentials.DeviceId!, everything);
        Assert.DoesNotContain(credentials.AccessToken!, everything);

        // The user id is written once, as the user property the analytics client joins its data with.
        var userLines = events.Where(l => l.Contains("\"ZO_ID\"", StringComparison.Ordinal)).ToList();
        var userId = System.Text.Json.JsonDocument.Parse(Assert.Single(userLines)).RootElement.GetProperty("value").GetString()!;
        // Searches all events for the value itself, so the id may not turn up under another
        // property either.
        Assert.Single(events, l => l.Contains(userId, StringComparison.Ordinal));
    }
}
