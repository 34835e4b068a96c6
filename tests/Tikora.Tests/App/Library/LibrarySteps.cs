using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Programs;
using Tikora.Shell;

namespace Tikora.Tests.App.Library;

/// <summary>The library's pages on the headless app, worked as a user works them: by name, by row and by key.</summary>
internal static class LibrarySteps
{
    public static LibraryView Library(this AppHost app) => app.Parts.LibraryPage;

    public static SetlistView Setlists(this AppHost app) => app.Parts.SetlistPage;

    public static SetlistPlayer Player(this AppHost app) => app.Parts.SetlistPlayer;

    public static TimelineView Timeline(this AppHost app) => app.Parts.Timeline;

    public static string LibraryPath(this AppHost app, string file) => Path.Combine(app.DataDir, "programs", file);

    /// <summary>A program kept in the library before the app starts.</summary>
    public static Action<string> Kept(string file, string text) => dir =>
    {
        Directory.CreateDirectory(Path.Combine(dir, ProgramLibrary.Folder));
        File.WriteAllText(Path.Combine(dir, ProgramLibrary.Folder, file), text);
    };

    /// <summary>Taps the row at <paramref name="index"/> of a list by where it is drawn.</summary>
    public static void TapListRow(this AppHost app, string list, int index)
    {
        Transform content = app.Get<ScrollArea>(list).Content!;
        GameObject row = content.Children.Select(c => c.GameObject)
            .Where(g => g.ActiveSelf && (g.GetComponent<LibraryRow>()?.Index ?? g.GetComponent<SetlistRow>()?.Index) == index)
            .Single();
        app.Host.PointerDown(row.Transform.Position);
        app.Host.PointerUp(row.Transform.Position);
        app.Host.RunFor(0.1);
    }

    /// <summary>Types <paramref name="text"/> into the field that has the keyboard and presses Enter.</summary>
    public static void TypeLine(this AppHost app, string text, bool clear = false)
    {
        if (clear)
        {
            for (int i = 0; i < 220; i++)
            {
                app.Host.TapKey(Key.Backspace);
            }
        }
        app.Host.Type(text);
        app.Host.RunFor(1.0 / 60);
        app.Host.TapKey(Key.Enter);
        app.Host.RunFor(0.1);
    }
}
