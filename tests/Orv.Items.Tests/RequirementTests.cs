/*
 * Covers requirements, the conditions made of a kind, an operator, operands and a progress value,
 * from reading their JSON to deciding whether they hold. A requirement gets a factory through
 * UseFactory, takes a visitor for its kind from it when checked, and the visitor decides, often
 * through RequirementOperator.Evaluate. ProgressVisitor is the test visitor for kinds that need a
 * registered checker. The tests go from operators and text forms to lists, copies bound to
 * different factories, missing checkers and the built-in visitors for daily login and held
 * resources.
 */
using System.Text.Json;
using ApiGateway.Api;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementFactoty.Runtime;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Items.Tests;

/// <summary>A visitor that compares the requirement's progress with its operator and counts its tests.</summary>
public sealed class ProgressVisitor : RequirementVisitorBase<IRequirement>
{
    public int Tests { get; private set; }
    /// <summary>
    /// Asked at each check; returning true makes that check throw, so a failure can be switched on
    /// and off during a test.
    /// </summary>
    public Func<bool>? Throw { get; set; }

    public override bool Check(IRequirement requirement)
    {
        // Counted before the possible exception, so a failed check is included.
        Tests++;
        if (Throw?.Invoke() == true) throw new InvalidOperationException("broken");
        // Missing args pass on as null operator and operands, which Evaluate answers with false.
        return RequirementOperator.Evaluate(requirement.Progress, requirement.Args?.Operator, requirement.Args?.Operands);
    }
}

public class RequirementTests
{
    /// <summary>
    /// "bt" includes both bounds and needs two operands. Operator names are case-sensitive, and an
    /// unknown name or an empty operand list gives false. The last row uses two neighbours that
    /// become equal when converted to double, so the comparison has to stay in 64-bit integers.
    /// </summary>
    [Theory]
    [InlineData("eq", new long[] { 5 }, 5, true)]
    [InlineData("eq", new long[] { 5 }, 4, false)]
    [InlineData("ne", new long[] { 5 }, 4, true)]
    [InlineData("ne", new long[] { 5 }, 5, false)]
    [InlineData("gt", new long[] { 5 }, 6, true)]
    [InlineData("gt", new long[] { 5 }, 5, false)]
    [InlineData("ge", new long[] { 5 }, 5, true)]
    [InlineData("ge", new long[] { 5 }, 4, false)]
    [InlineData("lt", new long[] { 5 }, 4, true)]
    [InlineData("lt", new long[] { 5 }, 5, false)]
    [InlineData("le", new long[] { 5 }, 5, true)]
    [InlineData("le", new long[] { 5 }, 6, false)]
    [InlineData("bt", new long[] { 3, 5 }, 3, true)]
    [InlineData("bt", new long[] { 3, 5 }, 4, true)]
    [InlineData("bt", new long[] { 3, 5 }, 5, true)]
    [InlineData("bt", new long[] { 3, 5 }, 2, false)]
    [InlineData("bt", new long[] { 3, 5 }, 6, false)]
    [InlineData("bt", new long[] { 3 }, 3, false)]
    [InlineData("ge", new long[0], 100, false)]
    [InlineData("GE", new long[] { 1 }, 100, false)]
    [InlineData("xx", new long[] { 1 }, 100, false)]
    [InlineData("lt", new long[] { long.MinValue + 1 }, long.MinValue, true)]
    public void Operators_compare_signed_64_bit_values(string op, long[] operands, long value, bool expected) =>
        Assert.Equal(expected, RequirementOperator.Evaluate(value, op, operands));

    [Fact]
    public void Null_operands_never_hold() => Assert.False(RequirementOperator.Evaluate(0, "eq", null));

    /// <summary>
    /// An operator without a symbol leaves the gap empty, hence the two spaces in the last row. The
    /// second operand, 20, is not printed even for "between".
    /// </summary>
    [Theory]
    [InlineData("eq", "heroLevel == 10")]
    [InlineData("ne", "heroLevel != 10")]
    [InlineData("gt", "heroLevel > 10")]
    [InlineData("ge", "heroLevel >= 10")]
    [InlineData("lt", "heroLevel < 10")]
    [InlineData("le", "heroLevel <= 10")]
    [InlineData("bt", "heroLevel between 10")]
    [InlineData("zz", "heroLevel  10")]
    public void Printed_form_is_kind_symbol_and_first_operand(string op, string expected) =>
        Assert.Equal(expected, new Requirement("heroLevel", new RequirementArgs { Operator = op, Operands = [10, 20] }).ToString());

