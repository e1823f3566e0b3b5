/*
 * Checks how short texts such as "money:150; weapon:7" are turned into worth objects. Pieces are
 * separated by semicolons, a colon divides key from parameters, and commas divide the parameters.
 * Each case writes the parsed list back as type, id and amount, so one string covers the count,
 * the order and the content.
 */
using Orv.WorthSystem.Abstractions;
using Orv.WorthSystem.Runtime.Worth;

namespace Orv.Items.Tests;

public class WorthTests
{
    private static readonly DefaultWorthFactory Factory = new();

    /// <summary>
    /// Unknown keys and pieces with missing or unreadable parameters are dropped while the rest
    /// survives: "cash:1;exp:20" leaves just exp. A comma ends a parameter and is no decimal sign,
    /// so "money:1,5" is 1; a point is decimal, so "money:1.000,5" is also 1, not 1000.
    /// </summary>
    [Theory]
    [InlineData("money:150; weapon:7", "ResourceWorth resource_money 150|WeaponWorth 7 0")]
    [InlineData("Gold:5", "ResourceWorth resource_gold 5")]
    [InlineData("token:2.5", "ResourceWorth resource_token 2.5")]
    [InlineData("resource:wood,12", "ResourceWorth wood 12")]
    [InlineData("resource:wood", "")]
    [InlineData("resource:wood,abc", "")]
    [InlineData("business", "BusinessWorth  0")]
    [InlineData(";;", "")]
    [InlineData("cash:1;exp:20", "ReputationWorth exp 20")]
    [InlineData("rating:3:ignored", "RatingWorth rating 3")]
    [InlineData("weapon", "")]
    [InlineData("money:1,5", "ResourceWorth resource_money 1")]
    [InlineData("money:1.000,5", "ResourceWorth resource_money 1")]
    public void Worth_texts(string raw, string expected)
    {
        // Texts made of separators alone still give a list, an empty one; null is kept for blank
        // input, as Empty_texts_give_no_list shows.
        var worths = Factory.Create(raw)!;
        Assert.Equal(expected, string.Join("|", worths.Select(w => $"{w.GetType().Name} {w.Id} {w.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}")));
        Assert.All(worths, w => Assert.True(w.IsValid));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Empty_texts_give_no_list(string? raw) => Assert.Null(Factory.Create(raw));

    /// <summary>
    /// Spaces around parameters are trimmed, and a failed parse gives a null key with an empty
    /// parameter list rather than null, so callers can read the parameters either way.
    /// </summary>
    [Fact]
    public void Parsing_a_piece_splits_key_and_parameters()
    {
        Assert.True(WorthFactory.TryParse("resource: wood ,3", out var key, out var parameters));
        Assert.Equal("resource", key);
        Assert.Equal(["wood", "3"], parameters);
        Assert.False(WorthFactory.TryParse(" ", out key, out parameters));
        Assert.Null(key);
        Assert.Empty(parameters);
    }
}
