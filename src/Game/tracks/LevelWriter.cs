/*
 * Serializes a LevelData to JSON text with one shared set of options, whose type-info modifier
 * leaves out lists that hold nothing.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stuntfield.Tracks;

/// <summary>Writes a level in the file format <see cref="LevelReader"/> reads: indented, optional fields left out.</summary>
public static class LevelWriter
{
    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        IndentSize = 2,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter<SegmentKind>(JsonNamingPolicy.CamelCase) },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OmitEmptyFeatureLists } },
    };

    static void OmitEmptyFeatureLists(JsonTypeInfo type)
    {
        foreach (var p in type.Properties)
        {
            // WhenWritingNull drops only nulls, so empty lists need this test. It matches the
            // declared property type exactly: a list declared as another type would be written
            // even when empty.
            if (p.PropertyType == typeof(IReadOnlyList<FeatureData>))
                p.ShouldSerialize = (_, value) => value is IReadOnlyList<FeatureData> { Count: > 0 };
            if (p.PropertyType == typeof(IReadOnlyList<SetPieceData>))
                p.ShouldSerialize = (_, value) => value is IReadOnlyList<SetPieceData> { Count: > 0 };
        }
    }

    /// <summary>
    /// Line endings become "\n" and one closes the text, so output is the same on every platform.
    /// </summary>
    public static string ToJson(LevelData level) =>
        JsonSerializer.Serialize(level, Options).Replace("\r\n", "\n") + "\n";
}
