using System.Text.Json;

namespace Brisnel.Utility;

/// <summary>Arrays as JSON: wrapped in an object with the single member "Items".</summary>
public static class JsonHelper
{
    static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? Pretty : Compact);

    /// <summary>The "Items" of a wrapped array; null when the member is missing or null.</summary>
    public static T[]? FromJson<T>(string json) => JsonSerializer.Deserialize<Wrapper<T>>(json, Compact)?.Items;
}
