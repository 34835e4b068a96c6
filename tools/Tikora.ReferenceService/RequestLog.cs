using System.Text;
using System.Text.Json.Nodes;

namespace Tikora.ReferenceService;

/// <summary>Records every request but the test controls' own in the store, with its "d" unpacked when it has one.</summary>
internal static class RequestLog
{
    internal static async Task RecordAsync(HttpContext context, ServiceStore store, ServiceClock clock)
    {
        HttpRequest request = context.Request;
        request.EnableBuffering();
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true))
        {
            body = await reader.ReadToEndAsync(context.RequestAborted);
        }
        request.Body.Position = 0;

        string? d = null;
        if (request.HasFormContentType)
        {
            IFormCollection form = await request.ReadFormAsync(context.RequestAborted);
            if (form.TryGetValue("d", out var fields) && Packing.TryUnpack(fields.ToString(), out string unpacked))
            {
                d = unpacked;
            }
        }

        var headers = new JsonObject();
        foreach (KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues> header in request.Headers)
        {
            headers[header.Key] = header.Value.ToString();
        }
        store.LogRequest(clock.UnixSeconds, request.Method, request.Path.Value ?? "", headers, body, d);
    }
}
