namespace Tikora.ReferenceService;

/// <summary>
/// "/files/N": N bytes with their length, byte i being i mod 251 (so a lost, doubled or shifted chunk shows), sent in
/// 20 chunks 25 ms apart, so a download's progress can be seen rising.
/// </summary>
internal static class FileRoutes
{
    private const long MaxBytes = 64L * 1024 * 1024;
    private const int Chunks = 20;
    private static readonly TimeSpan s_pause = TimeSpan.FromMilliseconds(25);

    internal static void Map(WebApplication app)
    {
        app.MapGet("/files/{length:long}", async (long length, HttpContext context) =>
        {
            if (length is < 0 or > MaxBytes)
            {
                context.Response.StatusCode = 400;
                await context.Response.WriteAsync($"a file is 0 to {MaxBytes} bytes, not {length}", context.RequestAborted);
                return;
            }
            HttpResponse response = context.Response;
            response.ContentType = "application/octet-stream";
            response.ContentLength = length;
            int chunk = (int)Math.Max(1, (length + Chunks - 1) / Chunks);
            byte[] buffer = new byte[chunk];
            for (long sent = 0; sent < length; sent += chunk)
            {
                int count = (int)Math.Min(chunk, length - sent);
                for (int i = 0; i < count; i++)
                {
                    buffer[i] = (byte)((sent + i) % 251);
                }
                await response.Body.WriteAsync(buffer.AsMemory(0, count), context.RequestAborted);
                await response.Body.FlushAsync(context.RequestAborted);
                if (sent + count < length)
                {
                    await Task.Delay(s_pause, context.RequestAborted);
                }
            }
        });
    }
}
