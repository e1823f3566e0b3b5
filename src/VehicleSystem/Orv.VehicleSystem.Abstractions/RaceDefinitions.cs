using System.Text.Json.Serialization;
using Orv.Commons.Configs;

namespace Orv.VehicleSystem.Model;

/// <summary>
/// One race scene as data ("raceDefinition", keyed by the scene name a race mission loads): its title, the player's
/// car and grid place, the cars that race, flee, hunt or wait as targets, the rules kept, the props on the track, the
/// lines spoken and how the race opens its finish line. One builder makes every scene of the table.
/// </summary>
public sealed record RaceDefinition
{
    /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
    [JsonConstructor]
    public RaceDefinition(float playerStart = 32, int playerLane = 1, string finish = RaceDefinitions.FinishCheckpoint)
    {
        PlayerStart = playerStart;
        PlayerLane = playerLane;
        Finish = finish;
    }

    [JsonPropertyName("title")] public string? Title { get; init; }
    /// <summary>The player's car (a "vehicle" id) and its place on the grid: metres along the start straight and a lane (0..3).</summary>
    [JsonPropertyName("playerCar")] public string? PlayerCar { get; init; }
    [JsonPropertyName("playerStart")] public float PlayerStart { get; init; }
    [JsonPropertyName("playerLane")] public int PlayerLane { get; init; }
    /// <summary>Rivals racing to the line, each on the racing line of its lane.</summary>
    [JsonPropertyName("rivals")] public IReadOnlyList<RaceCarDefinition>? Rivals { get; init; }
    /// <summary>The car the player chases: it is lost when it gets too far ahead for too long.</summary>
    [JsonPropertyName("chased")] public RaceChasedDefinition? Chased { get; init; }
    /// <summary>Police cruisers parked beside the track that join the hunt when the player drives through their trigger.</summary>
    [JsonPropertyName("police")] public IReadOnlyList<RacePoliceDefinition>? Police { get; init; }
    /// <summary>Cars the player's gunner shoots: each keeps a distance ahead of the player along its lane.</summary>
    [JsonPropertyName("targets")] public IReadOnlyList<RaceTargetDefinition>? Targets { get; init; }
    /// <summary>A gunner riding in the player's car, fired from the race HUD.</summary>
    [JsonPropertyName("gunner")] public RaceGunnerDefinition? Gunner { get; init; }
    /// <summary>How the finish line opens: "checkpoint" (half-way round) or "targets" (once every target is destroyed).</summary>
    [JsonPropertyName("finish")] public string Finish { get; init; }
    /// <summary>The in-race driving lessons.</summary>
    [JsonPropertyName("tutorial")] public bool Tutorial { get; init; }
    /// <summary>Sets of props on the track (<see cref="RaceDefinitions.PropSets"/>).</summary>
    [JsonPropertyName("props")] public IReadOnlyList<string>? Props { get; init; }
    [JsonPropertyName("dialogues")] public IReadOnlyList<RaceDialogueDefinition>? Dialogues { get; init; }
}

/// <summary>A car in a race: its "vehicle" id, a name and paint over the record's, its top speed, its grid place.</summary>
public record RaceCarDefinition
{
    [JsonPropertyName("car")] public string? Car { get; init; }
    [JsonPropertyName("name")] public string? Name { get; init; }
    [JsonPropertyName("paint")] public string? Paint { get; init; }
    [JsonPropertyName("speed")] public float Speed { get; init; }
    [JsonPropertyName("start")] public float Start { get; init; }
    [JsonPropertyName("lane")] public int Lane { get; init; }
}

/// <summary>The chased car: a race car with its health, a rocket launcher, and the chase's losing distance and time.</summary>
public sealed record RaceChasedDefinition : RaceCarDefinition
{
    /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
    [JsonConstructor]
    public RaceChasedDefinition(float maxHealth = 400, float loseDistance = 45, float loseTime = 6)
    {
        MaxHealth = maxHealth;
        LoseDistance = loseDistance;
        LoseTime = loseTime;
    }

    /// <summary>Its acceleration, when not the car record's.</summary>
    [JsonPropertyName("acceleration")] public float? Acceleration { get; init; }
    [JsonPropertyName("maxHealth")] public float MaxHealth { get; init; }
    [JsonPropertyName("rockets")] public bool Rockets { get; init; }
    [JsonPropertyName("loseDistance")] public float LoseDistance { get; init; }
    [JsonPropertyName("loseTime")] public float LoseTime { get; init; }
}

