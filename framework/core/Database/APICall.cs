/*
 * Pairs a request's text with its answer so that both can be stored as one map and restored from
 * it.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A query's request text and the answer it got, under "request" and "response".</summary>
public sealed class APICall : ISerializableData
{
    public APICall()
    {
    }

    public APICall(string request, Dictionary<string, object?> response)
    {
        this.request = request;
        this.response = response;
    }

    public string request { get; set; } = string.Empty;

    public Dictionary<string, object?> response { get; set; } = new Dictionary<string, object?>();

    /// <summary>
    /// The map holds the response dictionary itself, not a copy, so later changes to either show in
    /// both.
    /// </summary>
    public object? Serialize() => new Dictionary<string, object?> { ["request"] = request, ["response"] = response };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        // The second fallback keeps request non-null when the lookup returns null.
        request = map.GetString("request", string.Empty) ?? string.Empty;
        response = map.GetDictionaryOfStringToType("response", new Dictionary<string, object?>());
    }
}
