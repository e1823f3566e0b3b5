using System.Globalization;
using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Tools;

namespace Orv.VehicleSystem.Model;

/// <summary>
/// One drivable car ("vehicle"): its look (body model, paint, livery), its base figures, its body and wheels, and the
/// settings of its modules (steering, engine, brake, side grip, stabiliser, engine sound). Curves are lists of
/// [x, y] keys with x rising; the steering curve maps speed over top speed to a steering factor, the engine curve
/// speed over top speed to a drive factor.
/// </summary>
public sealed record VehicleRecord
{
    public VehicleRecord()
    {
    }

    /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
    [JsonConstructor]
    internal VehicleRecord(string livery = "plain", float mass = 1200, float centerOfMassHeight = 0.3f, string drive = "rear",
        float wheelRadius = 0.34f, float suspensionDistance = 0.2f, float spring = 35000, float damper = 4500, float forwardStiffness = 1,
        float sideStiffness = 1, float steerAcceleration = 2, float wheelTorque = 1, float reverseTorque = 0.5f, float pushForce = 1,
        float brakeTorque = 1, float brakePush = 0.1f, float sideGrip = 1, int gears = 4, string handling = VehicleTables.WheelsHandling)
    {
        Handling = handling;
        Livery = livery;
        Mass = mass;
        CenterOfMassHeight = centerOfMassHeight;
        Drive = drive;
        WheelRadius = wheelRadius;
        SuspensionDistance = suspensionDistance;
        Spring = spring;
        Damper = damper;
        ForwardStiffness = forwardStiffness;
        SideStiffness = sideStiffness;
        SteerAcceleration = steerAcceleration;
        WheelTorque = wheelTorque;
        ReverseTorque = reverseTorque;
        PushForce = pushForce;
        BrakeTorque = brakeTorque;
        BrakePush = brakePush;
        SideGrip = sideGrip;
        Gears = gears;
    }

    [JsonPropertyName("name")] public string? Name { get; init; }
    /// <summary>"hatchback", "sedan", "van" or "sports".</summary>
    [JsonPropertyName("body")] public string? Body { get; init; }
    /// <summary>"#RRGGBB".</summary>
    [JsonPropertyName("paint")] public string? Paint { get; init; }
    /// <summary>"plain", "police" or "delivery".</summary>
    [JsonPropertyName("livery")] public string Livery { get; init; } = "plain";

    [JsonPropertyName("maxSpeed")] public float MaxSpeed { get; init; }
    [JsonPropertyName("acceleration")] public float Acceleration { get; init; }
    [JsonPropertyName("brakeAcceleration")] public float BrakeAcceleration { get; init; }
    [JsonPropertyName("maxHealth")] public float MaxHealth { get; init; }
    [JsonPropertyName("minHealth")] public float MinHealth { get; init; }
    [JsonPropertyName("damagePreset")] public DamageCalculator.PresetType DamagePreset { get; init; }

    [JsonPropertyName("mass")] public float Mass { get; init; } = 1200;
    /// <summary>Height of the centre of mass above the road, metres (low keeps the car on its wheels).</summary>
    [JsonPropertyName("centerOfMassHeight")] public float CenterOfMassHeight { get; init; } = 0.3f;
    /// <summary>"front", "rear" or "all": which wheels the engine drives.</summary>
    [JsonPropertyName("drive")] public string Drive { get; init; } = "rear";
    [JsonPropertyName("wheelRadius")] public float WheelRadius { get; init; } = 0.34f;
    [JsonPropertyName("suspensionDistance")] public float SuspensionDistance { get; init; } = 0.2f;
    [JsonPropertyName("spring")] public float Spring { get; init; } = 35000;
    [JsonPropertyName("damper")] public float Damper { get; init; } = 4500;
    [JsonPropertyName("forwardStiffness")] public float ForwardStiffness { get; init; } = 1;
    [JsonPropertyName("sideStiffness")] public float SideStiffness { get; init; } = 1;
    /// <summary>[left, right]: the largest steer angles of the front wheels, degrees.</summary>
    [JsonPropertyName("steerAngles")] public float[]? SteerAngles { get; init; }

