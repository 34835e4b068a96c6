using System.Text.RegularExpressions;

namespace Tikora;

/// <summary>
/// Why a file named on the command line could not be written, said of that file: the runtime's own message names the
/// hidden temporary file beside it, which the user never asked for.
/// </summary>
internal static class WriteFailure
{
    /// <summary>The reason, for a line that names <paramref name="target"/> itself.</summary>
    public static string Reason(string target, Exception e)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(target)) ?? "/";
        return e switch
        {
            DirectoryNotFoundException => $"the folder {folder} does not exist",
            UnauthorizedAccessException => $"no permission to write in {folder}",
            _ => Regex.Replace(e.Message, Regex.Escape(target) + @"\.[A-Za-z]+\b", target.Replace("$", "$$", StringComparison.Ordinal)).TrimEnd('.'),
        };
    }
}
