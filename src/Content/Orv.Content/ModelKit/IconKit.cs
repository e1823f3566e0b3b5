using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Reward.Abstractions;
using Orv.Ui.Runtime;

namespace Orv.Content.ModelKit;

/// <summary>
/// The game's icons drawn in code as vector shapes, one texture per icon id, at a size that stays sharp on the largest
/// screens they are shown on. <see cref="Install"/> draws them once per world into the UI's textures and fills the
/// world's <see cref="IconsMap"/>. Single-colour marks (close, arrows) are white, so the image's colour tints them;
/// the others carry their own colours and are shown untinted.
/// </summary>
public static class IconKit
{
    public const int Size = 192;
    public const string KeyPrefix = "icon:";

    private static readonly Rgba Outline = new(0x16, 0x18, 0x22);
    private static readonly Rgba White = new(255, 255, 255);
    private static readonly Rgba Gold = new(0xF6, 0xC0, 0x3A);
    private static readonly Rgba GoldDark = new(0xB9, 0x7A, 0x12);
    private static readonly Rgba GoldLight = new(0xFF, 0xE3, 0x8A);

    private static readonly (string Id, Action<VectorCanvas> Draw)[] Drawings =
    [
        (IconIds.Close, Close),
        (IconIds.ArrowLeft, c => Chevron(c, left: true, 0f)),
        (IconIds.ArrowRight, c => Chevron(c, left: false, 0f)),
        (IconIds.ArrowDouble, DoubleChevron),
        (IconIds.Expand, Expand),
        (IconIds.ChangeArrow, ChangeArrow),
        (IconIds.Star, c => StarIcon(c, Gold, GoldLight, GoldDark)),
        (IconIds.StarEmpty, c => StarIcon(c, new Rgba(0x3A, 0x3F, 0x52), new Rgba(0x4A, 0x50, 0x66), new Rgba(0x22, 0x25, 0x32))),
        (IconIds.Cash, Coin),
        (IconIds.Gems, c => Gem(c, new Rgba(0x3F, 0xA9, 0xF5), new Rgba(0xA8, 0xE0, 0xFF), new Rgba(0x1C, 0x62, 0xB8))),
        (IconIds.Shard, c => Crystal(c, new Rgba(0xB0, 0x6A, 0xF0), new Rgba(0xE0, 0xC2, 0xFF), new Rgba(0x6A, 0x34, 0xA8))),
        (IconIds.ShardUniversal, c => Crystal(c, new Rgba(0x5C, 0xD6, 0x8A), new Rgba(0xC6, 0xF5, 0xD6), new Rgba(0x2A, 0x8A, 0x52))),
        (IconIds.ShardUniversalBlue, c => Crystal(c, new Rgba(0x4C, 0xA6, 0xF2), new Rgba(0xC0, 0xE4, 0xFF), new Rgba(0x1E, 0x5E, 0xB0))),
        (IconIds.ShardUniversalPurple, c => Crystal(c, new Rgba(0xB0, 0x6A, 0xF0), new Rgba(0xE0, 0xC2, 0xFF), new Rgba(0x6A, 0x34, 0xA8))),
        (IconIds.ShardUniversalGold, c => Crystal(c, Gold, GoldLight, GoldDark)),
        (IconIds.Ticket, c => TicketCard(c, new Rgba(0x9B, 0x4D, 0xE0))),
        (IconIds.Building, House),
        (IconIds.Lock, Padlock),
        (IconIds.Resident, Person),
        (IconIds.ResidentSlot, Silhouette),
        (IconIds.Timer, Clock),
        (IconIds.Attack, Sword),
        (IconIds.Defense, Shield),
        (IconIds.Health, Heart),
        (IconIds.ClassBruiser, Fist),
        (IconIds.ClassKiller, Crosshair),
        (IconIds.ClassBomber, Bomb),
        (IconIds.ClassUnknown, Question),
        (IconIds.SkillDefault, Bullet),
        (IconIds.SkillUltra, Lightning),
        (IconIds.SkillSoloBuff, c => BuffArrow(c, team: false)),
        (IconIds.SkillCivil, Hand),
        (IconIds.SkillTeamBuff, c => BuffArrow(c, team: true)),
        (IconIds.SkillUnknown, Question),
        (IconIds.MoodHappy, c => Face(c, new Rgba(0x5C, 0xC8, 0x5A), 1f)),
        (IconIds.MoodNeutral, c => Face(c, new Rgba(0xF0, 0xB4, 0x3A), 0f)),
        (IconIds.MoodSad, c => Face(c, new Rgba(0xE0, 0x55, 0x48), -1f)),
        (IconIds.RarityC, c => RarityBanner(c, RarityColor.Green, 1)),
        (IconIds.RarityB, c => RarityBanner(c, RarityColor.Blue, 2)),
        (IconIds.RarityA, c => RarityBanner(c, RarityColor.Purple, 3)),
        (IconIds.RarityS, c => RarityBanner(c, RarityColor.Gold, 4)),
        (IconIds.RarityNone, c => RarityBanner(c, RarityColor.None, 0)),
        (IconIds.Restart, Restart),
        (IconIds.Info, Info),
        (IconIds.Rays, Rays),
        (IconIds.Pause, Pause),
        (IconIds.Hidden, Question),
        (IconIds.PointingHand, PointingHand),
        (IconIds.Music, MusicNotes),
        (IconIds.Sound, Speaker),
        (IconIds.Vibration, BuzzingPhone),
        (IconIds.GunPistol, Pistol),
        (IconIds.GunRevolver, Revolver),
        (IconIds.GunShotgun, Shotgun),
        (IconIds.GunSmg, Smg),
        (IconIds.GunRifle, Rifle),
        (IconIds.BubbleTail, BubbleTail),
        (IconIds.Burst, Burst),
        (IconIds.Grenade, HandGrenade),
        (IconIds.EnemyTurf, EnemyTurf),
        (IconIds.MissionGiver, MissionGiver),
        (IconIds.TimedOffer, TimedOffer),
    ];

