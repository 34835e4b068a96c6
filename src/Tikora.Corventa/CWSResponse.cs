using System.Globalization;
using System.Text.Json;

namespace Tikora.Corventa;

/// <summary>
/// The web service's answer envelope, read once from the answer text. Reading never throws: an answer that cannot
/// be read is no success, with the reason in <see cref="ErrorMsg"/>.
/// </summary>
public sealed class CWSResponse
{
    private const string ParseErrorPrefix = "could not read the answer: ";

    /// <summary>The answer carried a "success" object.</summary>
    public bool isSuccess;

    /// <summary>The unpacked data of a successful answer; none for "response" or an empty array.</summary>
    public Dictionary<string, JsonElement>? data;

    /// <summary>The plain "response" text of a successful answer.</summary>
    public string? response;

    /// <summary>The service's error code, or −1.</summary>
    public int ErrorCode = -1;

    /// <summary>The service's error message, the transport's error text, or why the answer could not be read.</summary>
    public string? ErrorMsg;

    /// <summary>The whole answer text as received.</summary>
    public string innerText = "";

    /// <summary>Reads the envelope from the answer text <paramref name="text"/>.</summary>
    public CWSResponse(string text)
    {
        innerText = text ?? "";
        try
        {
            Read(innerText);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Fail(e.Message);
        }
    }

    /// <summary>True when the answer began as an object but could not be read as the envelope.</summary>
    internal bool IsUnreadable { get; private set; }

    private void Read(string text)
    {
        // A byte-order mark or leading white space is no reason to call a JSON answer something else.
        int start = 0;
        while (start < text.Length && (char.IsWhiteSpace(text[start]) || text[start] == '\uFEFF'))
        {
            start++;
        }
        if (start == text.Length || text[start] != '{')
        {
            return;
        }

        using JsonDocument document = JsonDocument.Parse(text.AsMemory(start));
        JsonElement root = document.RootElement;
        if (!root.TryGetProperty("success", out JsonElement success))
        {
            if (root.TryGetProperty("error", out JsonElement error))
            {
                ReadError(error);
            }
            return;
        }

        if (success.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("\"success\" is not an object");
        }
        isSuccess = true;
        if (success.TryGetProperty("data", out JsonElement packed))
        {
            data = ReadData(StringOf(packed, "data"));
        }
        else if (success.TryGetProperty("response", out JsonElement plain))
        {
            response = StringOf(plain, "response");
        }
    }

    private void ReadError(JsonElement error)
    {
        if (error.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("\"error\" is not an object");
        }
        if (error.TryGetProperty("code", out JsonElement code))
        {
            // A code that is no 32-bit integer stays −1; the message is still worth reading.
            ErrorCode = code.ValueKind switch
            {
                JsonValueKind.Number when code.TryGetInt32(out int number) => number,
                JsonValueKind.String when int.TryParse(code.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int spelled) => spelled,
                _ => -1,
            };
        }
        if (error.TryGetProperty("message", out JsonElement message) && message.ValueKind != JsonValueKind.Null)
        {
            ErrorMsg = StringOf(message, "message");
        }
    }

    private static Dictionary<string, JsonElement>? ReadData(string packed)
    {
        string unpacked = CVUtils.UnPack(packed);
        if (unpacked.Length < 2)
        {
            throw new FormatException("\"data\" unpacks to no JSON");
        }
        // The service's empty answer is "[]".
        if (unpacked[1] == ']')
        {
            return null;
        }
        using JsonDocument document = JsonDocument.Parse(unpacked);
        JsonElement root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Array)
        {
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("\"data\" unpacks to no JSON object");
        }
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty member in root.EnumerateObject())
        {
            map[member.Name] = member.Value.Clone();
        }
        return map;
    }

    private static string StringOf(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.String
            ? element.GetString()!
            : throw new FormatException($"\"{name}\" is not a string");

    private void Fail(string reason)
    {
        isSuccess = false;
        data = null;
        response = null;
        ErrorCode = -1;
        ErrorMsg = ParseErrorPrefix + reason;
        IsUnreadable = true;
    }
}
