namespace ShopYard.Engine.Storage;

/// <summary>
/// The record serializer: public instance fields in declaration order, base-class fields first, compact, enums as
/// integers. Reading creates the record with its parameterless constructor and overwrites the keys present,
/// ignores unknown keys, and throws on text that is not JSON.
/// </summary>
public static class JsonRecords
{
    public static string ToJson(object record) => throw new NotImplementedException("The record serializer lands with the storage work.");
    public static T? FromJson<T>(string json) where T : class, new() => throw new NotImplementedException("The record serializer lands with the storage work.");
}