    [JsonPropertyName("steerSpeed")] public float SteerSpeed { get; init; }
    [JsonPropertyName("steerAcceleration")] public float SteerAcceleration { get; init; } = 2;
    [JsonPropertyName("steerBySpeed")] public float[][]? SteerBySpeed { get; init; }
    [JsonPropertyName("driveBySpeed")] public float[][]? DriveBySpeed { get; init; }
    [JsonPropertyName("wheelTorque")] public float WheelTorque { get; init; } = 1;
    [JsonPropertyName("reverseTorque")] public float ReverseTorque { get; init; } = 0.5f;
    [JsonPropertyName("pushForce")] public float PushForce { get; init; } = 1;
    [JsonPropertyName("brakeTorque")] public float BrakeTorque { get; init; } = 1;
    [JsonPropertyName("brakePush")] public float BrakePush { get; init; } = 0.1f;
    [JsonPropertyName("sideGrip")] public float SideGrip { get; init; } = 1;
    /// <summary>[x, y, z]: how strongly roll and pitch rates are damped.</summary>
    [JsonPropertyName("stabilizerDamper")] public float[]? StabilizerDamper { get; init; }
    /// <summary>[x, y, z]: how strongly a tilted car is pulled upright.</summary>
    [JsonPropertyName("stabilization")] public float[]? Stabilization { get; init; }
    [JsonPropertyName("gears")] public int Gears { get; init; } = 4;
    /// <summary>
    /// "wheels": the modular car on wheel colliders (suspension, steering, engine, brake); "arcade": one arcade
    /// controller moves the body straight from the driving input, its wheels only shown.
    /// </summary>
    [JsonPropertyName("handling")] public string Handling { get; init; } = VehicleTables.WheelsHandling;
    /// <summary>[low, high]: the engine sound's pitch parameter at idle and at the top of a gear.</summary>
    [JsonPropertyName("enginePitch")] public float[]? EnginePitch { get; init; }

    /// <summary>The four base figures.</summary>
    public VehicleData Data => new(MaxSpeed, Acceleration, BrakeAcceleration, MaxHealth);
}

/// <summary>The drivable cars by id, once the "vehicle" table has arrived.</summary>
public interface IVehicleCatalogue
{
    IReadOnlyCollection<string> Ids { get; }

    bool TryGet(string id, out VehicleRecord record);
}

/// <summary>The vehicle tables and their load checks.</summary>
public static class VehicleTables
{
    public const string VEHICLE_CONFIG_ID = "vehicle";

    public static readonly IReadOnlyList<string> Bodies = ["hatchback", "sedan", "van", "sports"];
    public static readonly IReadOnlyList<string> Liveries = ["plain", "police", "delivery"];
    public static readonly IReadOnlyList<string> Drives = ["front", "rear", "all"];
    public const string WheelsHandling = "wheels";
    public const string ArcadeHandling = "arcade";
    public static readonly IReadOnlyList<string> Handlings = [WheelsHandling, ArcadeHandling];