    /// <summary>Packaged pictures of the same things that the drawings stand in for, so a currency shown from its
    /// picture's path (price texts, reward items, the HUD) looks as it does everywhere else.</summary>
    private static readonly (string Id, string[] Paths)[] Replaced =
    [
        (IconIds.Cash, ["ui/icons/inline/cash.png", "ui/icons/coin.png", "ui/hud/coin.png", "ui/hud/cash.png"]),
        (IconIds.Gems, ["ui/icons/inline/gems.png", "ui/hud/gem.png"]),
        (IconIds.Lock, ["ui/hud/lock.png"]),
        (IconIds.Ticket, ["ui/icons/inline/gacha_ticket.png"]),
    ];

    /// <summary>One picture per building of the district, in its own kind and colours (a list row of a building shows
    /// its own front rather than the plain house).</summary>
    private static IEnumerable<(string Id, Action<VectorCanvas> Draw)> BuildingDrawings() =>
        Orv.Content.TurfMap.TurfMapLayout.Plots.Select(p => (IconIds.BuildingOf(p.BuildingId), (Action<VectorCanvas>)(c => BuildingFront(c, p.Kind, p.Style))));

    /// <summary>The ids the kit draws.</summary>
    public static IEnumerable<string> Ids => Drawings.Select(d => d.Id).Concat(BuildingDrawings().Select(d => d.Id));

    /// <summary>Draws every icon into the world's UI textures and registers the world's <see cref="IconsMap"/>, once;
    /// fails naming an icon the screens ask for that the kit does not draw.</summary>
    public static IconsMap Install(World world)
    {
        if (world.Services.TryGet<IconsMap>(out var installed)) return installed;
        var map = Build(UiSystem.Of(world).Textures);
        world.Services.Set(map);
        return map;
    }

    public static IconsMap Build(UiTextures textures)
    {
        var map = new IconsMap();
        var drawn = Drawn.Value.ToDictionary(d => d.Id, d => d.Texture);
        foreach (var (id, texture) in Drawn.Value) map.Add(id, textures.Register(KeyPrefix + id, texture));
        foreach (var (id, paths) in Replaced)
            foreach (var path in paths) textures.Register(path, drawn[id]);
        map.Require(IconIds.All);
        return map;
    }

    // The drawings depend on nothing but this class, so every world shares one set of pictures (textures are immutable).
    private static readonly Lazy<(string Id, TextureData Texture)[]> Drawn = new(() => Drawings.Concat(BuildingDrawings()).Select(d =>
    {
        var canvas = new VectorCanvas(Size, Size);
        d.Draw(canvas);
        return (d.Id, canvas.ToTexture(KeyPrefix + d.Id));
    }).ToArray());

