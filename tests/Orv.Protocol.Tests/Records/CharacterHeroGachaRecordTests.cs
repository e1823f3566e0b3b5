/*
 * Pins the JSON and printed forms of the character, exchange, seed, hero, gun and gacha records.
 * Most cases pass a JSON sample to RoundTrip, which returns the record it read for further checks,
 * while Write and Read cover input whose two directions differ. Records are compared by value,
 * except where a list member would make that a comparison by reference. The one piece of logic is
 * ForFilledSegment, which works out the star and segment of an upgrade from a hero's progress.
 */
using System.Text.Json;
using Character.View;
using Character.View.Rpc;
using Gacha.View;
using Gacha.View.Rpc;
using Gun.View;
using Gun.View.Rpc;
using Hero.View;
using Hero.View.Rpc;
using Menjachnica.View;
using Menjachnica.View.Rpc;
using Randomizer.View;
using static Orv.Protocol.Tests.Records.RecordJson;

namespace Orv.Protocol.Tests.Records;

public class CharacterExchangeSeedRecordTests
{
    [Fact]
    public void CharacterRecords()
    {
        Assert.Equal("{\"level\":12}", Write(new UpgradeCharacterLevelArgs(12)));
        // A null level is left out rather than written as null.
        Assert.Equal("{}", Write(new UpgradeCharacterLevelArgs(null)));
        RoundTrip<GetCharacterResponse>("{\"character\":{\"characterLevel\":9}}");
        Assert.Equal("GetCharacterResponse { Character = CharacterView { CharacterLevel = 9 } }", new GetCharacterResponse(new CharacterView(9)).ToString());
    }

    [Fact]
    public void ExchangeDatesTravelAsText()
    {
        // The date is ISO text with its milliseconds kept, unlike dates that use a Unix
        // millisecond converter.
        var args = RoundTrip<ExchangeArgs>("{\"exchangeId\":31,\"exchangedAt\":\"2026-12-26T10:00:00.123Z\"}");
        Assert.Equal(Utc(2026, 12, 26, 10, 0, 0, 123), args.ExchangedAt);
        RoundTrip<ExchangeLimitView>("{\"exchangeId\":31,\"resetAt\":\"2026-12-27T00:00:00Z\",\"currentCount\":2}");
        // An explicit null and an absent resetAt both read as null.
        Assert.Null(Read<ExchangeLimitView>("{\"exchangeId\":31,\"resetAt\":null,\"currentCount\":2}").ResetAt);
        Assert.Null(Read<ExchangeLimitView>("{\"exchangeId\":31}").ResetAt);
        // The same kind of moment given as a number of milliseconds is refused, so text is the
        // only accepted form.
        Assert.Throws<JsonException>(() => Read<ExchangeLimitView>("{\"exchangeId\":31,\"resetAt\":1798279200000}"));
    }

    [Fact]
    public void SeedReadsGuidAndNumberInEitherForm()
    {
        // The seed is negative and far beyond the 32-bit range, so the member has to stay a 64-bit
        // signed number. It is written bare but also read from a quoted string.
        var seed = RoundTrip<SeedView>("{\"userId\":\"16fd2706-8baf-433b-82eb-8c7fada847da\",\"currentSeed\":-4200000000123}");
        Assert.Equal(seed, Read<SeedView>("{\"userId\":\"16fd2706-8baf-433b-82eb-8c7fada847da\",\"currentSeed\":\"-4200000000123\"}"));
        Assert.Equal("SeedView { UserId = 16fd2706-8baf-433b-82eb-8c7fada847da, CurrentSeed = -4200000000123 }", seed.ToString());
        // A Guid without hyphens is rejected.
        Assert.Throws<JsonException>(() => Read<SeedView>("{\"userId\":\"16fd27068baf433b82eb8c7fada847da\"}"));
    }
}

public class HeroAndGunRecordTests
{
    /// <summary>
    /// The inputs are the progress after filling. With segments left over, the upgrade belongs to
    /// the star in progress: 2 stars and 3 segments give star 3, segment 3. With 0 segments, the
    /// fill has just completed a star: 3 stars and 0 segments give star 3, segment 5, as a star has
    /// five segments. No row covers 0 stars with 0 segments.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3, 3)]
    [InlineData(0, 1, 1, 1)]
    [InlineData(3, 0, 3, 5)]
    [InlineData(1, 0, 1, 5)]
    public void StarSegmentNamesTheSegmentJustFilled(int stars, int segments, int expectedStar, int expectedSegment)
    {
        // The hero id and the cost pass through unchanged; only star and segment are worked out.
        var args = UpgradeStarLevelArgs.ForFilledSegment(8, stars, segments, new UpgradeStarLevelCost(10, 0));
        Assert.Equal(new UpgradeStarLevelArgs(8, expectedStar, expectedSegment, new UpgradeStarLevelCost(10, 0)), args);
    }

