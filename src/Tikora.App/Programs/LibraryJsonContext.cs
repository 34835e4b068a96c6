using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tikora.Programs;

/// <summary>The JSON of the library's own files (the choice, setlists, a long name kept beside its file), made at build time.</summary>
[JsonSerializable(typeof(LibraryChoice))]
[JsonSerializable(typeof(SetlistRecord))]
[JsonSerializable(typeof(string))]
public sealed partial class LibraryJsonContext : JsonSerializerContext
{
    /// <summary>Indented by two spaces, line feeds, letters of every language written as they are, nulls left out.</summary>
    public static LibraryJsonContext Files { get; } = new(new JsonSerializerOptions
    {
        WriteIndented = true,
        IndentSize = 2,
        NewLine = "\n",
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // Files, never a web page: a name in any language stays readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