/// <summary>A parked police cruiser: where it waits ([x, z]), its heading, and the trigger that sends it ([x, z]).</summary>
public sealed record RacePoliceDefinition
{
    [JsonPropertyName("car")] public string? Car { get; init; }
    [JsonPropertyName("at")] public float[]? At { get; init; }
    [JsonPropertyName("yaw")] public float Yaw { get; init; }
    [JsonPropertyName("trigger")] public float[]? Trigger { get; init; }
}

/// <summary>
/// A target car: as a race car, with its health, the distance it keeps ahead of the player along its lane, and a
/// place on the track ([x, z]) past which it keeps <see cref="CloseLead"/> instead.
/// </summary>
public sealed record RaceTargetDefinition : RaceCarDefinition
{
    /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
    [JsonConstructor]
    public RaceTargetDefinition(float maxHealth = 120, float lead = 20, float closeLead = 10)
    {
        MaxHealth = maxHealth;
        Lead = lead;
        CloseLead = closeLead;
    }

    [JsonPropertyName("maxHealth")] public float MaxHealth { get; init; }
    [JsonPropertyName("lead")] public float Lead { get; init; }
    [JsonPropertyName("closeLeadAt")] public float[]? CloseLeadAt { get; init; }
    [JsonPropertyName("closeLead")] public float CloseLead { get; init; }
}

/// <summary>The player's gunner: its reach, the damage of one shot, how long it aims and rests, and the pause between shots.</summary>
public sealed record RaceGunnerDefinition
{
    /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
    [JsonConstructor]
    public RaceGunnerDefinition(float range = 30, float damage = 10, float aimTime = 5, float restTime = 1, float fireInterval = 0.25f)
    {
        Range = range;
        Damage = damage;
        AimTime = aimTime;
        RestTime = restTime;
        FireInterval = fireInterval;
    }

    [JsonPropertyName("range")] public float Range { get; init; }
    [JsonPropertyName("damage")] public float Damage { get; init; }
    [JsonPropertyName("aimTime")] public float AimTime { get; init; }
    [JsonPropertyName("restTime")] public float RestTime { get; init; }
    [JsonPropertyName("fireInterval")] public float FireInterval { get; init; }
}

/// <summary>
/// A line spoken in the race: "start" (after a delay), "trigger" (when a car drives through a place [x, z]),
/// "distance" (while a target car is nearer than or farther than a distance), or "event" (on a scenario tag).
/// </summary>
public sealed record RaceDialogueDefinition
{
    /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
    [JsonConstructor]
    public RaceDialogueDefinition(float duration = 3, float repeatDelay = 5, string compare = "less")
    {
        Duration = duration;
        RepeatDelay = repeatDelay;
        Compare = compare;
    }

    [JsonPropertyName("type")] public string? Type { get; init; }
    [JsonPropertyName("dialogueId")] public string? DialogueId { get; init; }
    [JsonPropertyName("duration")] public float Duration { get; init; }
    [JsonPropertyName("delay")] public float Delay { get; init; }
    [JsonPropertyName("at")] public float[]? At { get; init; }
    [JsonPropertyName("tag")] public string? Tag { get; init; }
    [JsonPropertyName("repeatDelay")] public float RepeatDelay { get; init; }
    [JsonPropertyName("distance")] public float Distance { get; init; }
    /// <summary>For "distance": "less" or "greater".</summary>
    [JsonPropertyName("compare")] public string Compare { get; init; }
}

/// <summary>The race definitions by scene name, once the "raceDefinition" table has arrived from the game server.</summary>
public interface IRaceCatalogue
{
    bool TryGet(string sceneName, out RaceDefinition definition);
}

/// <summary>The race definition table and its load checks.</summary>
public static class RaceDefinitions
{
    public const string RACE_DEFINITION_CONFIG_ID = "raceDefinition";

    public const string FinishCheckpoint = "checkpoint";
    public const string FinishTargets = "targets";

    public static readonly IReadOnlyList<string> Finishes = [FinishCheckpoint, FinishTargets];

    /// <summary>
    /// The prop sets a race may place: crate stacks that burst, knock-over barriers, warning signs on breakable joints
    /// and roped bollards.
    /// </summary>
    public static readonly IReadOnlyList<string> PropSets = ["crates", "barriers", "signs", "ropes"];

    public static readonly IReadOnlyList<string> DialogueTypes = ["start", "trigger", "distance", "event"];

    public const int Lanes = 4;

