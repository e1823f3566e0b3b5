/*
 * Checks the identifiers that hold either an integer or a GUID, how they parse, compare, print and
 * travel through JSON, and the small value types around them: account networks, operations and
 * string-backed enums. Text parsing and JSON reading follow different rules, so a text one accepts
 * may fail in the other. Error messages are compared in full, which makes their wording part of
 * the contract. Assert.Same is used where a lookup must hand back the one shared instance and not
 * an equal copy.
 */
using System.Text.Json;
using OPlatform.Commons;
using OPlatform.Commons.Entity;

namespace Orv.Core.Tests.Commons;

public class IdentifierTests
{
    /// <summary>
    /// Surrounding spaces, a plus sign and leading zeros are accepted and not kept: the id holds
    /// the number 42, not the text.
    /// </summary>
    [Theory]
    [InlineData("42")]
    [InlineData("  +42 ")]
    [InlineData("0042")]
    public void IntegerTexts(string text)
    {
        var id = UniversalId.FromString(text);
        Assert.True(id.IsInt);
        Assert.Equal(42, id.ToInt());
    }

    /// <summary>
    /// 2147483648 is one above the largest int and is not a GUID either, so it is refused instead
    /// of wrapping.
    /// </summary>
    [Theory]
    [InlineData("2147483648", "OPlatform.Commons.Entity.UniversalId")]
    [InlineData("", "OPlatform.Commons.Entity.UniversalId")]
    [InlineData("abc", "OPlatform.Commons.Entity.UniversalId")]
    public void UnparsableTextsNameTheirType(string text, string typeName)
    {
        var error = Assert.Throws<ArgumentException>(() => UniversalId.FromString(text));
        Assert.Equal($"Failed to convert [{text}] to {typeName}", error.Message);
        // UserId must name itself in the message, not the general id type.
        var userError = Assert.Throws<ArgumentException>(() => UserId.FromString(text));
        Assert.Equal($"Failed to convert [{text}] to OPlatform.Commons.Entity.UserId", userError.Message);
    }

    /// <summary>
    /// The first row is all digits but far too long for an int, so it is read as a GUID without
    /// dashes. Whatever the notation, printing gives the dashed lowercase form of 36 characters.
    /// </summary>
    [Theory]
    [InlineData("12345678901234567890123456789012")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    [InlineData(" {0A1B2C3D-0000-0000-0000-000000000001} ")]
    [InlineData("(0a1b2c3d-0000-0000-0000-000000000001)")]
    [InlineData("{0x0a1b2c3d,0x0000,0x0000,{0x00,0x00,0x00,0x00,0x00,0x00,0x00,0x01}}")]
    public void GuidTexts(string text)
    {
        var id = UniversalId.FromString(text);
        Assert.True(id.IsGuid);
        Assert.False(id.IsInt);
        Assert.Equal(36, id.ToString().Length);
        Assert.Equal(id.ToString().ToLowerInvariant(), id.ToString());
    }

    [Fact]
    public void ConversionErrors()
    {
        var guid = Guid.Parse("0a1b2c3d-0000-0000-0000-000000000001");
        // There is no conversion between the two kinds: asking for the other one throws and names
        // the value and the wanted type.
        var error = Assert.Throws<ArgumentException>(() => new UniversalId(guid).ToInt());
        Assert.Equal("Failed to convert [0a1b2c3d-0000-0000-0000-000000000001] to System.Int32", error.Message);
        error = Assert.Throws<ArgumentException>(() => new UniversalId(7).ToGuid());
        Assert.Equal("Failed to convert [7] to System.Guid", error.Message);
        Assert.Equal(new UserId(guid), UserId.FromUniversalId(new UniversalId(guid)));
        // With null there is no value to quote, so the message has a form of its own.
        error = Assert.Throws<ArgumentException>(() => UserId.FromUniversalId(null));
        Assert.Equal("Failed to convert UniversalId to UserId", error.Message);
    }

    [Fact]
    public void EqualityAndPrinting()
    {
        Assert.Equal(new UniversalId(7), new UniversalId(7));
        Assert.NotEqual(new UniversalId(7), new UniversalId(Guid.Empty));
        // The cast selects the general Equals(object), which must refuse a different id type even
        // when the number matches.
        Assert.False(((object)new UniversalId(7)).Equals(new UserId(7)));
        Assert.Equal("-5", new UniversalId(-5).ToString());
        Assert.Equal("VersionKey { UserId = 42 }", new OPlatform.Commons.Context.VersionKey(42).ToString());
    }

    [Fact]
    public void JsonForms()
    {
        // An integer id is written as a bare JSON number and a GUID as a lowercase string, so the
        // token type tells the two apart on reading.
        Assert.Equal("-5", JsonSerializer.Serialize(new UniversalId(-5)));
        var guid = Guid.Parse("0A1B2C3D-0000-0000-0000-00000000000F");
        Assert.Equal("\"0a1b2c3d-0000-0000-0000-00000000000f\"", JsonSerializer.Serialize(new UniversalId(guid)));
        Assert.Equal(new UniversalId(guid), JsonSerializer.Deserialize<UniversalId>("\"0A1B2C3D-0000-0000-0000-00000000000F\""));
        Assert.Equal(new UserId(3), JsonSerializer.Deserialize<UserId>("3"));
        Assert.Null(JsonSerializer.Deserialize<UniversalId>("null"));
        // A quoted number is refused although FromString would take it, because a JSON string must
        // hold a GUID. Fractions and 4294967296, which exceeds an int, fail in the same way, while
        // a token of the wrong type gives a JsonException.
        Assert.Throws<FormatException>(() => JsonSerializer.Deserialize<UniversalId>("\"42\""));
        Assert.Throws<FormatException>(() => JsonSerializer.Deserialize<UniversalId>("42.5"));
        Assert.Throws<FormatException>(() => JsonSerializer.Deserialize<UniversalId>("4294967296"));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<UniversalId>("true"));
    }