    [Fact]
    public void Printed_form_without_operands_is_the_kind_and_a_list_joins_with_commas()
    {
        var list = new Requirements([
            new Requirement("dailyLogin", null),
            new Requirement("gachaUse", new RequirementArgs { Operator = "bt", Operands = [3, 5] }),
        ]);
        Assert.Equal("dailyLogin, gachaUse between 3", list.ToString());
    }

    /// <summary>
    /// A "target" member is shorthand for "ge" with one operand. Members are applied as they are
    /// read, so later ones win: "id" and "entityId" fill the same property, and args after a target
    /// replace its operator and operands. A target after args sets those two but keeps the entity,
    /// 7 in the last row. Operands may be strings, and member names ignore case.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"heroLevel","target":10}""", "ge", new long[] { 10 }, null)]
    [InlineData("""{"name":"heroLevel","args":{"operator":"eq","operands":["3"],"id":12}}""", "eq", new long[] { 3 }, 12)]
    [InlineData("""{"name":"heroLevel","args":{"entityId":4,"id":12,"operator":"lt","operands":[1]}}""", "lt", new long[] { 1 }, 12)]
    [InlineData("""{"name":"heroLevel","args":{"id":12,"entityId":4,"operator":"lt","operands":[1]}}""", "lt", new long[] { 1 }, 4)]
    [InlineData("""{"name":"heroLevel","target":10,"args":{"operator":"le","operands":[2]}}""", "le", new long[] { 2 }, null)]
    [InlineData("""{"NAME":"heroLevel","args":{"id":7},"target":10}""", "ge", new long[] { 10 }, 7)]
    public void Configuration_form_applies_members_in_document_order(string json, string op, long[] operands, int? entity)
    {
        var requirement = JsonSerializer.Deserialize<Requirement>(json, ApiJson.SerializerOptions)!;
        Assert.Equal("heroLevel", requirement.Name);
        Assert.Equal(op, requirement.Args!.Operator);
        Assert.Equal(operands, requirement.Args.Operands);
        Assert.Equal(entity, requirement.Args.EntityId);
    }

    [Fact]
    public void Progress_is_read_and_a_list_of_requirements_reads_as_an_array()
    {
        var list = JsonSerializer.Deserialize<List<Requirement>>("""[{"name":"gachaUse","target":3,"progress":2},{"name":"dailyLogin","args":{}}]""", ApiJson.SerializerOptions)!;
        Assert.Equal(2, list[0].Progress);
        // Empty args stay an object and don't become null; daily login holds or fails on exactly
        // that difference.
        Assert.NotNull(list[1].Args);
    }

    [Fact]
    public void A_list_stops_at_the_first_requirement_that_does_not_hold()
    {
        var factory = new RequirementVisitorFactory(new Orv.Engine.Container());
        var visitors = new List<ProgressVisitor>();
        // The callback collects each visitor it creates, which shows when and for which
        // requirement the factory was asked.
        Assert.True(factory.RegisterVisitor(RequirementKinds.GachaUse, () => { var v = new ProgressVisitor(); visitors.Add(v); return v; }));
        var first = new Requirement("gachaUse", new RequirementArgs { Operator = "ge", Operands = [1] }).UseFactory(factory);
        var second = new Requirement("gachaUse", new RequirementArgs { Operator = "ge", Operands = [0] }).UseFactory(factory);
        var list = new Requirements([first, second]);
        // The first requirement needs 1 and has progress 0. The second would hold, but it's never
        // reached.
        Assert.False(list.Check());
        // One visitor after two UseFactory calls and one list check: creation waits until a
        // requirement is checked itself.
        Assert.Single(visitors);
        first.AddProgress(1);
        Assert.True(list.Check());
        // The first requirement reuses its visitor on the second check and the other one gets its
        // own, so the total is two and not three.
        Assert.Equal(2, visitors.Count);
        Assert.NotSame(visitors[0], visitors[1]);
        // An empty list holds, as there is nothing left to fail.
        Assert.True(new Requirements(0).Check());
    }