    public static readonly ConfigTable<string, RaceDefinition> Races =
        new ConfigTable<string, RaceDefinition>(RACE_DEFINITION_CONFIG_ID)
            .Required("title", r => r.Title)
            .Required("playerCar", r => r.PlayerCar)
            .Reference("playerCar", VehicleTables.VEHICLE_CONFIG_ID, r => r.PlayerCar, "car")
            .Range("playerLane", r => r.PlayerLane, 0, Lanes - 1)
            .Check(c =>
            {
                if (!Finishes.Contains(c.Record.Finish)) c.Fail("finish", $"is '{c.Record.Finish}', not one of {string.Join(", ", Finishes)}");
                if (c.Record.Finish == FinishTargets && c.Record.Targets is not { Count: > 0 }) c.Fail("finish", "opens on the targets, but the race has none");
                if (c.Record.Gunner != null && c.Record.Targets is not { Count: > 0 }) c.Warn("gunner", "has no targets to shoot");
                if (c.Record.Rivals is not { Count: > 0 } && c.Record.Chased == null && c.Record.Targets is not { Count: > 0 })
                    c.Fail("rivals", "the race has no rivals, chased car or targets");
            })
            .Check(c =>
            {
                foreach (var car in c.Record.Rivals ?? []) Car(c, "rivals", car);
                if (c.Record.Chased is { } chased)
                {
                    Car(c, "chased", chased);
                    if (!(chased.MaxHealth > 0)) c.Fail("chased", "needs a maxHealth above 0");
                    if (!(chased.LoseDistance > 0) || !(chased.LoseTime > 0)) c.Fail("chased", "needs a loseDistance and a loseTime above 0");
                }
                foreach (var target in c.Record.Targets ?? [])
                {
                    Car(c, "targets", target);
                    if (!(target.MaxHealth > 0)) c.Fail("targets", "needs a maxHealth above 0");
                    if (target.CloseLeadAt != null) Point(c, "targets", target.CloseLeadAt);
                }
                foreach (var police in c.Record.Police ?? [])
                {
                    if (police.Car != null) c.RequireReference("police", VehicleTables.VEHICLE_CONFIG_ID, police.Car, "car");
                    Point(c, "police", police.At);
                    Point(c, "police", police.Trigger);
                }
                if (c.Record.Gunner is { } gunner && (!(gunner.Range > 0) || !(gunner.Damage > 0) || !(gunner.AimTime > 0) || gunner.RestTime < 0 || !(gunner.FireInterval > 0)))
                    c.Fail("gunner", "needs a range, damage, aimTime and fireInterval above 0 and a restTime of 0 or more");
            })
            .Check(c =>
            {
                foreach (var set in c.Record.Props ?? [])
                    if (!PropSets.Contains(set)) c.Fail("props", $"has '{set}', not one of {string.Join(", ", PropSets)}");
                foreach (var line in c.Record.Dialogues ?? [])
                {
                    if (line.Type == null || !DialogueTypes.Contains(line.Type)) c.Fail("dialogues", $"has a line of type '{line.Type}', not one of {string.Join(", ", DialogueTypes)}");
                    if (string.IsNullOrEmpty(line.DialogueId)) c.Fail("dialogues", "has a line without a dialogueId");
                    if (line.Type == "trigger") Point(c, "dialogues", line.At);
                    if (line.Type == "event" && string.IsNullOrEmpty(line.Tag)) c.Fail("dialogues", "has an event line without a tag");
                    if (line.Type == "distance" && (!(line.Distance > 0) || line.Compare is not ("less" or "greater")))
                        c.Fail("dialogues", "has a distance line without a distance above 0 and a compare of less or greater");
                }
            });

    public static IReadOnlyList<IConfigTable> All { get; } = [Races];

    private static void Car(ConfigCheck<string, RaceDefinition> c, string field, RaceCarDefinition car)
    {
        if (string.IsNullOrEmpty(car.Car)) c.Fail(field, "has a car without a \"car\" id");
        else c.RequireReference(field, VehicleTables.VEHICLE_CONFIG_ID, car.Car, "car");
        if (car.Paint != null && !VehicleTables.TryParseColour(car.Paint, out _)) c.Fail(field, $"has paint '{car.Paint}', not a colour \"#RRGGBB\"");
        if (!(car.Speed > 0) || car.Speed > 120) c.Fail(field, FormattableString.Invariant($"has a speed of {car.Speed}, out of range above 0 to 120"));
        if (car.Lane < 0 || car.Lane >= Lanes) c.Fail(field, $"has lane {car.Lane}, out of range 0 to {Lanes - 1}");
    }

    private static void Point(ConfigCheck<string, RaceDefinition> c, string field, float[]? point)
    {
        if (point is not { Length: 2 } || !float.IsFinite(point[0]) || !float.IsFinite(point[1])) c.Fail(field, "has a place that is not [x, z]");
    }
}
