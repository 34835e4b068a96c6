using System.Globalization;

namespace Tikora.ReferenceService;

/// <summary>
/// A fault to play on the next requests whose path starts with <see cref="PathPrefix"/>: a kind ("slow", "stall",
/// "drop", "drop-mid", "slow-body", "status", "html", "text", "broken-json", "bad-pack", "success-not-object", "code-not-int",
/// "empty", "not-png") with its number where it takes one, for <see cref="Count"/> requests.
/// </summary>
public sealed record FaultRule(string PathPrefix, string Kind, int Argument, int Count)
{
    private static readonly string[] s_kindsWithNumber = ["slow", "drop-mid", "slow-body", "status", "html"];
    private static readonly string[] s_plainKinds =
        ["stall", "drop", "text", "broken-json", "bad-pack", "success-not-object", "code-not-int", "empty", "not-png"];

    /// <summary>
    /// Reads a kind as written on the command line or in a test ("slow:2000", "html:502", "drop"), for requests under
    /// <paramref name="pathPrefix"/>; false with the reason when it is none.
    /// </summary>
    public static bool TryCreate(string pathPrefix, string kind, int count, out FaultRule? rule, out string error)
    {
        rule = null;
        error = "";
        if (string.IsNullOrEmpty(pathPrefix) || pathPrefix[0] != '/')
        {
            error = $"a fault's path must start with \"/\", not \"{pathPrefix}\"";
            return false;
        }
        if (count < 1)
        {
            error = "a fault's count must be 1 or more";
            return false;
        }
        string[] parts = kind.Split(':', 2);
        string name = parts[0];
        if (Array.IndexOf(s_plainKinds, name) >= 0 && parts.Length == 1)
        {
            rule = new FaultRule(pathPrefix, name, 0, count);
            return true;
        }
        if (Array.IndexOf(s_kindsWithNumber, name) >= 0 && parts.Length == 2
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            rule = new FaultRule(pathPrefix, name, number, count);
            return true;
        }
        error = $"unknown fault \"{kind}\": one of slow:MS, stall, drop, drop-mid:BYTES, slow-body:MS, status:CODE, html:CODE, "
            + "text, broken-json, bad-pack, success-not-object, code-not-int, empty, not-png";
        return false;
    }

    /// <summary>
    /// Reads a command-line fault, KIND@PATH or KIND@PATH*COUNT ("html:502@/bc/sertime*2").
    /// </summary>
    public static bool TryParse(string text, out FaultRule? rule, out string error)
    {
        rule = null;
        int at = text.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0)
        {
            error = $"\"{text}\" is not KIND@PATH or KIND@PATH*COUNT";
            return false;
        }
        string path = text[(at + 1)..];
        int count = 1;
        int star = path.LastIndexOf('*');
        if (star >= 0)
        {
            if (!int.TryParse(path.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out count))
            {
                error = $"\"{text}\": the count after \"*\" is no number";
                return false;
            }
            path = path[..star];
        }
        return TryCreate(path, text[..at], count, out rule, out error);
    }
}