    // Shapes are laid out on a 100-unit square, scaled to the texture.
    private const float U = Size / 100f;
    private static Vector2 P(float x, float y) => new(x * U, y * U);
    private static Vector2[] Ps(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = P(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    private static void Line(VectorCanvas c, float width, Rgba color, params float[] xy) => c.StrokePolyline(Ps(xy), width * U, color);
    private static void Disc(VectorCanvas c, float x, float y, float r, Rgba color) => c.FillCircle(P(x, y), r * U, color);
    private static void Poly(VectorCanvas c, Rgba color, params float[] xy) => c.FillPolygon(Ps(xy), color);
    private static void Rounded(VectorCanvas c, float x, float y, float w, float h, float r, Rgba color) =>
        c.FillRoundedRect(x * U, y * U, w * U, h * U, r * U, color);

    private static void Close(VectorCanvas c)
    {
        Line(c, 17f, White, 24f, 24f, 76f, 76f);
        Line(c, 17f, White, 76f, 24f, 24f, 76f);
    }

    private static void Chevron(VectorCanvas c, bool left, float dx)
    {
        if (left) Line(c, 16f, White, 64f + dx, 18f, 32f + dx, 50f, 64f + dx, 82f);
        else Line(c, 16f, White, 36f + dx, 18f, 68f + dx, 50f, 36f + dx, 82f);
    }

    private static void DoubleChevron(VectorCanvas c)
    {
        Line(c, 13f, White, 20f, 22f, 46f, 50f, 20f, 78f);
        Line(c, 13f, White, 52f, 22f, 78f, 50f, 52f, 78f);
    }

    // A long arrow to the right (a change from one value to another), white with a dark rim to stay clear on any row.
    private static void ChangeArrow(VectorCanvas c)
    {
        Poly(c, Outline, 2f, 38f, 58f, 38f, 58f, 18f, 98f, 50f, 58f, 82f, 58f, 62f, 2f, 62f);
        Poly(c, White, 8f, 43f, 63f, 43f, 63f, 29f, 90f, 50f, 63f, 71f, 63f, 57f, 8f, 57f);
    }

    // A circling arrow (once more from the start): white, most of a ring whose upper end carries a head pointing round.
    private static void Pause(VectorCanvas c)
    {
        Rounded(c, 24f, 18f, 18f, 64f, 4f, White);
        Rounded(c, 58f, 18f, 18f, 64f, 4f, White);
    }

    private static void Restart(VectorCanvas c)
    {
        var ring = new float[2 * 25];
        for (var i = 0; i < 25; i++)
        {
            var a = (62f + i * 11f) * MathF.PI / 180f;
            ring[2 * i] = 50f + 30f * MathF.Cos(a);
            ring[2 * i + 1] = 52f - 30f * MathF.Sin(a);
        }
        Line(c, 11f, White, ring);
        Poly(c, White, 72f, 6f, 84f, 34f, 53f, 38f);
    }

    private static void Info(VectorCanvas c)
    {
        Disc(c, 50f, 20f, 10f, White);
        Rounded(c, 41f, 36f, 18f, 50f, 4f, White);
        Rounded(c, 32f, 36f, 18f, 10f, 3f, White);
        Rounded(c, 32f, 78f, 36f, 10f, 3f, White);
    }

    private static void Expand(VectorCanvas c) => Line(c, 16f, White, 18f, 36f, 50f, 68f, 82f, 36f);

    private static void StarIcon(VectorCanvas c, Rgba face, Rgba light, Rgba edge)
    {
        c.FillPolygon(VectorCanvas.Star(P(50f, 54f), 5, 48f * U, 22f * U), Outline);
        c.FillPolygon(VectorCanvas.Star(P(50f, 54f), 5, 41f * U, 18.5f * U), edge);
        c.FillPolygon(VectorCanvas.Star(P(50f, 53f), 5, 36f * U, 16f * U), face);
        // A lit upper-left facet.
        var star = VectorCanvas.Star(P(50f, 53f), 5, 36f * U, 16f * U);
        c.FillPolygon([P(50f, 53f), star[8], star[9], star[0]], light);
    }

    private static void Coin(VectorCanvas c)
    {
        Disc(c, 50f, 50f, 47f, Outline);
        Disc(c, 50f, 50f, 42f, GoldDark);
        Disc(c, 50f, 48f, 40f, Gold);
        c.FillRing(P(50f, 48f), 31f * U, 27f * U, GoldDark);
        // The dollar sign: an S of two arcs through a bar.
        var dark = new Rgba(0x8A, 0x55, 0x08);
        Line(c, 7f, dark, 50f, 24f, 50f, 72f);
        c.StrokeArc(P(50f, 38.5f), 10.5f * U, 8f * U, -25f, -270f, dark);
        c.StrokeArc(P(50f, 57.5f), 10.5f * U, 8f * U, -90f, 155f, dark);
        Disc(c, 36f, 30f, 5f, GoldLight);
    }

    private static void Gem(VectorCanvas c, Rgba face, Rgba light, Rgba dark)
    {
        Poly(c, Outline, 22f, 18f, 78f, 18f, 97f, 40f, 50f, 94f, 3f, 40f);
        Poly(c, dark, 25f, 23f, 75f, 23f, 90f, 40f, 50f, 86f, 10f, 40f);
        Poly(c, face, 25f, 23f, 75f, 23f, 90f, 40f, 10f, 40f);
        Poly(c, light, 36f, 23f, 64f, 23f, 70f, 40f, 30f, 40f);
        Poly(c, face, 30f, 40f, 70f, 40f, 50f, 86f);
        Poly(c, light, 25f, 23f, 36f, 23f, 30f, 40f, 10f, 40f);
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));

    private static Rgba Of(Color color) => new((byte)MathF.Round(color.R * 255f), (byte)MathF.Round(color.G * 255f), (byte)MathF.Round(color.B * 255f));

    // A rarity's badge: a banner hanging from a gold rod, in the rarity's colour, with one white star per rank, so the
    // ranks differ by more than their colour and no rarity reads as a gem (the premium currency) or a shield (defence).
    private static void RarityBanner(VectorCanvas c, RarityColor rarity, int stars)
    {
        var face = Of(RarityPalette.Of(rarity));
        Poly(c, Outline, 12f, 8f, 88f, 8f, 88f, 99f, 50f, 80f, 12f, 99f);
        Poly(c, Mix(face, Outline, 0.45f), 18f, 12f, 82f, 12f, 82f, 90f, 50f, 73f, 18f, 90f);
        Poly(c, face, 23f, 12f, 77f, 12f, 77f, 82f, 50f, 67f, 23f, 82f);
        Poly(c, Mix(face, White, 0.35f), 23f, 12f, 33f, 12f, 33f, 77f, 23f, 82f);
        Rounded(c, 4f, 2f, 92f, 16f, 8f, Outline);
        Rounded(c, 9f, 6f, 82f, 8f, 4f, Gold);
        (float X, float Y)[] places = stars switch
        {
            1 => [(50f, 41f)],
            2 => [(50f, 29f), (50f, 53f)],
            3 => [(50f, 28f), (38f, 51f), (62f, 51f)],
            4 => [(38f, 30f), (62f, 30f), (38f, 54f), (62f, 54f)],
            _ => [],
        };
        var r = stars == 1 ? 17f : 11.5f;
        foreach (var (x, y) in places)
        {
            c.FillPolygon(VectorCanvas.Star(P(x, y), 5, (r + 3.5f) * U, (r + 3.5f) * 0.48f * U), Outline);
            c.FillPolygon(VectorCanvas.Star(P(x, y), 5, r * U, r * 0.45f * U), White);
        }
    }

    private static void Crystal(VectorCanvas c, Rgba face, Rgba light, Rgba dark)
    {
        Poly(c, Outline, 50f, 2f, 80f, 32f, 66f, 96f, 34f, 96f, 20f, 32f);
        Poly(c, dark, 50f, 9f, 74f, 33f, 62f, 90f, 38f, 90f, 26f, 33f);
        Poly(c, face, 50f, 9f, 74f, 33f, 62f, 90f, 50f, 90f);
        Poly(c, light, 50f, 9f, 50f, 90f, 38f, 90f, 26f, 33f);
    }

    // A ticket, turned a little: notched ends, a perforation towards one end and a white star on the stub side.
    private static void TicketCard(VectorCanvas c, Rgba face)
    {
        var turn = -14f * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn);
        float[] Turned(params float[] xy)
        {
            var o = new float[xy.Length];
            for (var i = 0; i < xy.Length; i += 2)
            {
                float x = xy[i] - 50f, y = xy[i + 1] - 50f;
                o[i] = 50f + x * cos - y * sin;
                o[i + 1] = 50f + x * sin + y * cos;
            }
            return o;
        }
        void Rect(Rgba color, float x0, float y0, float x1, float y1) => Poly(c, color, Turned(x0, y0, x1, y0, x1, y1, x0, y1));
        Rect(Outline, 8f, 26f, 92f, 74f);
        Rect(face, 13f, 31f, 87f, 69f);
        Rect(Mix(face, White, 0.3f), 13f, 31f, 87f, 40f);
        Rect(Mix(face, Outline, 0.35f), 13f, 63f, 87f, 69f);
        foreach (var x in new[] { 8f, 92f })
        {
            var (cx, cy) = (50f + (x - 50f) * cos, 50f + (x - 50f) * sin);
            Disc(c, cx, cy, 7f, Outline);
        }
        for (var i = 0; i < 5; i++) Rect(Mix(face, Outline, 0.55f), 64f, 34f + i * 7f, 68f, 38f + i * 7f);
        var star = Turned(38f, 50f);
        c.FillPolygon(VectorCanvas.Star(P(star[0], star[1]), 5, 15f * U, 6.8f * U), Outline);
        c.FillPolygon(VectorCanvas.Star(P(star[0], star[1]), 5, 11.5f * U, 5.2f * U), White);
    }

