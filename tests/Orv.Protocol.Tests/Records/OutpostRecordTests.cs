/*
 * Checks the building, bonus and resource production records: which members a read insists on, how
 * durations and dates are written, and what the records print. In this area dates travel as Unix
 * milliseconds, not as ISO text. Literal samples go through the RecordJson helpers; the table of
 * required members instead holds types known at run time and calls JsonSerializer directly with
 * the API's options. The classes share no mutable state, just the fixed instant at the top of the
 * building tests.
 */
using System.Text.Json;
using Bonus.View.Model;
using Bonus.View.Rpc;
using Building.View.Model;
using Building.View.Rpc;
using ResourceProduction.View.Model;
using ResourceProduction.View.Rpc;
using static Orv.Protocol.Tests.Records.RecordJson;

namespace Orv.Protocol.Tests.Records;

public class BuildingRecordTests
{
    /// <summary>
    /// The same instant as StartMs, which is its value in Unix milliseconds. Records are built from
    /// this one and expected JSON from the other, so the two must change together.
    /// </summary>
    private static readonly DateTime Start = Utc(2026, 12, 26, 10, 0, 0);
    private const long StartMs = 1798279200000;

    [Fact]
    public void StartConstructionWritesDurationTwiceAndTheEffectiveOneAsText()
    {
        // One constructor argument fills both duration members. The 300,000 ms appear twice as a
        // number and once more as the text 00:05:00, which comes from the computed GetDuration.
        var args = new StartConstructionArgs(7, 2, Start, TimeSpan.FromMilliseconds(300000));
        var json = $"{{\"buildingId\":7,\"nextLevel\":2,\"startDate\":{StartMs},\"durationMs\":300000,\"duration\":300000,\"getDuration\":\"00:05:00\"}}";
        Assert.Equal(json, Write(args));
        // The text read here includes getDuration, so the reader has to accept that member even
        // though the value is computed from the others.
        Assert.Equal(args, RoundTrip<StartConstructionArgs>(json));
        Assert.Equal(args, new StartConstructionArgs(7, 2, Start, TimeSpan.FromMinutes(5)));
        Assert.Equal(args.GetHashCode(), new StartConstructionArgs(7, 2, Start, TimeSpan.FromMinutes(5)).GetHashCode());
        // The date is formatted by the same rules on both sides, so the comparison holds under any
        // culture.
        Assert.Equal(
            $"StartConstructionArgs {{ BuildingId = 7, NextLevel = 2, StartDate = {Start}, DurationMs = 00:05:00, Duration = 00:05:00, GetDuration = 00:05:00 }}",
            args.ToString());
        // Deconstruction gives back the four constructor values. The duration comes out as a
        // nullable TimeSpan, hence the cast in the expected tuple.
        var (buildingId, nextLevel, startDate, duration) = args;
        Assert.Equal((7, 2, Start, (TimeSpan?)TimeSpan.FromMinutes(5)), (buildingId, nextLevel, startDate, duration));
    }

    [Fact]
    public void EffectiveDurationFallsBackToTheOlderMember()
    {
        // One day, one hour, one minute and one second are 86,400 + 3,600 + 60 + 1 = 90,061 s, so
        // 90,061,000 ms. The text form puts the day before a dot.
        var args = new StartConstructionArgs(1, 1, Start, new TimeSpan(1, 1, 1, 1));
        Assert.EndsWith("\"durationMs\":90061000,\"duration\":90061000,\"getDuration\":\"1.01:01:01\"}", Write(args));
#pragma warning disable CS0618
        // With Duration cleared, GetDuration takes its value from DurationMs, which the
        // constructor had also set. When that is cleared as well, the result is zero and not null.
        var older = args with { Duration = null };
        Assert.Equal(new TimeSpan(1, 1, 1, 1), older.GetDuration);
        // Equality looks at the stored members, so the two differ although their effective
        // duration is the same.
        Assert.NotEqual(args, older);
        Assert.Equal(TimeSpan.Zero, (older with { DurationMs = null }).GetDuration);
#pragma warning restore CS0618
    }

