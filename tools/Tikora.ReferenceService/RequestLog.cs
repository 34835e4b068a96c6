using System.Text;
using System.Text.Json.Nodes;

namespace Tikora.ReferenceService;

/// <summary>
/// Records every request but the test controls' own in the store, with its form field "d", when it has one, read
/// both ways: unpacked, and as plain Base64 (each kept only when it gives UTF-8 text).
/// </summary>
internal static class RequestLog
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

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
        string? dBase64 = null;
        if (request.HasFormContentType)
        {
            IFormCollection form = await request.ReadFormAsync(context.RequestAborted);
            if (form.TryGetValue("d", out var fields))
            {
                string field = fields.ToString();
                if (Packing.TryUnpack(field, out string unpacked))
                {
                    d = unpacked;
                }
                dBase64 = PlainBase64(field);
            }
        }

        var headers = new JsonObject();
        foreach (KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues> header in request.Headers)
        {
            headers[header.Key] = header.Value.ToString();
        }
        store.LogRequest(clock.UnixSeconds, request.Method, request.Path.Value ?? "", headers, body, d, dBase64);
    }

    private static string? PlainBase64(string field)
    {
        try
        {
            return s_strictUtf8.GetString(Convert.FromBase64String(field));
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            return null;
        }
    }
}
