using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tikora.ReferenceService;

/// <summary>The answers of the web service: a success carrying packed data or a plain response, or an error.</summary>
public static class Envelope
{
    /// <summary>Writes JSON as compact as the app does: no escapes for "+" or letters beyond ASCII.</summary>
    public static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A success whose "data" is the packed JSON of <paramref name="data"/>.</summary>
    public static IResult Data(JsonNode data) => Answer(200, new JsonObject
    {
        ["success"] = new JsonObject { ["data"] = Packing.Pack(data.ToJsonString(Json)) },
    });

    /// <summary>A success whose data is the empty array "[]".</summary>
    public static IResult EmptyData() => Data(new JsonArray());

    /// <summary>A success with a plain "response" text.</summary>
    public static IResult Response(string text) => Answer(200, new JsonObject
    {
        ["success"] = new JsonObject { ["response"] = text },
    });

    /// <summary>An error envelope with <paramref name="code"/> and <paramref name="message"/>, sent with <paramref name="status"/>.</summary>
    public static IResult Error(int status, int code, string message) => Answer(status, new JsonObject
    {
        ["error"] = new JsonObject { ["code"] = code, ["message"] = message },
    });

    private static IResult Answer(int status, JsonObject body) =>
        Results.Text(body.ToJsonString(Json), "application/json; charset=utf-8", statusCode: status);
}
