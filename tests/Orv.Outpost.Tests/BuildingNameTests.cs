/*
 * Checks how a building's name key is chosen from its id, level and label, given a lookup that
 * tells which keys have a text. The order is the fixed key, the standard key, the label made
 * readable, and the standard key again when the label is empty.
 */
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;
using Xunit;

namespace Orv.Outpost.Tests;

public sealed class BuildingNameTests
{
    [Theory]
    // A fixed key with a text wins; without one the standard key, then the readable label.
    [InlineData(1, 1, "hideout", "UI_Hideout,building_1_name", "UI_Hideout")]
    [InlineData(1, 1, "hideout", "building_1_name", "building_1_name")]
    [InlineData(1, 1, "hideout", "", "Hideout")]
    [InlineData(25, 0, "gun_van", "", "Gun Van")]
    [InlineData(3, 2, "bar", "building_3_name", "building_3_name")]
    [InlineData(3, 2, "", "", "building_3_name")]
    public void Name_key_falls_back_to_a_key_with_a_text(int id, int level, string label, string texts, string expected)
    {
        // Dropping empty entries turns an empty list into a set with no keys.
        var known = texts.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected, BuildingTempNames.ResolveNameKey(id, level, label, known.Contains));
    }

    [Fact]
    public void Without_a_text_lookup_the_fixed_key_is_kept()
    {
        Assert.Equal("UI_Hideout", BuildingTempNames.ResolveNameKey(1, 1, "hideout", null));
        // The fixed key belongs to level 1; level 2 of the same building takes the standard key.
        Assert.Equal("building_1_name", BuildingTempNames.ResolveNameKey(1, 2, "hideout", null));
    }
}
