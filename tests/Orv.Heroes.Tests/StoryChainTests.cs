/*
 * Checks that a hero's template receives the story chain filed under the hero's id, and that
 * starting the world with that hero owned starts the chain once. Chain counts its starts, while
 * StoryQuests stands behind IQuestSystem and serves the chain dictionary.
 */
using System.Reflection;
using Hero.View;
using Orv.QuestSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Heroes.Tests;

public sealed class StoryChainTests
{
    private sealed class Chain : IQuestChain
    {
#pragma warning disable CS0067
        public event Action<IQuestChain>? OnCompleteChain;
#pragma warning restore CS0067
        public int Starts { get; private set; }
        public int Id => 70;
        public IReadOnlyList<IQuest> Quests => [];
        public IRequirements Requirements => null!;
        public void StartChain() => Starts++;
        public bool IsComplete() => false;
    }

    /// <summary>A quest system that only knows the heroes' story chains.</summary>
    public class StoryQuests : DispatchProxy
    {
        public Dictionary<long, IQuestChain> Chains { get; } = new();

        /// <summary>
        /// A property read reaches the proxy as a call to its getter, hence the "get_" prefix;
        /// calls to other members return null.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            targetMethod?.Name == "get_" + nameof(IQuestSystem.HeroStoryQuestChains) ? Chains : null;
    }

    [Fact]
    public void A_hero_takes_its_story_chain_and_an_owned_hero_starts_it()
    {
        var chain = new Chain();
        // The created proxy derives from StoryQuests, so the cast through object reaches its
        // dictionary.
        var quests = DispatchProxy.Create<IQuestSystem, StoryQuests>();
        ((StoryQuests)(object)quests).Chains[7] = chain;
        var world = new HeroWorld(quests);

        world.Start(HeroWorld.OneHero(), new HeroView(7, 1, 0, 0, []));

        Assert.Same(chain, world.Heroes.GetCharacterTemplate(7)!.StoryQuestChain);
        Assert.Equal(1, chain.Starts);
    }
}
