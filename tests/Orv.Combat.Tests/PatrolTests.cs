/*
 * Checks which point a patrolling mob is sent to next, and with what position, facing and stay.
 * Route builds marked child objects and has the provider read them with UpdatePoints; a test then
 * asks GetNextPoint. The caller passes in its current index and direction, so Walk feeds each
 * answer into the next question. Where chance plays a part, a ScriptedRandom makes the draws
 * repeatable.
 */
using System.Numerics;
using Orv.Combat.Mob.Patrolling;
using Orv.Engine;

namespace Orv.Combat.Tests;

public sealed class PatrolTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>A route of <paramref name="count"/> marked points 10 m apart along x, each turned by 30 degrees more.</summary>
    private MobPatrolPathProvider Route(int count, MobPatrolLoopType loop, float shift = 0f)
    {
        var route = _host.World.CreateObject("Route");
        for (var i = 0; i < count; i++)
        {
            // The numbers follow from the index, so an answer shows which point it came from:
            // point 2 lies at x = 20, faces 60 degrees and has a stay of 2. Only point 1 ignores
            // its rotation.
            var point = route.CreateChild("P" + i);
            point.Transform.Position = new Vector3(10f * i, 0f, 0f);
            point.Transform.EulerAngles = new Vector3(0f, 30f * i, 0f);
            var marker = point.AddComponent<MobPatrolPointMarker>();
            marker.StayTime = i;
            marker.RandomShift = shift;
            marker.IgnoreRotation = i == 1;
        }
        var provider = route.AddComponent<MobPatrolPathProvider>();
        provider.LoopType = loop;
        // Called last, when the markers are complete and the loop type is set.
        provider.UpdatePoints();
        return provider;
    }

    private static List<(int Index, bool Forward)> Walk(MobPatrolPathProvider provider, int steps)
    {
        // Index -1 stands for a mob that has not reached any point yet; the orders checked below
        // all answer it with point 0.
        var (index, forward) = (-1, true);
        var walked = new List<(int, bool)>();
        for (var i = 0; i < steps; i++)
        {
            var next = provider.GetNextPoint(index, forward, Vector3.Zero);
            (index, forward) = (next.NextPointIndex, next.IsForwardDirection);
            walked.Add((index, forward));
        }
        return walked;
    }

    [Theory]
    // loop, points → the indices walked and the direction flags (T forward)
    [InlineData(MobPatrolLoopType.PING_PONG, 3, "0T 1T 2T 1F 0F 1T 2T")]
    [InlineData(MobPatrolLoopType.PING_PONG, 1, "0T 0T 0T")]
    [InlineData(MobPatrolLoopType.PING_PONG, 2, "0T 1T 0F 1T")]
    [InlineData(MobPatrolLoopType.CIRCLE, 4, "0T 1T 2T 3T 0F 1T")]
    [InlineData(MobPatrolLoopType.ONE_WAY, 3, "0T 1T 2T 2T 2T")]
    public void Each_order_walks_its_points_as_it_says(MobPatrolLoopType loop, int count, string expected)
    {
        // The expected text also sets the number of steps. A flag belongs to the move that led to
        // its point: in PING_PONG with three points the end is reached as 2T and left as 1F. In
        // CIRCLE the jump from 3 back to 0 is flagged F, and the next move is T again.
        var walked = Walk(Route(count, loop), expected.Split(' ').Length);
        Assert.Equal(expected, string.Join(" ", walked.Select(w => w.Index + (w.Forward ? "T" : "F"))));
    }

    [Fact]
    public void A_random_route_draws_its_points_and_each_answer_carries_position_facing_and_stay()
    {
        var provider = Route(3, MobPatrolLoopType.RANDOM);
        provider.AdditionalStayTime = 0.5f;
        // The draw of 1 twice running shows that a random route may send the mob to the same point
        // again.
        provider.Random = new ScriptedRandom(ints: [2, 1, 1]);
        var points = Enumerable.Range(0, 3).Select(_ => provider.GetNextPoint(0, true, Vector3.Zero)).ToList();
        Assert.Equal([2, 1, 1], points.Select(p => p.NextPointIndex));
        Assert.Equal(new Vector3(20f, 0f, 0f), points[0].NextPosition);
        Assert.Equal(60f, points[0].NextEulerAngle!.Value, 3);
        // The point's own stay of 2 plus the route's additional 0.5.
        Assert.Equal(2.5f, points[0].StayTime);
        Assert.Null(points[1].NextEulerAngle); // that point ignores its rotation
    }

    [Theory]
    // the route's and the point's own shift → moved
    [InlineData(0.03f, 0.02f, false)]
    [InlineData(0.05f, 0.05f, true)]
    [InlineData(0f, 2f, true)]
    public void A_shift_below_ten_centimetres_moves_nothing(float routeShift, float pointShift, bool moved)
    {
        var provider = Route(1, MobPatrolLoopType.CIRCLE, pointShift);
        // The two shifts are added before the limit is applied: 0.03 + 0.02 moves nothing, while
        // 0.05 + 0.05 just reaches 0.1 and does move the point.
        provider.AdditionalRandomShift = routeShift;
        provider.Random = new ScriptedRandom(singles: [1f, 0f]);
        var next = provider.GetNextPoint(-1, true, Vector3.Zero);
        Assert.Equal(moved, next.NextPosition != Vector3.Zero);
        Assert.Equal(0f, next.NextPosition.Y);
        // The point may not leave the circle given by the summed shifts; the small extra allows
        // for float rounding.
        Assert.True(next.NextPosition.Length() <= routeShift + pointShift + 1e-5f);
    }

    [Fact]
    public void An_empty_route_sends_the_mob_back_to_its_fallback_and_points_without_a_transform_are_reported_and_dropped()
    {
        var empty = Route(0, MobPatrolLoopType.PING_PONG);
        empty.AdditionalStayTime = 4f;
        // The index 5 and the backward direction passed in are discarded: the answer is index 0
        // and forward, at the fallback position, without a facing and with only the route's
        // additional stay.
        Assert.Equal(new Orv.Combat.Mob.Patrolling.Abstract.MobNextPatrolPoint(new Vector3(1f, 2f, 3f), null, 4f, 0, true),
            empty.GetNextPoint(5, false, new Vector3(1f, 2f, 3f)));

        using var log = new LogRecorder();
        var broken = Route(2, MobPatrolLoopType.CIRCLE);
        // Put straight into the list, past UpdatePoints, between two valid points. The next frame
        // reports it once and removes it, so the former last point moves back to index 1.
        broken.Points.Insert(1, new MobPatrolPoint(null, false, 1f, 0f));
        _host.RunFrame();
        Assert.Equal(["Invalid point in patrol path"], log.Errors);
        Assert.Equal(2, broken.Points.Count);
        Assert.Equal(1, broken.GetNextPoint(0, true, Vector3.Zero).NextPointIndex);
    }
}