    [Fact]
    public void AccountNetworks()
    {
        // The lookup ignores case and returns the shared instance. An unknown name throws instead
        // of giving null.
        Assert.Same(AccountNetwork.Huawei, AccountNetwork.FromIdent("HUAWEI"));
        Assert.Equal("an", AccountNetwork.Huawei.ShortType);
        Assert.Equal("AccountNetwork { Type = Ios, Subtype = None, ShortType = io, Ident = ios }", AccountNetwork.Ios.ToString());
        var error = Assert.Throws<ApplicationException>(() => AccountNetwork.FromIdent("Windows"));
        Assert.Equal("Unknown account network ident [Windows]", error.Message);
        Assert.Equal("\"android\"", JsonSerializer.Serialize(AccountNetwork.Android));
        Assert.Same(AccountNetwork.Ios, JsonSerializer.Deserialize<AccountNetwork>("\"IoS\""));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<AccountNetwork>("1"));
    }

    [Fact]
    public void Operations()
    {
        var a = UserOperation.New(7);
        var b = UserOperation.New(7);
        // The same user gets a fresh id on every call, so two new operations are not equal.
        Assert.NotEqual(a.Id, b.Id);
        Assert.NotEqual(a, b);
        var id = Guid.NewGuid();
        var at = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // DateTime equality compares ticks and ignores the kind, so relabelling the time as local
        // does not break equality.
        Assert.Equal(new Operation(id, at), new Operation(id, DateTime.SpecifyKind(at, DateTimeKind.Local)));
        // Same id and time, but a derived type: the base operation must not count as equal to it.
        Assert.False(new Operation(id, at).Equals(new UserOperation(id, at, 1, null)));
    }

    /// <summary>
    /// Its values are the public static fields, which GetValues returns in the order they are
    /// declared. The private constructor keeps other code from adding more.
    /// </summary>
    private sealed class Colour : StringEnum
    {
        public static readonly Colour Red = new("red");
        public static readonly Colour Blue = new("blue");
        private Colour(string value) : base(value) { }
    }

    [Fact]
    public void StringEnums()
    {
        Assert.Equal(new[] { "red", "blue" }, StringEnum.GetValues<Colour>().Select(c => c.Value));
        Assert.Same(Colour.Blue, StringEnum.FromString<Colour>("blue"));
        // Matching is case-sensitive here, unlike the account network lookup, and a miss gives
        // null rather than an exception.
        Assert.Null(StringEnum.FromString<Colour>("Blue"));
    }
}