    private static void House(VectorCanvas c)
    {
        Poly(c, Outline, 50f, 6f, 96f, 46f, 86f, 46f, 86f, 94f, 14f, 94f, 14f, 46f, 4f, 46f);
        Rounded(c, 20f, 42f, 60f, 46f, 2f, new Rgba(0xF2, 0xE6, 0xD0));
        Poly(c, new Rgba(0xD8, 0x4A, 0x3A), 50f, 13f, 87f, 45f, 13f, 45f);
        Rounded(c, 42f, 60f, 16f, 28f, 2f, new Rgba(0x7A, 0x4A, 0x2A));
        Rounded(c, 26f, 52f, 12f, 12f, 1f, new Rgba(0x5C, 0xB8, 0xF0));
        Rounded(c, 62f, 52f, 12f, 12f, 1f, new Rgba(0x5C, 0xB8, 0xF0));
    }

    private static Rgba Shade(Rgba a, float t) =>
        new((byte)(a.R + (Outline.R - a.R) * t), (byte)(a.G + (Outline.G - a.G) * t), (byte)(a.B + (Outline.B - a.B) * t), a.A);

    /// <summary>A building's front by its kind, in its style's colours: each kind keeps its own outline (a shop's
    /// awning, a bar's glowing sign, a block of flats' rows of windows, a warehouse's gable, a garage's roller door, an
    /// office's glass), so the pictures tell the buildings apart at a glance.</summary>
    private static void BuildingFront(VectorCanvas c, BuildingKind kind, BuildingStyle style)
    {
        var glass = new Rgba(0x5C, 0xB8, 0xF0);
        var lit = new Rgba(0xFF, 0xD8, 0x7A);
        switch (kind)
        {
            case BuildingKind.Apartment:
                Rounded(c, 18f, 6f, 64f, 90f, 3f, Outline);
                Rounded(c, 23f, 11f, 54f, 80f, 1f, style.Wall);
                Rounded(c, 20f, 8f, 60f, 8f, 1f, style.Roof);
                for (var row = 0; row < 4; row++)
                for (var col = 0; col < 3; col++)
                    Rounded(c, 28f + col * 17f, 22f + row * 14f, 10f, 9f, 1f, (row + col) % 3 == 0 ? lit : glass);
                Rounded(c, 43f, 78f, 14f, 13f, 1f, style.Door);
                break;
            case BuildingKind.Office:
                Rounded(c, 24f, 4f, 52f, 92f, 3f, Outline);
                Rounded(c, 29f, 9f, 42f, 82f, 1f, style.Wall);
                for (var row = 0; row < 6; row++)
                    Rounded(c, 32f, 13f + row * 11f, 36f, 6f, 1f, row % 2 == 0 ? glass : Shade(glass, 0.25f));
                Rounded(c, 42f, 80f, 16f, 11f, 1f, Shade(glass, 0.4f));
                break;
            case BuildingKind.Warehouse:
                Poly(c, Outline, 50f, 14f, 97f, 46f, 92f, 46f, 92f, 94f, 8f, 94f, 8f, 46f, 3f, 46f);
                Poly(c, style.Roof, 50f, 20f, 89f, 45f, 11f, 45f);
                Rounded(c, 13f, 45f, 74f, 44f, 1f, style.Wall);
                Rounded(c, 34f, 56f, 32f, 33f, 1f, Shade(style.Door, 0.2f));
                for (var i = 0; i < 4; i++) Rounded(c, 36f, 60f + i * 7f, 28f, 2f, 0f, Shade(style.Door, 0.5f));
                Rounded(c, 17f, 50f, 12f, 8f, 1f, style.Accent);
                Rounded(c, 71f, 50f, 12f, 8f, 1f, style.Accent);
                break;
            case BuildingKind.Garage:
                Rounded(c, 6f, 28f, 88f, 68f, 3f, Outline);
                Rounded(c, 11f, 33f, 78f, 58f, 1f, style.Wall);
                Rounded(c, 8f, 28f, 84f, 9f, 1f, style.Roof);
                Rounded(c, 30f, 40f, 40f, 10f, 2f, style.Sign);
                Rounded(c, 20f, 56f, 60f, 35f, 1f, new Rgba(0xB8, 0xBE, 0xC8));
                for (var i = 0; i < 5; i++) Rounded(c, 20f, 60f + i * 6.5f, 60f, 2f, 0f, new Rgba(0x80, 0x86, 0x92));
                break;
            case BuildingKind.Bar:
                Rounded(c, 10f, 20f, 80f, 76f, 3f, Outline);
                Rounded(c, 15f, 25f, 70f, 66f, 1f, style.Wall);
                Rounded(c, 12f, 20f, 76f, 8f, 1f, style.Roof);
                Rounded(c, 26f, 32f, 48f, 14f, 7f, Outline);
                Rounded(c, 29f, 35f, 42f, 8f, 4f, style.Sign);
                Rounded(c, 20f, 54f, 18f, 16f, 2f, lit);
                Rounded(c, 62f, 54f, 18f, 16f, 2f, lit);
                Rounded(c, 42f, 56f, 16f, 35f, 1f, style.Door);
                Rounded(c, 40f, 52f, 20f, 4f, 1f, style.Accent);
                break;
            default:
                Rounded(c, 10f, 20f, 80f, 76f, 3f, Outline);
                Rounded(c, 15f, 25f, 70f, 66f, 1f, style.Wall);
                Rounded(c, 12f, 20f, 76f, 8f, 1f, style.Roof);
                Rounded(c, 22f, 31f, 56f, 10f, 2f, style.Sign);
                // A striped awning over the shop window and the door.
                Poly(c, Outline, 10f, 46f, 90f, 46f, 94f, 60f, 6f, 60f);
                for (var i = 0; i < 6; i++)
                {
                    var x = 12f + i * 13f;
                    Poly(c, i % 2 == 0 ? style.Accent : White, x, 48f, x + 13f, 48f, x + 14f, 58f, x - 1f, 58f);
                }
                Rounded(c, 20f, 64f, 30f, 22f, 1f, glass);
                Rounded(c, 58f, 64f, 18f, 27f, 1f, style.Door);
                break;
        }
    }

