/*
 * Runs the built app as a child process with JACK requested but out of reach, once for a missing
 * library and once for a missing server, and judges it by exit status and output alone.
 */
namespace Tikora.Tests.EndToEnd;

/// <summary>The built app asked for JACK where there is none: one plain line, status 2, no window.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class NoJackTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tikora-no-jack-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test itself creates nothing here, and deleting a missing directory would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("no library", "/nonexistent/libjack.so.0 is not installed")]
    [InlineData("no server", "No JACK server is running")]
    public void Asked_for_JACK_without_it_the_app_says_so_in_one_line_and_exits_with_status_2(string where, string says)
    {
        // The random server name matches no running server, and JACK_NO_START_SERVER keeps libjack
        // from launching one. Only the first case overrides the library path.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["JACK_DEFAULT_SERVER"] = "tikora-none-" + Guid.NewGuid().ToString("N")[..10],
            ["JACK_NO_START_SERVER"] = "1",
            ["TIKORA_LIBJACK"] = where == "no library" ? "/nonexistent/libjack.so.0" : null,
        };

        ChildProcess.Result result = ChildProcess.Run(
            AppBinary.Path, ["--audio", "jack", "--config-dir", Path.Combine(_dir, "config"), "--data-dir", Path.Combine(_dir, "data")],
            environment, TimeSpan.FromSeconds(60), check: false);

        string[] lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(result.ExitCode == 2, $"{where}: status {result.ExitCode}, said: {result.Stderr}");
        // The length is tested first, so empty output fails with this message instead of an index
        // error.
        Assert.True(lines.Length == 1 && lines[0].Contains(says, StringComparison.Ordinal), $"{where}: said: {result.Stderr}");
        Assert.Contains("--audio auto or pulse", lines[0], StringComparison.Ordinal);
        Assert.Equal("", result.Text);
    }
}