    [Fact]
    public void HeroRecordsRoundTrip()
    {
        var hero = RoundTrip<HeroView>("{\"id\":1001,\"level\":15,\"starCount\":2,\"starSegmentCount\":3,\"skills\":[{\"skillId\":5001,\"level\":4},{\"skillId\":5002,\"level\":1}]}");
        Assert.Equal(new SkillProgressView(5001, 4), hero.Skills![0]);
        // Checks only the start, because Skills is a list and its printed form is not pinned.
        Assert.StartsWith("HeroView { Id = 1001, Level = 15, StarCount = 2, StarSegmentCount = 3, Skills = ", hero.ToString());
        RoundTrip<UpgradeStarLevelArgs>("{\"heroId\":1001,\"star\":3,\"starSegment\":5,\"cost\":{\"heroShardAmount\":40,\"universalShardAmount\":0}}");
        Assert.Equal("UpgradeStarLevelArgs { HeroId = 1, Star = 1, StarSegment = 2, Cost = UpgradeStarLevelCost { HeroShardAmount = 3, UniversalShardAmount = 4 } }",
            new UpgradeStarLevelArgs(1, 1, 2, new UpgradeStarLevelCost(3, 4)).ToString());
        RoundTrip<UpgradeHeroLevelArgs>("{\"heroId\":1001,\"level\":16}");
        RoundTrip<UpgradeSkillLevelArgs>("{\"heroId\":1001,\"skillId\":5001,\"level\":5}");
        RoundTrip<SummonHeroArgs>("{\"heroId\":1002}");
        RoundTrip<GetHeroesResponse>("{\"heroes\":[{\"id\":1,\"level\":1,\"starCount\":0,\"starSegmentCount\":0,\"skills\":[]}]}");
        // Absent numbers read as 0 and an absent list as null, so Skills needs a null check even
        // though an empty list is written as [].
        Assert.Equal(new HeroView(7, 0, 0, 0, null), Read<HeroView>("{\"id\":7}"));
    }

    [Fact]
    public void GunRecordsRoundTrip()
    {
        Assert.Equal("{\"gunId\":3}", Write(new UpgradeGunLevelArgs(3, null)));
        // Level is nullable in the arguments, so absence stays visible as null; in GunView below,
        // an absent level reads as 0.
        Assert.Null(Read<UpgradeGunLevelArgs>("{\"gunId\":3}").Level);
        RoundTrip<UpgradeGunLevelArgs>("{\"gunId\":3,\"level\":1}");
        RoundTrip<EquipGunArgs>("{\"gunId\":3}");
        RoundTrip<GetGunsResponse>("{\"equippedGunId\":3,\"guns\":[{\"gunId\":3,\"level\":2}]}");
        Assert.Equal(new GunView(3, 0), Read<GunView>("{\"gunId\":3}"));
        Assert.Equal("GunView { GunId = 3, Level = 2 }", new GunView(3, 2).ToString());
    }
}

public class GachaRecordTests
{
    [Fact]
    public void GachaRecordsRoundTrip()
    {
        var spin = RoundTrip<GachaSpinArgs>("{\"gachaId\":2,\"spinCount\":2,\"rewards\":[{\"poolId\":1,\"rewardId\":11},{\"poolId\":2,\"rewardId\":27}]}");
        Assert.Equal(2, spin.Rewards!.Count);
        var free = new GachaFreeSpinArgs(2, Utc(2026, 12, 26, 9, 59, 58, 10), new GachaRewardView(1, 12));
        // The 10 milliseconds are written as .01 because trailing zeros are dropped. The spelling
        // spinedAt is the name used in the JSON and must be kept.
        Assert.Equal("{\"gachaId\":2,\"spinedAt\":\"2026-12-26T09:59:58.01Z\",\"reward\":{\"poolId\":1,\"rewardId\":12}}", Write(free));
        // Whole-record equality works here because the single reward is itself a record;
        // GachaSpinArgs holds a list, so its test checks the count instead.
        Assert.Equal(free, RoundTrip<GachaFreeSpinArgs>(Write(free)));
        // An empty list is kept as [], unlike a null member, which is left out.
        RoundTrip<GachaCollectBonusArgs>("{\"gachaId\":2,\"bonusIds\":[]}");
        RoundTrip<GachaGetStateResponse>("{\"gachas\":[{\"gachaId\":2,\"totalSpinCount\":57,\"spinCountSinceLastBonus\":7,\"lastBonusId\":3}]}");
        RoundTrip<GachaSpinView>("{\"rewards\":[]}");
        RoundTrip<GachaBonusView>("{\"lastBonusId\":4}");
        Assert.Equal("GachaRewardView { PoolId = 1, RewardId = 12 }", new GachaRewardView(1, 12).ToString());
    }
}