    [Fact]
    public void Wrapping_a_table_row_binds_copies_of_its_own_and_leaves_the_row_as_it_is()
    {
        var factory = new RequirementVisitorFactory(new Orv.Engine.Container());
        var other = new RequirementVisitorFactory(new Orv.Engine.Container());
        Assert.True(other.RegisterVisitor(RequirementKinds.GachaUse, () => new ProgressVisitor()));
        Assert.True(factory.RegisterVisitor(RequirementKinds.GachaUse, () => new ProgressVisitor()));
        // Starts one short of its target of 2, so a single AddProgress decides the result and
        // shows which copy received it.
        var row = new Requirement("gachaUse", new RequirementArgs { Operator = "ge", Operands = [2] }, progress: 1);
        IReadOnlyList<Requirement> rows = [row];

        // A module whose factory has no checker for the kind wraps the row first; the next module is not bound by it.
        var missing = new RequirementVisitorFactory(new Orv.Engine.Container()).Create(rows);
        Assert.False(missing.Check());
        // The same row is wrapped again after a factory without a checker. It still works, because
        // the failed lookup stayed with the earlier copy.
        var first = factory.Create(rows);
        var second = other.Create(rows);
        Assert.NotSame(row, first.Items[0]);
        Assert.NotSame(first.Items[0], second.Items[0]);
        // The copy takes over the kind and the progress reached so far.
        Assert.Equal(("gachaUse", 1L), (first.Items[0].Name, first.Items[0].Progress));
        // The row itself was never given a factory, so it can't hold, even after three wrappings.
        Assert.False(row.Check());

        ((Requirement)first.Items[0]).AddProgress(1);
        // The added progress lifts this copy to 1 + 1 = 2; the sibling copy and the row both stay
        // at 1.
        Assert.True(first.Check());
        Assert.False(second.Check());
        Assert.Equal(1, row.Progress);
    }

    [Theory]
    [InlineData("turfLevel")]
    [InlineData("turfLevelUpgradeAny")]
    [InlineData("DailyLogin")]
    [InlineData("heroLevel")]
    public void A_kind_without_a_checker_logs_once_and_never_holds(string kind)
    {
        using var log = new LogRecorder();
        // Progress 0 would satisfy "ge 0", so a false result can come only from the missing
        // checker. "DailyLogin" shows that kinds are case-sensitive, since "dailyLogin" has a
        // built-in visitor.
        var requirement = new Requirement(kind, new RequirementArgs { Operator = "ge", Operands = [0] }).UseFactory(new RequirementVisitorFactory(new Orv.Engine.Container()));
        Assert.False(requirement.Check());
        Assert.False(requirement.Check());
        // Two checks give one log line, so the failed lookup is remembered and not repeated.
        Assert.Equal(1, log.Count("No visitors for requirement: " + kind));
        // Text keys come from the kind alone and work without a visitor, with no parameters to
        // fill in.
        Assert.Equal(("req_" + kind, Array.Empty<object>()), requirement.GetLocaleWithParams());
        Assert.Equal("req_short_" + kind, requirement.GetShortLocaleWithParams().Key);
    }

    [Fact]
    public void Only_the_games_kinds_can_be_registered_and_the_first_registration_stays()
    {
        using var log = new LogRecorder();
        var factory = new RequirementVisitorFactory(new Orv.Engine.Container());
        // A kind outside RequirementKinds is refused, and so is one that already has a visitor, as
        // daily login does in a new factory.
        Assert.False(factory.RegisterVisitor("turfLevel", () => new ProgressVisitor()));
        Assert.False(factory.RegisterVisitor(RequirementKinds.DailyLogin, () => new ProgressVisitor()));
        Assert.IsNotType<ProgressVisitor>(factory.CreateVisitor(RequirementKinds.DailyLogin));
        Assert.True(factory.RegisterVisitor(RequirementKinds.GachaUse, () => new ProgressVisitor()));
        // Stopping removes the visitors registered from outside and keeps the built-in ones.
        factory.StopService();
        Assert.False(factory.HasVisitor(RequirementKinds.GachaUse));
        Assert.True(factory.HasVisitor(RequirementKinds.DailyLogin));
        // Has to be raised along with the list when a kind is added; the second count catches a
        // duplicated entry.
        Assert.Equal(51, RequirementKinds.All.Count);
        Assert.Equal(51, RequirementKinds.All.Distinct().Count());
    }