    private static void Padlock(VectorCanvas c)
    {
        c.StrokeArc(P(50f, 40f), 20f * U, 16f * U, 180f, 360f, Outline);
        Line(c, 16f, Outline, 30f, 40f, 30f, 52f);
        Line(c, 16f, Outline, 70f, 40f, 70f, 52f);
        c.StrokeArc(P(50f, 40f), 20f * U, 8f * U, 180f, 360f, new Rgba(0xC8, 0xCE, 0xDA));
        Line(c, 8f, new Rgba(0xC8, 0xCE, 0xDA), 30f, 40f, 30f, 52f);
        Line(c, 8f, new Rgba(0xC8, 0xCE, 0xDA), 70f, 40f, 70f, 52f);
        Rounded(c, 14f, 46f, 72f, 50f, 10f, Outline);
        Rounded(c, 19f, 51f, 62f, 40f, 7f, Gold);
        Rounded(c, 19f, 51f, 62f, 10f, 5f, GoldLight);
        Disc(c, 50f, 67f, 7f, Outline);
        Poly(c, Outline, 46f, 68f, 54f, 68f, 56f, 82f, 44f, 82f);
    }

    private static void Person(VectorCanvas c)
    {
        Disc(c, 50f, 30f, 22f, Outline);
        Rounded(c, 14f, 54f, 72f, 44f, 22f, Outline);
        Disc(c, 50f, 30f, 17f, new Rgba(0xF0, 0xC2, 0x96));
        Rounded(c, 19f, 59f, 62f, 34f, 17f, new Rgba(0x3D, 0x8B, 0xE0));
    }

    // A worker's place: a white head-and-shoulders figure, tinted by the image.
    private static void Silhouette(VectorCanvas c)
    {
        Disc(c, 50f, 32f, 18f, White);
        c.FillPath([VectorCanvas.RoundedRect(18f * U, 56f * U, 64f * U, 60f * U, 24f * U)], White);
    }

    private static void Clock(VectorCanvas c)
    {
        Disc(c, 50f, 52f, 44f, Outline);
        Disc(c, 50f, 52f, 37f, White);
        Rounded(c, 40f, 2f, 20f, 10f, 3f, Outline);
        Line(c, 8f, Outline, 50f, 52f, 50f, 28f);
        Line(c, 8f, Outline, 50f, 52f, 66f, 60f);
    }

    private static void Sword(VectorCanvas c)
    {
        Line(c, 22f, Outline, 22f, 78f, 80f, 20f);
        Line(c, 13f, new Rgba(0xDD, 0xE3, 0xEE), 28f, 72f, 80f, 20f);
        Line(c, 16f, Outline, 18f, 58f, 42f, 82f);
        Line(c, 8f, GoldDark, 18f, 58f, 42f, 82f);
        Line(c, 12f, Outline, 12f, 88f, 28f, 72f);
        Line(c, 6f, new Rgba(0x7A, 0x4A, 0x2A), 12f, 88f, 28f, 72f);
    }

    private static void Shield(VectorCanvas c)
    {
        Poly(c, Outline, 50f, 2f, 92f, 16f, 88f, 56f, 50f, 98f, 12f, 56f, 8f, 16f);
        Poly(c, new Rgba(0x3D, 0x8B, 0xE0), 50f, 9f, 85f, 21f, 81f, 54f, 50f, 89f, 19f, 54f, 15f, 21f);
        Poly(c, new Rgba(0x8C, 0xC4, 0xF5), 50f, 9f, 50f, 89f, 19f, 54f, 15f, 21f);
    }

    private static void Heart(VectorCanvas c)
    {
        Vector2[] HeartShape(float inset)
        {
            var points = new List<Vector2>();
            for (var i = 0; i <= 64; i++)
            {
                var t = i / 64f * MathF.PI * 2f;
                var x = 16f * MathF.Pow(MathF.Sin(t), 3f);
                var y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
                var k = (2.75f - inset) * U;
                points.Add(new Vector2(50f * U + x * k, 46f * U - y * k));
            }
            return points.ToArray();
        }
        c.FillPolygon(HeartShape(0f), Outline);
        c.FillPolygon(HeartShape(0.35f), new Rgba(0xE5, 0x3B, 0x4A));
        Disc(c, 33f, 33f, 7f, new Rgba(0xFF, 0x9A, 0xA4));
    }

    private static void Fist(VectorCanvas c)
    {
        var skin = new Rgba(0xF0, 0xB8, 0x88);
        Rounded(c, 14f, 22f, 72f, 62f, 18f, Outline);
        Rounded(c, 20f, 28f, 60f, 50f, 13f, skin);
        for (var i = 0; i < 3; i++) Line(c, 4f, Outline, 35f + i * 15f, 30f, 35f + i * 15f, 52f);
        Line(c, 5f, Outline, 22f, 54f, 60f, 54f);
        Rounded(c, 30f, 76f, 40f, 20f, 4f, Outline);
        Rounded(c, 35f, 78f, 30f, 14f, 3f, new Rgba(0xD0, 0x4A, 0x3A));
    }

    private static void Crosshair(VectorCanvas c)
    {
        c.FillRing(P(50f, 50f), 42f * U, 26f * U, Outline);
        c.FillRing(P(50f, 50f), 37f * U, 31f * U, White);
        foreach (var (x0, y0, x1, y1) in new[] { (50f, 4f, 50f, 30f), (50f, 70f, 50f, 96f), (4f, 50f, 30f, 50f), (70f, 50f, 96f, 50f) })
        {
            Line(c, 12f, Outline, x0, y0, x1, y1);
            Line(c, 5f, White, x0, y0, x1, y1);
        }
        Disc(c, 50f, 50f, 8f, Outline);
        Disc(c, 50f, 50f, 4.5f, new Rgba(0xE5, 0x3B, 0x4A));
    }

    private static void Bomb(VectorCanvas c)
    {
        Disc(c, 44f, 58f, 38f, Outline);
        Disc(c, 44f, 58f, 32f, new Rgba(0x3A, 0x40, 0x52));
        Disc(c, 32f, 46f, 9f, new Rgba(0x7A, 0x84, 0x9C));
        Rounded(c, 56f, 16f, 20f, 18f, 3f, Outline);
        Line(c, 6f, new Rgba(0xC8, 0xA8, 0x70), 66f, 18f, 74f, 8f, 84f, 10f);
        c.FillPolygon(VectorCanvas.Star(P(88f, 10f), 6, 11f * U, 5f * U), Gold);
    }

