using System.Text.Json.Nodes;

namespace Tikora.ReferenceService;

/// <summary>The analytics service under "/cva/": start reports ("r"), events ("e") and scores ("s"), stored for tests.</summary>
internal static class AnalyticsRoutes
{
    internal static void Map(RouteGroupBuilder cva)
    {
        cva.MapPost("/{kind}", async (string kind, HttpRequest request, ServiceStore store, ServiceClock clock) =>
        {
            if (kind is not ("r" or "e" or "s"))
            {
                return Envelope.Error(404, 404, $"no report kind \"{kind}\"");
            }
            (JsonObject? data, IResult? breach) = await StrictForm.ReadAsync(request);
            if (breach is not null)
            {
                return breach;
            }
            // A report is its "d": an empty post is no report.
            if (!request.Form.ContainsKey("d"))
            {
                return StrictForm.Breach("no single field \"d\" in the form: a report is its \"d\"");
            }
            store.AddReport("/cva/" + kind, clock.UnixSeconds, data!.ToJsonString(Envelope.Json));
            return Envelope.Response("ok");
        });
    }
}
