/*
 * Checks the records for loot boxes, inventory, quests, chapters, timed packs and offers against
 * literal JSON and exact printed text. Each class covers one area and passes its samples through
 * the RecordJson helpers, then compares single values where a default, a fallback or the member
 * order matters. The classes share no state.
 */
using ZoServer.View;
using System.Text.Json;
using Inventory.View;
using Inventory.View.Rpc;
using Offer.View.Rpc;
using Quest.Core.View.Rpc;
using Quest.View.Chapter.Rpc;
using Quest.View.TimedPack.Rpc;
using static Orv.Protocol.Tests.Records.RecordJson;

namespace Orv.Protocol.Tests.Records;

public class InventoryRecordTests
{
    [Fact]
    public void LootBoxOpeningsWriteEmptyCollections()
    {
        // Empty lists must appear as [] in the output. A null member would be left out instead,
        // which is a different message.
        var chanced = new OpenLootBoxesArgs([new ChanceBasedLootBoxItem(301, 1)], [], [new ResourceView(5, "soft", 100)]);
        Assert.Equal("{\"chanceBasedLootBoxes\":[{\"lootBoxId\":301,\"amount\":1}],\"choiceBasedLootBoxes\":[],\"reward\":[{\"id\":5,\"type\":\"soft\",\"amount\":100}]}", Write(chanced));
        Assert.Equal("{\"chanceBasedLootBoxes\":[],\"choiceBasedLootBoxes\":[],\"reward\":[]}", Write(new OpenLootBoxesArgs([], [], [])));
        RoundTrip<OpenLootBoxesArgs>("{\"chanceBasedLootBoxes\":[],\"choiceBasedLootBoxes\":[{\"lootBoxId\":302,\"choice\":2,\"amount\":1}],\"reward\":[{\"id\":7,\"type\":\"heroShard\",\"amount\":10}]}");
    }

    [Fact]
    public void InventoryViewsRoundTrip()
    {
        var inventory = RoundTrip<GetInventoryResponse>("{\"inventory\":{\"items\":[{\"type\":\"premium\",\"id\":1,\"quantity\":120},{\"type\":\"Premium\",\"id\":2,\"quantity\":0}]}}");
        // The type is plain text and keeps its case, so "Premium" and "premium" stay different
        // values, unlike enumeration names.
        Assert.Equal(new InventoryItemView("Premium", 2, 0), inventory.Inventory!.Items![1]);
        // A missing quantity reads as 0.
        Assert.Equal(new InventoryItemView("premium", 1, 0), Read<InventoryItemView>("{\"type\":\"premium\",\"id\":1}"));
        Assert.Equal("InventoryItemView { Type = premium, Id = 1, Quantity = 120 }", new InventoryItemView("premium", 1, 120).ToString());
        // ResourceView puts Id before Type, while InventoryItemView puts Type first. Both take a
        // text and two numbers, so the order is easy to mix up when building them.
        Assert.Equal("ResourceView { Id = 1, Type = soft, Amount = 2 }", new ResourceView(1, "soft", 2).ToString());
    }
}

public class QuestRecordTests
{
    [Fact]
    public void QuestCompletionCarriesTheIdAlone()
    {
        // The second argument is null and leaves no trace in the text.
        Assert.Equal("{\"questId\":77}", Write(new CompleteQuestArgs(77, null)));
        RoundTrip<StartQuestArgs>("{\"questId\":77}");
        RoundTrip<CompleteChapterArgs>("{\"chapterId\":3}");
        RoundTrip<CompleteTimedPacksArgs>("{\"timedPackId\":12}");
        RoundTrip<GetChaptersResponse>("{\"completedChapters\":[1,2]}");
        RoundTrip<QuestChainView>("{\"id\":4}");
        Assert.NotNull(new TimedPackRpc());
    }

    [Theory]
    [InlineData("\"inProgress\"", QuestStateView.InProgress)]
    [InlineData("\"INPROGRESS\"", QuestStateView.InProgress)]
    [InlineData("\"completed\"", QuestStateView.Completed)]
    [InlineData("\"abandoned\"", QuestStateView.Unknown)]
    public void QuestStateReads(string state, QuestStateView expected)
    {
        // The rows carry their own quotes, so state goes into the JSON as a complete string token.
        Assert.Equal(expected, Read<QuestView>($"{{\"id\":1,\"state\":{state}}}").State);
    }

    /// <summary>
    /// Data may be an object, a string, an array or absent. The null inside the first object
    /// belongs to the data and stays, although null members of a record are left out. The 1.5e3
    /// checks that a number keeps its notation and does not become 1500.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1,\"state\":\"inProgress\",\"progress\":3,\"data\":{\"kills\":[1,2],\"x\":null},\"completionCount\":2}")]
    [InlineData("{\"id\":1,\"state\":\"completed\",\"progress\":10,\"data\":\"text\"}")]
    [InlineData("{\"id\":1,\"state\":\"unknown\",\"progress\":0,\"data\":[true,1.5e3]}")]
    [InlineData("{\"id\":1,\"state\":\"unknown\",\"progress\":0}")]
    public void QuestDataIsKeptVerbatim(string json)
    {
        RoundTrip<QuestView>(json);
    }

    [Fact]
    public void QuestPrintsItsDataAsJson()
    {
        var quest = Read<QuestView>("{\"id\":1,\"state\":\"inProgress\",\"progress\":3,\"data\":{\"a\":\"b\"}}");
        // Data prints as its JSON text, with quotes, and the absent CompletionCount prints as
        // nothing.
        Assert.Equal("QuestView { Id = 1, State = InProgress, Progress = 3, Data = {\"a\":\"b\"}, CompletionCount =  }", quest.ToString());
        RoundTrip<GetQuestsResponse>("{\"quests\":[{\"id\":1,\"state\":\"completed\",\"progress\":1}]}");
    }
}

public class OfferRecordTests
{
    [Fact]
    public void OfferRoundTripsAndNeedsTextDates()
    {
        // The id is 2^32 + 5, too large for 32 bits, so narrowing the member to int would break
        // this read.
        var offer = RoundTrip<OfferView>("{\"offerId\":4294967301,\"skuGroupId\":\"starter_pack\",\"expiresAt\":\"2026-12-31T23:59:59Z\",\"remaining\":1,\"reward\":[{\"type\":\"premium\",\"id\":1,\"amount\":500},{\"type\":\"bonus\",\"id\":9,\"amount\":1}]}");
        Assert.Equal(new RewardView("bonus", 9, 1), offer.Reward![1]);
        Assert.Equal(0, Read<OfferView>("{\"offerId\":1}").Remaining);
        // Offers take dates as ISO text alone; the millisecond number that refillables accept is
        // refused here.
        Assert.Throws<JsonException>(() => Read<OfferView>("{\"offerId\":1,\"expiresAt\":1798279200000}"));
        Assert.Equal("RewardView { Type = premium, Id = 1, Amount = 500 }", new RewardView("premium", 1, 500).ToString());
        Assert.NotNull(new OfferRpc());
    }
}
