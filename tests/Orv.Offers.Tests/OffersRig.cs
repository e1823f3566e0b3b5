/*
 * Builds the offers and reward-plan models over doubles, so that a test can give them a login
 * state and tables as JSON and watch what they send and grant. A test creates an OffersRig, calls
 * Offers or Plans, moves Time or pushes through Mqtt, and reads Server and Rewards afterwards.
 * Both models share the same cache, clock, server and reward manager, so their effects land in the
 * same lists in the order they happen. The remaining doubles only satisfy the constructors or
 * record calls.
 */
using Orv.Offers.Abstractions;
using Orv.Offers.Runtime;
using Orv.Tests.Shared;
using Orv.TutorialSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Offers.Tests;

/// <summary>
/// Ignores registrations, so no popup opens by itself; a test asks the model's PopupSource
/// directly.
/// </summary>
internal sealed class PopupsDouble : Orv.Ui.Runtime.Popups.IPopupActionsService
{
    public void RegisterSource(Orv.Ui.Runtime.Popups.IPopupActionSource source) { }
    public void UnregisterSource(Orv.Ui.Runtime.Popups.IPopupActionSource source) { }
    public void RegisterTrigger(Orv.Ui.Runtime.Popups.IPopupActionTrigger trigger) { }
    public void UnregisterTrigger(Orv.Ui.Runtime.Popups.IPopupActionTrigger trigger) { }
}

internal sealed class AttributionDouble : Orv.Analytics.Abstractions.IAttributionClient
{
    public List<string> Events { get; } = new();
    public void SendEvent(string eventName) => Events.Add(eventName);
    /// <summary>
    /// Keeps the event name and drops the values, so both overloads leave the same trace.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) => Events.Add(eventName);
    public void SetAdditionalData(IReadOnlyDictionary<string, string> data) { }
}

internal sealed class MqttDouble : IMqttMessageService
{
    public List<IMqttMessageReceiver> Receivers { get; } = new();
    public void RegisterReceiver(IMqttMessageReceiver receiver) => Receivers.Add(receiver);
    public void UnregisterReceiver(IMqttMessageReceiver receiver) => Receivers.Remove(receiver);

    public void Push(MqttMessageType type, string body)
    {
        // The document is disposed when Push returns, so a receiver must read or clone what it
        // needs during the call; a kept JsonElement would throw later.
        using var doc = System.Text.Json.JsonDocument.Parse(body);
        // Delivers only to receivers of this message type, and over a copied list, so a receiver
        // may unregister while it is being called.
        foreach (var r in Receivers.Where(r => r.MessageType == type).ToList()) r.OnMessageReceived(doc.RootElement);
    }
}

/// <summary>Offers and reward-plan models over doubles; tables come from JSON text.</summary>
internal sealed class OffersRig
{
    /// <summary>
    /// The row keys 1 to 3 differ from the offer ids 10, 20 and 30, which shows up a lookup that
    /// mixes them. The rows cover an offer without entity, one for plan 5 and one for a hero.
    /// </summary>
    public const string ClientData = """
        { "1": { "offerId": 10, "placement": "Bank", "data": { "prefab": "offer_gems" } },
          "2": { "offerId": 20, "placement": "TurfMap", "data": { "prefab": "offer_plan", "entityId": 5, "entityType": "RewardPlan", "showOnStart": true } },
          "3": { "offerId": 30, "placement": "Hero", "data": { "prefab": "offer_hero", "entityId": 2, "entityType": "Hero", "showOnStart": true } } }
        """;

    /// <summary>
    /// Three days with the amounts 10, 20 and 30, so a granted amount tells which day was claimed.
    /// </summary>
    public const string PlanTable = """
        { "5": { "id": 5, "plan": [
            { "reward": [ { "type": "premium", "id": 1, "amount": 10 } ] },
            { "reward": [ { "type": "premium", "id": 1, "amount": 20 } ] },
            { "reward": [ { "type": "premium", "id": 1, "amount": 30 } ] } ] } }
        """;

    public TableCacheDouble Cache { get; } = new();
    public GameServerDouble Server { get; } = new();
    public TimeDouble Time { get; } = new();
    public RewardManagerDouble Rewards { get; } = new();
    public MqttDouble Mqtt { get; } = new();
    public OffersModel Offers { get; }
    public RewardPlanModel Plans { get; }

    /// <summary>The inventory that table requirements ("hasResource") read; premium 1 holds 3.</summary>
    public InventoryDouble Held { get; } = new();

    /// <summary>
    /// The offers and plans are JSON arrays put into the login state as they stand. The inventory
    /// passed here pays offer prices; it is separate from Held, which only the table requirements
    /// read.
    /// </summary>
    public OffersRig(string offers = "[]", string rewardPlans = "[]", ITutorialSystem? tutorial = null, Orv.Inventory.Abstractions.IInventory? inventory = null,
        string planTable = PlanTable)
    {
        Server.InitState = GameServerDouble.State($$"""{ "offers": {{offers}}, "rewardPlans": {{rewardPlans}} }""");
        var requirements = TableRequirements.Factory(Held);
        // Plans is built first because the offers model takes it as an argument, which lets an
        // offer with a plan reward start that plan.
        Plans = new RewardPlanModel(Cache, Time, Server, Rewards, requirements);
        Offers = new OffersModel(Cache, Rewards, Time, Server, Plans, Mqtt, new PopupsDouble(), new AttributionDouble(), tutorial ?? new FinishedTutorial(), inventory ?? new InventoryDouble(),
            new Orv.Ui.Runtime.Windows.UiHost(), requirements);
        // Keep this order: both models are pre-initialized, then the tables are delivered, and
        // only then are both initialized, with the login state already set before either was
        // built.
        Plans.PreInitialize();
        Offers.PreInitialize();
        Cache.Deliver("rewardPlan", planTable);
        Cache.Deliver("offerClientData", ClientData);
        Plans.Initialize();
        Offers.Initialize();
    }

    /// <summary>
    /// Builds one offer as JSON. Remaining 0 means no limit, the rewards are raw JSON, and the "O"
    /// format keeps the date exact to the tick together with its UTC mark, so tests can check
    /// expiry at the very moment.
    /// </summary>
    public static string Offer(int id, DateTime expires, int remaining, string rewards = """[ { "type": "premium", "id": 1, "amount": 100 } ]""") =>
        $$"""{ "offerId": {{id}}, "skuGroupId": "g{{id}}", "expiresAt": "{{expires:O}}", "remaining": {{remaining}}, "reward": {{rewards}} }""";
}

/// <summary>A tutorial whose every step is done and that runs no scenario.</summary>
public sealed class FinishedTutorial : ITutorialSystem
{
    /// <summary>
    /// Empty accessors accept subscribers and forget them, as the scenario state never changes
    /// here.
    /// </summary>
    public event Action<ITutorialScenario, bool>? OnTutorScenarioActiveChanged { add { } remove { } }
    public bool IsInited => true;
    public bool IsActive => false;
    public ITutorialScenario? ActiveScenario => null;
    public ITutorialScenario? GetScenarioById(int id) => null;
    public User.View.TutorialStatus GetTutorialStepStatus(string stepId) => User.View.TutorialStatus.Completed;
    public void ClaimRewardOnStep(string stepId) { }
    public void Abort(int scenarioId) { }
    public void CleanUp() { }
    public void SetActive(bool active) { }

    public bool TryGetRewardOnStep(string stepId, out Orv.Reward.Abstractions.IRewards? rewards)
    {
        rewards = null;
        return false;
    }
}
