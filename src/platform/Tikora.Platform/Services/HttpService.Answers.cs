using System.Globalization;
using System.Text;
using Tikora.Platform.Drawing;

namespace Tikora.Platform.Services;

/// <summary>How answers are read: each within its size limit, decompressed bytes counted; pool threads.</summary>
public sealed partial class HttpService
{
    private static async Task<HttpResult> DecodeAsync(HttpResponseMessage response, PictureDownload picture, CancellationToken token)
    {
        int status = (int)response.StatusCode;
        byte[]? body = await ReadLimitedAsync(response, MaxPictureBytes, token);
        if (body is null)
        {
            return TooLarge(status, MaxPictureBytes);
        }
        if (!Texture.TryDecode(body, out Texture? texture, out string error))
        {
            return Failure(HttpResultKind.DataProcessingError, status, error);
        }
        picture.Texture = texture;
        return new HttpResult(HttpResultKind.Success, status, "", "");
    }

    private static async Task<HttpResult> ReadTextAsync(HttpResponseMessage response, CancellationToken token)
    {
        int status = (int)response.StatusCode;
        byte[]? body = await ReadLimitedAsync(response, MaxAnswerBytes, token);
        if (body is null)
        {
            return TooLarge(status, MaxAnswerBytes);
        }
        string text;
        try
        {
            text = Decode(body, response.Content.Headers.ContentType?.CharSet);
        }
        catch (ArgumentException e)
        {
            // Thrown for a character set the runtime does not know.
            return Failure(HttpResultKind.DataProcessingError, status, "could not decode the answer: " + e.Message);
        }

        if (response.IsSuccessStatusCode)
        {
            return new HttpResult(HttpResultKind.Success, status, text, "");
        }
        string error = string.Create(CultureInfo.InvariantCulture, $"HTTP {status} {response.ReasonPhrase}").TrimEnd();
        return new HttpResult(HttpResultKind.ProtocolError, status, text, ServerText.Printable(error));
    }

    private static HttpResult Unread(HttpResponseMessage response)
    {
        int status = (int)response.StatusCode;
        return response.IsSuccessStatusCode
            ? new HttpResult(HttpResultKind.Success, status, "", "")
            : new HttpResult(HttpResultKind.ProtocolError, status, "", ServerText.Printable(
                string.Create(CultureInfo.InvariantCulture, $"HTTP {status} {response.ReasonPhrase}").TrimEnd()));
    }

    // The body once decompressed, or null past maxBytes; a length the server announces past it is not even read.
    private static async Task<byte[]?> ReadLimitedAsync(HttpResponseMessage response, int maxBytes, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength > maxBytes)
        {
            return null;
        }
        await using Stream body = await response.Content.ReadAsStreamAsync(token);
        using var kept = new MemoryStream();
        byte[] buffer = new byte[DownloadBufferBytes];
        int count;
        while ((count = await body.ReadAsync(buffer, token)) > 0)
        {
            if (kept.Length + count > maxBytes)
            {
                return null;
            }
            kept.Write(buffer, 0, count);
        }
        return kept.ToArray();
    }

    private static string Decode(byte[] body, string? charset)
    {
        Encoding encoding = string.IsNullOrEmpty(charset) ? Encoding.UTF8 : Encoding.GetEncoding(charset.Trim('"'));
        // A byte-order mark wins over the header, as browsers have it.
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static HttpResult TooLarge(int status, long maxBytes) => Failure(
        HttpResultKind.DataProcessingError, status,
        string.Create(CultureInfo.InvariantCulture, $"the answer is larger than {maxBytes >> 20} MB once unpacked; it was not read further"));

    private async Task<HttpResult> SaveAsync(
        HttpResponseMessage response, HttpDownload download, TimeSpan timeout, CancellationTokenSource limit)
    {
        int status = (int)response.StatusCode;
        string path = download.FullPath;
        long? total = response.Content.Headers.ContentLength;
        await using Stream body = await response.Content.ReadAsStreamAsync(limit.Token);

        FileStream file;
        try
        {
            file = CreateUniqueTemp(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failure(HttpResultKind.DataProcessingError, status, "could not create a file beside " + path + ": " + e.Message);
        }

        try
        {
            var buffer = new byte[DownloadBufferBytes];
            long received = 0;
            int count;
            while ((count = await body.ReadAsync(buffer, limit.Token)) > 0)
            {
                // The timeout limits each wait for data, so a long download on a live connection is not cut off.
                limit.CancelAfter(timeout);
                string? writeError = await TryWriteAsync(file, buffer.AsMemory(0, count));
                if (writeError is not null)
                {
                    AtomicFile.Discard(file);
                    return Failure(HttpResultKind.DataProcessingError, status, "could not write " + path + ": " + writeError);
                }
                received += count;
                if (received > MaxDownloadBytes)
                {
                    AtomicFile.Discard(file);
                    return TooLarge(status, MaxDownloadBytes);
                }
                if (total > 0)
                {
                    download.Report(Math.Min(1f, (float)((double)received / total.Value)));
                }
            }
        }
        catch
        {
            AtomicFile.Discard(file);
            throw;
        }

        try
        {
            AtomicFile.Commit(file, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.Discard(file);
            return Failure(HttpResultKind.DataProcessingError, status, "could not store " + path + ": " + e.Message);
        }
        download.Report(1f);
        return new HttpResult(HttpResultKind.Success, status, "", "");
    }

    // A name no other download of the same file shares, so two at once cannot write into each other's file.
    private static FileStream CreateUniqueTemp(string path)
    {
        string folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        string name = "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".part";
        return new FileStream(Path.Combine(folder, name), FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    private static async Task<string?> TryWriteAsync(FileStream file, ReadOnlyMemory<byte> data)
    {
        try
        {
            await file.WriteAsync(data);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
