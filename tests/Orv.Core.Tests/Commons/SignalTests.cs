/*
 * Sets out how a signal calls its listeners, above all when the list changes while a dispatch is
 * running. Listeners are added for good or for one call, and dispatch runs them in the order of
 * their places. Many tests change the signal from inside a listener and compare a log of calls, so
 * the order of the log entries is the result being checked. DispatchDepth must be back at zero
 * after a dispatch, also when a listener throws. A second class covers the working array and
 * listeners of other delegate types.
 */
using observe.signal;

namespace Orv.Core.Tests.Commons;

public class SignalTests
{
    [Fact]
    public void DispatchWithoutListenersDoesNothing()
    {
        var signal = new Signal();
        signal.dispatch();
        Assert.Equal(0, signal.DispatchDepth);
        Assert.False(signal.hasListeners);
        Assert.True(signal.isEmpty());
    }

    [Fact]
    public void SameListenerTwiceIsOneMember()
    {
        var signal = new Signal();
        var calls = 0;
        // The delegate is kept in a variable so that add and remove receive the same one; one
        // removal is enough because the second add did not create another entry.
        Action listener = () => calls++;
        signal.add(listener);
        signal.add(listener);
        signal.dispatch();
        Assert.Equal(1, calls);
        signal.remove(listener);
        signal.dispatch();
        Assert.Equal(1, calls);
        Assert.False(signal.hasListeners);
    }

    [Fact]
    public void OnceAndPermanentMarksFollowTheLastCall()
    {
        var signal = new Signal();
        var a = 0;
        var b = 0;
        Action la = () => a++;
        Action lb = () => b++;
        // The last call decides the mark. la goes from once to permanent and is called twice,
        // while lb goes the other way and is called once.
        signal.addOnce(la);
        signal.add(la);
        signal.add(lb);
        signal.addOnce(lb);
        signal.dispatch();
        signal.dispatch();
        Assert.Equal(2, a);
        Assert.Equal(1, b);
    }

    [Fact]
    public void ParameterlessListenerOnTypedSignalGetsNoPayload()
    {
        var signal = new Signal<int>();
        var calls = 0;
        var seen = new List<int>();
        signal.add(() => calls++);
        signal.add(seen.Add);
        // The cast selects the untyped overload. The listener's return value is ignored, and it
        // keeps its place after the typed one, hence 4, 40, 5, 50.
        signal.add((Delegate)new Func<int, int>(x => { seen.Add(x * 10); return x; }));
        signal.dispatch(4);
        signal.dispatch(5);
        Assert.Equal(2, calls);
        Assert.Equal(new[] { 4, 40, 5, 50 }, seen);
    }

    [Fact]
    public void AdditionDuringDispatchWaitsForNextDispatch()
    {
        var signal = new Signal();
        var log = new List<string>();
        Action late = () => log.Add("late");
        Action first = null!;
        first = () =>
        {
            log.Add("first");
            // late is added in both passes but stays a single member. It is first called in the
            // second pass, after the pass in which it was added has ended.
            signal.add(late);
            Assert.True(signal.hasListeners);
        };
        signal.add(first);
        signal.dispatch();
        Assert.Equal(new[] { "first" }, log);
        signal.dispatch();
        Assert.Equal(new[] { "first", "first", "late" }, log);
    }

    [Fact]
    public void RemovalDuringDispatchSkipsListenersNotYetCalled()
    {
        var signal = new Signal();
        var log = new List<string>();
        Action c = () => log.Add("c");
        Action a = null!;
        Action b = () => { log.Add("b"); signal.remove(a); };
        // In the first pass a removes c before its turn, so c is skipped; b then removes a, which
        // has already run. Only b is left for the second pass.
        a = () => { log.Add("a"); signal.remove(c); };
        signal.add(a);
        signal.add(b);
        signal.add(c);
        signal.dispatch();
        Assert.Equal(new[] { "a", "b" }, log);
        log.Clear();
        signal.dispatch();
        Assert.Equal(new[] { "b" }, log);
    }