    /// <summary>
    /// The forms do not mirror each other. duration alone fills both properties, giving 60 and 60,
    /// while durationMs alone leaves Duration at zero. When both are present each keeps its own
    /// value, 60 and 30, whichever comes first in the text; the last two rows differ in that order
    /// alone, so a reader that lets the later member overwrite the earlier one fails here.
    /// </summary>
    [Theory]
    [InlineData("{\"buildingId\":1,\"nextLevel\":2,\"startDate\":0,\"duration\":60000}", 60, 60)]
    [InlineData("{\"buildingId\":1,\"nextLevel\":2,\"startDate\":0,\"durationMs\":60000}", 0, 60)]
    [InlineData("{\"buildingId\":1,\"nextLevel\":2,\"startDate\":0,\"duration\":60000,\"durationMs\":30000}", 60, 30)]
    [InlineData("{\"buildingId\":1,\"nextLevel\":2,\"startDate\":0,\"durationMs\":30000,\"duration\":60000}", 60, 30)]
    public void QueueTakesEitherDurationForm(string json, int durationSeconds, int durationMsSeconds)
    {
        var queue = Read<BuildingQueueInfo>(json);
        Assert.Equal(TimeSpan.FromSeconds(durationSeconds), queue.Duration);
#pragma warning disable CS0618
        Assert.Equal(TimeSpan.FromSeconds(durationMsSeconds), queue.DurationMs);
#pragma warning restore CS0618
    }

    [Fact]
    public void BuildingInfoNeedsItsBuildDateOnly()
    {
        // A missing level reads as 0, but a missing build date fails on the next line. The date 0
        // is a real value, the Unix epoch, and counts as present.
        Assert.Equal(new BuildingInfo(4, 0, DateTime.UnixEpoch), Read<BuildingInfo>("{\"buildingId\":4,\"initialBuildDate\":0}"));
        Assert.Throws<JsonException>(() => Read<BuildingInfo>("{\"buildingId\":4,\"level\":3}"));
        RoundTrip<BuildingInfo>($"{{\"buildingId\":4,\"level\":3,\"initialBuildDate\":{StartMs}}}");
    }

    [Fact]
    public void ResourceRecordsPrintTheirItems()
    {
        var complete = new CompleteWithResourcesArgs(3, 4, [new ResourceItem("premium", 1, 25)], Start);
        // The printed text has no completion date although the record holds one and writes it to
        // JSON, as the empty case below shows. Logs made from ToString therefore lack it.
        Assert.Equal("CompleteWithResourcesArgs { BuildingId = 3, NextLevel = 4, Resources = [ResourceItem { Type = premium, Id = 1, Amount = 25 }] }", complete.ToString());
        var construct = new ConstructBuildingWithResourcesArgs(3, 1, Start, [new ResourceItem("soft", 1, 100), new ResourceItem("premium", 1, 5)]);
        // Items print in list order, separated by a comma and a space, each in its own record
        // form.
        Assert.Equal($"ConstructBuildingWithResourcesArgs {{ BuildingId = 3, NextLevel = 1, StartDate = {Start}, Resources = [ResourceItem {{ Type = soft, Id = 1, Amount = 100 }}, ResourceItem {{ Type = premium, Id = 1, Amount = 5 }}] }}", construct.ToString());
        var empty = new CompleteWithResourcesArgs(3, 4, [], Start);
        // An empty list prints as [] with nothing between the brackets.
        Assert.Equal("CompleteWithResourcesArgs { BuildingId = 3, NextLevel = 4, Resources = [] }", empty.ToString());
        Assert.Equal($"{{\"buildingId\":3,\"nextLevel\":4,\"resources\":[],\"completeDate\":{StartMs}}}", Write(empty));
        // The two lists have the same element type, so the empty one and the filled one show that
        // spending and reward are not swapped.
        var speedUp = new SpeedUpWithResourcesArgs(1, 2, Start, [], [new ResourceItem("soft", 1, 1)]);
        Assert.Equal($"SpeedUpWithResourcesArgs {{ BuildingId = 1, NextLevel = 2, SpeedUpDate = {Start}, ResourcesToSpend = [], ResourcesToReward = [ResourceItem {{ Type = soft, Id = 1, Amount = 1 }}] }}", speedUp.ToString());
    }

