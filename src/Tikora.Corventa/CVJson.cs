using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tikora.Corventa;

/// <summary>The compact JSON the maker's services are sent: no spaces, and no escapes for "+" or letters beyond ASCII.</summary>
internal static class CVJson
{
    private static readonly JsonWriterOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The map as a JSON object of texts, its keys in the map's order.</summary>
    internal static string Write(IReadOnlyDictionary<string, string> map)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, s_compact))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, string> entry in map)
            {
                writer.WriteString(entry.Key, entry.Value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
