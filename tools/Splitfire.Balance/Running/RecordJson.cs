using System.Text.Json;
using Splitfire.Balance.Play;

namespace Splitfire.Balance.Running;

/// <summary>How records and settings cross between processes: one line of JSON each.</summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, Options)
        ?? throw new JsonException($"no {typeof(T).Name} in the line");

    public static RunRecord ReadRecord(string json) => Read<RunRecord>(json);
}
