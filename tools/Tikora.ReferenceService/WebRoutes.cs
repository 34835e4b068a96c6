using System.Text.Json.Nodes;

namespace Tikora.ReferenceService;

/// <summary>The web service under "/bc/": server time, the three cloud-save operations and news.</summary>
internal static class WebRoutes
{
    internal static void Map(RouteGroupBuilder bc)
    {
        bc.MapPost("/{operation}", async (string operation, HttpRequest request, ServiceStore store, ServiceClock clock) =>
        {
            if (operation is not ("sertime" or "cs" or "cl" or "cc" or "corvapps"))
            {
                return Envelope.Error(404, 404, $"no operation \"{operation}\"");
            }

            (JsonObject? data, IResult? breach) = await StrictForm.ReadAsync(request);
            if (breach is not null)
            {
                return breach;
            }
            return operation switch
            {
                "sertime" => Envelope.Data(new JsonObject { ["time"] = clock.UnixSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) }),
                "corvapps" => Envelope.EmptyData(),
                _ => Cloud(operation, data!, store, clock),
            };
        });
    }

    private static IResult Cloud(string operation, JsonObject data, ServiceStore store, ServiceClock clock)
    {
        string? fbid = StrictForm.Text(data, "FBID");
        if (string.IsNullOrEmpty(fbid))
        {
            return StrictForm.Breach("no \"FBID\" text in \"d\"");
        }
        switch (operation)
        {
            case "cs":
                string? saved = StrictForm.Text(data, "Data");
                if (saved is null)
                {
                    return StrictForm.Breach("no \"Data\" text in \"d\"");
                }
                store.Save(fbid, saved, clock.UnixSeconds);
                return Envelope.Response("saved");
            case "cl":
                return store.Load(fbid) is var (stored, _)
                    ? Envelope.Data(new JsonObject { ["FBID"] = fbid, ["Data"] = stored })
                    : Envelope.Error(200, 404, $"no save for \"{fbid}\"");
            default:
                return store.Load(fbid) is var (_, when)
                    ? Envelope.Data(new JsonObject { ["FBID"] = fbid, ["saved"] = when })
                    : Envelope.EmptyData();
        }
    }
}
