using System.Text.Json.Serialization;

namespace Tikora.Programs;

/// <summary>
/// The program file's JSON, made at build time: two-space indents, line feeds, members in declaration order and no
/// line break after the closing bracket. Reading takes the members by name, in any order.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, IndentSize = 2, NewLine = "\n", IncludeFields = true)]
[JsonSerializable(typeof(List<ProgItemDTO>))]
public sealed partial class ProgramJsonContext : JsonSerializerContext
{
}
