/*
 * Checks the hold that keeps the garbage collector from running during a large load, and that the
 * config loader behaves the same under it. Begin is given an expected allocation size and returns
 * a disposable whose IsHeld tells whether this call really started the pause. The tests read the
 * result from GCSettings.LatencyMode, which is process-wide state, so they must not overlap with
 * other tests that allocate or change it.
 */
using System.Runtime;
using System.Text;
using System.Text.Json;
using Orv.Commons.Configs;
using Orv.Commons.Utils;

namespace Orv.Core.Tests.Commons;

/// <summary>The collector's mode belongs to the whole process: these tests run alone.</summary>
[CollectionDefinition(nameof(CollectorMode), DisableParallelization = true)]
public sealed class CollectorMode;

[Collection(nameof(CollectorMode))]
public class CollectionHoldTests
{
    private sealed record Row(string Name, int Level, int[] Costs);

    [Fact]
    public void A_hold_keeps_the_collector_off_until_it_ends_and_a_second_hold_neither_starts_nor_ends_it()
    {
        var before = GCSettings.LatencyMode;
        using (var hold = CollectionHold.Begin(64L << 20))
        {
            Assert.True(hold.IsHeld);
            var collections = GC.CollectionCount(0);
            var kept = new List<byte[]>();
            // 600 blocks of 64 KiB come to 37.5 MiB, inside the 64 MiB announced. Each block is
            // below the large object threshold, so it counts against generation 0, where a
            // collection would show.
            for (var i = 0; i < 600; i++) kept.Add(new byte[64 * 1024]);
            Assert.Equal(collections, GC.CollectionCount(0));

            using (var inner = CollectionHold.Begin(64L << 20)) Assert.False(inner.IsHeld);
            // Read after the inner hold is disposed: a hold that did not start the pause must not
            // end it.
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            GC.KeepAlive(kept);
        }

        Assert.Equal(before, GCSettings.LatencyMode);
    }

    [Fact]
    public void Nothing_is_held_for_a_small_load_and_a_load_larger_than_announced_ends_its_hold_quietly()
    {
        using (var small = CollectionHold.Begin(CollectionHold.SmallestHeld - 1)) Assert.False(small.IsHeld);

        var hold = CollectionHold.Begin(CollectionHold.SmallestHeld);
        Assert.True(hold.IsHeld);
        var kept = new List<byte[]>();
        // Allocates three times the announced size, which makes the runtime leave the
        // no-collection region by itself.
        for (var i = 0; i < 3 * CollectionHold.SmallestHeld / (64 * 1024); i++) kept.Add(new byte[64 * 1024]);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // The region is already gone, and ending it again through the runtime would throw; Dispose
        // must cope with that, and with being called twice.
        hold.Dispose();
        hold.Dispose();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_load_large_enough_to_be_held_reads_every_table_and_lets_the_collector_go()
    {
        var tables = new List<ConfigTable<int, Row>>();
        var texts = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var t = 0; t < 8; t++)
        {
            var json = new StringBuilder("{");
            for (var id = 1; id <= 6_000; id++)
            {
                if (id > 1) json.Append(',');
                // The level is the id modulo 60, so it runs from 0 to 59 and stays within the
                // range of 0 to 60 checked below.
                json.Append('"').Append(id).Append("\":{\"name\":\"row ").Append(id).Append("\",\"level\":").Append(id % 60).Append(",\"costs\":[1,2,3]}");
            }

            // One record in the last table breaks its range: the findings of a held load are as they would be.
            if (t == 7) json.Append(",\"9999\":{\"name\":\"bad\",\"level\":99,\"costs\":[]}");
            json.Append('}');
            texts["t" + t] = Encoding.UTF8.GetBytes(json.ToString());
            tables.Add(new ConfigTable<int, Row>("t" + t).Range("level", r => r.Level, 0, 60));
        }

        // Guards the test itself: if the texts were too small for a hold, the rest would pass
        // without covering one.
        Assert.True(texts.Values.Sum(b => (long)b.Length) * ConfigTableLoader.AllocatedPerTextByte >= CollectionHold.SmallestHeld);
        var issues = new List<ConfigIssue>();
        var set = ConfigTableLoader.Load(tables, texts, new JsonSerializerOptions(JsonSerializerDefaults.Web), issues);

        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        // The last table is left out because it has one record more than the 6,000.
        Assert.All(tables.Take(7), t => Assert.Equal(6_000, set.Get(t)!.Count));
        Assert.Equal("row 1500", set.Get(tables[3])![1500].Name);
        Assert.Equal("t7: id 9999: field level: is 99, out of range 0 to 60", Assert.Single(issues).ToString());
    }
}
