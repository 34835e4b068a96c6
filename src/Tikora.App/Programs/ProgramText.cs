using System.Text;
using System.Text.Json;
using Tikora.Metronome;

namespace Tikora.Programs;

/// <summary>The text of a program file, as settings.json and every program of the library hold it.</summary>
public static class ProgramText
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The file's text for <paramref name="records"/>, in their order.</summary>
    public static string Of(List<ProgItemDTO> records) => JsonSerializer.Serialize(records, ProgramJsonContext.Default.ListProgItemDTO);

    /// <summary>The file's text for <paramref name="segments"/>, in their order.</summary>
    public static string Of(IReadOnlyList<ProgSegment> segments)
    {
        var records = new List<ProgItemDTO>(segments.Count);
        for (int i = 0; i < segments.Count; i++)
        {
            records.Add(ProgItemDTO.Of(segments[i]));
        }
        return Of(records);
    }

    /// <summary>The bytes of a file holding <paramref name="text"/>: UTF-8 without a byte-order mark.</summary>
    public static byte[] Bytes(string text) => s_utf8.GetBytes(text);
}
