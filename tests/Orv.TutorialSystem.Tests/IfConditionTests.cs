/*
 * Checks each module-backed condition of "if" by running a two-branch script and seeing which
 * branch survives. A short phrase describes the world, and the test turns its words into answers
 * from Stub proxies, residents and windows. ScriptFactory hands these to the IfAction when the
 * queue creates it, and records the actions that run afterwards. The phrase must therefore be
 * turned into modules before the queue starts.
 */
using System.Reflection;
using ActionQueue = Orv.ActionSystem.Abstractions.ActionQueue;
using Orv.ActionSystem.Runtime;
using Orv.ActionSystem.Runtime.Actions;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Inventory.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.TutorialSystem.Tests;

/// <summary>A stand-in that answers the named members from a table and every other member with its default.</summary>
public class Stub<T> : DispatchProxy where T : class
{
    /// <summary>
    /// Filled after construction, because DispatchProxy creates the instance through a
    /// parameterless constructor; until then the table is empty and each call gets a default.
    /// </summary>
    private Dictionary<string, Func<object?[], object?>> _answers = new(StringComparer.Ordinal);

    /// <summary>
    /// Answers are matched by member name alone, so overloads share one answer, and naming a member
    /// twice makes ToDictionary throw. A property is named by its getter, as in "get_Id".
    /// </summary>
    public static T With(params (string Member, Func<object?[], object?> Answer)[] answers)
    {
        // The created object both implements T and derives from Stub<T>, but the compiler knows
        // only T, hence the cast through object to reach the table.
        var stub = Create<T, Stub<T>>();
        ((Stub<T>)(object)stub)._answers = answers.ToDictionary(a => a.Member, a => a.Answer, StringComparer.Ordinal);
        return stub;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        // An answer gets the raw argument array, so it must cast each argument itself, and a call
        // without arguments gets an empty array instead of null.
        if (targetMethod != null && _answers.TryGetValue(targetMethod.Name, out var answer)) return answer(args ?? []);
        var type = targetMethod?.ReturnType;
        // A value type needs a boxed default, since null cannot be unboxed into it. Void also
        // counts as a value type but cannot be instantiated, so it is ruled out and gives null.
        return type is { IsValueType: true } && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }
}

