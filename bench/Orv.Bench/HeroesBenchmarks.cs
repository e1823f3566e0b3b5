/*
 * Times recomputing stats and power for 1,000 heroes, reported for the whole thousand and not per
 * hero. Setup takes the one-hero tables from the test world, replaces the skill tables with four
 * skills for hero 7, starts the world and creates the heroes. The measured method then only
 * updates those same instances, so creation and table loading stay out of the result.
 */
using BenchmarkDotNet.Attributes;
using Orv.CharacterService.Runtime;
using Orv.Heroes.Tests;

namespace Orv.Bench;

/// <summary>Stats and power of 1,000 heroes with a default, ultra, solo-buff and civil skill each.</summary>
[MemoryDiagnoser]
public class HeroesPowerBenchmarks
{
    private const int Heroes = 1000;
    private readonly List<CharacterInstance> _heroes = new();

    [GlobalSetup]
    public void Setup()
    {
        var tables = HeroWorld.OneHero();
        // Four skills for hero 7, one for each typeId from 1 to 4. Each behaviour entry names a
        // table by type and a row by id, so "hit", "civil" and "guard" must exist in the two
        // tables below. The first two skills share the "hit" row and differ in powerScale.
        tables["heroSkill"] = """
            {"d":{"id":71,"label":"hero_7_hit","heroId":7,"typeId":1,"cooldown":"00:00:01","targetId":"t","weaponId":"w","starProgressionId":"p","powerScale":1,
                  "behaviors":[{"type":"heroSkillBehaviourStatChange","id":"hit"}]},
             "u":{"id":72,"label":"hero_7_ult","heroId":7,"typeId":2,"cooldown":"00:00:08","targetId":"t","weaponId":"w","starProgressionId":"p","powerScale":0.8,
                  "behaviors":[{"type":"heroSkillBehaviourStatChange","id":"hit"}]},
             "s":{"id":73,"label":"hero_7_cry","heroId":7,"typeId":3,"cooldown":"","targetId":"t","weaponId":"w","starProgressionId":"p","powerScale":1,
                  "behaviors":[{"type":"heroSkillBehaviourBuff","id":"guard"}]},
             "c":{"id":74,"label":"hero_7_boss","heroId":7,"typeId":4,"cooldown":"","targetId":"t","weaponId":"w","starProgressionId":"p","powerScale":1,
                  "behaviors":[{"type":"heroSkillBehaviourStatChange","id":"civil"}]}}
            """;
        tables["heroSkillBehaviourStatChange"] = """
            {"hit":{"id":"hit","damageId":1,"sourceStat":"ATK","sourceValue":-2,"targetStat":"HP","scalePerLevelCoefficient":0.1},
             "civil":{"id":"civil","damageId":0,"sourceStat":"ATK","sourceValue":20,"targetStat":"ATK","scalePerLevelCoefficient":2}}
            """;
        tables["heroSkillBehaviourBuff"] = """{"guard":{"id":"guard","buffId":202,"duration":"00:00:10","value":0.2,"scalePerLevelCoefficient":0.02}}""";
        var world = new HeroWorld().Start(tables);
        for (var i = 0; i < Heroes; i++)
        {
            // The arguments repeat every six heroes, so the load mixes six variants: i = 4 passes
            // 2, 0, 0, 2 and i = 5 passes 3, 1, 1, 3.
            world.Heroes.TryCreateCharacterInstance(false, 7, 1 + i % 3, i % 2, i % 2, 1 + i % 3, out var hero);
            _heroes.Add((CharacterInstance)hero!);
        }
        // A skill that failed to load would make the work lighter and the result look better, so
        // setup fails instead.
        if (_heroes.Any(h => h.Abilities.Count != 4)) throw new InvalidOperationException("every hero needs four skills");
    }

    [Benchmark]
    public long StatsAndPowerOfAThousandHeroes()
    {
        long sum = 0;
        foreach (var hero in _heroes)
        {
            hero.UpdateStats();
            hero.UpdatePower();
            sum += hero.Power;
        }
        return sum;
    }
}
