using System.Text.Json.Serialization;

namespace Tikora.Programs;

/// <summary>The JSON of the library's own files (the choice, setlists, a long name kept beside its program), made at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, IndentSize = 2, NewLine = "\n", DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(LibraryChoice))]
[JsonSerializable(typeof(SetlistRecord))]
[JsonSerializable(typeof(string))]
public sealed partial class LibraryJsonContext : JsonSerializerContext
{
}