    [Fact]
    public void ArgumentRecordsRoundTrip()
    {
        RoundTrip<CompleteConstructionArgs>($"{{\"buildingId\":7,\"nextLevel\":2,\"completeDate\":{StartMs}}}");
        RoundTrip<ConstructInstantBuildingArgs>($"{{\"buildingId\":7,\"nextLevel\":2,\"startDate\":{StartMs}}}");
        RoundTrip<ConstructBuildingWithResourcesArgs>($"{{\"buildingId\":7,\"nextLevel\":2,\"startDate\":{StartMs},\"resources\":[{{\"type\":\"premium\",\"id\":1,\"amount\":25}}]}}");
        RoundTrip<SpeedUpWithResourcesArgs>($"{{\"buildingId\":7,\"nextLevel\":2,\"speedUpDate\":{StartMs},\"resourcesToSpend\":[],\"resourcesToReward\":[]}}");
        RoundTrip<CancelConstructionArgs>($"{{\"buildingId\":7,\"level\":2,\"cancelationDate\":{StartMs}}}");
        // The queue entry carries both duration members with the same value, as a queue entry
        // built in code writes them. With one of them alone the text would not come back
        // unchanged.
        RoundTrip<BuildingSummaryResponse>($"{{\"buildings\":[{{\"buildingId\":1,\"level\":2,\"initialBuildDate\":0}}],\"queues\":[{{\"buildingId\":1,\"nextLevel\":3,\"startDate\":{StartMs},\"durationMs\":1000,\"duration\":1000}}]}}");
    }

