using StbImageSharp;
using Tikora.Tests.EndToEnd;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Executable;

public sealed class DesktopEntryTests
{
    [Fact]
    public void Install_writes_a_desktop_file_naming_the_program_and_a_256_pixel_icon_any_decoder_reads()
    {
        using var home = new TempFolder();

        (string entry, string icon) = DesktopEntry.Install(home.Path, "/opt/my apps/tikora");

        Assert.Equal(Path.Combine(home.Path, "applications", "tikora.desktop"), entry);
        string[] lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Exec=\"/opt/my apps/tikora\"", lines);
        Assert.Contains("Icon=" + icon, lines);
        Assert.Contains("Type=Application", lines);

        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(icon), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((256, 256), (image.Width, image.Height));
        // Clear corners, the warm disc, the dark play sign at its middle, the near-black square around the disc.
        Assert.Equal(0, Pixel(image, 0, 0).A);
        Assert.Equal((255, 160, 72, 255), Pixel(image, 128, 60));
        Assert.Equal((22, 16, 12, 255), Pixel(image, 128, 128));
        Assert.Equal((20, 21, 24, 255), Pixel(image, 30, 128));
        Assert.Empty(Directory.GetFiles(home.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_path_with_quotes_dollars_and_backslashes_is_quoted_as_the_Exec_key_wants()
    {
        string text = DesktopEntry.Text("/home/a\"b/$x\\y/tikora", "/i.png");

        // String escapes come first, so every backslash of the quoting is written twice (a literal one four times).
        Assert.Contains(@"Exec=""/home/a\\""b/\\$x\\\\y/tikora""" + "\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void An_entry_for_paths_with_percent_signs_spaces_and_quotes_passes_the_desktop_file_validator()
    {
        using var home = new TempFolder();
        string dataHome = home.Combine("100% \"mine\" $HOME");

        (string entry, _) = DesktopEntry.Install(dataHome, "/opt/50% off/tik`ora");

        ChildProcess.Result validated = ChildProcess.Run("desktop-file-validate", [entry], new Dictionary<string, string?>(), TimeSpan.FromSeconds(30), check: false);
        Assert.True(validated.ExitCode == 0, validated.Text + validated.Stderr);
        Assert.Contains("Exec=\"/opt/50%% off/tik\\\\`ora\"", File.ReadAllLines(entry));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Without_a_home_or_a_data_folder_install_desktop_says_so_in_one_line_and_writes_nothing()
    {
        using var cwd = new TempFolder();
        // A user the system does not know, without HOME: no home folder at all, as in a bare container.
        File.SetUnixFileMode(cwd.Path, (UnixFileMode)0x1FF);

        ChildProcess.Result result = ChildProcess.Run(
            "setpriv", ["--reuid", "54321", "--regid", "54321", "--clear-groups", "env", "-u", "HOME", "-u", "XDG_DATA_HOME", "-C", cwd.Path, AppBinary.Path, "install-desktop"],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(60), check: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("HOME", result.Stderr, StringComparison.Ordinal);
        Assert.Empty(cwd.Entries());
    }

    [Fact]
    public void A_data_folder_with_a_line_break_is_refused_and_nothing_is_written()
    {
        using var home = new TempFolder();
        string dataHome = home.Combine("one\nIcon=/evil.png");

        ChildProcess.Result result = ChildProcess.Run(
            AppBinary.Path, ["install-desktop"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome }, TimeSpan.FromSeconds(60), check: false);

        Assert.Equal(2, result.ExitCode);
        Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(home.Entries());
    }

    private static (int R, int G, int B, int A) Pixel(ImageResult image, int x, int y)
    {
        int at = ((y * image.Width) + x) * 4;
        return (image.Data[at], image.Data[at + 1], image.Data[at + 2], image.Data[at + 3]);
    }
}
