/*
 * Pins the JSON and value rules that the protocol records share, with one or two records standing
 * as the sample for each rule. The tests pass literal JSON through Read, Write or RoundTrip from
 * RecordJson and compare the outcome with a record built by its constructor or with exact text.
 * Those comparisons lean on record equality, which the last two tests check together with the
 * hash. The class keeps no state, so its tests need no order.
 */
using System.Text.Json;
using ApiGateway.Api.Common;
using Bonus.View.Model;
using ResourceProduction.View.Model;
using StateFusion.View;
using ZoServer.View;
using static Orv.Protocol.Tests.Records.RecordJson;

namespace Orv.Protocol.Tests.Records;

public class ConventionTests
{
    [Fact]
    public void EmptyArgumentWritesEmptyObjectAndPrintsName()
    {
        // An argument without members is still an object on the wire, not null.
        Assert.Equal("{}", Write(ApiUnit.Value));
        Assert.Equal("ApiUnit { }", ApiUnit.Value.ToString());
    }

    /// <summary>
    /// Names match in any case, and digits inside quotes are taken as the underlying value: "2"
    /// becomes Upgrading, and "7" is kept although the test has to cast to express it. Text that is
    /// neither, such as "lost", becomes Unknown instead of failing.
    /// </summary>
    [Theory]
    [InlineData("\"captured\"", TurfStatusView.Captured)]
    [InlineData("\"CAPTURED\"", TurfStatusView.Captured)]
    [InlineData("\"Upgrading\"", TurfStatusView.Upgrading)]
    [InlineData("\"2\"", TurfStatusView.Upgrading)]
    [InlineData("\"7\"", (TurfStatusView)7)]
    [InlineData("\"lost\"", TurfStatusView.Unknown)]
    public void EnumerationsReadFromStrings(string status, TurfStatusView expected)
    {
        var turf = Read<TurfView>($"{{\"turfId\":1,\"status\":{status}}}");
        Assert.Equal(expected, turf.Status);
    }

    /// <summary>
    /// Quoting decides the outcome: a bare 2 fails although "2" is accepted above. A null fails too
    /// and does not fall back to Unknown.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("true")]
    [InlineData("null")]
    public void EnumerationsRefuseOtherTokensEvenWithDefault(string status)
    {
        Assert.Throws<JsonException>(() => Read<TurfView>($"{{\"turfId\":1,\"status\":{status}}}"));
    }

    [Fact]
    public void EnumerationWritesCamelCaseAndReadsBack()
    {
        var turf = RoundTrip<TurfView>("{\"turfId\":5,\"status\":\"captured\",\"level\":3}");
        // The two dates are missing from the text and come back as null.
        Assert.Equal(new TurfView(5, TurfStatusView.Captured, 3, null, null), turf);
    }

    [Fact]
    public void OptionalDateIsLeftOutWhenAbsentAndIsoWhenPresent()
    {
        Assert.Equal("{\"rank\":2}", Write(new RespectRankView(2, null)));
        // The half second is written as .5, without trailing zeros.
        Assert.Equal("{\"rank\":2,\"upgradeUntil\":\"2026-03-04T05:06:07.5Z\"}", Write(new RespectRankView(2, Utc(2026, 3, 4, 5, 6, 7, 500))));
    }

    [Fact]
    public void UnixMillisecondsDropSubMillisecondPart()
    {
        // A tick is 100 ns, so 9,000 ticks are 0.9 ms. The expected 0 shows truncation, as
        // rounding would give 1.
        var at = new DateTime(DateTime.UnixEpoch.Ticks + 9_000, DateTimeKind.Utc);
        Assert.Equal("{\"id\":1,\"expirationAt\":0}", Write(new TemporaryBonusInfo(1, null, at)));
    }

    /// <summary>
    /// Spans go the other way from dates: 12,000 ticks are 1.2 ms and give 2, while 15,000,000
    /// ticks are exactly 1500 ms and stay 1500.
    /// </summary>
    [Theory]
    [InlineData(12_000L, "2")]
    [InlineData(15_000_000L, "1500")]
    public void MillisecondSpansRoundUp(long ticks, string expected)
    {
        var queue = new Building.View.Model.BuildingQueueInfo(1, 2, DateTime.UnixEpoch, new TimeSpan(ticks));
        Assert.Equal($"{{\"buildingId\":1,\"nextLevel\":2,\"startDate\":0,\"durationMs\":{expected},\"duration\":{expected}}}", Write(queue));
    }

