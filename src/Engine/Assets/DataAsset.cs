using System.Text.Json;

namespace Engine;

/// <summary>
/// A typed settings record: a JSON payload and the registered name of its record type
/// (<see cref="DataRecordTypes"/>). The record is made on first read and then kept.
/// </summary>
public sealed class DataAsset : EngineObject
{
    internal static readonly JsonSerializerOptions SerializerOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private object? _record;

    /// <summary>Makes a data asset.</summary>
    /// <param name="recordType">The registered record type name.</param>
    /// <param name="json">The record as a JSON object.</param>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public DataAsset(string recordType, string json)
    {
        ArgumentNullException.ThrowIfNull(recordType);
        ArgumentNullException.ThrowIfNull(json);
        RecordType = recordType;
        Json = json;
    }

    /// <summary>The registered record type name.</summary>
    public string RecordType { get; }

    /// <summary>The record as JSON.</summary>
    public string Json { get; }

    /// <summary>
    /// The record as <typeparamref name="T"/>; null (with a console error) when the record type is not
    /// registered, is not a <typeparamref name="T"/>, or the payload does not read.
    /// </summary>
    public T? GetData<T>() where T : class => GetData() as T;

    /// <summary>The record as its registered type; null (with a console error) when it cannot be made.</summary>
    public object? GetData()
    {
        if (_record is not null)
        {
            return _record;
        }

        if (!DataRecordTypes.TryGet(RecordType, out var type))
        {
            EngineLog.Error("Data asset " + Name + ": unknown record type \"" + RecordType + "\"");
            return null;
        }

        try
        {
            _record = JsonSerializer.Deserialize(Json, type, SerializerOptions);
        }
        catch (JsonException e)
        {
            EngineLog.Error("Data asset " + Name + ": " + e.Message);
        }

        return _record;
    }
}
