using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tikora.Design;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Programs;
using Tikora.Shell;

namespace Tikora.Tests.App;

/// <summary>
/// Run as "write-program CONFIG DATA", it boots the real app scene headless and changes the program without end,
/// every change written as the app writes it and then reported as "saved HASH" (of the text written), until it is
/// killed or its standard input closes.
/// </summary>
public static class ProgramWriterProcess
{
    public const string Verb = "write-program";

    public static int Run(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: " + Verb + " CONFIG-DIR DATA-DIR");
            return 2;
        }
        ExitWhenInputCloses();

        using var services = new PlatformServices(args[1], args[2], typeof(TikoraScene).Assembly, new RecordingUrlOpener());
        AppParts? app = null;
        using var host = new HeadlessHost(services, scene => app = TikoraScene.Build(scene), new HeadlessOptions { RecordAudio = false });
        host.RunFor(1.0 / 60);
        AutomateManager program = app!.Automate;
        Console.Out.WriteLine("ready " + program.ProgItems.Count);
        Console.Out.Flush();
        for (long k = 0; ; k++)
        {
            if (program.ProgItems.Count >= AutomateManager.MaxRows)
            {
                program.DeleteAllPrg();
                // A start tempo of its own, so no save repeats an earlier one's text and the kill check can tell them apart.
                program.CreateProgNode(new ProgSegment(4, 4, 30 + (int)(k % 300), 120, 4, 60, 1), true);
                program.SerializeAutomation();
            }
            else
            {
                program.CreateProgNodOnClick();
            }
            Saved(program);
            program.ProgItems[^1].SetValues(2, 30 + (int)(k % 300));
            program.SerializeAutomation();
            Saved(program);
            host.RunFor(1.0 / 60);
        }
    }

    /// <summary>The hash a report gives for a program file's text.</summary>
    public static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>A test run that dies closes the pipe: the writer goes with it.</summary>
    public static void ExitWhenInputCloses()
    {
        var watch = new Thread(() =>
        {
            Console.In.Read();
            Environment.Exit(0);
        })
        {
            IsBackground = true,
        };
        watch.Start();
    }

    private static void Saved(AutomateManager program)
    {
        var records = program.ProgItems.Select(row => row.Save()).ToList();
        Console.Out.WriteLine("saved " + Hash(JsonSerializer.Serialize(records, ProgramJsonContext.Default.ListProgItemDTO)));
        Console.Out.Flush();
    }
}