    [Fact]
    public void ClearInsideListenerStillCallsRestOfPass()
    {
        var signal = new Signal();
        var log = new List<string>();
        // clear empties the list for later dispatches, but the running pass still reaches b. The
        // second dispatch therefore adds nothing to the log.
        signal.add(() => { log.Add("a"); signal.clear(); });
        signal.add(() => log.Add("b"));
        signal.dispatch();
        signal.dispatch();
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void ReleaseInsideListenerEndsPass()
    {
        var signal = new Signal();
        var log = new List<string>();
        // release goes further than clear: b is no longer called in the running pass, and a
        // listener added afterwards is not called either.
        signal.add(() => { log.Add("a"); signal.release(); });
        signal.add(() => log.Add("b"));
        signal.dispatch();
        signal.add(() => log.Add("c"));
        signal.dispatch();
        Assert.Equal(new[] { "a" }, log);
        Assert.False(signal.hasListeners);
        Assert.True(signal.isEmpty());
    }

    [Fact]
    public void NestedDispatchDeliversNestedPayloadToAll()
    {
        var signal = new Signal<int>();
        var log = new List<string>();
        Action<int> extra = v => log.Add("extra" + v);
        signal.add(v =>
        {
            log.Add("1:" + v);
            if (v == 0)
            {
                signal.add(extra);
                // The nested dispatch runs all three listeners with 1, and the outer pass does not
                // resume, so listeners 2 and 3 do not see 0. extra was added while a pass was
                // running and first hears the payload 2.
                signal.dispatch(1);
            }
        });
        signal.add(v => log.Add("2:" + v));
        signal.add(v => log.Add("3:" + v));
        signal.dispatch(0);
        Assert.Equal(new[] { "1:0", "1:1", "2:1", "3:1" }, log);
        Assert.Equal(0, signal.DispatchDepth);
        log.Clear();
        signal.dispatch(2);
        Assert.Equal(new[] { "1:2", "2:2", "3:2", "extra2" }, log);
    }

    [Fact]
    public void OnceListenerIsNotCalledByNestedDispatch()
    {
        var signal = new Signal();
        var onceCalls = 0;
        var nested = false;
        // The listener must be taken off before it is called. If that happened afterwards, the
        // nested dispatch would find it still listed and the count would be 2.
        signal.addOnce(() =>
        {
            onceCalls++;
            if (!nested)
            {
                nested = true;
                signal.dispatch();
            }
        });
        signal.dispatch();
        Assert.Equal(1, onceCalls);
    }

    [Fact]
    public void ThrowingListenerDoesNotBreakLaterDispatches()
    {
        var signal = new Signal();
        var log = new List<string>();
        Action late = () => log.Add("late");
        var throwOnce = true;
        signal.add(() =>
        {
            log.Add("a");
            // The addition made just before the exception is not lost: late joins the next
            // dispatch and runs after b.
            signal.add(late);
            if (throwOnce)
            {
                throwOnce = false;
                throw new InvalidOperationException("boom");
            }
        });
        signal.add(() => log.Add("b"));
        Assert.Throws<InvalidOperationException>(signal.dispatch);
        Assert.Equal(0, signal.DispatchDepth);
        log.Clear();
        signal.dispatch();
        Assert.Equal(new[] { "a", "b", "late" }, log);
    }

    [Fact]
    public void ThrowingOnceListenerIsGone()
    {
        var signal = new Signal();
        var calls = 0;
        // The exception does not bring the listener back, because its removal does not depend on
        // it returning normally.
        signal.addOnce(() => { calls++; throw new InvalidOperationException(); });
        Assert.Throws<InvalidOperationException>(signal.dispatch);
        signal.dispatch();
        Assert.Equal(1, calls);
        Assert.False(signal.hasListeners);
    }

    [Fact]
    public void FreedPlaceIsReusedInOrder()
    {
        var signal = new Signal();
        var log = new List<string>();
        Action a = () => log.Add("a");
        Action b = () => log.Add("b");
        Action c = () => log.Add("c");
        Action d = () => log.Add("d");
        signal.add(a);
        signal.add(b);
        signal.add(c);
        signal.remove(a);
        // d takes the place that a left free and so runs first, before b and c. Call order follows
        // places, not the time of adding.
        signal.add(d);
        signal.dispatch();
        Assert.Equal(new[] { "d", "b", "c" }, log);
    }

    [Fact]
    public void ThreePayloadsArriveInOrder()
    {
        var signal = new Signal<int, string, bool>();
        (int, string, bool) seen = default;
        signal.add((a, b, c) => seen = (a, b, c));
        signal.dispatch(1, "x", true);
        Assert.Equal((1, "x", true), seen);
    }
}

public class SignalWorkingArrayTests
{
    /// <summary>
    /// Four members fit in a length of 5, but the fifth reaches that length and the array grows to
    /// 10, so at least one place stays free.
    /// </summary>
    [Theory]
    [InlineData(4, 5)]
    [InlineData(5, 10)]
    public void WorkingArrayGrowsWhenMembersReachItsLength(int members, int length)
    {
        var signal = new Signal();
        var calls = 0;
        for (var i = 0; i < members; i++)
        {
            // A fresh variable in each round gives each lambda its own closure. Without it the
            // delegates would compare equal, and equal listeners count as one member.
            var k = i;
            signal.add(() => calls += k >= 0 ? 1 : 0);
        }
        signal.dispatch();
        Assert.Equal(members, calls);
        Assert.Equal(length, signal.HelperLength);
    }

    /// <summary>
    /// A type of its own that is not Action&lt;int&gt;, so the listener has to go through the
    /// untyped overload.
    /// </summary>
    private delegate void CountHandler(int count);

    [Fact]
    public void UntypedListenerFailurePassesUnwrapped()
    {
        var signal = new Signal<int>();
        var received = new List<int>();
        signal.add((CountHandler)(n => received.Add(n)));
        signal.dispatch(4);
        Assert.Equal(new[] { 4 }, received);

        signal.add((CountHandler)(_ => throw new InvalidOperationException("listener broke")));
        // Calling a delegate through reflection normally wraps its exception in a
        // TargetInvocationException. Callers must see the listener's own exception here.
        var error = Assert.Throws<InvalidOperationException>(() => signal.dispatch(5));
        Assert.Equal("listener broke", error.Message);
        Assert.Equal(0, signal.DispatchDepth);

        var plain = new Signal();
        // A listener with too many parameters is accepted by add; the mismatch only shows when
        // dispatch calls it.
        plain.add((Action<int>)(_ => { }));
        Assert.Throws<System.Reflection.TargetParameterCountException>(() => plain.dispatch());
    }
}