    [Fact]
    public void Daily_login_holds_with_args_and_shows_progress_one()
    {
        var factory = new RequirementVisitorFactory(new Orv.Engine.Container());
        var requirement = new Requirement("dailyLogin", new RequirementArgs()).UseFactory(factory);
        // Args without operator or operands are enough here, so the visitor looks at their
        // presence and doesn't compare progress.
        Assert.True(requirement.Check());
        // Read after Check, with no progress set by the test.
        Assert.Equal(1, requirement.Progress);
        Assert.Equal(["empty target"], requirement.GetLocaleWithParams().Params);
        Assert.False(new Requirement("dailyLogin", null).UseFactory(factory).Check());
    }

    [Fact]
    public void A_visitor_whose_service_is_not_bound_fails_naming_the_visitor_and_the_service()
    {
        var factory = new RequirementVisitorFactory(new Orv.Engine.Container());
        // The kind has a built-in visitor, but the container is empty, so creating it fails at
        // once instead of giving a requirement that never holds.
        var failure = Assert.Throws<Orv.Engine.ContainerException>(() => factory.CreateVisitor(RequirementKinds.HasResource));
        Assert.Contains("Cannot provide 'IInventory' for 'HasResourceVisitor'", failure.Message);
    }

    /// <summary>
    /// The rig is given 40 of material 1. Material 9 fails even "ge 0", so an item the inventory
    /// doesn't know isn't treated as zero held, while premium 1 does compare as 0.
    /// </summary>
    [Theory]
    [InlineData("material", 1, "ge", 40, true)]
    [InlineData("material", 1, "ge", 41, false)]
    [InlineData("material", 9, "ge", 0, false)]
    [InlineData("premium", 1, "eq", 0, true)]
    public void Has_resource_compares_the_held_quantity(string type, int id, string op, long operand, bool expected)
    {
        var rig = new InventoryRig(items: [("material", 1, 40)]);
        var container = new Orv.Engine.Container();
        container.Bind<Orv.Inventory.Abstractions.IInventory>().FromInstance(rig.Inventory);
        var factory = new RequirementVisitorFactory(container);
        var requirement = new Requirement("hasResource", new RequirementArgs { Operator = op, Operands = [operand], EntityId = id, Type = type }).UseFactory(factory);
        Assert.Equal(expected, requirement.Check());
        // Checking also writes the held quantity into the progress. Where the inventory has no
        // such item there is nothing to compare.
        if (rig.Inventory.GetItemByTypeAndId(type, id) is { } item) Assert.Equal(item.Quantity, requirement.Progress);
    }

    [Fact]
    public void The_base_visitor_refuses_a_requirement_of_another_type()
    {
        // Typed as the general interface, which accepts a Requirement at compile time, so the
        // mismatch must be caught by the base class at run time.
        IRequirementVisitor visitor = new TypedVisitor();
        var error = Assert.Throws<ArgumentException>(() => visitor.Check(new Requirement("x", null)));
        Assert.Equal("Invalid argument type: expected OtherRequirement but got Requirement", error.Message);
    }

    private sealed class TypedVisitor : RequirementVisitorBase<OtherRequirement>
    {
        /// <summary>
        /// Returns true so that a requirement slipping past the type test would show up as a
        /// missing exception.
        /// </summary>
        public override bool Check(OtherRequirement requirement) => true;
    }

    /// <summary>
    /// Implements the interface without deriving from Requirement, which makes the two types
    /// incompatible for the visitor above.
    /// </summary>
    public sealed class OtherRequirement : IRequirement
    {
        public string Name => "x";
        public long Progress => 0;
        public RequirementArgs? Args => null;
        public bool Check() => true;
        public void SetProgress(long progress) { }
        public void AddProgress(long value) { }
        public void InitializeProgressableVisitor() { }
        public (string Key, object[] Params) GetLocaleWithParams() => ("", []);
        public (string Key, object[] Params) GetShortLocaleWithParams() => ("", []);
    }
}
