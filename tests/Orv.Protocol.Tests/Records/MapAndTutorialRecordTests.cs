/*
 * Checks the records for turfs, missions, respect rank, tutorials and reward plans, chiefly the
 * order in which members are built, written and printed, and how opaque mission data passes
 * through. Samples go through the RecordJson helpers and are compared with literal JSON, with
 * records built in code or with printed text. Where a printed text contains a date, the expected
 * string formats the same DateTime, so the check does not depend on the culture of the machine.
 */
using System.Text.Json;
using Subscription.View;
using User.View;
using ZoServer.View;
using static Orv.Protocol.Tests.Records.RecordJson;

namespace Orv.Protocol.Tests.Records;

public class MapRecordTests
{
    /// <summary>
    /// Two orders are in play. The constructor and deconstruction use turfId, level, startedAt,
    /// while JSON and ToString use startedAt, level, turfId. Aligning one with the other would
    /// change either the calling code or the wire text.
    /// </summary>
    [Fact]
    public void TurfUpgradeStartIsBuiltInOneOrderAndWrittenInAnother()
    {
        var at = Utc(2026, 5, 1, 12);
        var args = new StartUpgradeTurfArgs(7, 2, at);
        Assert.Equal("{\"startedAt\":\"2026-05-01T12:00:00Z\",\"level\":2,\"turfId\":7}", Write(args));
        Assert.Equal($"StartUpgradeTurfArgs {{ StartedAt = {at}, Level = 2, TurfId = 7 }}", args.ToString());
        var (turfId, level, startedAt) = args;
        Assert.Equal((7L, 2, at), (turfId, level, startedAt));
        Assert.Equal(args, RoundTrip<StartUpgradeTurfArgs>("{\"startedAt\":\"2026-05-01T12:00:00Z\",\"level\":2,\"turfId\":7}"));
    }

    [Fact]
    public void MissionCompletionsRoundTrip()
    {
        // An empty reward list is a value of its own and is kept as [], unlike the null mission
        // data at the end of this test, which is left out.
        RoundTrip<CompleteTurfScenarioMissionArgs>("{\"missionId\":12,\"additionalRewards\":[]}");
        var withLoot = RoundTrip<CompleteTurfScenarioMissionArgs>("{\"missionId\":12,\"additionalRewards\":[{\"id\":3,\"type\":\"soft\",\"amount\":250}]}");
        Assert.Equal(new ResourceView(3, "soft", 250), withLoot.AdditionalRewards![0]);
        RoundTrip<CompleteTurfBattlerMissionArgs>("{\"missionId\":13}");
        RoundTrip<CompleteTurfRaceMissionArgs>("{\"missionId\":14}");
        Assert.Equal("{\"mapObjectMissionId\":5}", Write(new CompleteMapObjectMissionArgs(5, null)));
    }

    [Fact]
    public void MapObjectMissionDataTravelsVerbatim()
    {
        // The mission data is made by the default rules: names as declared, nulls written.
        var data = JsonSerializer.SerializeToElement(new ScenarioMissionData([new ResourceView(1, null, 2)]));
        // The data is already a JsonElement when it enters the record, so the API's naming rules
        // no longer touch it: AdditionalRewards keeps its capital and Type stays as a written
        // null, while the outer names are in camel case.
        var args = new CompleteMapObjectMissionArgs(9, data);
        const string Expected = "{\"mapObjectMissionId\":9,\"missionData\":{\"AdditionalRewards\":[{\"Id\":1,\"Type\":null,\"Amount\":2}]}}";
        Assert.Equal(Expected, Write(args));
        var read = RoundTrip<CompleteMapObjectMissionArgs>(Expected);
        Assert.Equal("CompleteMapObjectMissionArgs { MapObjectMissionId = 9, MissionData = {\"AdditionalRewards\":[{\"Id\":1,\"Type\":null,\"Amount\":2}]} }", read.ToString());
        // The data need not be an object. A string prints with its quotes because the JSON text is
        // shown, not the string value.
        Assert.Equal("CompleteMapObjectMissionArgs { MapObjectMissionId = 9, MissionData = \"x\" }", Read<CompleteMapObjectMissionArgs>("{\"mapObjectMissionId\":9,\"missionData\":\"x\"}").ToString());
    }

