/*
 * Measures JSON reading and writing of one large login state, held as an object, as UTF-8 bytes
 * and as a string. Setup builds the object, derives the bytes from it and the string from the
 * bytes, so the benchmarks work on the same content. It then checks that generated code alone
 * reproduces those bytes, and stops the run if it does not. The benchmarks only read these fields,
 * so their order does not matter.
 */
using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using BenchmarkDotNet.Attributes;
using Bonus.View.Model;
using Building.View.Model;
using Character.View;
using Gacha.View;
using Gun.View;
using Hero.View;
using Inventory.View;
using Menjachnica.View;
using Offer.View.Rpc;
using Quest.Core.View.Rpc;
using Randomizer.View;
using ResourceProduction.View.Model;
using StateFusion.View;
using StateFusion.View.Rpc;
using Subscription.View;
using User.View;
using ZoServer.View;

namespace Orv.Bench;

/// <summary>
/// Reading and writing the login state of a player well into the game (about 180 KB), beside the bare parse of the
/// same bytes into a JSON document (target: the typed read at most 1.5 times the parse).
/// </summary>
[MemoryDiagnoser]
public class ProtocolBenchmarks
{
    private GetStateResponse _state = null!;
    private byte[] _utf8 = [];
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _state = BuildMidGameState();
        // These bytes are both the input of the reading benchmarks and the reference for the check
        // below, so they must be written before either.
        _utf8 = JsonSerializer.SerializeToUtf8Bytes(_state, ApiJson.SerializerOptions);
        _text = Encoding.UTF8.GetString(_utf8);
        // The leading slashes make this an informational line in the BenchmarkDotNet output, apart
        // from the measurements.
        Console.WriteLine($"// login state: {_utf8.Length} bytes");
        // What is measured is the generated code: the state reads and writes the same with the generated contexts alone.
        var contextsOnly = new JsonSerializerOptions(ApiJson.GeneratedOptions) { TypeInfoResolver = Orv.Commons.Json.GeneratedJson.Instance };
        // The bytes came from the full serializer options, so comparing them with a read and write
        // under the generated contexts covers both directions at once. A lost field, another
        // property order or a different number format would fail it. The options are a copy, so
        // replacing the resolver leaves the shared ones untouched.
        if (!JsonSerializer.SerializeToUtf8Bytes(JsonSerializer.Deserialize<GetStateResponse>(_utf8, contextsOnly), contextsOnly).AsSpan().SequenceEqual(_utf8))
        {
            throw new InvalidOperationException("The login state does not read and write the same by generated code alone");
        }
    }

    /// <summary>
    /// As the baseline, this parse is what the other methods' ratios are computed against. It
    /// checks the syntax and indexes the tokens but builds no typed records.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int ParseStateDocument()
    {
        // The document rents pooled memory, and disposing it returns that memory; without this,
        // later calls would have to allocate more.
        using var document = JsonDocument.Parse(_utf8);
        return document.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public GetStateResponse ReadStateFromUtf8() => JsonSerializer.Deserialize<GetStateResponse>(_utf8, ApiJson.SerializerOptions)!;

    /// <summary>The same read with every record built by its generated code, without the hand readers of the small records.</summary>
    [Benchmark]
    public GetStateResponse ReadStateByGeneratedCodeAlone() => JsonSerializer.Deserialize<GetStateResponse>(_utf8, ApiJson.GeneratedOptions)!;

    /// <summary>
    /// Starting from a string adds a conversion to UTF-8 before parsing, which is the difference
    /// from the byte-based read.
    /// </summary>
    [Benchmark]
    public GetStateResponse ReadStateFromText() => JsonSerializer.Deserialize<GetStateResponse>(_text, ApiJson.SerializerOptions)!;

    [Benchmark]
    public byte[] WriteStateToUtf8() => JsonSerializer.SerializeToUtf8Bytes(_state, ApiJson.SerializerOptions);

    /// <summary>
    /// The serializer writes UTF-8 and then converts it to a string, so this includes the cost of
    /// the byte version plus that conversion.
    /// </summary>
    [Benchmark]
    public string WriteStateToText() => JsonSerializer.Serialize(_state, ApiJson.SerializerOptions);

    /// <summary>
    /// Values come from indices and a fixed time, with no randomness, so each run measures the same
    /// bytes.
    /// </summary>
    private static GetStateResponse BuildMidGameState()
    {
        var now = new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);
        // Many calls make with 0 to count - 1 and stores the results in a list at once, so nothing
        // is left to evaluate during a benchmark. A count of 0 gives an empty list, as for the
        // producers whose index divides by 4.
        static List<T> Many<T>(int count, Func<int, T> make) => Enumerable.Range(0, count).Select(make).ToList();
        // One quest in three carries a nested JSON element and the others carry nulls, so both
        // shapes are read and written. Index 3 gives id 10,003, in progress, with a payload; 4 is
        // completed and 5 unknown. The second quest list adds 500 to the index, so its ids start
        // at 10,500 and do not repeat the first list's.
        QuestView Quest(int i) => i % 3 == 0
            ? new QuestView(10_000 + i, QuestStateView.InProgress, i * 7L, JsonSerializer.SerializeToElement(new { step = i, tags = new[] { "a", "b" } }), i % 5)
            : new QuestView(10_000 + i, i % 3 == 1 ? QuestStateView.Completed : QuestStateView.Unknown, i, null, null);

        // Arguments are matched by position, so their order must follow the record's constructor;
        // several neighbours are lists of plain numbers that could be swapped without being
        // noticed. The modulo tests mix values with nulls: a turf has its two times only when its
        // index divides by 4. Heroes nest five skills each, 750 in total, with ids such as 10,023
        // for hero 1,002 and skill 3. Offer ids start at 4,294,967,296, beyond 32 bits, so wide
        // numbers are covered as well.
        return new GetStateResponse(
            new RespectRankView(7, now.AddMinutes(90)),
            Many(50, i => (long)i + 1),
            Many(30, i => 900L + i),
            Many(60, i => new TurfView(i, i % 4 == 0 ? TurfStatusView.Upgrading : TurfStatusView.Captured, i % 10, i % 4 == 0 ? now.AddMinutes(i) : null, i % 4 == 0 ? now.AddMinutes(-i) : null)),
            Many(300, i => new MissionView(100_000 + i, now.AddMinutes(-i * 13))),
            12,
            Many(80, i => new GunView(i + 1, i % 9)),
            new CharacterView(34),
            new SeedView(Guid.Parse("16fd2706-8baf-433b-82eb-8c7fada847da"), 8_734_112_093_554L),
            Many(30, i => new GachaView(i + 1, i * 11, i % 10, i / 3)),
            Many(150, i => new HeroView(1000 + i, 1 + i % 60, i % 6, i % 5, Many(5, s => new SkillProgressView((1000 + i) * 10L + s, 1 + (i + s) % 8)))),
            Many(20, i => new RefillableView(i + 1, i * 3, now.AddMinutes(-i))),
            new InventoryView(Many(400, i => new InventoryItemView((i % 4) switch { 0 => "premium", 1 => "heroShard", 2 => "lootboxChanced", _ => "soft" }, i, i * 1234L))),
            Many(500, Quest),
            Many(100, i => Quest(i + 500)),
            Many(100, i => i * 2),
            Many(50, i => new TemporaryBonusInfo(500 + i, i % 2 == 0 ? now.AddMinutes(-i) : null, now.AddMinutes(i))),
            Many(60, i => new ProducerInfo(i + 1, Many(i % 4, r => i * 10 + r), now.AddSeconds(-i), i)),
            Many(300, i => new BuildingInfo(i + 1, i % 12, now.AddHours(-i))),
            Many(40, i => new BuildingQueueInfo(i + 1, i % 12 + 1, now.AddSeconds(-i), TimeSpan.FromMinutes(i + 1))),
            Many(30, i => new OfferView((1L << 32) + i, $"sku_{i}", now.AddHours(i), i % 3, Many(3, r => new RewardView(r == 0 ? "premium" : "bonus", r, 100L * (r + 1))))),
            Many(10, i => new RewardPlanView(i + 1, Many(7, d => new RewardPlanDayView(d + 1, d < i % 7, now.AddDays(d))))),
            Many(200, i => new TutorialView($"scenario_{i / 10}_step_{i % 10}", (TutorialStatus)(i % 3 == 0 ? 2 : i % 3 == 1 ? 1 : 0))),
            Many(100, i => new ResidentInfo(i, i % 2 == 0 ? ResidentState.Assigned : ResidentState.Released)),
            Many(100, i => new MapObjectMissionView(200_000 + i, now.AddMinutes(-i * 7))),
            Many(40, i => new ExchangeLimitView(i, i % 2 == 0 ? now.AddMinutes(i * 30) : null, i % 4)));
    }
}
