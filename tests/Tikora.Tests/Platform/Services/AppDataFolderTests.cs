using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

public sealed class AppDataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly AppDataFolder _data;

    public AppDataFolderTests() => _data = new AppDataFolder(_temp.Combine("data"));

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void WritesReplaceTheWholeFileAndLeaveNoTempFileBehind()
    {
        _data.WriteAllText("settings.json", "{\"bpm\": 120, \"long\": \"" + new string('x', 5000) + "\"}");
        _data.WriteAllText("settings.json", "{}");
        byte[] pattern = new byte[1000];
        for (int i = 0; i < pattern.Length; i++)
        {
            pattern[i] = (byte)(i % 251);
        }
        _data.WriteAllBytes("sounds/click.bin", pattern);

        Assert.Equal("{}", _data.ReadAllText("settings.json"));
        Assert.Equal(pattern, _data.ReadAllBytes("sounds/click.bin"));
        Assert.Equal(["settings.json", "sounds"], _temp.Entries("data"));
        Assert.Equal(["click.bin"], _temp.Entries(Path.Combine("data", "sounds")));
    }

    [Fact]
    public void AFailedWriteLeavesTheOldContent()
    {
        _data.WriteAllText("settings.json", "old");
        Directory.CreateDirectory(_data.PathOf("settings.json") + ".tmp"); // the temp file cannot be created

        Exception e = Assert.ThrowsAny<Exception>(() => _data.WriteAllText("settings.json", "new"));

        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());
        Assert.Equal("old", _data.ReadAllText("settings.json"));
    }

    [Fact]
    public void MoveAsideReplacesAnOlderBadFileAndDeleteTakesFoldersWhole()
    {
        _data.WriteAllText("settings.json", "older damage");
        Assert.True(_data.MoveAside("settings.json"));
        _data.WriteAllText("settings.json", "newer damage");
        Assert.True(_data.MoveAside("settings.json"));
        Assert.False(_data.MoveAside("missing.json"));
        _data.CreateFolder("cache/images");
        _data.WriteAllText("cache/images/a.txt", "a");

        Assert.False(_data.Exists("settings.json"));
        Assert.Equal("newer damage", _data.ReadAllText("settings.json.bad"));
        Assert.True(_data.Exists("cache/images"));

        _data.Delete("cache");
        _data.Delete("settings.json.bad");
        _data.Delete("never-there.txt");

        Assert.Empty(_temp.Entries("data"));
    }

    [Fact]
    public void WritesAndMovesGoThroughALinkAndTheLinkStays()
    {
        Directory.CreateDirectory(_temp.Combine("synced"));
        Directory.CreateDirectory(_data.RootPath);
        File.CreateSymbolicLink(_data.PathOf("settings.json"), "../synced/program.json");

        _data.WriteAllText("settings.json", "first");
        _data.WriteAllText("settings.json", "second");

        Assert.Equal("../synced/program.json", new FileInfo(_data.PathOf("settings.json")).LinkTarget);
        Assert.Equal("second", File.ReadAllText(_temp.Combine("synced", "program.json")));
        Assert.Equal(["program.json"], _temp.Entries("synced"));

        Assert.True(_data.MoveAside("settings.json"));

        Assert.Equal("../synced/program.json", new FileInfo(_data.PathOf("settings.json")).LinkTarget);
        Assert.Equal(["program.json.bad"], _temp.Entries("synced"));
    }

    [Fact]
    public void FoldersAndSpecialFilesAreNeverReplacedMovedOrOpenedForReading()
    {
        _data.CreateFolder("settings.json");
        Assert.True(_data.IsFolder("settings.json"));
        Assert.Throws<IOException>(() => _data.WriteAllText("settings.json", "x"));
        Assert.Throws<IOException>(() => _data.MoveAside("settings.json"));
        Assert.Throws<IOException>(() => _data.TryReadAllBytes("settings.json", 100, out _));

        // A FIFO with no writer would hold an open for reading forever.
        string fifo = _data.PathOf("fifo.json");
        ChildProcessRun("mkfifo", fifo);
        Assert.Throws<IOException>(() => _data.TryReadAllBytes("fifo.json", 100, out _));
        Assert.Throws<IOException>(() => _data.WriteAllText("fifo.json", "x"));
        Assert.Throws<IOException>(() => _data.MoveAside("fifo.json"));
        Assert.Equal(["fifo.json", "settings.json"], _temp.Entries("data"));
        Assert.True(_data.IsFolder("settings.json"));
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void AReadStopsAtItsLimit(int length, bool read)
    {
        byte[] content = new byte[length];
        Array.Fill(content, (byte)'x');
        _data.WriteAllBytes("settings.json", content);

        Assert.Equal(read, _data.TryReadAllBytes("settings.json", 100, out byte[] bytes));
        Assert.Equal(read ? content : [], bytes);
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("../outside.txt")]
    [InlineData("sub/../../outside.txt")]
    [InlineData("sub/..")]
    [InlineData("..\\outside.txt")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("./")]
    [InlineData("a\0b")]
    public void NamesOutsideTheFolderAreRejected(string name)
    {
        Assert.Throws<ArgumentException>(() => _data.WriteAllText(name, "escaped"));
        Assert.Throws<ArgumentException>(() => _data.WriteAllBytes(name, [1]));
        Assert.Throws<ArgumentException>(() => _data.ReadAllText(name));
        Assert.Throws<ArgumentException>(() => _data.Exists(name));
        Assert.Throws<ArgumentException>(() => _data.Delete(name));
        Assert.Throws<ArgumentException>(() => _data.MoveAside(name));
        Assert.Throws<ArgumentException>(() => _data.CreateFolder(name));

        Assert.Empty(_temp.Entries());
    }

    private static void ChildProcessRun(string program, string argument)
    {
        using var process = System.Diagnostics.Process.Start(program, [argument]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
