using Orv.Engine;

namespace Orv.Offers.Abstractions;

/// <summary>A scene view of one offer, made from the template its client record names.</summary>
public abstract class OfferViewBase : Component, IOfferInitializable
{
    public abstract void Init(int offerId);
}

/// <summary>A scene view of one quest-offer chain, made from the template its client record names.</summary>
public abstract class HeroOfferQuestBase : Component, IHeroOfferQuestView
{
    public abstract void Init(int questChainId);
}
