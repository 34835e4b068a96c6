using System.Security.Cryptography;
using Tikora.Design;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Input;
using Tikora.Platform.Services;
using Tikora.Programs;
using Tikora.Shell;

namespace Tikora.Tests.App.Library;

/// <summary>
/// Run as "write-library CONFIG DATA SEED", it boots the real app scene headless and works its library page without
/// end, as a user does: names typed into the card for new programs and renames, copies, programs chosen and edited in
/// the editor, deletes (some undone). Before each change it reports "will KIND NAME" and after it "state" with every
/// program the library lists and a hash of its file, until it is killed or its standard input closes.
/// </summary>
public static class LibraryWriterProcess
{
    public const string Verb = "write-library";

    public static int Run(string[] args)
    {
        if (args.Length != 4)
        {
            Console.Error.WriteLine("usage: " + Verb + " CONFIG-DIR DATA-DIR SEED");
            return 2;
        }
        Tikora.Tests.App.ProgramWriterProcess.ExitWhenInputCloses();
        int seed = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        var random = new Random(seed);
        using var services = new PlatformServices(args[1], args[2], typeof(TikoraScene).Assembly, new RecordingUrlOpener());
        AppParts? app = null;
        using var host = new HeadlessHost(services, scene => app = TikoraScene.Build(scene), new HeadlessOptions { RecordAudio = false });
        host.RunFor(3.5);
        LibraryView view = app!.LibraryPage;
        AutomateManager automate = app.Automate;
        var library = new ProgramLibrary(services.DataFolder);
        host.Click("OpenLibrary");
        host.RunFor(0.1);
        Report(library, "ready");
        for (long k = 0; ; k++)
        {
            List<LibraryProgram> programs = library.List();
            LibraryProgram? pick = programs.Count == 0 ? null : programs[random.Next(programs.Count)];
            int kind = pick is null || programs.Count < 3 ? 0 : random.Next(6);
            if (pick is not null)
            {
                view.Pick(programs.IndexOf(pick));
            }
            switch (kind)
            {
                case 0:
                    string name = Name(random, seed, k);
                    Say("will new " + name);
                    host.Click("LibraryNew");
                    Type(host, name);
                    break;
                case 1:
                    string renamed = Name(random, seed, k);
                    Say("will rename " + pick!.Name + "\t" + renamed);
                    host.Click("LibraryRename");
                    for (int i = 0; i < 210; i++)
                    {
                        host.TapKey(Key.Backspace);
                    }
                    Type(host, renamed);
                    break;
                case 2:
                    Say("will copy " + pick!.Name);
                    host.Click("LibraryDuplicate");
                    break;
                case 3:
                    // Chosen, then changed in the editor: settings.json and the program's file follow.
                    Say("will edit " + pick!.Name);
                    view.Choose();
                    if (automate.ProgItems.Count >= AutomateManager.MaxRows)
                    {
                        automate.ProgItems[^1].SetValues(2, 30 + (int)(k % 300));
                        automate.SerializeAutomation();
                    }
                    else
                    {
                        automate.CreateProgNodOnClick();
                    }
                    host.Click("OpenLibrary");
                    break;
                case 4:
                    Say("will delete " + pick!.Name);
                    host.Click("LibraryDelete");
                    if (random.Next(2) == 0)
                    {
                        Report(library, "state");
                        Say("will undo " + pick.Name);
                        host.Click("LibraryUndoButton");
                    }
                    break;
                default:
                    Say("will delete " + pick!.Name);
                    host.Click("LibraryDelete");
                    host.RunFor(LibraryView.UndoSeconds + 0.1);
                    break;
            }
            host.RunFor(1.0 / 60);
            if (view.NameCard.ActiveSelf)
            {
                view.CancelName();
            }
            Report(library, "state");
        }
    }

    /// <summary>How every whole line ends.</summary>
    public const string End = "\t.";

    /// <summary>The hash a report gives for a program file.</summary>
    public static string Hash(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes))[..16];

    // Names with what a file name cannot carry: slashes, dots, an emoji, now and then one too long for a file name.
    // Unique across the runs: the seed is the run's.
    private static string Name(Random random, int seed, long k) => random.Next(8) switch
    {
        0 => $"../set {seed}-{k}/intro.v2",
        1 => $"Ballad {seed}-{k} 🎸",
        2 => new string('練', 100) + $" {seed}-{k}",
        _ => $"Program {seed}-{k}",
    };

    private static void Type(HeadlessHost host, string text)
    {
        host.Type(text);
        host.RunFor(1.0 / 60);
        host.TapKey(Key.Enter);
    }

    private static void Report(ProgramLibrary library, string word)
    {
        var parts = new List<string>();
        foreach (LibraryProgram p in library.List())
        {
            parts.Add(p.Name + "=" + Hash(library.Bytes(p)));
        }
        Say(word + " " + string.Join("\t", parts));
    }

    // Every line ends in a mark: one that lacks it was cut short by the kill.
    private static void Say(string line)
    {
        Console.Out.WriteLine(line + End);
        Console.Out.Flush();
    }
}