    [Fact]
    public void ViewsRoundTrip()
    {
        // The quarter second checks that a fraction keeps its digits, .25, and is not padded to
        // milliseconds.
        RoundTrip<TurfView>("{\"turfId\":3,\"status\":\"upgrading\",\"level\":4,\"upgradeUntil\":\"2026-05-01T12:00:00Z\",\"incomeCollectedAt\":\"2026-04-30T08:15:30.25Z\"}");
        RoundTrip<GetRespectRankResponse>("{\"rank\":{\"rank\":6,\"upgradeUntil\":\"2026-05-01T12:00:00Z\"}}");
        RoundTrip<MissionView>("{\"missionId\":101,\"completedAt\":\"2026-04-30T08:15:30Z\"}");
        RoundTrip<CollectTurfsIncomeArgs>("{\"collectedAt\":\"2026-04-30T08:15:30Z\",\"collectedResources\":[{\"id\":1,\"type\":\"soft\",\"amount\":5}]}");
        RoundTrip<FinishUpgradeTurfArgs>("{\"turfId\":1,\"level\":2,\"skipWaiting\":true,\"finishedAt\":\"2026-04-30T08:15:30Z\"}");
        // A false flag is written out, not dropped as a default, and comes before the rank.
        RoundTrip<FinishUpgradeRespectRankArgs>("{\"skipWaiting\":false,\"rank\":3}");
        Assert.Equal("TurfView { TurfId = 3, Status = Captured, Level = 1, UpgradeUntil = , IncomeCollectedAt =  }", new TurfView(3, TurfStatusView.Captured, 1, null, null).ToString());
    }

    [Fact]
    public void DateWithoutZoneIsWrittenWithoutDesignator()
    {
        // This constructor gives the Unspecified kind, so no Z follows the seconds. Callers that
        // mean UTC have to set the kind themselves, as the Utc helper does for the other tests.
        Assert.Equal("{\"missionId\":1,\"completedAt\":\"2026-04-30T08:15:30\"}", Write(new MissionView(1, new DateTime(2026, 4, 30, 8, 15, 30))));
    }
}

public class TutorialAndRewardPlanRecordTests
{
    /// <summary>
    /// A missing status and an unmatched one differ: without the member the result is InProgress,
    /// while "paused" becomes Unknown.
    /// </summary>
    [Theory]
    [InlineData("{\"tutorialId\":\"t1\",\"status\":\"completed\"}", TutorialStatus.Completed)]
    [InlineData("{\"tutorialId\":\"t1\",\"status\":\"COMPLETED\"}", TutorialStatus.Completed)]
    [InlineData("{\"tutorialId\":\"t1\",\"status\":\"skipped\"}", TutorialStatus.Skipped)]
    [InlineData("{\"tutorialId\":\"t1\"}", TutorialStatus.InProgress)]
    [InlineData("{\"tutorialId\":\"t1\",\"status\":\"paused\"}", TutorialStatus.Unknown)]
    public void TutorialStatusReads(string json, TutorialStatus expected)
    {
        Assert.Equal(expected, Read<TutorialView>(json).Status);
    }

    [Fact]
    public void TutorialRecordsRoundTrip()
    {
        RoundTrip<StartTutorialArgs>("{\"tutorialId\":\"intro_1\"}");
        var complete = RoundTrip<CompleteTutorialArgs>("{\"tutorialId\":\"intro_5\",\"skipped\":true}");
        Assert.Equal("CompleteTutorialArgs { TutorialId = intro_5, Skipped = True }", complete.ToString());
        RoundTrip<TutorialView>("{\"tutorialId\":\"intro_1\",\"status\":\"inProgress\"}");
        Assert.Equal("\"internalError\"", Write(TutorialRpcError.InternalError));
        // For this enumeration the fallback for unmatched text is InternalError, so an error name
        // the client does not know still reads as an error.
        Assert.Equal(TutorialRpcError.InternalError, Read<TutorialRpcError>("\"whatever\""));
    }

    [Fact]
    public void RewardPlanRecordsRoundTrip()
    {
        // The two numbers are the plan id and then the day. Both are integers, so swapping them
        // would compile and show up just in the text below.
        var claim = new ClaimRewardPlanDayArgs(4, 2, Utc(2026, 6, 2, 3, 4, 5));
        Assert.Equal("{\"planId\":4,\"dayNumber\":2,\"claimedAt\":\"2026-06-02T03:04:05Z\"}", Write(claim));
        Assert.Equal(claim, RoundTrip<ClaimRewardPlanDayArgs>("{\"planId\":4,\"dayNumber\":2,\"claimedAt\":\"2026-06-02T03:04:05Z\"}"));
        var plan = RoundTrip<RewardPlanView>("{\"rewardPlanId\":4,\"days\":[{\"dayNumber\":1,\"isClaimed\":true,\"unlockedAt\":\"2026-06-01T00:00:00Z\"},{\"dayNumber\":2,\"isClaimed\":false,\"unlockedAt\":\"2026-06-02T00:00:00Z\"}]}");
        Assert.StartsWith("RewardPlanView { RewardPlanId = 4, Days = ", plan.ToString());
        // The printed plan does not show the content of its days, unlike the resource lists of the
        // building records, which print their items.
        Assert.DoesNotContain("DayNumber", plan.ToString());
    }
}
