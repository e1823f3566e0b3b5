/*
 * Feeds seeded, damaged copies of a few offer messages to one dispatcher and one offers model,
 * both kept for the whole run. Each input goes in ahead of an intact message with offer 999, and a
 * single ProcessMessages call handles the pair. The model then shows whether offer 999 arrived,
 * while the log's lines name what became of the damaged message. The tally gathers both, and its
 * faults fail the test only after the last input.
 */
using Xunit.Abstractions;
using Orv.Offers.Runtime;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime.mqtt;

namespace Orv.Fuzz.Tests;

/// <summary>
/// Damaged pushed messages go through the client's receiving half (parsed off the main thread, dispatched in the frame)
/// to the offers model: each is logged as unreadable, malformed, of an unknown type or without a body, or is delivered;
/// none throws, and a good message after it in the same frame still arrives.
/// </summary>
public sealed class MqttFuzzTests(ITestOutputHelper output)
{
    private const int Count = 10_000;

    /// <summary>
    /// Other messages are made from this text by replacing "41" and "2027", so each may occur only
    /// once here: a price of 410 would turn into 9990 in the message for offer 999.
    /// </summary>
    private const string Offer =
        """{"offerId":41,"skuGroupId":"bank_small","expiresAt":"2027-01-01T00:00:00Z","remaining":2,"reward":[{"type":"currency","id":2,"amount":100},{"type":"hero","id":7,"amount":1}],"price":[{"type":"currency","id":1,"amount":500}]}""";

    /// <summary>
    /// The seed also picks the base, by a remainder over the number of entries, so adding, removing
    /// or reordering entries changes the input a reported seed makes.
    /// </summary>
    private static readonly string[] Bases =
    [
        """{"result":{"body":{"updatedOffers":[""" + Offer + """]},"type":"offersUpdate"}}""",
        """{"result":{"body":{"updatedOffers":[""" + Offer + "," + Offer.Replace("41", "42", StringComparison.Ordinal).Replace("2027", "2020", StringComparison.Ordinal) + """]},"type":"OffersUpdate"}}""",
        """{"result":{"type":"offersUpdate","body":{"updatedOffers":[]}}}""",
        """{"result":{"type":"1","body":{"updatedOffers":[""" + Offer + """]}}}""",
    ];

    /// <summary>A good message that follows every damaged one in the same frame.</summary>
    private static readonly byte[] Sentinel = System.Text.Encoding.UTF8.GetBytes(
        """{"result":{"body":{"updatedOffers":[""" + Offer.Replace("41", "999", StringComparison.Ordinal) + """]},"type":"offersUpdate"}}""");

    [Fact]
    public void Damaged_pushed_messages_are_logged_and_skipped_and_the_next_one_is_delivered()
    {
        var log = new OutcomeLog();
        var dispatcher = new MqttMessageDispatcher(log);
        var model = BareOffers.Make();
        // The receiver reaches the model only through this event; without it offer 999 would never
        // become active and each input would count as a fault.
        model.Receiver.OnMessage += model.UpdateOffers;
        dispatcher.RegisterReceiver(model.Receiver);

        var tally = new FuzzTally();
        foreach (var (_, input) in Mutator.Many(Bases, firstSeed: 573_000, Count))
        {
            log.Clear();
            try
            {
                dispatcher.AcceptPayload(input.Bytes);
                dispatcher.AcceptPayload(Sentinel);
                dispatcher.ProcessMessages();
                if (!model.TryGetActiveOffer(999, out _)) tally.Fault(input, "the good message after it was not delivered");
                else tally.Count(log.Outcome());
                // Offer 999 is sent again with a date long past, so that it is no longer active
                // when the next input is checked; a leftover one would hide a lost message.
                model.UpdateOffers(new Orv.Offers.Abstractions.OffersUpdateEvent([Expired(999)]));
            }
            catch (Exception e)
            {
                tally.Fault(input, e.GetType().Name + ": " + e.Message);
            }
        }

        output.WriteLine(tally.Summary());
        Assert.True(tally.Faults.Count == 0, tally.Summary());
        // Guards against an empty success: some inputs must get through and some must not. An
        // outcome that never occurred reads as 0.
        Assert.True(tally["delivered"] > 0 && tally["delivered"] < Count, tally.Summary());
    }

    private static Offer.View.Rpc.OfferView Expired(long id) => new(id, null, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc), 1, []);

    /// <summary>Names what the dispatcher said of the first message of a frame.</summary>
    private sealed class OutcomeLog : IWebServiceLog
    {
        private readonly List<string> _lines = new();

        public void Clear() => _lines.Clear();

        /// <summary>
        /// All three levels share one list, since the outcome depends on the order and text of the
        /// lines, not on their severity.
        /// </summary>
        public void Message(string text) => _lines.Add(text);

        public void Warning(string text) => _lines.Add(text);

        public void Error(string text) => _lines.Add(text);

        public string Outcome()
        {
            // The receipt line says nothing of the result, so it is passed over. The prefixes
            // below must match the dispatcher's wording letter for letter, "massage" included; any
            // other text is counted under "other: " with the line itself.
            var first = _lines.FirstOrDefault(l => l != "MQTT Message Received") ?? "";
            if (first.StartsWith("MQTT OnMessageReceived error: ", StringComparison.Ordinal)) return "unreadable";
            if (first.StartsWith("MQTT ProcessMessages error: Failed to parse massage ", StringComparison.Ordinal)) return "malformed";
            if (first.StartsWith("MQTT ProcessMessages error: Unknown message type ", StringComparison.Ordinal)) return "unknown type";
            if (first.StartsWith("MQTT ProcessMessages error: Message body not found ", StringComparison.Ordinal)) return "no body";
            if (first.StartsWith("MQTT ProcessMessages: Message ", StringComparison.Ordinal)) return "delivered";
            return "other: " + first;
        }
    }
}
