/*
 * Checks that the icons the screens ask for exist in the map that IconKit builds, and that the
 * drawings have the right shape. IconKit.Build does two things at once: it returns the map of icon
 * ids and fills the given UiTextures with the pictures, stored under KeyPrefix plus the id. The
 * tests use the map to see whether an id is known and the textures to look at pixels. The
 * remaining tests cover how rarities and mood shares choose an icon, and how a missing icon is
 * reported.
 */
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Game.Content.GameUi.TurfWindows;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Runtime.Ui;
using Orv.HeroUpgrading.Runtime.Ui;
using Orv.Ui.Runtime;

namespace Orv.Ui.Tests;

public class IconsMapTests
{
    [Theory]
    [InlineData(CharacterRarityType.None, IconIds.RarityNone)]
    [InlineData(CharacterRarityType.C, IconIds.RarityC)]
    [InlineData(CharacterRarityType.B, IconIds.RarityB)]
    [InlineData(CharacterRarityType.A, IconIds.RarityA)]
    [InlineData(CharacterRarityType.S, IconIds.RarityS)]
    public void Every_rarity_has_a_badge_of_its_own_on_the_hero_cards_and_the_new_hero_window(CharacterRarityType rarity, string icon)
    {
        // Two screens have their own lookup for the badge; checking both against one expected id
        // keeps them from drifting apart.
        Assert.Equal(icon, HeroLook.RarityIcon(rarity));
        Assert.Equal(icon, GachaLooks.RarityIconId(rarity));
    }

    [Fact]
    public void Every_icon_the_screens_ask_for_is_drawn_and_the_currencies_pictures_are_the_same_drawing()
    {
        var textures = new UiTextures();
        var map = IconKit.Build(textures);
        var asked = new List<string>(IconIds.All);
        // Going through the enum values means a newly added class, ability or rarity is tested
        // without touching this list, and fails here if it has no icon.
        foreach (var c in Enum.GetValues<CharacterClassType>()) asked.AddRange([HeroLook.ClassIcon(c), GachaLooks.ClassIconId(c)]);
        foreach (var a in Enum.GetValues<AbilityType>()) asked.AddRange([SkillIcons.Icon(a), GachaLooks.SkillIconId(a)]);
        foreach (var r in Enum.GetValues<CharacterRarityType>()) asked.AddRange([HeroLook.RarityIcon(r), GachaLooks.RarityIconId(r)]);
        foreach (var (type, id) in new[] { ("material", 1), ("premium", 1), ("heroShard", 3), ("heroShardUniversal", 1) }) asked.Add(IconIds.Item(type, id)!);
        Assert.All(asked, id => Assert.True(map.Contains(id), $"no icon \"{id}\""));
        // The map must hold exactly the listed ids plus one per building plot, so an icon drawn
        // but left out of IconIds.All fails too.
        Assert.Equal(IconIds.All.Count + Orv.Content.TurfMap.TurfMapLayout.Plots.Count, map.Ids.Count);

        Assert.True(textures.TryGet(IconKit.KeyPrefix + IconIds.Cash, out var cash));
        foreach (var path in new[] { "ui/icons/inline/cash.png", "ui/hud/coin.png", "ui/hud/cash.png" })
        {
            Assert.True(textures.TryGet(path, out var picture));
            // Same object, not just equal pixels: the older paths have to point at the one
            // drawing, so a change to it shows everywhere.
            Assert.Same(cash, picture);
        }
        Assert.True(textures.TryGet("ui/hud/gem.png", out var gem));
        Assert.True(textures.TryGet(IconKit.KeyPrefix + IconIds.Gems, out var gems));
        Assert.Same(gems, gem);
        // Drawn, not blank: the coin's middle is opaque and its corner clear.
        Assert.Equal(255, cash[IconKit.Size / 2, IconKit.Size / 2].A);
        Assert.Equal(0, cash[0, 0].A);
    }

    [Fact]
    public void Every_building_of_the_turf_has_a_picture_of_its_own_kind_and_colours_apart_from_the_plain_house()
    {
        var textures = new UiTextures();
        var map = IconKit.Build(textures);
        // Turns a picture into a string that can be compared, from the hash of each sixth pixel
        // both ways. Differences that fall between the sampled points go unseen, and the strings
        // are meant for comparing within one run only.
        string Pixels(string id)
        {
            Assert.True(textures.TryGet(IconKit.KeyPrefix + id, out var t), "no picture " + id);
            var sb = new System.Text.StringBuilder();
            for (var y = 0; y < IconKit.Size; y += 6)
            for (var x = 0; x < IconKit.Size; x += 6)
                sb.Append(t[x, y].GetHashCode()).Append(',');
            return sb.ToString();
        }
        var house = Pixels(IconIds.Building);
        var plots = Orv.Content.TurfMap.TurfMapLayout.Plots;
        // Building ids must be unique among the plots, since ToDictionary throws on a repeated
        // key.
        var pictures = plots.ToDictionary(p => p.BuildingId, p => Pixels(IconIds.BuildingOf(p.BuildingId)));
        Assert.All(plots, p => Assert.True(map.Contains(IconIds.BuildingOf(p.BuildingId))));
        Assert.DoesNotContain(house, pictures.Values);
        // Each kind has its own outline, and buildings of one kind differ by their colours.
        Assert.Equal(plots.Count, pictures.Values.Distinct().Count());
        Assert.Equal("building_2", IconIds.BuildingOf(2));
    }

