/*
 * Stores a three-part vector setting as one JSON text under a single name. The base class calls
 * SaveValue and LoadValue, which convert through the private VectorJson type. Text that cannot be
 * read surfaces as a FormatException, as with the settings that parse plain text.
 */
using System.Numerics;
using System.Text.Json;
using Orv.Engine;

namespace Orv.Utils.Runtime;

/// <summary>A vector kept as the JSON object {"x":…,"y":…,"z":…}.</summary>
public class SavableVector3 : SavableValue<Vector3>
{
    public SavableVector3(string name) : base(name, default) { }
    public SavableVector3(string name, Vector3 defaultValue) : base(name, defaultValue) { }
    public SavableVector3(IKeyValueStore store, string name, Vector3 defaultValue = default) : base(store, name, defaultValue) { }

    protected override void SaveValue(Vector3 value) => Store.SetString(Name, ToJson(value));

    protected override Vector3 LoadValue()
    {
        var text = Store.GetString(Name, ToJson(DefaultValue));
        try
        {
            // The JSON text "null" deserializes to null without a JsonException, so it needs its
            // own check.
            var v = JsonSerializer.Deserialize<VectorJson>(text) ?? throw new FormatException("The stored vector is empty.");
            return new Vector3(v.x, v.y, v.z);
        }
        catch (JsonException exception)
        {
            throw new FormatException("The stored vector is not valid JSON.", exception);
        }
    }

    private static string ToJson(Vector3 value) => JsonSerializer.Serialize(new VectorJson { x = value.X, y = value.Y, z = value.Z });

    /// <summary>
    /// The lower-case property names are the stored JSON keys, matched case-sensitively; renaming
    /// one makes saved components read as 0.
    /// </summary>
    private sealed class VectorJson
    {
#pragma warning disable IDE1006
        public float x { get; set; }
        public float y { get; set; }
        public float z { get; set; }
#pragma warning restore IDE1006
    }
}
