/*
 * Reads the player state in one forward pass over the JSON tokens. Create wraps a StateReader in a
 * HandReadConverter; the StateReader turns each member name into an index, passes the value to a
 * nested reader, a list helper or the generated code, and calls the record's constructor once the
 * object closes. The nested readers gather their members in a tuple and build one record each. A
 * refusal at any depth travels up as null or false to the converter, which rewinds and reads the
 * state again with the generated code. Names, switch arms and constructor arguments depend on each
 * other's order.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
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

namespace ApiGateway.Api;

/// <summary>
/// The hand reader of the player state (<see cref="GetStateResponse"/>) and of the records it holds in lists (quests,
/// heroes and their skills, items, buildings, completed missions, tutorials, residents, turfs, guns, offers and the
/// rest). The generated code builds such records through an array of boxed constructor arguments; these build them
/// directly. Any other form of the state is read whole by the generated code.
/// </summary>
internal static class StateRecordReaders
{
    /// <param name="generatedOptions">The same settings without this reader, which it falls back on.</param>
    public static JsonConverter Create(JsonSerializerOptions generatedOptions)
        => new HandReadConverter<GetStateResponse>(new StateReader(generatedOptions), generatedOptions);

    /// <summary>
    /// Keeps its members in locals instead of a tuple, so it runs the NextMember loop itself. It
    /// follows the rules of the tuple readers with no member required: one that is absent stays
    /// null, just as one written as null does where null is accepted.
    /// </summary>
    private sealed class StateReader(JsonSerializerOptions generatedOptions) : RecordReader<GetStateResponse>(generatedOptions)
    {
        /// <summary>
        /// A name's position is its index in the switch of TryRead, so a name added or moved here
        /// needs its arm to follow. The 26 names leave room for 6 more before MemberNames throws.
        /// Any order of members in the JSON is accepted, but the order written by the server is the
        /// quickest: NextMember starts its search at the count of members seen, so after the first
        /// three it tries "turfs" first.
        /// </summary>
        private static readonly byte[][] Members = MemberNames(
            "respectRank", "completedChapters", "completedTimedPacks", "turfs", "completedMissions", "equippedGun", "guns", "character",
            "seed", "gachas", "heroes", "refillables", "inventory", "quests", "dailyQuests", "persistentBonuses", "temporaryBonuses",
            "resourceProducers", "buildings", "buildingQueues", "offers", "rewardPlans", "tutorials", "residents",
            "completedMapObjectMissions", "exchangeLimits");

        /// <summary>
        /// One instance of each nested reader serves all elements of its lists and all later reads.
        /// That works because the members being gathered live in locals of TryRead; the fields hold
        /// only names, settings, delegates, other readers and converters.
        /// </summary>
        private readonly TurfReader _turfs = new(generatedOptions);
        /// <summary>
        /// Missions and map object missions have the same JSON members, so both use
        /// CompletionReader and differ only in the delegate that makes the record.
        /// </summary>
        private readonly CompletionReader<MissionView> _missions = new(generatedOptions, static (id, at) => new MissionView(id, at));
        private readonly GunReader _guns = new(generatedOptions);
        private readonly GachaReader _gachas = new(generatedOptions);
        private readonly HeroReader _heroes = new(generatedOptions, new SkillProgressReader(generatedOptions));
        private readonly InventoryReader _inventory = new(generatedOptions);
        private readonly QuestReader _quests = new(generatedOptions);
        private readonly TemporaryBonusReader _bonuses = new(generatedOptions);
        private readonly ProducerReader _producers = new(generatedOptions);
        private readonly BuildingReader _buildings = new(generatedOptions);
        /// <summary>
        /// Rewards name their count "amount" where inventory items say "quantity"; the name is
        /// passed in and the rest of ItemReader is shared. The one reward reader serves both the
        /// reward and the price list of an offer.
        /// </summary>
        private readonly OfferReader _offers = new(generatedOptions, new ItemReader<RewardView>(generatedOptions, "amount", static (type, id, amount) => new RewardView(type, id, amount)));
        private readonly RewardPlanReader _plans = new(generatedOptions, new RewardPlanDayReader(generatedOptions));
        private readonly TutorialReader _tutorials = new(generatedOptions);
        private readonly ResidentReader _residents = new(generatedOptions);
        private readonly CompletionReader<MapObjectMissionView> _mapObjectMissions = new(generatedOptions, static (id, at) => new MapObjectMissionView(id, at));
        private readonly ExchangeLimitReader _exchangeLimits = new(generatedOptions);

        internal override GetStateResponse? TryRead(ref Utf8JsonReader reader)
        {
            // A value that is not an object is refused before anything is consumed, and the
            // generated code then decides what it gives.
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            // This member, like character, seed, refillables and buildingQueues, has no hand
            // reader: the generated code reads its value in place. An unusual form inside it, such
            // as an unknown member, therefore does not discard the rest of the hand-read state;
            // only an exception does, which the converter catches before it starts again.
            RespectRankView? respectRank = null;
            List<long>? completedChapters = null, completedTimedPacks = null;
            List<TurfView>? turfs = null;
            List<MissionView>? completedMissions = null;
            long? equippedGun = null;
            List<GunView>? guns = null;
            CharacterView? character = null;
            SeedView? seed = null;
            List<GachaView>? gachas = null;
            List<HeroView>? heroes = null;
            // The declared type matters here: Generated infers its type argument from the out
            // variable, so this declaration also decides which type information is looked up. The
            // same holds for buildingQueues.
            IReadOnlyList<RefillableView>? refillables = null;
            InventoryView? inventory = null;
            List<QuestView>? quests = null, dailyQuests = null;
            List<int>? persistentBonuses = null;
            List<TemporaryBonusInfo>? temporaryBonuses = null;
            List<ProducerInfo>? resourceProducers = null;
            List<BuildingInfo>? buildings = null;
            IReadOnlyList<BuildingQueueInfo>? buildingQueues = null;
            List<OfferView>? offers = null;
            List<RewardPlanView>? rewardPlans = null;
            List<TutorialView>? tutorials = null;
            List<ResidentInfo>? residents = null;
            List<MapObjectMissionView>? completedMapObjectMissions = null;
            List<ExchangeLimitView>? exchangeLimits = null;
            // Bit i is set once name i has been read. The mask serves to refuse a repeated name
            // and to place the start of the next search: after respectRank and completedChapters
            // it is 3, two bits are set, and the search starts at index 2, completedTimedPacks.
            var seen = 0;
            int member;
            // Both the end of the object (-1) and a name that is unknown or repeated (-2) end the
            // loop; the return statement tells them apart.
            while ((member = NextMember(ref reader, Members, ref seen)) >= 0)
            {
                // Each arm must move the reader from the name to the value and leave it on the
                // value's last token, because NextMember then steps straight to the next name. The
                // last arm stands for index 25, the highest NextMember can give. A 27th name added
                // without an arm of its own would land there and be read as exchangeLimits.
                var read = member switch
                {
                    0 => Generated(ref reader, out respectRank),
                    1 => Int64List(ref reader, out completedChapters),
                    2 => Int64List(ref reader, out completedTimedPacks),
                    3 => List(ref reader, _turfs, out turfs),
                    4 => List(ref reader, _missions, out completedMissions),
                    5 => NullableInt64(ref reader, out equippedGun),
                    6 => List(ref reader, _guns, out guns),
                    7 => Generated(ref reader, out character),
                    8 => Generated(ref reader, out seed),
                    9 => List(ref reader, _gachas, out gachas),
                    10 => List(ref reader, _heroes, out heroes),
                    11 => Generated(ref reader, out refillables),
                    12 => Record(ref reader, _inventory, out inventory),
                    13 => List(ref reader, _quests, out quests),
                    14 => List(ref reader, _quests, out dailyQuests),
                    15 => Int32List(ref reader, out persistentBonuses),
                    16 => List(ref reader, _bonuses, out temporaryBonuses),
                    17 => List(ref reader, _producers, out resourceProducers),
                    18 => List(ref reader, _buildings, out buildings),
                    19 => Generated(ref reader, out buildingQueues),
                    20 => List(ref reader, _offers, out offers),
                    21 => List(ref reader, _plans, out rewardPlans),
                    22 => List(ref reader, _tutorials, out tutorials),
                    23 => List(ref reader, _residents, out residents),
                    24 => List(ref reader, _mapObjectMissions, out completedMapObjectMissions),
                    _ => List(ref reader, _exchangeLimits, out exchangeLimits),
                };
                // One refused value gives up the whole state. A hero with "level": "5" makes Int32
                // return false, so HeroReader gives null, List gives false and this method null;
                // the converter then rewinds, and the generated code, whose settings allow numbers
                // in strings, reads the state from its start.
                if (!read)
                {
                    return null;
                }
            }

            // Only a properly closed object is built. A member the server adds without its name
            // being listed above gives -2, so each state holding it is read by the generated code,
            // at the cost of a second pass. The arguments are positional and some neighbours share
            // a type (completedChapters and completedTimedPacks, quests and dailyQuests), so a
            // swap would compile and exchange their contents.
            return member != -1 ? null : new GetStateResponse(
                respectRank, completedChapters, completedTimedPacks, turfs, completedMissions, equippedGun, guns, character, seed, gachas,
                heroes, refillables, inventory, quests, dailyQuests, persistentBonuses, temporaryBonuses, resourceProducers, buildings,
                buildingQueues, offers, rewardPlans, tutorials, residents, completedMapObjectMissions, exchangeLimits);
        }
    }

    /// <summary>
    /// The tuple type is written out as ValueTuple because C# has no tuple syntax for a single
    /// element.
    /// </summary>
    private sealed class InventoryReader(JsonSerializerOptions generatedOptions)
        : RecordReader<InventoryView, ValueTuple<List<InventoryItemView>?>>(generatedOptions, "items")
    {
        /// <summary>
        /// An item {"type":"x","id":5,"quantity":3} becomes new InventoryItemView("x", 5, 3). The
        /// same item with "amount" is refused, since that name is not in this reader's list.
        /// </summary>
        private readonly ItemReader<InventoryItemView> _items = new(generatedOptions, "quantity", static (type, id, quantity) => new InventoryItemView(type, id, quantity));

        /// <summary>
        /// With a single name the index can only be 0, so no switch is needed. A missing or null
        /// list reaches the record as null, an empty array as an empty list.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref ValueTuple<List<InventoryItemView>?> members)
            => List(ref reader, _items, out members.Item1);

        protected override InventoryView Build(in ValueTuple<List<InventoryItemView>?> members) => new(members.Item1);
    }

    /// <summary>
    /// Shows the pattern of the tuple readers below: the names passed to the base give the indexes,
    /// ReadMember stores each value in its tuple field, and Build runs after the closing brace. A
    /// member that is absent keeps its default, so {"skillId":7} gives level 0.
    /// </summary>
    private sealed class SkillProgressReader(JsonSerializerOptions generatedOptions)
        : RecordReader<SkillProgressView, (long SkillId, int Level)>(generatedOptions, "skillId", "level")
    {
        /// <summary>
        /// The discard arm takes the last index. A name appended to the list needs the present last
        /// arm numbered first, or the new value would overwrite that member's field.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long SkillId, int Level) members) => member switch
        {
            0 => Int64(ref reader, out members.SkillId),
            _ => Int32(ref reader, out members.Level),
        };

        protected override SkillProgressView Build(in (long SkillId, int Level) members) => new(members.SkillId, members.Level);
    }

    /// <summary>
    /// The skill reader is handed in by the StateReader and kept for all heroes. A hero without
    /// "skills" gets a null list, while one skill in an unexpected form refuses the hero and with
    /// it the state.
    /// </summary>
    private sealed class HeroReader(JsonSerializerOptions generatedOptions, SkillProgressReader skills)
        : RecordReader<HeroView, (long Id, int Level, int StarCount, int StarSegmentCount, List<SkillProgressView>? Skills)>(
            generatedOptions, "id", "level", "starCount", "starSegmentCount", "skills")
    {
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long Id, int Level, int StarCount, int StarSegmentCount, List<SkillProgressView>? Skills) members) => member switch
        {
            0 => Int64(ref reader, out members.Id),
            1 => Int32(ref reader, out members.Level),
            2 => Int32(ref reader, out members.StarCount),
            3 => Int32(ref reader, out members.StarSegmentCount),
            _ => List(ref reader, skills, out members.Skills),
        };

        /// <summary>
        /// Three neighbouring arguments are int, so the compiler would not notice level, star count
        /// and segment count changing places; compare with the record's parameters when editing.
        /// </summary>
        protected override HeroView Build(in (long Id, int Level, int StarCount, int StarSegmentCount, List<SkillProgressView>? Skills) members)
            => new(members.Id, members.Level, members.StarCount, members.StarSegmentCount, members.Skills);
    }

    /// <summary>
    /// Mixes plain numbers with an enumeration written as text and a free-form JSON value. A state
    /// given as a number is refused by Text and left to the generated code.
    /// </summary>
    private sealed class QuestReader(JsonSerializerOptions generatedOptions)
        : RecordReader<QuestView, (long Id, QuestStateView State, long Progress, JsonElement? Data, long? CompletionCount)>(
            generatedOptions, "id", "state", "progress", "data", "completionCount")
    {
        /// <summary>
        /// Looked up on first use and then kept, so that a long quest list does not ask the
        /// settings for the converter at each element.
        /// </summary>
        private JsonConverter<QuestStateView>? _state;
        private JsonConverter<JsonElement>? _data;

        /// <summary>
        /// Null is treated differently by member: completionCount accepts it, but data must be an
        /// object or array when present. A quest with "data": null or a plain string there sends
        /// the whole state to the generated code, whereas a quest without data simply gets null.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long Id, QuestStateView State, long Progress, JsonElement? Data, long? CompletionCount) members) => member switch
        {
            0 => Int64(ref reader, out members.Id),
            1 => Text(ref reader, _state ??= ConverterOf<QuestStateView>(), out members.State),
            2 => Int64(ref reader, out members.Progress),
            3 => Element(ref reader, _data ??= ConverterOf<JsonElement>(), out members.Data),
            _ => NullableInt64(ref reader, out members.CompletionCount),
        };

        protected override QuestView Build(in (long Id, QuestStateView State, long Progress, JsonElement? Data, long? CompletionCount) members)
            => new(members.Id, members.State, members.Progress, members.Data, members.CompletionCount);
    }

    /// <summary>An item of a kind: its type key, its id within the type and how many (an inventory's item, a reward).</summary>
    private sealed class ItemReader<T>(JsonSerializerOptions generatedOptions, string amount, Func<string?, long, long, T> make)
        : RecordReader<T, (string? Type, long Id, long Amount)>(generatedOptions, "type", "id", amount)
        where T : class
    {
        /// <summary>
        /// The name of the third member differs between uses, but its index is 2 in each, so the
        /// arms need not know which name was passed. The type may be null; the two numbers may not.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (string? Type, long Id, long Amount) members) => member switch
        {
            0 => String(ref reader, out members.Type),
            1 => Int64(ref reader, out members.Id),
            _ => Int64(ref reader, out members.Amount),
        };

        /// <summary>
        /// A type parameter offers no constructor with arguments, so the record is made by the
        /// delegate given at construction.
        /// </summary>
        protected override T Build(in (string? Type, long Id, long Amount) members) => make(members.Type, members.Id, members.Amount);
    }

    /// <summary>
    /// Required is the bit of index 2, that is 4. For {"buildingId":1,"level":2} the mask of seen
    /// members ends as 3, 3 &amp; 4 is 0, and TryRead gives null instead of a building with a
    /// default date. If the names are reordered, the shift must follow.
    /// </summary>
    private sealed class BuildingReader(JsonSerializerOptions generatedOptions)
        : RecordReader<BuildingInfo, (int BuildingId, int Level, DateTime InitialBuildDate)>(generatedOptions, "buildingId", "level", "initialBuildDate")
    {
        /// <summary>The build date is required: without it the generated code gives the error.</summary>
        protected override int Required => 1 << 2;

        /// <summary>
        /// The date is a JSON number of milliseconds here, not text as in the missions. A number in
        /// quotes, or one outside the bounds of the date converter, is refused.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (int BuildingId, int Level, DateTime InitialBuildDate) members) => member switch
        {
            0 => Int32(ref reader, out members.BuildingId),
            1 => Int32(ref reader, out members.Level),
            _ => UnixMilliseconds(ref reader, out members.InitialBuildDate),
        };

        protected override BuildingInfo Build(in (int BuildingId, int Level, DateTime InitialBuildDate) members)
            => new(members.BuildingId, members.Level, members.InitialBuildDate);
    }

    /// <summary>A completed mission of either kind: its id and the time of completion.</summary>
    private sealed class CompletionReader<T>(JsonSerializerOptions generatedOptions, Func<long, DateTime, T> make)
        : RecordReader<T, (long MissionId, DateTime CompletedAt)>(generatedOptions, "missionId", "completedAt")
        where T : class
    {
        /// <summary>
        /// The time is text, read by the date converter that the base class looks up once per
        /// reader and keeps. A number in its place is refused.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long MissionId, DateTime CompletedAt) members) => member switch
        {
            0 => Int64(ref reader, out members.MissionId),
            _ => Text(ref reader, Dates, out members.CompletedAt),
        };

        /// <summary>
        /// Nothing is required here, so a mission without "completedAt" is built with the default
        /// DateTime rather than refused.
        /// </summary>
        protected override T Build(in (long MissionId, DateTime CompletedAt) members) => make(members.MissionId, members.CompletedAt);
    }

    /// <summary>
    /// The id is a string and may be null or absent. The status must be text when present; when
    /// absent it is the enumeration's zero value.
    /// </summary>
    private sealed class TutorialReader(JsonSerializerOptions generatedOptions)
        : RecordReader<TutorialView, (string? TutorialId, TutorialStatus Status)>(generatedOptions, "tutorialId", "status")
    {
        private JsonConverter<TutorialStatus>? _status;

        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (string? TutorialId, TutorialStatus Status) members) => member switch
        {
            0 => String(ref reader, out members.TutorialId),
            _ => Text(ref reader, _status ??= ConverterOf<TutorialStatus>(), out members.Status),
        };

        protected override TutorialView Build(in (string? TutorialId, TutorialStatus Status) members) => new(members.TutorialId, members.Status);
    }

    /// <summary>
    /// Ids are 32-bit here, unlike the 64-bit ids of heroes, guns or quests: an id of 3000000000
    /// fails TryGetInt32 and refuses the record.
    /// </summary>
    private sealed class ResidentReader(JsonSerializerOptions generatedOptions)
        : RecordReader<ResidentInfo, (int Id, ResidentState State)>(generatedOptions, "id", "state")
    {
        /// <summary>
        /// Kept after the first lookup, since the same reader goes through the whole list of
        /// residents.
        /// </summary>
        private JsonConverter<ResidentState>? _state;

        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (int Id, ResidentState State) members) => member switch
        {
            0 => Int32(ref reader, out members.Id),
            _ => Text(ref reader, _state ??= ConverterOf<ResidentState>(), out members.State),
        };

        protected override ResidentInfo Build(in (int Id, ResidentState State) members) => new(members.Id, members.State);
    }

    /// <summary>
    /// The two dates may each be absent or null, and both cases give a null DateTime. The tuple
    /// therefore holds nullable dates, while status and level fall back to their zero values when
    /// absent.
    /// </summary>
    private sealed class TurfReader(JsonSerializerOptions generatedOptions)
        : RecordReader<TurfView, (long TurfId, TurfStatusView Status, int Level, DateTime? UpgradeUntil, DateTime? IncomeCollectedAt)>(
            generatedOptions, "turfId", "status", "level", "upgradeUntil", "incomeCollectedAt")
    {
        private JsonConverter<TurfStatusView>? _status;

        /// <summary>
        /// NullableText accepts a JSON null for the last two members; Text, used for the status,
        /// does not, so "status": null refuses the turf.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long TurfId, TurfStatusView Status, int Level, DateTime? UpgradeUntil, DateTime? IncomeCollectedAt) members) => member switch
        {
            0 => Int64(ref reader, out members.TurfId),
            1 => Text(ref reader, _status ??= ConverterOf<TurfStatusView>(), out members.Status),
            2 => Int32(ref reader, out members.Level),
            3 => NullableText(ref reader, Dates, out members.UpgradeUntil),
            _ => NullableText(ref reader, Dates, out members.IncomeCollectedAt),
        };

        protected override TurfView Build(in (long TurfId, TurfStatusView Status, int Level, DateTime? UpgradeUntil, DateTime? IncomeCollectedAt) members)
            => new(members.TurfId, members.Status, members.Level, members.UpgradeUntil, members.IncomeCollectedAt);
    }

    private sealed class GunReader(JsonSerializerOptions generatedOptions)
        : RecordReader<GunView, (long GunId, int Level)>(generatedOptions, "gunId", "level")
    {
        /// <summary>
        /// The widths follow the tuple: the id is read as 64 bits and the level as 32. A fraction
        /// such as 2.5 fits neither and refuses the gun.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long GunId, int Level) members) => member switch
        {
            0 => Int64(ref reader, out members.GunId),
            _ => Int32(ref reader, out members.Level),
        };

        protected override GunView Build(in (long GunId, int Level) members) => new(members.GunId, members.Level);
    }

    private sealed class GachaReader(JsonSerializerOptions generatedOptions)
        : RecordReader<GachaView, (long GachaId, int TotalSpinCount, int SpinCountSinceLastBonus, long LastBonusId)>(
            generatedOptions, "gachaId", "totalSpinCount", "spinCountSinceLastBonus", "lastBonusId")
    {
        /// <summary>
        /// Members in another order still work. For {"lastBonusId":4,"gachaId":2} the first name
        /// gives index 3 and the mask 8; one bit is set, so the next search tries 1, 2 and 3, then
        /// wraps to 0 and finds "gachaId". Both spin counts stay 0.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long GachaId, int TotalSpinCount, int SpinCountSinceLastBonus, long LastBonusId) members) => member switch
        {
            0 => Int64(ref reader, out members.GachaId),
            1 => Int32(ref reader, out members.TotalSpinCount),
            2 => Int32(ref reader, out members.SpinCountSinceLastBonus),
            _ => Int64(ref reader, out members.LastBonusId),
        };

        /// <summary>
        /// The two spin counts are neighbours of the same type, so their order here has to be
        /// checked against the record by eye.
        /// </summary>
        protected override GachaView Build(in (long GachaId, int TotalSpinCount, int SpinCountSinceLastBonus, long LastBonusId) members)
            => new(members.GachaId, members.TotalSpinCount, members.SpinCountSinceLastBonus, members.LastBonusId);
    }

    /// <summary>
    /// Both dates are milliseconds, but only activatedAt may be null. A null expirationAt refuses
    /// the bonus, and an absent one leaves the default DateTime.
    /// </summary>
    private sealed class TemporaryBonusReader(JsonSerializerOptions generatedOptions)
        : RecordReader<TemporaryBonusInfo, (int Id, DateTime? ActivatedAt, DateTime ExpirationAt)>(generatedOptions, "id", "activatedAt", "expirationAt")
    {
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (int Id, DateTime? ActivatedAt, DateTime ExpirationAt) members) => member switch
        {
            0 => Int32(ref reader, out members.Id),
            1 => NullableUnixMilliseconds(ref reader, out members.ActivatedAt),
            _ => UnixMilliseconds(ref reader, out members.ExpirationAt),
        };

        protected override TemporaryBonusInfo Build(in (int Id, DateTime? ActivatedAt, DateTime ExpirationAt) members)
            => new(members.Id, members.ActivatedAt, members.ExpirationAt);
    }

    private sealed class ProducerReader(JsonSerializerOptions generatedOptions)
        : RecordReader<ProducerInfo, (int Id, List<int>? Residents, DateTime LastCollectDate, int Version)>(
            generatedOptions, "id", "residents", "lastCollectDate", "version")
    {
        /// <summary>
        /// The list of residents may be null or empty, and the two stay distinct: null gives null,
        /// [] gives an empty list. An element that is not a whole 32-bit number, as in [1,null],
        /// refuses the producer.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (int Id, List<int>? Residents, DateTime LastCollectDate, int Version) members) => member switch
        {
            0 => Int32(ref reader, out members.Id),
            1 => Int32List(ref reader, out members.Residents),
            2 => UnixMilliseconds(ref reader, out members.LastCollectDate),
            _ => Int32(ref reader, out members.Version),
        };

        protected override ProducerInfo Build(in (int Id, List<int>? Residents, DateTime LastCollectDate, int Version) members)
            => new(members.Id, members.Residents, members.LastCollectDate, members.Version);
    }

    /// <summary>
    /// The reset time is text, whereas bonuses, buildings and producers write milliseconds. The
    /// helper has to match the form on the wire: the wrong one still compiles, but it refuses each
    /// value, and states that contain one are then read by the generated code.
    /// </summary>
    private sealed class ExchangeLimitReader(JsonSerializerOptions generatedOptions)
        : RecordReader<ExchangeLimitView, (long ExchangeId, DateTime? ResetAt, int CurrentCount)>(generatedOptions, "exchangeId", "resetAt", "currentCount")
    {
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long ExchangeId, DateTime? ResetAt, int CurrentCount) members) => member switch
        {
            0 => Int64(ref reader, out members.ExchangeId),
            1 => NullableText(ref reader, Dates, out members.ResetAt),
            _ => Int32(ref reader, out members.CurrentCount),
        };

        protected override ExchangeLimitView Build(in (long ExchangeId, DateTime? ResetAt, int CurrentCount) members)
            => new(members.ExchangeId, members.ResetAt, members.CurrentCount);
    }

    private sealed class OfferReader(JsonSerializerOptions generatedOptions, ItemReader<RewardView> rewards)
        : RecordReader<OfferView, (long OfferId, string? SkuGroupId, DateTime ExpiresAt, int Remaining, List<RewardView>? Reward, List<RewardView>? Price)>(
            generatedOptions, "offerId", "skuGroupId", "expiresAt", "remaining", "reward", "price")
    {
        /// <summary>
        /// Indexes 4 and 5 go through the same reader into different fields, so only the index
        /// tells reward from price. A second "reward" in one offer is refused by NextMember instead
        /// of replacing the first.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long OfferId, string? SkuGroupId, DateTime ExpiresAt, int Remaining, List<RewardView>? Reward, List<RewardView>? Price) members) => member switch
        {
            0 => Int64(ref reader, out members.OfferId),
            1 => String(ref reader, out members.SkuGroupId),
            2 => Text(ref reader, Dates, out members.ExpiresAt),
            3 => Int32(ref reader, out members.Remaining),
            4 => List(ref reader, rewards, out members.Reward),
            _ => List(ref reader, rewards, out members.Price),
        };

        /// <summary>
        /// Reward and price have the same type, so exchanging the last two arguments would compile
        /// and turn what is given into what is paid.
        /// </summary>
        protected override OfferView Build(in (long OfferId, string? SkuGroupId, DateTime ExpiresAt, int Remaining, List<RewardView>? Reward, List<RewardView>? Price) members)
            => new(members.OfferId, members.SkuGroupId, members.ExpiresAt, members.Remaining, members.Reward, members.Price);
    }

    /// <summary>
    /// The flag must be the JSON literal true or false; 1 or "true" is refused. A day without it
    /// counts as not claimed.
    /// </summary>
    private sealed class RewardPlanDayReader(JsonSerializerOptions generatedOptions)
        : RecordReader<RewardPlanDayView, (int DayNumber, bool IsClaimed, DateTime UnlockedAt)>(generatedOptions, "dayNumber", "isClaimed", "unlockedAt")
    {
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (int DayNumber, bool IsClaimed, DateTime UnlockedAt) members) => member switch
        {
            0 => Int32(ref reader, out members.DayNumber),
            1 => Boolean(ref reader, out members.IsClaimed),
            _ => Text(ref reader, Dates, out members.UnlockedAt),
        };

        protected override RewardPlanDayView Build(in (int DayNumber, bool IsClaimed, DateTime UnlockedAt) members)
            => new(members.DayNumber, members.IsClaimed, members.UnlockedAt);
    }

    /// <summary>
    /// The deepest nesting besides heroes and offers: a day in an unexpected form gives null, the
    /// list of days gives false, the plan gives null, the list of plans gives false, and the
    /// StateReader gives up the state.
    /// </summary>
    private sealed class RewardPlanReader(JsonSerializerOptions generatedOptions, RewardPlanDayReader days)
        : RecordReader<RewardPlanView, (long RewardPlanId, List<RewardPlanDayView>? Days)>(generatedOptions, "rewardPlanId", "days")
    {
        /// <summary>
        /// A plan with null or absent days is still built, with a null list, so users of the record
        /// must expect that.
        /// </summary>
        protected override bool ReadMember(int member, ref Utf8JsonReader reader, ref (long RewardPlanId, List<RewardPlanDayView>? Days) members) => member switch
        {
            0 => Int64(ref reader, out members.RewardPlanId),
            _ => List(ref reader, days, out members.Days),
        };

        protected override RewardPlanView Build(in (long RewardPlanId, List<RewardPlanDayView>? Days) members) => new(members.RewardPlanId, members.Days);
    }
}
