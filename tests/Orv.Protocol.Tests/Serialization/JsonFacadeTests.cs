/*
 * Checks the JSON text that the Json facade writes and accepts, down to the converters and the
 * naming policy beneath it. The enums and records at the top are test data, shaped so that each
 * rule has a case that would show a change. Enum tests go through two converter families: Json
 * uses the OPlatform one, while CommonsOptions holds the Commons one. Both families have a default
 * marker attribute of the same short name, so the aliases tell them apart. Time tests mostly go
 * through Holder, whose members name their converters. The tests share only options that are set
 * up once, so they can run in any order.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using OPlatform.Commons.Serialization;
using OPlatform.Commons.Serialization.Converter;
using PlatformDefault = OPlatform.Commons.Serialization.Converter.JsonEnumDefaultValueAttribute;
using CommonsDefault = global::Commons.Json.Converter.JsonEnumDefaultValueAttribute;

namespace Orv.Protocol.Tests.Serialization;

/// <summary>
/// Two members carry the marker, so the fallback test can show which one wins: InternalError (1),
/// declared before Second (2).
/// </summary>
public enum PlatformMarked
{
    First,
    [PlatformDefault] InternalError,
    [PlatformDefault] Second,
}

public enum CommonsMarked
{
    First,
    [CommonsDefault] Unknown,
}

public enum Unmarked
{
    Zero,
    One,
}

/// <summary>
/// Red and Blue together give 3, a value with no name of its own, so it has to be written and read
/// as a combination.
/// </summary>
[Flags]
public enum Flagged
{
    None = 0,
    Red = 1,
    Blue = 2,
}

public enum SmallSigned : sbyte
{
    Lowest = sbyte.MinValue,
    Minus = -1,
    Highest = sbyte.MaxValue,
}

public enum ShortSigned : short
{
    Minus = -2,
    Two = 2,
}

public enum Wide : long
{
    Lowest = long.MinValue,
    Minus = -1,
    Highest = long.MaxValue,
}

/// <summary>
/// Top does not fit in a long, and its 64 bits are the same as those of Wide.Minus (-1), so a
/// lookup by bits must stay separate for each enum type.
/// </summary>
public enum WideUnsigned : ulong
{
    One = 1,
    Top = ulong.MaxValue,
}

public enum SmallUnsigned : byte
{
    Zero,
    Top = byte.MaxValue,
}

/// <summary>
/// Name may not be null and Missing may; the tests for left-out and refused nulls depend on that
/// difference.
/// </summary>
public sealed record Sample(string Name, string? Missing, int Count, PlatformMarked Kind);

/// <summary>
/// The property target is needed because an attribute on a positional parameter would otherwise go
/// to the constructor parameter, where JsonConverter is not allowed.
/// </summary>
public sealed record Holder(
    [property: System.Text.Json.Serialization.JsonConverter(typeof(JsonMsTimeSpanConverter))] TimeSpan Span,
    [property: System.Text.Json.Serialization.JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime At);

public class CamelCaseTests
{
    /// <summary>
    /// After the first letter, a capital is lowered only while a capital, a space or the end of the
    /// name follows. In "URLValue" the L is lowered because V follows, but V stays because "a"
    /// follows. In "AB1" the B stays because a digit follows. A space ends the lowering, so "ABC
    /// DEF" keeps DEF.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("ident", "ident")]
    [InlineData("Ident", "ident")]
    [InlineData("ID", "id")]
    [InlineData("URLValue", "urlValue")]
    [InlineData("AB1", "aB1")]
    [InlineData("InternalError", "internalError")]
    [InlineData("A", "a")]
    [InlineData("ABC DEF", "abc DEF")]
    [InlineData("AB C", "ab C")]
    [InlineData("IOStream", "ioStream")]
    [InlineData("_Name", "_Name")]
    public void Converts(string name, string expected)
    {
        Assert.Equal(expected, CamelCaseNamingPolicy.ToCamelCase(name));
    }
}

public class EnumConverterTests
{
    private static readonly JsonSerializerOptions CommonsOptions = MakeCommonsOptions();

    private static JsonSerializerOptions MakeCommonsOptions()
    {
        var options = new JsonSerializerOptions();
        // The converter must be added before the first use, since JsonSerializerOptions become
        // read-only then. No naming policy is set, so camel case seen through these options comes
        // from the converter itself.
        options.Converters.Add(new global::Commons.Json.Converter.JsonEnumConverter());
        return options;
    }

    [Theory]
    [InlineData("\"internalError\"", PlatformMarked.InternalError)]
    [InlineData("\"InternalError\"", PlatformMarked.InternalError)]
    [InlineData("\"INTERNALERROR\"", PlatformMarked.InternalError)]
    [InlineData("\"first\"", PlatformMarked.First)]
    [InlineData("\"2\"", PlatformMarked.Second)]
    [InlineData("\"no such member\"", PlatformMarked.InternalError)]
    [InlineData("\"\"", PlatformMarked.InternalError)]
    public void ReadsNamesNumbersAndFallsBackToFirstMarkedMember(string json, PlatformMarked expected)
    {
        Assert.Equal(expected, Json.Deserialize<PlatformMarked>(json));
    }

    /// <summary>
    /// The default member replaces unknown text only, not a wrong kind of token: a bare 1 fails,
    /// although a number inside quotes is read.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("null")]
    [InlineData("true")]
    public void RefusesTokensOtherThanStringsEvenWithDefault(string json)
    {
        Assert.Throws<JsonException>(() => Json.Deserialize<PlatformMarked>(json));
    }

    [Fact]
    public void UnknownTextWithoutDefaultFails()
    {
        Assert.Throws<JsonException>(() => Json.Deserialize<Unmarked>("\"two\""));
    }

    [Fact]
    public void UnnamedValueWritesAsNumberTextAndReadsBack()
    {
        // Unmarked has only 0 and 1, so 5 has no name and is written as quoted digits. Reading
        // takes the digits without asking for a matching member.
        var text = Json.Serialize((Unmarked)5);
        Assert.Equal("\"5\"", text);
        Assert.Equal((Unmarked)5, Json.Deserialize<Unmarked>(text));
    }

    [Fact]
    public void FlagsCombineFromCommaList()
    {
        // Spaces around each name and letter case are ignored, so the list gives 1 | 2 = 3. The
        // next check fixes only that the written form reads back, not how it looks.
        Assert.Equal(Flagged.Red | Flagged.Blue, Json.Deserialize<Flagged>("\" red , BLUE \""));
        Assert.Equal(Flagged.Red | Flagged.Blue, Json.Deserialize<Flagged>(Json.Serialize(Flagged.Red | Flagged.Blue)));
    }

    [Fact]
    public void FamiliesOnlyHonourTheirOwnMarker()
    {
        // Without a marker of its own family the converter treats the enum as unmarked, so "zzz"
        // fails instead of giving the other family's default.
        Assert.Throws<JsonException>(() => Json.Deserialize<CommonsMarked>("\"zzz\""));
        Assert.Equal(CommonsMarked.Unknown, JsonSerializer.Deserialize<CommonsMarked>("\"zzz\"", CommonsOptions));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<PlatformMarked>("\"zzz\"", CommonsOptions));
    }

    [Fact]
    public void CommonsFamilyWritesCamelCase()
    {
        Assert.Equal("\"internalError\"", JsonSerializer.Serialize(PlatformMarked.InternalError, CommonsOptions));
    }

    // The member tables are keyed by the values' bits: every storage size and sign writes and reads its own names.
    [Theory]
    [InlineData(SmallSigned.Lowest, "lowest")]
    [InlineData(SmallSigned.Minus, "minus")]
    [InlineData(SmallSigned.Highest, "highest")]
    [InlineData(ShortSigned.Minus, "minus")]
    [InlineData(ShortSigned.Two, "two")]
    [InlineData(Wide.Lowest, "lowest")]
    [InlineData(Wide.Minus, "minus")]
    [InlineData(Wide.Highest, "highest")]
    [InlineData(WideUnsigned.Top, "top")]
    [InlineData(WideUnsigned.One, "one")]
    [InlineData(SmallUnsigned.Top, "top")]
    [InlineData(SmallUnsigned.Zero, "zero")]
    public void EveryStorageWritesItsNameAndReadsItBack(object value, string name)
    {
        // The value arrives boxed as object, so its real enum type is passed to each call; the
        // boxed comparison then checks type as well as value.
        var type = value.GetType();
        var text = JsonSerializer.Serialize(value, type, CommonsOptions);
        Assert.Equal("\"" + name + "\"", text);
        Assert.Equal(value, JsonSerializer.Deserialize(text, type, CommonsOptions));
        Assert.Equal(value, JsonSerializer.Deserialize("\"" + name.ToUpperInvariant() + "\"", type, CommonsOptions));
        Assert.Equal(value, Json.Deserialize("\"" + name + "\"", type));
    }

    /// <summary>
    /// System.Text.Json reads and writes dictionary keys through separate converter methods, so the
    /// tests of plain values do not cover this path.
    /// </summary>
    [Fact]
    public void WorksAsDictionaryKey()
    {
        var map = new Dictionary<PlatformMarked, int> { [PlatformMarked.InternalError] = 3 };
        var text = Json.Serialize(map);
        Assert.Equal("{\"internalError\":3}", text);
        Assert.Equal(3, Json.Deserialize<Dictionary<PlatformMarked, int>>(text)![PlatformMarked.InternalError]);
    }
}

public class TimeConverterTests
{
    /// <summary>
    /// The epoch always writes as "at":0, which leaves the span as the only part that varies.
    /// </summary>
    private static string WriteSpan(TimeSpan span) => Json.Serialize(new Holder(span, DateTime.UnixEpoch));

    /// <summary>
    /// A millisecond is 10,000 ticks, and any remainder goes towards positive infinity: 10,001
    /// ticks give 2, while -15,000 ticks (-1.5 ms) give -1.
    /// </summary>
    [Theory]
    [InlineData(15_000_000L, 1500L)]
    [InlineData(15_000_001L, 1501L)]
    [InlineData(0L, 0L)]
    [InlineData(10_001L, 2L)]
    [InlineData(-15_000L, -1L)]
    public void SpanIsWrittenRoundedUp(long ticks, long expectedMs)
    {
        Assert.Equal($"{{\"span\":{expectedMs},\"at\":0}}", WriteSpan(new TimeSpan(ticks)));
    }

    /// <summary>
    /// The form of the token counts, not its value: 1e3 is a whole number and "15" holds one, yet
    /// both fail. Only the failure is checked, not the exception type.
    /// </summary>
    [Theory]
    [InlineData("{\"span\":1.5,\"at\":0}")]
    [InlineData("{\"span\":1e3,\"at\":0}")]
    [InlineData("{\"span\":\"15\",\"at\":0}")]
    [InlineData("{\"span\":0,\"at\":\"0\"}")]
    [InlineData("{\"span\":0,\"at\":0.5}")]
    public void NonIntegerTokensFail(string json)
    {
        var error = Record.Exception(() => Json.Deserialize<Holder>(json));
        Assert.NotNull(error);
    }

    [Fact]
    public void SpanBeyondRangeOverflows()
    {
        // Turning milliseconds into ticks multiplies by 10,000, which long.MaxValue cannot take.
        // The serializer may wrap a converter's exception, so the inner one is accepted too.
        var error = Record.Exception(() => Json.Deserialize<Holder>($"{{\"span\":{long.MaxValue},\"at\":0}}"));
        Assert.True(error is OverflowException || error?.InnerException is OverflowException, error?.ToString());
    }

    /// <summary>
    /// Unlike spans, dates round towards the past, also before the epoch: -5 ticks give -1, where
    /// plain integer division would give 0. An exact -10,000 stays -1, and one tick less gives -2.
    /// </summary>
    [Theory]
    [InlineData(9L, 0L)]
    [InlineData(-5L, -1L)]
    [InlineData(-10_000L, -1L)]
    [InlineData(-10_001L, -2L)]
    public void DateTimeIsWrittenRoundedDown(long ticksFromEpoch, long expectedMs)
    {
        var at = new DateTime(DateTime.UnixEpoch.Ticks + ticksFromEpoch, DateTimeKind.Utc);
        Assert.Equal(expectedMs, JsonUnixMsDateTimeConverter.ToUnixMilliseconds(at));
    }

    [Fact]
    public void UnmarkedDateTimeIsTakenAsLocal()
    {
        var local = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Unspecified);
        // ToUniversalTime also takes an unspecified kind as local, so the expected value follows
        // the time zone of the machine running the test.
        var expected = new DateTimeOffset(local.ToUniversalTime()).ToUnixTimeMilliseconds();
        Assert.Equal(expected, JsonUnixMsDateTimeConverter.ToUnixMilliseconds(local));
    }

    [Fact]
    public void ReadsUtcWithinBounds()
    {
        var epoch = Json.Deserialize<Holder>("{\"span\":0,\"at\":0}")!;
        Assert.Equal(DateTime.UnixEpoch, epoch.At);
        Assert.Equal(DateTimeKind.Utc, epoch.At.Kind);
        // The largest accepted value is the last whole millisecond of year 9999. DateTime.MaxValue
        // lies 9,999 ticks later, at the end of that millisecond.
        Assert.Equal(DateTime.MaxValue.Ticks - 9_999, Json.Deserialize<Holder>("{\"span\":0,\"at\":253402300799999}")!.At.Ticks);
        Assert.Equal(DateTime.MinValue, Json.Deserialize<Holder>("{\"span\":0,\"at\":-62135596800000}")!.At);
    }

    /// <summary>
    /// Each value is one millisecond beyond a bound accepted in ReadsUtcWithinBounds.
    /// </summary>
    [Theory]
    [InlineData(253402300800000L)]
    [InlineData(-62135596800001L)]
    public void ReadingOutsideBoundsFails(long ms)
    {
        var error = Record.Exception(() => Json.Deserialize<Holder>($"{{\"span\":0,\"at\":{ms}}}"));
        Assert.True(error is ArgumentOutOfRangeException || error?.InnerException is ArgumentOutOfRangeException, error?.ToString());
    }
}

public class JsonFacadeTests
{
    [Fact]
    public void LeavesOutNullsAndWritesCamelCase()
    {
        Assert.Equal("{\"name\":\"a<b>&'é\",\"count\":3,\"kind\":\"internalError\"}",
            Json.Serialize(new Sample("a<b>&'é", null, 3, PlatformMarked.InternalError)));
    }

    [Fact]
    public void EscapesQuotesBackslashAndControls()
    {
        Assert.Equal("{\"name\":\"\\\"\\\\\\n\",\"count\":0,\"kind\":\"first\"}", Json.Serialize(new Sample("\"\\\n", null, 0, PlatformMarked.First)));
    }

    [Fact]
    public void ReadsCaseInsensitiveNamesAndNumbersFromStrings()
    {
        var sample = Json.Deserialize<Sample>("{\"NAME\":\"x\",\"count\":\"7\",\"Kind\":\"second\"}")!;
        // Record equality compares all members, so this also checks that the absent "missing" was
        // read as null.
        Assert.Equal(new Sample("x", null, 7, PlatformMarked.Second), sample);
    }

    [Fact]
    public void NamedFloatingPointValuesAreStrings()
    {
        Assert.Equal("\"NaN\"", Json.Serialize(double.NaN));
        Assert.Equal(double.NegativeInfinity, Json.Deserialize<double>("\"-Infinity\""));
    }

    [Fact]
    public void NonNullableMemberRefusesNull()
    {
        // Nullable annotations are enforced both ways: a null name fails when read and, on the
        // next line, when written.
        Assert.Throws<JsonException>(() => Json.Deserialize<Sample>("{\"name\":null,\"count\":1,\"kind\":\"first\"}"));
        Assert.ThrowsAny<Exception>(() => Json.Serialize(new Sample(null!, null, 1, PlatformMarked.First)));
    }

    [Fact]
    public void SerializesRunTimeType()
    {
        // The variable is typed object, yet Sample's members are written. A null has no run-time
        // type to go by, so it throws instead of giving the text null.
        object boxed = new Sample("n", "m", 1, PlatformMarked.First);
        Assert.Equal("{\"name\":\"n\",\"missing\":\"m\",\"count\":1,\"kind\":\"first\"}", Json.Serialize(boxed));
        Assert.Throws<ArgumentNullException>(() => Json.Serialize(null!));
    }

    [Fact]
    public void OtherFormsCarryTheSameContent()
    {
        var sample = new Sample("n", null, 2, PlatformMarked.First);
        var text = Json.Serialize(sample);
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(Json.SerializeToUtf8Bytes(sample)));
        Assert.Equal(text, Json.SerializeToElement(sample).GetRawText());
        Assert.Equal(text, Json.SerializeToNode(sample)!.ToJsonString(Json.SerializerOptions));
        using var stream = new MemoryStream();
        Json.Serialize(stream, sample);
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        // Writing leaves the position at the end, so without this the read would find no data.
        // ToArray above returns the whole content whatever the position.
        stream.Position = 0;
        Assert.Equal(sample, Json.Deserialize<Sample>(stream));
        Assert.Equal(sample, Json.Deserialize(Json.SerializeToElement(sample), typeof(Sample)));
        Assert.Equal(sample, Json.Deserialize<Sample>(Json.SerializeToUtf8Bytes(sample)));
        // The cast holds because a record is written as a JSON object; an array or plain value
        // would give another node type.
        var element = Json.DeserializeToElement((JsonObject)Json.SerializeToNode(sample)!);
        Assert.Equal(sample, Json.Deserialize<Sample>(element));
    }

    [Fact]
    public void ConfigureCopiesSettingsButNotNullability()
    {
        var options = new JsonSerializerOptions();
        Json.ConfigureJsonSerialization(options);
        Assert.True(options.PropertyNameCaseInsensitive);
        Assert.Same(Json.SerializerOptions.PropertyNamingPolicy, options.PropertyNamingPolicy);
        // With this off, these options do not refuse a null for a non-nullable member, as Json
        // itself does in NonNullableMemberRefusesNull.
        Assert.False(options.RespectNullableAnnotations);
        Assert.Single(options.Converters);
        // The text shows the copied settings at work together: the null member is left out, names
        // are camel case and the enum is written by name.
        Assert.Equal("{\"name\":\"a\",\"count\":1,\"kind\":\"internalError\"}", JsonSerializer.Serialize(new Sample("a", null, 1, PlatformMarked.InternalError), options));
    }
}