    public static readonly ConfigTable<string, VehicleRecord> Vehicles =
        new ConfigTable<string, VehicleRecord>(VEHICLE_CONFIG_ID)
            .Required("name", r => r.Name)
            .Check(c => OneOf(c, "body", c.Record.Body, Bodies))
            .Check(c => OneOf(c, "livery", c.Record.Livery, Liveries))
            .Check(c => OneOf(c, "drive", c.Record.Drive, Drives))
            .Check(c => OneOf(c, "handling", c.Record.Handling, Handlings))
            .Check(c =>
            {
                if (c.Record.Paint is not { } paint || !TryParseColour(paint, out _)) c.Fail("paint", "is not a colour \"#RRGGBB\"");
            })
            .Range("maxSpeed", r => r.MaxSpeed, 1, 120)
            .Range("acceleration", r => r.Acceleration, 0.1, 100)
            .Range("brakeAcceleration", r => r.BrakeAcceleration, 0.1, 200)
            .Range("maxHealth", r => r.MaxHealth, 1)
            .Check(c =>
            {
                if (c.Record.MinHealth < 0 || c.Record.MinHealth >= c.Record.MaxHealth) c.Fail("minHealth", "must be 0 or more and below maxHealth");
            })
            .Range("mass", r => r.Mass, 100, 20000)
            .Range("centerOfMassHeight", r => r.CenterOfMassHeight, -1, 2)
            .Range("wheelRadius", r => r.WheelRadius, 0.15, 1)
            .Range("suspensionDistance", r => r.SuspensionDistance, 0.05, 1)
            .Range("spring", r => r.Spring, 1000)
            .Range("damper", r => r.Damper, 0)
            .Range("forwardStiffness", r => r.ForwardStiffness, 0.05, 10)
            .Range("sideStiffness", r => r.SideStiffness, 0.05, 10)
            .Check(c => Vector(c, "steerAngles", c.Record.SteerAngles, 2, 1, 80))
            .Range("steerSpeed", r => r.SteerSpeed, 1, 720)
            .Range("steerAcceleration", r => r.SteerAcceleration, 0.1, 100)
            .Check(c => CurveKeys(c, "steerBySpeed", c.Record.SteerBySpeed))
            .Check(c => CurveKeys(c, "driveBySpeed", c.Record.DriveBySpeed))
            .Range("wheelTorque", r => r.WheelTorque, 0)
            .Range("reverseTorque", r => r.ReverseTorque, 0, 1)
            .Range("pushForce", r => r.PushForce, 0)
            .Range("brakeTorque", r => r.BrakeTorque, 0)
            .Range("brakePush", r => r.BrakePush, 0)
            .Range("sideGrip", r => r.SideGrip, 0)
            .Check(c => Vector(c, "stabilizerDamper", c.Record.StabilizerDamper, 3, 0, 100, optional: true))
            .Check(c => Vector(c, "stabilization", c.Record.Stabilization, 3, 0, 100, optional: true))
            .Range("gears", r => r.Gears, 2, 10)
            .Check(c => Vector(c, "enginePitch", c.Record.EnginePitch, 2, 0, 1, optional: true));

    public static IReadOnlyList<IConfigTable> All { get; } = [Vehicles];

    /// <summary>Reads "#RRGGBB" into its three bytes.</summary>
    public static bool TryParseColour(string text, out (byte R, byte G, byte B) colour)
    {
        colour = default;
        if (text is not { Length: 7 } || text[0] != '#') return false;
        if (!int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        colour = ((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static void OneOf(ConfigCheck<string, VehicleRecord> c, string field, string? value, IReadOnlyList<string> allowed)
    {
        if (value == null || !allowed.Contains(value)) c.Fail(field, $"is '{value}', not one of {string.Join(", ", allowed)}");
    }

    private static void Vector(ConfigCheck<string, VehicleRecord> c, string field, float[]? values, int length, float min, float max, bool optional = false)
    {
        if (values == null)
        {
            if (!optional) c.Fail(field, "is required");
            return;
        }
        if (values.Length != length) c.Fail(field, $"has {values.Length} numbers, not {length}");
        else if (values.Any(v => !float.IsFinite(v) || v < min || v > max)) c.Fail(field, FormattableString.Invariant($"has a number out of range {min} to {max}"));
    }

    private static void CurveKeys(ConfigCheck<string, VehicleRecord> c, string field, float[][]? keys)
    {
        if (keys is not { Length: > 0 })
        {
            c.Fail(field, "needs at least one [x, y] key");
            return;
        }
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k is not { Length: 2 } || !float.IsFinite(k[0]) || !float.IsFinite(k[1]))
            {
                c.Fail(field, $"key {i} is not a pair of numbers [x, y]");
                return;
            }
            if (i > 0 && k[0] <= keys[i - 1][0])
            {
                c.Fail(field, $"key {i} does not come after key {i - 1}");
                return;
            }
        }
    }
}