    [Fact]
    public void An_icon_the_map_lacks_fails_naming_it_when_a_window_is_built()
    {
        var map = new IconsMap();
        map.Add(IconIds.Star, new Sprite("icon:star", 8, 8));
        // The star is present, so the message has to single out the one id that is missing.
        var missing = Assert.Throws<KeyNotFoundException>(() => map.Require([IconIds.Star, "skill_dance"]));
        Assert.Contains("\"skill_dance\"", missing.Message);
        Assert.Contains("\"close\"", Assert.Throws<KeyNotFoundException>(() => map[IconIds.Close]).Message);

        using var host = new HeadlessHost();
        // The map holding only a star goes in before the template is instantiated, so building the
        // row meets the gap.
        host.World.Services.Set(map);
        var thrown = Record.Exception(() => host.World.Instantiate(IncomeWindowTemplates.ProducedRow()));
        Assert.NotNull(thrown);
        // The whole text of the exception is searched, so the icon's name is found even when the
        // error is wrapped in another one on its way out.
        Assert.Contains("\"cash\"", thrown.ToString());
    }

    /// <summary>
    /// The cases close in on both steps: the face changes from sad to neutral between 0.32 and
    /// 0.34, and to happy between 0.66 and 0.67.
    /// </summary>
    [Theory]
    [InlineData(0f, IconIds.MoodSad)]
    [InlineData(0.32f, IconIds.MoodSad)]
    [InlineData(0.34f, IconIds.MoodNeutral)]
    [InlineData(0.66f, IconIds.MoodNeutral)]
    [InlineData(0.67f, IconIds.MoodHappy)]
    [InlineData(1f, IconIds.MoodHappy)]
    public void The_mood_page_shows_the_face_of_each_share(float share, string face) =>
        Assert.Equal(face, Orv.Core.Runtime.UI.Windows.ResidentsWindow.MoodIcon(share));

    /// <summary>The pixels of <paramref name="id"/>'s drawing at least half opaque, counted in separate pieces
    /// (pixels touching by an edge or a corner are one piece), with the largest piece's share of them.</summary>
    private static (int Pieces, float LargestShare) PiecesOf(string id)
    {
        var textures = new UiTextures();
        IconKit.Build(textures);
        Assert.True(textures.TryGet(IconKit.KeyPrefix + id, out var picture));
        var size = IconKit.Size;
        var seen = new bool[size * size];
        var pieces = new List<int>();
        for (var start = 0; start < seen.Length; start++)
        {
            // Pixels are numbered row by row, so the remainder is x and the quotient y; with a
            // size of 4, index 6 would be x 2, y 1. A pixel that is unseen and opaque enough
            // starts a new piece.
            if (seen[start] || picture[start % size, start / size].A < 128) continue;
            var count = 0;
            var open = new Stack<int>();
            open.Push(start);
            // A pixel is marked when it is pushed, not when it is popped; otherwise two neighbours
            // could both push it and it would be counted twice.
            seen[start] = true;
            while (open.TryPop(out var at))
            {
                count++;
                int x = at % size, y = at / size;
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        // The edge check has to come before the index is formed, or a step left
                        // from x 0 would land on the end of the row above. The centre pixel needs
                        // no check of its own, as it is already marked.
                        if (nx < 0 || ny < 0 || nx >= size || ny >= size) continue;
                        var next = ny * size + nx;
                        if (seen[next] || picture[nx, ny].A < 128) continue;
                        seen[next] = true;
                        open.Push(next);
                    }
            }
            pieces.Add(count);
        }
        // Pieces of 90 and 10 pixels give (2, 0.9). A blank picture gives (0, 0), without calling
        // Max, which throws on an empty list.
        return (pieces.Count, pieces.Count == 0 ? 0f : pieces.Max() / (float)pieces.Sum());
    }

    [Theory]
    [InlineData(IconIds.GunPistol)]
    [InlineData(IconIds.GunRevolver)]
    [InlineData(IconIds.GunShotgun)]
    [InlineData(IconIds.GunSmg)]
    [InlineData(IconIds.GunRifle)]
    [InlineData(IconIds.BubbleTail)]
    public void Each_gun_and_the_bubbles_tail_is_drawn_as_one_joined_shape(string id)
    {
        var (pieces, largest) = PiecesOf(id);
        Assert.Equal(1, pieces);
        Assert.Equal(1f, largest);
    }

    [Fact]
    public void The_bubbles_tail_is_open_along_its_base_in_the_balloons_white_and_narrows_to_a_tip()
    {
        var textures = new UiTextures();
        IconKit.Build(textures);
        Assert.True(textures.TryGet(IconKit.KeyPrefix + IconIds.BubbleTail, out var tail));
        var size = IconKit.Size;
        // Counts the opaque pixels in a row, gaps left out, so it is the filled width and not the
        // distance between the outer edges.
        int Width(int row) => Enumerable.Range(0, size).Count(x => tail[x, row].A >= 128);
        // The base row is white in its middle, inked only at its two ends: no ink line across where it meets the balloon.
        var bottom = size - 1;
        // A red value above 200 counts as white here, so dark ink is left out. An ink line along
        // the base would bring the count below a third of the width.
        var white = Enumerable.Range(0, size).Where(x => tail[x, bottom].A >= 128 && tail[x, bottom].R > 200).ToList();
        Assert.True(white.Count > size / 3, $"white across the base: {white.Count} px");
        // The base is the last row and the tip points towards row 0, so the width has to shrink
        // from the bottom through the middle to an eighth from the top.
        Assert.True(Width(bottom) > Width(size / 2) && Width(size / 2) > Width(size / 8));
    }
}
