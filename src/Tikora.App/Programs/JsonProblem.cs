using System.Text.Json;

namespace Tikora.Programs;

/// <summary>
/// What is wrong with a JSON file, in words for its user: where it is, and whether it is broken or only holds a value
/// of the wrong kind. The reader's own message names the runtime's types, which mean nothing to a user.
/// </summary>
public static class JsonProblem
{
    /// <summary>The problem <paramref name="e"/> reports, such as "a value of the wrong kind at $[0].bpm".</summary>
    public static string Describe(JsonException e)
    {
        string where = string.IsNullOrEmpty(e.Path) || e.Path == "$"
            ? e.LineNumber is long line ? "on line " + (line + 1) : "at its start"
            : "at " + e.Path;
        if (e.Message.Contains("could not be converted", StringComparison.Ordinal))
        {
            return "a value of the wrong kind " + where;
        }
        int cut = e.Message.IndexOf(" Path:", StringComparison.Ordinal);
        string what = (cut > 0 ? e.Message[..cut] : "not valid JSON").TrimEnd('.');
        return what + " " + where;
    }
}
