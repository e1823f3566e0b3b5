/*
 * Tests RaceSteering's calculations with plain numbers, without a host or scene: the signed angle
 * to the aim, the keys chosen for a frame and the target speed for a bend. Keys carries a steering
 * debt between frames through a ref argument, so its steering is judged over a run of frames.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Game.Drivers.Bot;

namespace Orv.Game.Tests;

/// <summary>The bot's driving keys: gas or brake by the bend ahead, the steering key on the aim's side on as many frames as the steer asks.</summary>
public sealed class RaceSteeringTests
{
    [Theory]
    // heading, aim direction, angle sign (1 right, -1 left, 0 straight)
    [InlineData(0f, 1f, 1f, 0f, 1)]
    [InlineData(0f, 1f, -1f, 0f, -1)]
    [InlineData(0f, 1f, 0f, 1f, 0)]
    [InlineData(1f, 0f, 0f, -1f, 1)]
    [InlineData(1f, 0f, 0f, 1f, -1)]
    public void The_aim_is_right_of_the_heading_when_it_lies_towards_plus_x_of_plus_z(float fx, float fz, float ax, float az, int side)
    {
        var angle = RaceSteering.SignedAngle(new Vector2(fx, fz), new Vector2(ax, az));
        // Rounding to four decimals turns a tiny float remainder into 0, so the straight case has
        // no sign. For heading (0, 1) and aim (1, 0) the sign must be 1.
        Assert.Equal(side, Math.Sign(MathF.Round(angle, 4)));
    }

    /// <summary>
    /// Speed 25 against a target of 15 brakes, while 15.5 keeps the gas: a small excess is
    /// tolerated, so the pedals need not alternate around the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, float.MaxValue, Key.W)]
    [InlineData(0f, 25f, 15f, Key.S)]
    [InlineData(0f, 15.5f, 15f, Key.W)]
    public void The_gas_is_held_unless_the_car_is_too_fast_for_the_bend_ahead(float angle, float speed, float target, Key pedal)
    {
        var debt = 0f;
        var keys = RaceSteering.Keys(angle, speed, target, ref debt);
        Assert.Equal([pedal], keys);
    }

    [Theory]
    [InlineData(0.6f, Key.D, 20)]
    [InlineData(-0.6f, Key.A, 20)]
    [InlineData(0.225f, Key.D, 10)]
    [InlineData(0.02f, Key.D, 0)]
    public void The_steering_key_is_held_on_a_share_of_frames_that_grows_with_the_angle(float angle, Key side, int framesOf20)
    {
        // Declared outside the loop so that it accumulates: at 0.225 the key is down on 10 of 20
        // frames, at 0.6 on all 20 and at 0.02 on none.
        var debt = 0f;
        var steered = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            var keys = RaceSteering.Keys(angle, 20f, float.MaxValue, ref debt);
            // Gas stays on throughout, because the target speed is unlimited here, and the
            // opposite key must not appear.
            Assert.Contains(Key.W, keys);
            if (keys.Contains(side)) steered++;
            Assert.DoesNotContain(side == Key.D ? Key.A : Key.D, keys);
        }
        Assert.Equal(framesOf20, steered);
    }

    [Fact]
    public void Sharper_bends_are_taken_slower_and_straights_at_full_speed()
    {
        // A bend of 5 sets no limit at all, which is the same value the tests above pass for an
        // open road.
        Assert.Equal(float.MaxValue, RaceSteering.TargetSpeed(5f));
        Assert.True(RaceSteering.TargetSpeed(90f) < RaceSteering.TargetSpeed(45f));
        Assert.True(RaceSteering.TargetSpeed(45f) < RaceSteering.TargetSpeed(20f));
    }
}
