using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Data;

namespace Bulwark.DataTool;

/// <summary>Records as readable JSON: fields by name, enums by name, list values as arrays, Cyrillic as is.</summary>
public static class DataJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        // A NaN or infinity in the data prints as a named number, so the check can report it rather than fail on it.
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter(), new ObjectArrayConverter() },
    };

    public static JsonNode? ToNode(object? value) => value == null ? null : JsonSerializer.SerializeToNode(value, value.GetType(), Options);

    private sealed class ObjectArrayConverter : JsonConverter<ObjectArray<string>>
    {
        public override ObjectArray<string> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => new(JsonSerializer.Deserialize<string[]>(ref reader, options));

        public override void Write(Utf8JsonWriter writer, ObjectArray<string> value, JsonSerializerOptions options)
            => JsonSerializer.Serialize(writer, value.Objects, options);
    }
}
