using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tikora.ReferenceService;

/// <summary>
/// The test controls under "/_ref/": the request log, the reports, the fault plan, the clock, stored content and a
/// reset. Never logged themselves.
/// </summary>
internal static class ControlRoutes
{
    internal const string Prefix = "/_ref";

    internal static void Map(RouteGroupBuilder control)
    {
        control.MapGet("/log", (ServiceStore store) => Json(store.Requests()));
        control.MapGet("/reports", (ServiceStore store) => Json(store.Reports()));

        control.MapGet("/faults", (FaultPlan plan) =>
        {
            var armed = new JsonArray();
            foreach ((FaultRule rule, int left) in plan.Armed)
            {
                armed.Add(new JsonObject { ["path"] = rule.PathPrefix, ["kind"] = KindText(rule), ["left"] = left });
            }
            return Json(armed);
        });
        control.MapPost("/faults", async (HttpRequest request, FaultPlan plan) =>
        {
            JsonObject? body = await ReadObjectAsync(request);
            string? path = Value<string>(body, "path");
            string? kind = Value<string>(body, "kind");
            int count = body?["count"] is null ? 1 : Value<int>(body, "count");
            if (path is null || kind is null)
            {
                return Results.BadRequest("want {\"path\": \"/bc/\", \"kind\": \"html:500\", \"count\": 1}");
            }
            if (!FaultRule.TryCreate(path, kind, count, out FaultRule? rule, out string error))
            {
                return Results.BadRequest(error);
            }
            plan.Arm(rule!);
            return Results.Ok();
        });
        control.MapDelete("/faults", (FaultPlan plan) =>
        {
            plan.Clear();
            return Results.Ok();
        });

        control.MapGet("/time", (ServiceClock clock) => Json(new JsonObject { ["unix"] = clock.UnixSeconds }));
        control.MapPost("/time", async (HttpRequest request, ServiceClock clock) =>
        {
            JsonObject? body = await ReadObjectAsync(request);
            long unix = Value<long>(body, "unix");
            if (unix <= 0)
            {
                return Results.BadRequest("want {\"unix\": 1700000000}");
            }
            clock.Set(unix);
            return Results.Ok();
        });

        control.MapPut("/content/{**name}", async (string name, HttpRequest request, ServiceStore store) =>
        {
            using var bytes = new MemoryStream();
            await request.Body.CopyToAsync(bytes);
            store.PutContent("/" + name, request.ContentType ?? "application/octet-stream", bytes.ToArray());
            return Results.Ok();
        });

        control.MapPost("/reset", (ServiceStore store, FaultPlan plan, ServiceClock clock) =>
        {
            store.Clear();
            plan.Clear();
            clock.Set(null);
            return Results.Ok();
        });
    }

    private static string KindText(FaultRule rule) =>
        rule.Kind is "slow" or "drop-mid" or "slow-body" or "status" or "html" ? rule.Kind + ":" + rule.Argument : rule.Kind;

    // The member's value when it has that type, else the type's default.
    private static T? Value<T>(JsonObject? body, string name) =>
        body?[name] is JsonValue value && value.TryGetValue(out T? typed) ? typed : default;

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(Envelope.Json), "application/json; charset=utf-8");

    private static async Task<JsonObject?> ReadObjectAsync(HttpRequest request)
    {
        try
        {
            return await JsonNode.ParseAsync(request.Body) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
