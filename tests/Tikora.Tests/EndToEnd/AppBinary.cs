namespace Tikora.Tests.EndToEnd;

/// <summary>
/// The built app that window tests start: src/Tikora's build output in the tests' own configuration (the tests'
/// project reference builds it with them), or the program named by TIKORA_APP, such as a native build.
/// </summary>
internal static class AppBinary
{
    private static readonly Lazy<string> s_path = new(Locate);

    public static string Path => s_path.Value;

    private static string Locate()
    {
        string? given = Environment.GetEnvironmentVariable("TIKORA_APP");
        if (!string.IsNullOrEmpty(given))
        {
            return File.Exists(given)
                ? System.IO.Path.GetFullPath(given)
                : throw new InvalidOperationException("TIKORA_APP names " + given + ", which does not exist.");
        }
        return BuiltProgram("src/Tikora", "tikora");
    }

    /// <summary>
    /// The program <paramref name="program"/> that the project folder <paramref name="project"/> (from the
    /// repository's root) builds in the tests' own configuration.
    /// </summary>
    public static string BuiltProgram(string project, string program)
    {
        // The tests run from tests/Tikora.Tests/bin/<configuration>/<framework>/.
        var output = new DirectoryInfo(System.IO.Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string framework = output.Name;
        string configuration = output.Parent?.Name ?? "";
        DirectoryInfo? repo = output;
        while (repo is not null && !File.Exists(System.IO.Path.Combine(repo.FullName, "Tikora.slnx")))
        {
            repo = repo.Parent;
        }
        if (repo is null)
        {
            throw new InvalidOperationException("No Tikora.slnx above " + output.FullName + "; set TIKORA_APP to the app to test.");
        }
        string built = System.IO.Path.Combine(repo.FullName, project, "bin", configuration, framework, program);
        return File.Exists(built)
            ? built
            : throw new InvalidOperationException(program + " is not built at " + built + ": run dotnet build Tikora.slnx first.");
    }
}
