using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tikora.ReferenceService;

/// <summary>
/// What a post to the web or analytics operations must be: "User-Agent" CWSClient, a URL-encoded form and, when it
/// has a body, a field "d" that unpacks to a JSON object. Anything else is named in a 400 error envelope, so a
/// client fault fails its test instead of passing unseen.
/// </summary>
internal static class StrictForm
{
    internal const string UserAgent = "CWSClient";

    /// <summary>The unpacked map (empty for an empty body), or the breach.</summary>
    internal static async Task<(JsonObject? Data, IResult? Breach)> ReadAsync(HttpRequest request)
    {
        if (request.Headers.UserAgent.ToString() != UserAgent)
        {
            return (null, Breach($"no \"User-Agent\" {UserAgent} (got \"{request.Headers.UserAgent}\")"));
        }
        if (!request.HasFormContentType)
        {
            return (null, Breach($"not a form: the content type is \"{request.ContentType}\", not application/x-www-form-urlencoded"));
        }
        IFormCollection form = await request.ReadFormAsync();
        if (form.Count == 0)
        {
            return ([], null);
        }
        if (!form.TryGetValue("d", out var fields) || fields.Count != 1)
        {
            return (null, Breach("no single field \"d\" in the form"));
        }
        if (!Packing.TryUnpack(fields[0], out string json))
        {
            return (null, Breach("\"d\" is no packed text"));
        }
        try
        {
            if (JsonNode.Parse(json) is JsonObject data)
            {
                return (data, null);
            }
        }
        catch (JsonException)
        {
        }
        return (null, Breach("\"d\" does not unpack to a JSON object: " + json));
    }

    /// <summary>The text value of <paramref name="key"/> in <paramref name="data"/>, or null when it is missing or no text.</summary>
    internal static string? Text(JsonObject data, string key) =>
        data[key] is JsonValue value && value.TryGetValue(out string? text) ? text : null;

    internal static IResult Breach(string what) => Envelope.Error(400, 400, what);
}
