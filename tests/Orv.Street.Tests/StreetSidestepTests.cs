using System.Numerics;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Street.Tests;

/// <summary>The key steering's step aside when a wall stops the run, at the frame rates a window meets.</summary>
public sealed class StreetSidestepTests
{
    private const float Speed = 4f;

    [Theory]
    [InlineData(60)]
    [InlineData(26)] // a software-rendered window on a busy machine
    [InlineData(10)]
    public void A_step_aside_covers_the_same_ground_at_any_frame_rate(int fps)
    {
        // A wall across the way north: the walker stands still while it heads for it, and walks while it steps across.
        var sidestep = new StreetMissionSteering.Sidestep();
        var dt = 1f / fps;
        var at = new Vector3(0f, 0f, 1f);
        var aside = new List<float>();
        var across = 0f;
        for (var frame = 0; frame < fps * 3; frame++)
        {
            var d = sidestep.Steer(at, Vector3.UnitZ, dt);
            if (d.Z > 0.5f)
            {
                if (across != 0f) aside.Add(across);
                across = 0f;
                continue;
            }
            var step = Vector3.Normalize(d) * Speed * dt;
            at += step;
            across += step.X;
        }

        // The first check finds it stuck at once; it steps to one side, then (stuck again) to the other.
        Assert.True(aside.Count >= 2, "steps aside: " + aside.Count);
        var expected = Speed * StreetMissionSteering.Sidestep.SidestepSeconds;
        foreach (var (distance, i) in aside.Select((a, i) => (a, i)))
        {
            Assert.InRange(MathF.Abs(distance), expected - Speed * dt - 1e-3f, expected + Speed * dt + 1e-3f);
            Assert.Equal(i % 2 == 0 ? -1 : 1, MathF.Sign(distance));
        }
    }

    [Fact]
    public void A_walker_that_keeps_moving_is_never_sent_aside()
    {
        var sidestep = new StreetMissionSteering.Sidestep();
        var at = new Vector3(0f, 0f, 1f);
        for (var frame = 0; frame < 300; frame++)
        {
            Assert.Equal(Vector3.UnitZ, sidestep.Steer(at, Vector3.UnitZ, 1f / 60f));
            at.Z += Speed / 60f;
        }
    }
}
