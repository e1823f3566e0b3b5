/*
 * Checks one-shot latches that hold callbacks until something is ready, a variant that carries a
 * value, and And and Or groups built from other latches. A callback added before readiness is
 * stored and run by setReady; one added afterwards runs at once, and onReady returns true in that
 * case and false otherwise. Groups collect members through with and start counting only after
 * build. The tests run on one thread and check results straight after the call, so callbacks are
 * expected to run inside it.
 */
using observe.expectant;

namespace Orv.Core.Tests.Commons;

public class ExpectantTests
{
    [Fact]
    public void SubscribingToReadyLatchRunsAtOnce()
    {
        var latch = new Expectant();
        latch.setReady();
        var ran = false;
        Assert.True(latch.onReady(() => ran = true));
        Assert.True(ran);
    }

    [Fact]
    public void SameKeyReplacesCallbackInPlace()
    {
        var latch = new Expectant();
        var log = new List<string>();
        var key = new object();
        latch.onReady(key, () => log.Add("first"));
        latch.onReady(() => log.Add("other"));
        // Subscribing again under the same key swaps the callback but keeps its place, so "second"
        // runs ahead of "other" although it was added last.
        Assert.False(latch.onReady(key, () => log.Add("second")));
        latch.setReady();
        // The second call must do nothing: the log would otherwise hold four entries.
        latch.setReady();
        Assert.Equal(new[] { "second", "other" }, log);
    }

    [Fact]
    public void CallbackCanWithdrawLaterKeyAndSubscribeNewOne()
    {
        var latch = new Expectant();
        var log = new List<string>();
        var later = new object();
        latch.onReady(() =>
        {
            log.Add("a");
            // Subscriptions may change while the callbacks are being run. A key withdrawn here is
            // skipped although its turn was still to come, and the new callback runs within the
            // same setReady.
            latch.unsubscribe(later);
            latch.onReady(() => log.Add("new"));
        });
        latch.onReady(later, () => log.Add("later"));
        latch.setReady();
        Assert.Equal(new[] { "a", "new" }, log);
    }

    [Fact]
    public void DestroyedLatchIsInert()
    {
        var latch = new Expectant();
        latch.destroy();
        var ran = false;
        // False alone could also mean "stored for later", so the setReady below shows that the
        // callback was dropped.
        Assert.False(latch.onReady(() => ran = true));
        latch.setReady();
        Assert.False(latch.isReady());
        Assert.False(ran);
    }

    [Fact]
    public void DataLatchKeepsFirstCallbacksAndLatestValue()
    {
        var latch = new DataExpectant<string>();
        var calls = 0;
        latch.onReady(() => calls++);
        // The first value runs the callback; the second replaces the data without running it
        // again, so calls stays at 1.
        latch.setData("a").setData("b");
        Assert.Equal("b", latch.data);
        Assert.Equal(1, calls);
        // Ready without a value: the data reads as the type's default, 0 for an int.
        var empty = new DataExpectant<int>().setEmpty();
        Assert.True(empty.isReady());
        Assert.Equal(0, empty.data);
    }

    [Fact]
    public void EmptyGroupsOnBuild()
    {
        // With no members, "all are ready" holds and "one is ready" does not.
        Assert.True(new GroupExpectant.And().build().isReady());
        Assert.False(new GroupExpectant.Or().build().isReady());
    }

    [Fact]
    public void AndGroupWaitsForBuildAndAllMembers()
    {
        var a = new Expectant();
        var b = new Expectant();
        var group = new GroupExpectant.And().with(a).with(b);
        a.setReady();
        b.setReady();
        // Both members are ready, but the group does not count as complete until build is called.
        Assert.False(group.isReady());
        var ran = false;
        Assert.True(group.build().isReady(() => ran = true, true));
        Assert.True(ran);
        // A completed group takes no more members. Throws accepts only the exact type, so a
        // derived exception would fail here.
        Assert.Throws<Exception>(() => group.with(new Expectant())).Message.Contains("expectant already completed");
    }

    [Fact]
    public void AndGroupCompletesWhenLastMemberIsReady()
    {
        var a = new Expectant();
        var b = new Expectant();
        var group = new GroupExpectant.And().with(a).with(b).build();
        var ran = 0;
        group.onReady(() => ran++);
        a.setReady();
        // One ready member of two is not enough; the callback must wait for the second.
        Assert.Equal(0, ran);
        b.setReady();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void LargeAndGroupPrunesAndCompletes()
    {
        var members = Enumerable.Range(0, 25).Select(_ => new Expectant()).ToList();
        var group = new GroupExpectant.And();
        foreach (var m in members) group.with(m);
        var built = group.build();
        // Readies 24 of the 25 members, so the group must keep track correctly of the one still
        // open.
        for (var i = 0; i < members.Count - 1; i++) members[i].setReady();
        Assert.False(built.isReady());
        members[^1].setReady();
        Assert.True(built.isReady());
    }

    [Fact]
    public void OrGroupMemberAddedReadyAfterBuildTriggersNoCheck()
    {
        var waiting = new Expectant();
        var group = new GroupExpectant.Or().with(waiting);
        group.build();
        var ready = new Expectant();
        ready.setReady();
        // Adding a member does not make the group look at its state, even if it is already ready.
        // The group completes only when a waiting member reports, which prompts the check.
        group.with(ready);
        Assert.False(group.isReady());
        waiting.setReady();
        Assert.True(group.isReady());
    }

    [Fact]
    public void DestroyedOrNeverReadyMembersBlockAnd()
    {
        var destroyed = new Expectant();
        destroyed.destroy();
        var group = new GroupExpectant.And().with(destroyed).with(Expectant.UNCOMPLETED).build();
        Assert.False(group.isReady());
        var ready = new Expectant();
        // In an Or group the destroyed member neither completes the group nor stops another member
        // from doing so.
        var or = new GroupExpectant.Or().with(destroyed).with(ready).build();
        Assert.False(or.isReady());
        ready.setReady();
        Assert.True(or.isReady());
    }

    [Fact]
    public void GroupsNest()
    {
        var a = new Expectant();
        var inner = new GroupExpectant.And().with(a).build();
        var outer = new GroupExpectant.And().with(inner).build();
        // Readiness travels up: the latch completes the inner group, which completes the outer
        // one.
        a.setReady();
        Assert.True(outer.isReady());
    }

    [Fact]
    public void SharedInstances()
    {
        Assert.True(Expectant.COMPLETED.isReady());
        Assert.False(Expectant.UNCOMPLETED.onReady(() => { }));
        // These instances are shared by all users, so destroying one is refused with an exception
        // instead of being ignored.
        var error = Assert.Throws<InvalidOperationException>(() => ((IConcreteExpectant)Expectant.UNCOMPLETED).destroy());
        Assert.Equal("can not support", error.Message);
    }

    [Fact]
    public void FailingCallbackLeavesLatchReady()
    {
        var latch = new Expectant();
        var later = false;
        latch.onReady(() => throw new InvalidOperationException());
        latch.onReady(() => later = true);
        // The exception leaves setReady and the callbacks after it are not run, but the latch
        // already counts as ready.
        Assert.Throws<InvalidOperationException>(latch.setReady);
        Assert.False(later);
        Assert.True(latch.isReady());
    }
}
