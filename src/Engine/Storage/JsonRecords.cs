using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace ShopYard.Engine.Storage;

/// <summary>
/// The record serializer: public instance fields in declaration order, base-class fields first, compact, enums as
/// integers, null fields written as null. Reading creates the record with its parameterless constructor and
/// overwrites the keys present, ignores unknown keys, and throws on text that is not JSON.
/// </summary>
public static class JsonRecords
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnlyInDeclarationOrder } },
    };

    /// <summary>Writer settings that give the same text as <see cref="ToJson"/>.</summary>
    public static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>Writes the record's text into <paramref name="writer"/>, made with <see cref="WriterOptions"/>.</summary>
    public static void Write(Utf8JsonWriter writer, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        JsonSerializer.Serialize(writer, record, record.GetType(), Options);
    }

    /// <summary>An empty text gives null; any other text that is not a JSON object throws <see cref="JsonException"/>.</summary>
    public static T? FromJson<T>(string json) where T : class, new()
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>
    /// Like <see cref="FromJson{T}"/>, but one value of the wrong type costs only that value: it keeps the record's
    /// default and is added to <paramref name="problems"/>. An empty text gives null; a text that is not a JSON object
    /// throws <see cref="JsonException"/>.
    /// </summary>
    public static T? FromJsonPerField<T>(string json, List<JsonRecordProblem> problems) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (string.IsNullOrWhiteSpace(json)) return null;
        using var doc = JsonDocument.Parse(json);
        return (T?)JsonRecordsPerField.Read(doc.RootElement, typeof(T), Options, problems);
    }

    // The stock resolver lists a derived type's own members before its base's and includes properties; records
    // persist their public fields only, base type first, each type in source order.
    static void FieldsOnlyInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var rank = new Dictionary<(Type?, string), int>();
        var chain = new List<Type>();
        for (var t = info.Type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in declared) rank[(f.DeclaringType, f.Name)] = rank.Count;
        }

        var kept = info.Properties
            .Where(p => p.AttributeProvider is FieldInfo f && rank.ContainsKey((f.DeclaringType, f.Name)))
            .OrderBy(p => rank[(((FieldInfo)p.AttributeProvider!).DeclaringType, ((FieldInfo)p.AttributeProvider!).Name)])
            .ToList();
        info.Properties.Clear();
        for (var i = 0; i < kept.Count; i++)
        {
            kept[i].Order = i;
            info.Properties.Add(kept[i]);
        }
    }
}
