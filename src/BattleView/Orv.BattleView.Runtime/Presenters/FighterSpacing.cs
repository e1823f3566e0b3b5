using System.Numerics;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>
/// Keeps the figures of a fight apart on screen: fighters whose places on the field come closer than
/// <see cref="MinDistance"/> stand a little aside from them (never more than <see cref="MaxSpread"/>), easing there, so
/// each figure and its bar read on their own while they walk and trade blows. Only the figures move; the field does not.
/// </summary>
public static class FighterSpacing
{
    /// <summary>The ground distance two standing figures keep between their centres.</summary>
    public const float MinDistance = 1.5f;

    /// <summary>The farthest a figure stands from its place on the field.</summary>
    public const float MaxSpread = 0.9f;

    /// <summary>How quickly a figure eases to its spread (per second).</summary>
    public const float Ease = 8f;

    /// <summary>How much a step in depth (along z, away from the camera) counts against a step sideways.</summary>
    public const float DepthWeight = 0.6f;

    private const int Passes = 8;

    /// <summary>
    /// The spread of each figure standing at <paramref name="places"/> that keeps them <see cref="MinDistance"/> apart
    /// on the ground as far as <see cref="MaxSpread"/> allows; figures on one spot open out round it in fixed directions by their order in the list.
    /// </summary>
    public static void Solve(IReadOnlyList<Vector3> places, Span<Vector3> spread)
    {
        var n = places.Count;
        for (var i = 0; i < n; i++)
        {
            spread[i] = Vector3.Zero;
            // A figure on the very spot of an earlier one starts a hair aside, each in its own direction, so that a
            // whole clump opens out round its spot rather than along one line.
            for (var j = 0; j < i; j++)
            {
                if (Vector3.DistanceSquared(places[i], places[j]) >= 1e-8f) continue;
                spread[i] = Parting(i, i) * 0.01f;
                break;
            }
        }
        for (var pass = 0; pass < Passes; pass++)
        {
            for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
            {
                var a = places[i] + spread[i];
                var b = places[j] + spread[j];
                // Measured as the camera sees the yard: a step in depth parts two figures on screen less than a
                // step sideways, so it counts for less and crowded figures part mostly sideways.
                var apart = new Vector3(b.X - a.X, 0f, (b.Z - a.Z) * DepthWeight);
                var distance = apart.Length();
                if (distance >= MinDistance) continue;
                var direction = distance > 1e-4f ? apart / distance : Parting(i, j);
                var push = direction * ((MinDistance - distance) * 0.5f);
                push.Z /= DepthWeight;
                spread[i] = Clamp(spread[i] - push);
                spread[j] = Clamp(spread[j] + push);
            }
        }
    }

    /// <summary>The ground direction two figures on one spot part along: the same for the same pair, another for each pair.</summary>
    private static Vector3 Parting(int i, int j)
    {
        var angle = (i + j * 3) * 2.39996f;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    private static Vector3 Clamp(Vector3 v)
    {
        var length = v.Length();
        return length > MaxSpread ? v * (MaxSpread / length) : v;
    }

    private static readonly List<Vector3> Places = new();

    /// <summary>One frame: every living fighter eases towards the spread that keeps it clear of the others; the fallen
    /// keep where they fell.</summary>
    public static void Step(IReadOnlyList<BattleObjectPresenter> fighters, float deltaTime)
    {
        Places.Clear();
        foreach (var fighter in fighters) Places.Add(fighter.FieldPosition);
        Span<Vector3> wanted = fighters.Count <= 64 ? stackalloc Vector3[fighters.Count] : new Vector3[fighters.Count];
        Solve(Places, wanted);
        var k = 1f - MathF.Exp(-Ease * MathF.Max(deltaTime, 0f));
        for (var i = 0; i < fighters.Count; i++)
        {
            var fighter = fighters[i];
            fighter.Spread += (wanted[i] - fighter.Spread) * k;
        }
    }
}