    /// <summary>
    /// Each row holds a record type, a complete JSON text for it and the member to take out. The
    /// text must be readable as it stands, so a newly required member has to be added to the
    /// existing rows of that type as well as getting its own row. The StartConstructionArgs text
    /// has duration but no durationMs and still counts as complete. Empty lists and zero dates
    /// satisfy the requirement, since it is about presence and not content.
    /// </summary>
    public static TheoryData<Type, string, string> RequiredMembers() => new()
    {
        { typeof(StartConstructionArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0,\"duration\":1}", "buildingId" },
        { typeof(StartConstructionArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0,\"duration\":1}", "nextLevel" },
        { typeof(StartConstructionArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0,\"duration\":1}", "startDate" },
        { typeof(CompleteConstructionArgs), "{\"buildingId\":7,\"nextLevel\":2,\"completeDate\":0}", "buildingId" },
        { typeof(CompleteConstructionArgs), "{\"buildingId\":7,\"nextLevel\":2,\"completeDate\":0}", "nextLevel" },
        { typeof(CompleteConstructionArgs), "{\"buildingId\":7,\"nextLevel\":2,\"completeDate\":0}", "completeDate" },
        { typeof(ConstructInstantBuildingArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0}", "buildingId" },
        { typeof(ConstructInstantBuildingArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0}", "nextLevel" },
        { typeof(ConstructInstantBuildingArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0}", "startDate" },
        { typeof(ConstructBuildingWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0,\"resources\":[]}", "buildingId" },
        { typeof(ConstructBuildingWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0,\"resources\":[]}", "nextLevel" },
        { typeof(ConstructBuildingWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0,\"resources\":[]}", "startDate" },
        { typeof(ConstructBuildingWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"startDate\":0,\"resources\":[]}", "resources" },
        { typeof(CompleteWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"resources\":[],\"completeDate\":0}", "buildingId" },
        { typeof(CompleteWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"resources\":[],\"completeDate\":0}", "nextLevel" },
        { typeof(CompleteWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"resources\":[],\"completeDate\":0}", "resources" },
        { typeof(CompleteWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"resources\":[],\"completeDate\":0}", "completeDate" },
        { typeof(SpeedUpWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"speedUpDate\":0,\"resourcesToSpend\":[],\"resourcesToReward\":[]}", "buildingId" },
        { typeof(SpeedUpWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"speedUpDate\":0,\"resourcesToSpend\":[],\"resourcesToReward\":[]}", "nextLevel" },
        { typeof(SpeedUpWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"speedUpDate\":0,\"resourcesToSpend\":[],\"resourcesToReward\":[]}", "speedUpDate" },
        { typeof(SpeedUpWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"speedUpDate\":0,\"resourcesToSpend\":[],\"resourcesToReward\":[]}", "resourcesToSpend" },
        { typeof(SpeedUpWithResourcesArgs), "{\"buildingId\":7,\"nextLevel\":2,\"speedUpDate\":0,\"resourcesToSpend\":[],\"resourcesToReward\":[]}", "resourcesToReward" },
        { typeof(CancelConstructionArgs), "{\"buildingId\":7,\"level\":2,\"cancelationDate\":0}", "buildingId" },
        { typeof(CancelConstructionArgs), "{\"buildingId\":7,\"level\":2,\"cancelationDate\":0}", "level" },
        { typeof(CancelConstructionArgs), "{\"buildingId\":7,\"level\":2,\"cancelationDate\":0}", "cancelationDate" },
        { typeof(BuildingSummaryResponse), "{\"buildings\":[],\"queues\":[]}", "buildings" },
        { typeof(BuildingSummaryResponse), "{\"buildings\":[],\"queues\":[]}", "queues" },
        { typeof(BuildingInfo), "{\"buildingId\":1,\"level\":1,\"initialBuildDate\":0}", "initialBuildDate" },
        { typeof(StateFusion.View.RefillableView), "{\"refillableId\":1,\"amount\":2,\"lastRefillAt\":0}", "refillableId" },
        { typeof(StateFusion.View.RefillableView), "{\"refillableId\":1,\"amount\":2,\"lastRefillAt\":0}", "amount" },
        { typeof(StateFusion.View.RefillableView), "{\"refillableId\":1,\"amount\":2,\"lastRefillAt\":0}", "lastRefillAt" },
    };

    [Theory]
    [MemberData(nameof(RequiredMembers))]
    public void MissingRequiredMemberFailsTheRead(Type type, string complete, string member)
    {
        // The type comes from the row at run time, so the generic Read cannot be used; the options
        // have to be passed by hand.
        var options = ApiGateway.Api.ApiJson.SerializerOptions;
        // Proves that the text reads before anything is removed. Without this, a row with some
        // other fault would also throw below and seem to pass.
        Assert.NotNull(JsonSerializer.Deserialize(complete, type, options));
        var node = System.Text.Json.Nodes.JsonNode.Parse(complete)!.AsObject();
        // Guards against a misspelt name, which would leave the text complete.
        Assert.True(node.Remove(member));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize(node.ToJsonString(), type, options));
    }
}

public class BonusAndProductionRecordTests
{
    [Fact]
    public void TemporaryBonusReadsWithMissingAndNullMembers()
    {
        // Neither date is required. The missing expiration becomes the default DateTime, year 1,
        // which is not the Unix epoch that an explicit 0 gives on the next line.
        Assert.Equal(new TemporaryBonusInfo(4, null, default), Read<TemporaryBonusInfo>("{\"id\":4}"));
        // A null activation date is accepted and means the same as a missing one.
        Assert.Equal(new TemporaryBonusInfo(4, null, DateTime.UnixEpoch), Read<TemporaryBonusInfo>("{\"id\":4,\"activatedAt\":null,\"expirationAt\":0}"));
        Assert.Equal("{\"id\":4,\"expirationAt\":0}", Write(new TemporaryBonusInfo(4, null, DateTime.UnixEpoch)));
        RoundTrip<TemporaryBonusInfo>("{\"id\":4,\"activatedAt\":1798279200000,\"expirationAt\":1798365600000}");
        // Both have id 4 and no activation date, but records of different types are not equal.
        Assert.NotEqual<object>(new TemporaryBonusInfo(4, null, default), new BonusInfo(4, null));
    }

    [Fact]
    public void BonusSummariesRoundTrip()
    {
        var summary = RoundTrip<BonusSummaryResponse>("{\"persistentBonuses\":[1,2,3],\"temporaryBonuses\":[{\"id\":4,\"expirationAt\":1000}]}");
        // Compares element by element, so the list instance does not matter here, unlike in record
        // equality.
        Assert.Equal([1, 2, 3], summary.PersistentBonuses!);
        RoundTrip<DeprecatedBonusSummaryResponse>("{\"bonuses\":[{\"id\":1,\"activatedAt\":5}]}");
        Assert.Equal($"BonusInfo {{ Id = 1, ActivatedAt = {DateTime.UnixEpoch} }}", new BonusInfo(1, DateTime.UnixEpoch).ToString());
    }

    /// <summary>
    /// Case is ignored even in the middle of a word, and quoted digits select a state by value, so
    /// "2" is Assigned. Unmatched text becomes Unknown.
    /// </summary>
    [Theory]
    [InlineData("\"assigned\"", ResidentState.Assigned)]
    [InlineData("\"aSSigNed\"", ResidentState.Assigned)]
    [InlineData("\"released\"", ResidentState.Released)]
    [InlineData("\"2\"", ResidentState.Assigned)]
    [InlineData("\"sleeping\"", ResidentState.Unknown)]
    public void ResidentStateReads(string state, ResidentState expected)
    {
        Assert.Equal(expected, Read<ResidentInfo>($"{{\"id\":1,\"state\":{state}}}").State);
    }

    [Fact]
    public void ResidentRecords()
    {
        // The same 2 without quotes is refused.
        Assert.Throws<JsonException>(() => Read<ResidentInfo>("{\"id\":1,\"state\":2}"));
        // Here a missing state reads as Unknown, whereas a missing tutorial status reads as
        // InProgress; the default belongs to the individual record.
        Assert.Equal(ResidentState.Unknown, Read<ResidentInfo>("{\"id\":1}").State);
        Assert.Equal("{\"id\":1,\"state\":\"assigned\"}", Write(new ResidentInfo(1, ResidentState.Assigned)));
        Assert.Equal("{\"id\":1,\"state\":\"released\"}", Write(new ResidentInfo(1, ResidentState.Released)));
        RoundTrip<ResidentSummaryResponse>("{\"residents\":[{\"id\":1,\"state\":\"assigned\"},{\"id\":2,\"state\":\"unknown\"}]}");
        Assert.Equal("ResidentInfo { Id = 1, State = Assigned }", new ResidentInfo(1, ResidentState.Assigned).ToString());
    }

    [Fact]
    public void ProductionArgumentsWriteEveryNumberAndEmptyLists()
    {
        // Zeros and empty lists are written, since null alone leads to a member being left out.
        // The date 0 is the Unix epoch, and an amount of 0 tells the receiver that nothing was
        // collected.
        Assert.Equal("{\"producerId\":3,\"residents\":[],\"collectDate\":0,\"collectedAmount\":0}", Write(new SetResidentsArgs(3, [], DateTime.UnixEpoch, 0)));
        RoundTrip<SetResidentsArgs>("{\"producerId\":3,\"residents\":[11,12],\"collectDate\":1798279200000,\"collectedAmount\":450}");
        RoundTrip<CollectResourceArgs>("{\"producerId\":3,\"collectDate\":1798279200000,\"collectedAmount\":0}");
        RoundTrip<ResourceProductionSummaryResponse>("{\"producers\":[{\"id\":3,\"residents\":[11],\"lastCollectDate\":1798279200000,\"version\":7}]}");
    }
}