/// <summary>The conditions of "if" that ask the game's modules, each with a world where it holds and worlds where it does not.</summary>
public sealed class IfConditionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one gets its own host, and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = Orv.Tests.Shared.UiServices.BindQuiet(new HeadlessHost());

    public void Dispose() => _host.Dispose();

    private sealed class Resident(int id, bool waiting) : IMapResident
    {
        public int ResidentId => id;
        /// <summary>
        /// The scene members throw, so a condition that reached for them instead of the waiting
        /// flag would not pass unnoticed.
        /// </summary>
        public SceneObject SceneObject => throw new NotSupportedException();
        public Transform Transform => throw new NotSupportedException();
        public bool IsWaiting => waiting;
        public Func<Transform?> GetUIItemFunc => () => null;
    }

    private sealed class Residents(Resident resident) : IMapResidents
    {
        /// <summary>
        /// An unknown id gives null, which is what the "resident 3 waiting" case relies on when the
        /// condition asks for resident 2.
        /// </summary>
        public IMapResident? GetResidentById(int id) => id == resident.ResidentId ? resident : null;
    }

    // The world is told in words: "offer N", "pack N" with "active" and "completable", a building "window" with
    // its frame ("Gym", "Armory", "BuildingUpgrade") and "furniture", "closed" for a window not open, "hero N" with
    // "owned" or "poor" (its price not held), "resident N" with "waiting".
    [Theory]
    [InlineData("HaveOffer1", "offer 1", true)]
    [InlineData("HaveOffer1", "offer 2", false)]
    [InlineData("CanFarmTimedPack1", "pack 1 active completable", true)]
    [InlineData("CanFarmTimedPack1", "pack 1 active", false)]
    [InlineData("CanFarmTimedPack1", "pack 1 completable", false)]
    [InlineData("CanFarmTimedPack1", "pack 2 active completable", false)]
    [InlineData("IsGymTabSelected", "window Gym", true)]
    [InlineData("IsGymTabSelected", "window Armory", false)]
    [InlineData("IsGymTabSelected", "closed window Gym", false)]
    [InlineData("IsArmoryTabSelected", "window Armory", true)]
    [InlineData("IsArmoryTabSelected", "window Gym", false)]
    [InlineData("IsFurnitureTabSelected", "window BuildingUpgrade furniture", true)]
    [InlineData("IsFurnitureTabSelected", "window BuildingUpgrade", false)]
    [InlineData("IsFurnitureTabSelected", "window Gym furniture", false)]
    [InlineData("CanRecruitAnyExcept10", "hero 3", true)]
    [InlineData("CanRecruitAnyExcept10", "hero 10", false)]
    [InlineData("CanRecruitAnyExcept10", "hero 3 owned", false)]
    [InlineData("CanRecruitAnyExcept10", "hero 3 poor", false)]
    [InlineData("CanHireResident2", "resident 2 waiting", true)]
    [InlineData("CanHireResident2", "resident 2", false)]
    [InlineData("CanHireResident2", "resident 3 waiting", false)]
    [InlineData("CanHireResident2", "", false)]
    public void A_condition_answers_from_the_module_it_names(string condition, string world, bool holds)
    {
        var words = world.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool Has(string word) => words.Contains(word);
        // The number is the word right after the name: "pack 2 active" gives 2 for "pack". An
        // absent name gives 0, while a name with no number after it throws.
        int Number(string word) => Has(word) ? int.Parse(words[Array.IndexOf(words, word) + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;

        // The extra Has test keeps an absent offer, whose number reads as 0, from matching a
        // question about id 0.
        var offers = Stub<IOffersModel>.With((nameof(IOffersModel.TryGetActiveOffer), a => (int)a[0]! == Number("offer") && Has("offer")));
        // The two flags are answered separately, so a pack that is only active or only completable
        // shows whether the condition asks for both.
        var packs = Stub<ITimedPackService>.With(
            (nameof(ITimedPackService.IsActive), a => Has("active") && (int)a[0]! == Number("pack")),
            (nameof(ITimedPackService.CanComplete), a => Has("completable") && (int)a[0]! == Number("pack")));
        var price = Stub<ICost>.With();
        // The id is boxed as long on purpose: the proxy unboxes the result to the member's return
        // type, and a boxed int would not unbox to long.
        var template = Stub<ICharacterTemplate>.With(("get_Id", _ => (long)Number("hero")), ("get_UnlockCost", _ => price));
        var owned = Stub<ICharacterInstance>.With(("get_Template", _ => template));
        // The hero is listed as a template whenever the phrase names one, and as an instance only
        // with "owned"; both point to the same template, so they can be matched by id or by
        // reference.
        var characters = Stub<ICharacterService>.With(
            (nameof(ICharacterService.GetPlayableTemplates), _ => Has("hero") ? new List<ICharacterTemplate> { template } : new List<ICharacterTemplate>()),
            (nameof(ICharacterService.GetPlayableInstances), _ => Has("owned") ? new List<ICharacterInstance> { owned } : new List<ICharacterInstance>()));
        // Holds only for this very price object, so a condition that checked some other cost would
        // be told the items are missing.
        var inventory = Stub<IInventory>.With((nameof(IInventory.IsHasItems), a => ReferenceEquals(a[0], price) && !Has("poor")));
        // Stays unset when the phrase names no resident, so the empty phrase covers a scene
        // without any residents part, not just an unknown id.
        var residents = new ScenePart<IMapResidents>();
        if (Has("resident")) residents.Set(new Residents(new Resident(Number("resident"), Has("waiting"))));
        var windows = new StackWindows();
        if (Has("window"))
        {
            var window = _host.World.CreateObject("Building").AddComponent<BuildingWindowDouble>();
            // The frame name must follow "window" directly and match FrameType in spelling and
            // case, or Enum.Parse throws.
            window.SelectFrame(Enum.Parse<FrameType>(words[Array.IndexOf(words, "window") + 1]));
            window.IsFurnitureUpgrade = Has("furniture");
            // A "closed" window is fully set up but kept off the stack, so the condition must look
            // at open windows and not merely at existing ones.
            if (!Has("closed")) windows.Open(window);
        }

        var factory = new ScriptFactory
        {
            Inject = action => (action as IfAction)?.Inject(windows, Stub<ITutorialSystem>.With(), new ScenePart<Orv.MissionSystem.Abstractions.IMapObjectsManager>(),
                offers, packs, characters, inventory, residents),
        };
        var queue = new ActionQueue(factory);
        // The counts 1,1 give one action to each branch: "yes" is kept when the condition holds
        // and "no" when it does not.
        queue.Parse("if:" + condition + ",1,1;yes;no");
        queue.Start();

        // Comparing the whole list also proves that the other branch was dropped; running both
        // would fail.
        Assert.Equal([holds ? "yes" : "no"], factory.Ran);
    }
}
