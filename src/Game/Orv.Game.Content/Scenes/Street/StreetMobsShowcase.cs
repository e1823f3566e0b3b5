using System.Numerics;
using Orv.Combat.Mob.Core;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The gang's back street ("street_gang"): the player's squad of three of its heroes (one with the two-gun volley),
/// forty of the gang (thugs, gunmen, brutes, two turrets; some on patrol) up the street and in the alley, thirty
/// people on the pavements who run for the alley and the street's ends when the shooting starts. The busiest street
/// scene of the game: the frame-time targets are measured on it.
/// </summary>
public sealed class StreetMobsShowcase : IStreetSceneDressing
{
    public const int Mobs = 40;
    public const int People = 30;
    public const int Followers = 3;

    public bool Dresses(string sceneName) => sceneName == StreetLayouts.BackStreetGang.SceneName;

    public void Dress(StreetSceneContext context)
    {
        var factory = context.Container.Resolve<StreetMobFactory>();
        var random = new Random(44);
        var squad = factory.SquadHeroes(Followers);
        for (var i = 0; i < Followers; i++)
        {
            var at = context.Points.TryGetValue("SpawnPoints/Follower_" + (i + 1), out var p) ? p.Position : context.Player.Transform.Position;
            factory.Spawn(new MobSpawnRequest(i == 0 ? StreetMobFactory.Kira : StreetMobFactory.Follower, at)
            {
                Name = "Follower_" + (i + 1),
                HeroId = i < squad.Count ? squad[i] : null,
            });
        }
        foreach (var (template, position, yaw, route) in Gang(random)) factory.Spawn(new MobSpawnRequest(template, position, yaw) { PatrolRoute = route });

        for (var i = 0; i < People; i++)
        {
            var side = i % 2 == 0 ? -5f : 5f;
            var z = -20f + i * 2.6f;
            var start = new Vector3(side + (float)(random.NextDouble() - 0.5), 0.15f, z);
            IReadOnlyList<Vector3>? route = i % 3 == 0 ? null : [start, new Vector3(side, 0.15f, z + 8f + (float)random.NextDouble() * 6f)];
            factory.SpawnPedestrian(start, i % 2 == 0 ? 0f : 180f, i, route);
        }
        factory.AddSafePoint(new Vector3(-13f, 0f, 23f), 3f);
        factory.AddSafePoint(new Vector3(0f, 0f, -21f), 3f);
        factory.AddSafePoint(new Vector3(0f, 0f, 57f), 3f);
    }

    /// <summary>Where the forty stand: a first group in reach of the squad's start, the rest up the street and in the alley.</summary>
    public static IEnumerable<(string Template, Vector3 Position, float Yaw, IReadOnlyList<Vector3>? Route)> Gang(Random random)
    {
        string[] kinds = [StreetMobFactory.Thug, StreetMobFactory.Gunman, StreetMobFactory.Thug, StreetMobFactory.Gunman, StreetMobFactory.Brute];
        var placed = 0;
        // The first group: near the start, so the fight begins at once.
        for (var i = 0; i < 3; i++, placed++)
            yield return (kinds[i % kinds.Length], new Vector3(-2f + i * 2f, 0f, -4f + (i % 2) * 1.5f), 180f, null);
        yield return (StreetMobFactory.Turret, new Vector3(5.6f, 0.15f, 6f), 200f, null);
        yield return (StreetMobFactory.Turret, new Vector3(-5.6f, 0.15f, 40f), 160f, null);
        placed += 2;
        // Patrols up and down the street.
        for (var i = 0; i < 6; i++, placed++)
        {
            var x = -2.5f + (i % 3) * 2.5f;
            var z = 12f + i * 6f;
            yield return (kinds[(i + 1) % kinds.Length], new Vector3(x, 0f, z), 180f, [new Vector3(x, 0f, z), new Vector3(x, 0f, z + 7f)]);
        }
        // The alley.
        for (var i = 0; i < 6; i++, placed++)
            yield return (kinds[(i + 2) % kinds.Length], new Vector3(-9f - (i % 3) * 2.5f, 0f, 19f + (i / 3) * 5f), 90f, null);
        // The rest hold the far end of the street.
        for (var i = 0; placed < Mobs; i++, placed++)
        {
            var x = -3.5f + (i % 5) * 1.7f;
            var z = 30f + (i / 5) * 4.5f + (float)random.NextDouble();
            yield return (kinds[i % kinds.Length], new Vector3(x, 0f, z), 180f, null);
        }
    }
}