    // A hand grenade: an egg-shaped olive body cut into segments by dark grooves, the fuse cap on top, the lever running
    // from the cap down the right side, and the pin's ring hanging at the cap's left.
    private static void HandGrenade(VectorCanvas c)
    {
        var olive = new Rgba(0x6E, 0x80, 0x3E);
        var oliveLight = new Rgba(0x9A, 0xAE, 0x5C);
        var groove = new Rgba(0x3E, 0x4A, 0x22);
        var metal = new Rgba(0x8C, 0x94, 0xA0);
        var metalDark = new Rgba(0x4A, 0x50, 0x5C);
        // The pin's ring behind everything, so the cap hides where it goes in.
        c.FillRing(P(22f, 26f), 13f * U, 6f * U, Outline);
        c.FillRing(P(22f, 26f), 10.5f * U, 8.5f * U, metal);
        // The lever: a bent strip from the cap over to the body's right side.
        Line(c, 11f, Outline, 58f, 22f, 74f, 26f, 76f, 62f);
        Line(c, 6f, metal, 58f, 22f, 74f, 26f, 76f, 62f);
        // The body, an upright oval with a dark rim.
        c.FillPath([Oval(50f, 62f, 32f, 35f)], Outline);
        c.FillPath([Oval(50f, 62f, 27f, 30f)], olive);
        // The segments: two grooves across and three down, curved with the body.
        Line(c, 4f, groove, 24f, 52f, 37f, 55f, 50f, 56f, 63f, 55f, 76f, 52f);
        Line(c, 4f, groove, 24f, 72f, 37f, 75f, 50f, 76f, 63f, 75f, 76f, 72f);
        Line(c, 4f, groove, 37f, 34f, 33f, 50f, 33f, 74f, 37f, 90f);
        Line(c, 4f, groove, 50f, 32f, 50f, 92f);
        Line(c, 4f, groove, 63f, 34f, 67f, 50f, 67f, 74f, 63f, 90f);
        Disc(c, 40f, 44f, 5f, oliveLight);
        // The fuse cap seated on the body's top, and the pin's shank into it.
        Line(c, 5f, Outline, 24f, 26f, 40f, 24f);
        Rounded(c, 38f, 14f, 24f, 20f, 4f, Outline);
        Rounded(c, 41f, 17f, 18f, 14f, 3f, metalDark);
        Rounded(c, 43f, 18f, 6f, 6f, 2f, metal);
    }