    [Fact]
    public void BridgingConverterReadsBothFormsAndWritesIso()
    {
        var fromNumber = Read<RefillableView>("{\"refillableId\":1,\"amount\":3,\"lastRefillAt\":0}");
        var fromText = Read<RefillableView>("{\"refillableId\":1,\"amount\":3,\"lastRefillAt\":\"1970-01-01T00:00:00Z\"}");
        Assert.Equal(DateTime.UnixEpoch, fromNumber.LastRefillAt);
        // Checked separately because DateTime equality compares ticks and ignores Kind, so the
        // comparisons around it would not notice a wrong kind.
        Assert.Equal(DateTimeKind.Utc, fromNumber.LastRefillAt.Kind);
        Assert.Equal(fromNumber, fromText);
        // The form that was read is not remembered: a time that came in as a number goes out as
        // ISO text.
        Assert.Equal("{\"refillableId\":1,\"amount\":3,\"lastRefillAt\":\"1970-01-01T00:00:00Z\"}", Write(fromNumber));
        var later = Read<RefillableView>("{\"refillableId\":1,\"amount\":3,\"lastRefillAt\":1766743200123}");
        Assert.Equal(Read<RefillableView>("{\"refillableId\":1,\"amount\":3,\"lastRefillAt\":\"2025-12-26T10:00:00.123Z\"}"), later);
        Assert.Throws<JsonException>(() => Read<RefillableView>("{\"refillableId\":1,\"amount\":3,\"lastRefillAt\":true}"));
        Assert.Throws<JsonException>(() => Read<RefillableView>("{\"refillableId\":1,\"amount\":3,\"lastRefillAt\":\"soon\"}"));
    }

    [Fact]
    public void NumbersReadFromText()
    {
        Assert.Equal(new ResidentInfo(42, ResidentState.Assigned), Read<ResidentInfo>("{\"id\":\"42\",\"state\":\"assigned\"}"));
        Assert.Throws<JsonException>(() => Read<ResidentInfo>("{\"id\":\"forty\"}"));
    }

    [Fact]
    public void MissingMembersReadAsZeroValues()
    {
        // The one member given matches nothing and is skipped with its nested content, so the
        // record consists of defaults. The list is null, not empty.
        var producer = Read<ProducerInfo>("{\"unknownMember\":{\"x\":[1]}}");
        Assert.Equal(new ProducerInfo(0, null, default, 0), producer);
        Assert.Null(producer.Residents);
    }

    [Fact]
    public void EqualityIsByExactTypeAndListsByIdentity()
    {
        Assert.Equal(new TurfView(1, TurfStatusView.Captured, 2, null, null), new TurfView(1, TurfStatusView.Captured, 2, null, null));
        // Both records hold the same id and time, so their types alone make them differ.
        Assert.NotEqual<object>(new MissionView(1, DateTime.UnixEpoch), new MapObjectMissionView(1, DateTime.UnixEpoch));
        var rewards = new List<ResourceView>();
        // Lists compare by reference: sharing rewards makes these two equal, while a second empty
        // list on the next line makes them differ.
        Assert.Equal(new CompleteTurfScenarioMissionArgs(1, rewards), new CompleteTurfScenarioMissionArgs(1, rewards));
        Assert.NotEqual(new CompleteTurfScenarioMissionArgs(1, rewards), new CompleteTurfScenarioMissionArgs(1, new List<ResourceView>()));
        Assert.Equal(new TurfView(1, TurfStatusView.Captured, 2, null, null).GetHashCode(), new TurfView(1, TurfStatusView.Captured, 2, null, null).GetHashCode());
        Assert.True(new MissionView(3, DateTime.UnixEpoch) == new MissionView(3, DateTime.UnixEpoch));
        Assert.False(new MissionView(3, DateTime.UnixEpoch) == null);
    }

    [Fact]
    public void HashFollowsTheDocumentedMix()
    {
        var view = new MissionView(3, DateTime.UnixEpoch);
        unchecked
        {
            // Rebuilds the hash by hand: start from the hash of the type, then multiply by the
            // constant and add each member's hash, id first and time second. The products can
            // overflow int, hence the unchecked block.
            var expected = EqualityComparer<Type>.Default.GetHashCode(typeof(MissionView));
            expected = expected * -1521134295 + 3L.GetHashCode();
            expected = expected * -1521134295 + DateTime.UnixEpoch.GetHashCode();
            Assert.Equal(expected, view.GetHashCode());
        }
    }
}
