using System.Text;

namespace Tikora.ReferenceService;

/// <summary>Plays a fault on a request: a wrong answer instead of the right one, or the right one late, cut or mislabelled.</summary>
internal static class FaultPlayer
{
    internal static async Task PlayAsync(HttpContext context, FaultRule fault, RequestDelegate next)
    {
        HttpResponse response = context.Response;
        switch (fault.Kind)
        {
            case "slow":
                await Task.Delay(fault.Argument, context.RequestAborted);
                await next(context);
                break;
            case "stall":
                // Holds the request until the client gives up.
                try
                {
                    await Task.Delay(Timeout.Infinite, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
                break;
            case "drop":
                context.Abort();
                break;
            case "drop-mid":
                byte[] whole = await RenderAsync(context, next);
                response.ContentLength = whole.Length;
                await response.Body.WriteAsync(whole.AsMemory(0, Math.Min(fault.Argument, Math.Max(0, whole.Length - 1))));
                await response.Body.FlushAsync();
                context.Abort();
                break;
            case "slow-body":
                // The headers and half the body at once, the rest after the pause.
                byte[] answer = await RenderAsync(context, next);
                response.ContentLength = answer.Length;
                int half = answer.Length / 2;
                await response.Body.WriteAsync(answer.AsMemory(0, half), context.RequestAborted);
                await response.Body.FlushAsync(context.RequestAborted);
                await Task.Delay(fault.Argument, context.RequestAborted);
                await response.Body.WriteAsync(answer.AsMemory(half), context.RequestAborted);
                break;
            case "status":
                byte[] body = await RenderAsync(context, next);
                response.StatusCode = fault.Argument;
                await response.Body.WriteAsync(body);
                break;
            case "html":
                await WriteAsync(response, fault.Argument, "text/html; charset=utf-8",
                    $"<!DOCTYPE html>\n<html><head><title>{fault.Argument} Error</title></head>"
                    + $"<body><h1>{fault.Argument}</h1><p>The server is having a bad day.</p></body></html>\n");
                break;
            case "text":
                await WriteAsync(response, 200, "text/plain; charset=utf-8", "maintenance");
                break;
            case "broken-json":
                await WriteAsync(response, 200, "application/json", "{\"success\": {\"data\": \"");
                break;
            case "bad-pack":
                await WriteAsync(response, 200, "application/json", "{\"success\": {\"data\": \"this is not packed!\"}}");
                break;
            case "success-not-object":
                await WriteAsync(response, 200, "application/json", "{\"success\": \"yes\"}");
                break;
            case "code-not-int":
                await WriteAsync(response, 200, "application/json", "{\"error\": {\"code\": \"four-oh-four\", \"message\": \"the code is no number\"}}");
                break;
            case "empty":
                response.StatusCode = 200;
                response.ContentLength = 0;
                break;
            case "not-png":
                await WriteAsync(response, 200, "image/png", "these bytes are no picture");
                break;
            default:
                throw new InvalidOperationException("No such fault: " + fault.Kind);
        }
    }

    // The right answer, made into memory so a fault can send it cut short or under another status.
    private static async Task<byte[]> RenderAsync(HttpContext context, RequestDelegate next)
    {
        Stream real = context.Response.Body;
        using var buffer = new MemoryStream();
        context.Response.Body = buffer;
        try
        {
            await next(context);
        }
        finally
        {
            context.Response.Body = real;
        }
        return buffer.ToArray();
    }

    private static async Task WriteAsync(HttpResponse response, int status, string contentType, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        response.ContentType = contentType;
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes);
    }
}