    private static Vector2[] Oval(float cx, float cy, float rx, float ry)
    {
        var points = new Vector2[48];
        for (var i = 0; i < points.Length; i++)
        {
            var a = i / (float)points.Length * MathF.PI * 2f;
            points[i] = P(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return points;
    }

    private static void Question(VectorCanvas c)
    {
        Disc(c, 50f, 50f, 46f, Outline);
        Disc(c, 50f, 50f, 40f, new Rgba(0x70, 0x78, 0x88));
        c.StrokeArc(P(50f, 38f), 14f * U, 10f * U, 180f, 405f, White);
        Line(c, 10f, White, 59f, 48f, 50f, 56f, 50f, 62f);
        Disc(c, 50f, 76f, 6.5f, White);
    }

    private static void Bullet(VectorCanvas c)
    {
        Poly(c, Outline, 38f, 30f, 50f, 4f, 62f, 30f, 66f, 96f, 34f, 96f);
        Poly(c, Gold, 42f, 32f, 50f, 12f, 58f, 32f, 58f, 70f, 42f, 70f);
        Poly(c, GoldLight, 42f, 32f, 50f, 12f, 50f, 70f, 42f, 70f);
        Rounded(c, 40f, 72f, 20f, 19f, 2f, GoldDark);
    }

    private static void Lightning(VectorCanvas c)
    {
        Poly(c, Outline, 58f, 2f, 14f, 58f, 44f, 58f, 34f, 98f, 86f, 38f, 56f, 38f, 72f, 2f);
        Poly(c, new Rgba(0xFF, 0xD4, 0x3A), 58f, 9f, 24f, 52f, 51f, 52f, 43f, 84f, 76f, 44f, 48f, 44f, 62f, 9f);
    }

    private static void BuffArrow(VectorCanvas c, bool team)
    {
        var face = team ? new Rgba(0xE0, 0xA8, 0x2E) : new Rgba(0x3C, 0xB3, 0x71);
        Disc(c, 50f, 50f, 46f, Outline);
        Disc(c, 50f, 50f, 40f, face);
        Poly(c, White, 50f, 18f, 76f, 48f, 60f, 48f, 60f, 78f, 40f, 78f, 40f, 48f, 24f, 48f);
        if (!team) return;
        Disc(c, 22f, 74f, 9f, White);
        Disc(c, 78f, 74f, 9f, White);
    }

    private static void Hand(VectorCanvas c)
    {
        Disc(c, 50f, 50f, 46f, Outline);
        Disc(c, 50f, 50f, 40f, new Rgba(0x3D, 0x8B, 0xE0));
        Rounded(c, 30f, 44f, 40f, 34f, 12f, White);
        for (var i = 0; i < 4; i++) Rounded(c, 30f + i * 10.5f, 22f + (i is 1 or 2 ? -4f : 2f), 8f, 30f, 4f, White);
        Line(c, 8f, White, 32f, 62f, 20f, 48f);
    }

    // The tutorial's hand: a white glove seen from its back, the index finger pointing straight up (its tip at the
    // top middle), the other fingers curled into the fist, the thumb along its left side and a cuff at the wrist.
    private static void PointingHand(VectorCanvas c)
    {
        var glove = new Rgba(0xFA, 0xF7, 0xEE);
        var shade = new Rgba(0xD9, 0xD4, 0xC6);
        var cuff = new Rgba(0x9F, 0xB6, 0xD8);
        void Shape(float x, float y, float w, float h, float r, Rgba fill, float rim = 4f)
        {
            Rounded(c, x - rim, y - rim, w + 2f * rim, h + 2f * rim, r + rim, Outline);
            Rounded(c, x, y, w, h, r, fill);
        }
        // Outlines first, so that the fist, thumb and cuff join into one silhouette with a single rim around it.
        Rounded(c, 28f, 40f, 60f, 50f, 18f, Outline);
        Rounded(c, 12f, 50f, 36f, 22f, 11f, Outline);
        Rounded(c, 36f, 82f, 46f, 18f, 6f, Outline);
        Rounded(c, 32f, 44f, 52f, 42f, 14f, glove);
        Rounded(c, 16f, 54f, 28f, 14f, 7f, glove);
        // The curled fingers' knuckles in a row at the top of the fist, then the pointing finger in front of them.
        for (var i = 0; i < 3; i++) Shape(55f + i * 10f, 38f + i * 3f, 10f, 18f, 5f, glove, rim: 2.5f);
        Rounded(c, 36f, 2f, 24f, 48f, 12f, Outline);
        Rounded(c, 40f, 6f, 16f, 50f, 8f, glove);
        Line(c, 3f, shade, 44f, 14f, 52f, 14f);
        Rounded(c, 40f, 86f, 38f, 10f, 4f, cuff);
    }

    // Two quavers joined by their beam, white to be tinted.
    private static void MusicNotes(VectorCanvas c)
    {
        c.FillPath([Ellipse(30f, 76f, 14f, 10f)], White);
        c.FillPath([Ellipse(70f, 68f, 14f, 10f)], White);
        Line(c, 8f, White, 40f, 76f, 40f, 24f);
        Line(c, 8f, White, 80f, 68f, 80f, 16f);
        Poly(c, White, 36f, 20f, 84f, 10f, 84f, 26f, 36f, 36f);
    }

    // A loudspeaker with two sound waves, white to be tinted.
    private static void Speaker(VectorCanvas c)
    {
        Rounded(c, 10f, 36f, 22f, 28f, 4f, White);
        Poly(c, White, 28f, 36f, 54f, 14f, 54f, 86f, 28f, 64f);
        c.StrokeArc(P(54f, 50f), 18f * U, 8f * U, -48f, 48f, White);
        c.StrokeArc(P(54f, 50f), 34f * U, 8f * U, -48f, 48f, White);
    }

    // A phone with buzz marks either side, white to be tinted.
    private static void BuzzingPhone(VectorCanvas c)
    {
        c.StrokeRoundedRect(32f * U, 10f * U, 36f * U, 80f * U, 8f * U, 7f * U, White);
        Disc(c, 50f, 80f, 4f, White);
        Line(c, 6f, White, 20f, 30f, 12f, 40f, 20f, 50f, 12f, 60f, 20f, 70f);
        Line(c, 6f, White, 80f, 30f, 88f, 40f, 80f, 50f, 88f, 60f, 80f, 70f);
    }

    private static Vector2[] Ellipse(float x, float y, float rx, float ry)
    {
        var points = new Vector2[32];
        for (var i = 0; i < points.Length; i++)
        {
            // Tilted a little, as a note's head is.
            var a = i * MathF.Tau / points.Length;
            var (ex, ey) = (MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            const float tilt = -0.35f;
            points[i] = P(x + ex * MathF.Cos(tilt) - ey * MathF.Sin(tilt), y + ex * MathF.Sin(tilt) + ey * MathF.Cos(tilt));
        }
        return points;
    }

    private static void Face(VectorCanvas c, Rgba face, float smile)
    {
        Disc(c, 50f, 50f, 46f, Outline);
        Disc(c, 50f, 50f, 40f, face);
        Disc(c, 36f, 40f, 6f, Outline);
        Disc(c, 64f, 40f, 6f, Outline);
        if (smile > 0f) c.StrokeArc(P(50f, 52f), 20f * U, 7f * U, 20f, 160f, Outline);
        else if (smile < 0f) c.StrokeArc(P(50f, 80f), 20f * U, 7f * U, 200f, 340f, Outline);
        else Line(c, 7f, Outline, 34f, 66f, 66f, 66f);
    }

    // A burst of light behind a prize: twelve white rays narrowing to the centre, long and short in turn, to be tinted.
    private static void Rays(VectorCanvas c)
    {
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            var length = i % 2 == 0 ? 49f : 38f;
            var half = i % 2 == 0 ? 0.13f : 0.10f;
            Poly(c, White, 50f, 50f, 50f + length * MathF.Cos(a - half), 50f + length * MathF.Sin(a - half),
                50f + length * MathF.Cos(a + half), 50f + length * MathF.Sin(a + half));
        }
    }

    private static readonly Rgba Gunmetal = new(0x3A, 0x40, 0x4E);
    private static readonly Rgba GunSteel = new(0x6A, 0x72, 0x84);
    private static readonly Rgba GunDark = new(0x1E, 0x21, 0x2A);
    private static readonly Rgba Wood = new(0x7A, 0x4E, 0x2C);
    private static readonly Rgba LightWood = new(0x9C, 0x68, 0x3A);

    /// <summary>A part of a gun: a closed outline on the 100-unit square and its colour.</summary>
    private readonly record struct GunPart(Rgba Color, float[] Outline);

    private static GunPart Box(Rgba color, float x0, float y0, float x1, float y1) => new(color, [x0, y0, x1, y0, x1, y1, x0, y1]);

    /// <summary>
    /// A gun as one silhouette: every part's outline is first inked a rim wider, so parts that touch or overlap merge
    /// into a single dark shape, then each part is filled in its colour over it. The guard is a bent band of the rim.
    /// </summary>
    private static void Gun(VectorCanvas c, GunPart[] parts, float[]? guard = null)
    {
        const float rim = 5f;
        foreach (var part in parts)
        {
            Poly(c, Outline, part.Outline);
            var closed = new float[part.Outline.Length + 2];
            part.Outline.CopyTo(closed, 0);
            closed[^2] = part.Outline[0];
            closed[^1] = part.Outline[1];
            Line(c, rim, Outline, closed);
        }
        if (guard != null) Line(c, 4.5f, Outline, guard);
        foreach (var part in parts) Poly(c, part.Color, part.Outline);
    }

    // Guns point right, their barrel along the upper half and the grip below, within the square's middle band.
    private static void Pistol(VectorCanvas c) => Gun(c,
    [
        new(Wood, [30f, 44f, 50f, 44f, 45f, 78f, 26f, 76f]),
        Box(Gunmetal, 34f, 42f, 80f, 50f),
        Box(Gunmetal, 18f, 28f, 84f, 44f),
        Box(GunSteel, 20f, 30f, 82f, 34f),
        Box(GunDark, 84f, 31f, 89f, 40f),
        Box(GunDark, 54f, 48f, 57f, 56f),
    ], [48f, 49f, 50f, 60f, 62f, 60f, 64f, 49f]);

    private static void Revolver(VectorCanvas c) => Gun(c,
    [
        new(Wood, [24f, 44f, 42f, 44f, 36f, 78f, 17f, 74f]),
        new(GunDark, [24f, 24f, 31f, 22f, 34f, 32f, 27f, 34f]),
        Box(Gunmetal, 50f, 29f, 92f, 38f),
        Box(GunSteel, 50f, 27f, 90f, 30f),
        Box(GunDark, 88f, 24f, 91f, 28f),
        Box(Gunmetal, 27f, 28f, 54f, 48f),
        Box(GunSteel, 34f, 30f, 52f, 45f),
        Box(GunDark, 34f, 35f, 52f, 37f),
        Box(GunDark, 42f, 47f, 45f, 54f),
    ], [36f, 47f, 38f, 58f, 50f, 58f, 52f, 47f]);

    private static void Shotgun(VectorCanvas c) => Gun(c,
    [
        new(Wood, [3f, 42f, 28f, 36f, 30f, 50f, 5f, 60f]),
        Box(Gunmetal, 26f, 34f, 46f, 49f),
        Box(Gunmetal, 44f, 34f, 96f, 40f),
        Box(GunDark, 44f, 40f, 90f, 45f),
        Box(LightWood, 56f, 38f, 74f, 48f),
        Box(GunSteel, 92f, 31f, 95f, 34f),
        Box(GunDark, 36f, 48f, 39f, 54f),
    ], [31f, 48f, 33f, 56f, 42f, 56f, 44f, 48f]);

    private static void Smg(VectorCanvas c) => Gun(c,
    [
        new(GunSteel, [6f, 32f, 11f, 32f, 11f, 54f, 6f, 54f]),
        new(GunSteel, [9f, 35f, 28f, 35f, 28f, 39f, 9f, 39f]),
        new(GunSteel, [9f, 47f, 28f, 43f, 28f, 47f, 9f, 51f]),
        new(GunDark, [49f, 44f, 58f, 44f, 61f, 76f, 52f, 77f]),
        new(GunDark, [31f, 44f, 42f, 44f, 40f, 70f, 29f, 70f]),
        Box(Gunmetal, 26f, 31f, 77f, 46f),
        Box(GunSteel, 36f, 28f, 64f, 32f),
        Box(GunDark, 76f, 35f, 91f, 41f),
    ]);

    private static void Rifle(VectorCanvas c) => Gun(c,
    [
        new(Wood, [3f, 39f, 30f, 36f, 30f, 50f, 4f, 60f]),
        new(Wood, [32f, 46f, 41f, 46f, 38f, 66f, 29f, 66f]),
        new(GunDark, [46f, 46f, 55f, 46f, 60f, 70f, 51f, 73f]),
        Box(Gunmetal, 28f, 34f, 59f, 48f),
        Box(LightWood, 57f, 36f, 79f, 46f),
        Box(Gunmetal, 77f, 38f, 97f, 42f),
        Box(GunSteel, 42f, 28f, 52f, 35f),
        Box(GunDark, 33f, 21f, 61f, 30f),
        Box(GunSteel, 60f, 20f, 64f, 31f),
    ]);

    // Drawn pointing up, base along the lower edge: the bubble turns it over (and mirrors it for a speaker at the
    // screen's left), so the tip points down at the speaker and the base lies on the balloon's lower edge.
    private static void BubbleTail(VectorCanvas c)
    {
        Poly(c, Outline, 12f, 100f, 88f, 100f, 34f, 0f);
        Poly(c, White, 24f, 100f, 76f, 100f, 36.5f, 14f);
    }
    // A round seal with a saw-toothed rim (a price badge's ground), white to take the badge's colour; its body is a
    // disc of radius 42 that holds the badge's text.
    private static void Burst(VectorCanvas c) => c.FillPolygon(VectorCanvas.Star(P(50f, 50f), 16, 49f * U, 42f * U), White);

    private static void EnemyTurf(VectorCanvas c)
    {
        Disc(c, 50f, 50f, 48f, Outline);
        Disc(c, 50f, 50f, 42f, new Rgba(0xD8, 0x3A, 0x3A));
        Disc(c, 50f, 44f, 26f, Outline);
        Rounded(c, 33f, 50f, 34f, 30f, 8f, Outline);
        Disc(c, 50f, 44f, 22f, White);
        Rounded(c, 37f, 52f, 26f, 24f, 6f, White);
        Disc(c, 41f, 44f, 7f, Outline);
        Disc(c, 59f, 44f, 7f, Outline);
        Poly(c, Outline, 50f, 53f, 45f, 61f, 55f, 61f);
        for (var i = 0; i < 3; i++) Line(c, 3.5f, Outline, 44f + i * 6f, 66f, 44f + i * 6f, 75f);
    }

    private static void MissionGiver(VectorCanvas c)
    {
        Rounded(c, 4f, 8f, 92f, 70f, 22f, Outline);
        Poly(c, Outline, 22f, 70f, 16f, 98f, 52f, 74f);
        Rounded(c, 10f, 14f, 80f, 58f, 17f, White);
        Poly(c, White, 27f, 66f, 24f, 88f, 46f, 68f);
        var mark = new Rgba(0xF0, 0x8A, 0x1A);
        Rounded(c, 44f, 20f, 12f, 32f, 5f, mark);
        Disc(c, 50f, 61f, 6.5f, mark);
    }

    private static void TimedOffer(VectorCanvas c)
    {
        var red = new Rgba(0xE0, 0x4A, 0x4A);
        var redLight = new Rgba(0xF2, 0x70, 0x6A);
        Rounded(c, 8f, 44f, 66f, 52f, 7f, Outline);
        Rounded(c, 13f, 49f, 56f, 42f, 4f, red);
        Rounded(c, 4f, 30f, 74f, 20f, 6f, Outline);
        Rounded(c, 9f, 34f, 64f, 12f, 3f, redLight);
        Rounded(c, 34f, 32f, 14f, 60f, 2f, Gold);
        Disc(c, 32f, 24f, 10f, Outline);
        Disc(c, 50f, 24f, 10f, Outline);
        Disc(c, 32f, 24f, 6f, Gold);
        Disc(c, 50f, 24f, 6f, Gold);
        Disc(c, 74f, 30f, 24f, Outline);
        Disc(c, 74f, 30f, 19f, White);
        Line(c, 5f, Outline, 74f, 30f, 74f, 18f);
        Line(c, 5f, Outline, 74f, 30f, 84f, 35f);
    }
}
