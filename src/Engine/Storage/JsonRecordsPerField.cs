using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace ShopYard.Engine.Storage;

/// <summary>
/// Reads a record value by value, so that one value of the wrong type costs that value and not the whole text: a
/// field that does not read keeps what the record's constructor gave it, a list element that does not read becomes
/// the element type's default, and each is reported. Keys and nesting are those of <see cref="JsonRecords"/>.
/// </summary>
static class JsonRecordsPerField
{
    public static object? Read(JsonElement element, Type type, JsonSerializerOptions options, List<JsonRecordProblem> problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the stored text is {Describe(element)}, not an object");
        TryRead(element, type, "", options, problems, out var value);
        return value;
    }

    static bool TryRead(JsonElement e, Type type, string path, JsonSerializerOptions options, List<JsonRecordProblem> problems, out object? value)
    {
        var info = options.GetTypeInfo(type);
        if (info.Kind == JsonTypeInfoKind.Object && info.CreateObject != null)
            return TryReadRecord(e, info, path, options, problems, out value);
        if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType != null && typeof(IList).IsAssignableFrom(type)
            && !type.IsArray && type.GetConstructor(Type.EmptyTypes) != null)
            return TryReadList(e, type, info.ElementType, path, options, problems, out value);
        try
        {
            value = e.Deserialize(info);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            problems.Add(new JsonRecordProblem(path, $"{Describe(e)} is not {Expected(type)}"));
            value = null;
            return false;
        }
    }

    static bool TryReadRecord(JsonElement e, JsonTypeInfo info, string path, JsonSerializerOptions options, List<JsonRecordProblem> problems, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new JsonRecordProblem(path, $"{Describe(e)} is not an object"));
            return false;
        }
        var record = info.CreateObject!();
        foreach (var p in e.EnumerateObject())
        {
            string name;
            // Keys decode lazily; a key with a lone surrogate escape cannot name a field.
            try { name = p.Name; }
            catch (InvalidOperationException)
            {
                problems.Add(new JsonRecordProblem(Join(path, "?"), "a key that is not valid text is ignored"));
                continue;
            }
            var field = Field(info, name);
            if (field?.Set == null) continue;
            if (TryRead(p.Value, field.PropertyType, Join(path, name), options, problems, out var fieldValue))
                field.Set(record, fieldValue);
        }
        value = record;
        return true;
    }

    static bool TryReadList(JsonElement e, Type listType, Type elementType, string path, JsonSerializerOptions options, List<JsonRecordProblem> problems, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.Array)
        {
            problems.Add(new JsonRecordProblem(path, $"{Describe(e)} is not a list"));
            return false;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad element keeps its place, so the elements after it keep their indexes.
            list.Add(TryRead(item, elementType, $"{path}[{i}]", options, problems, out var v) ? v
                : elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            i++;
        }
        value = list;
        return true;
    }

    static JsonPropertyInfo? Field(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties) if (p.Name == name) return p;
        return null;
    }

    static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    static string Expected(Type t) =>
        t == typeof(int) ? "a 32-bit integer" :
        t == typeof(bool) ? "true or false" :
        t == typeof(string) ? "a string" :
        t == typeof(float) || t == typeof(double) ? "a number" :
        t.IsEnum ? "one of " + t.Name + "'s numbers" : "a " + t.Name;

    static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
