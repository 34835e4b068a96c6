using Tikora.Design;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;
using Tikora.Scripts;

namespace Tikora.Tests.App;

/// <summary>
/// The test assembly's entry point: run as "write-program CONFIG DATA", it boots the real app scene headless and
/// changes the program without end, every change written as the app writes it, until it is killed or its standard
/// input closes. The kill test starts it as a child process.
/// </summary>
public static class ProgramWriterProcess
{
    public const string Verb = "write-program";

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Verb)
        {
            Console.Error.WriteLine("usage: " + Verb + " CONFIG-DIR DATA-DIR");
            return 2;
        }
        // A test run that dies closes the pipe: the writer goes with it.
        var watch = new Thread(() =>
        {
            Console.In.Read();
            Environment.Exit(0);
        })
        {
            IsBackground = true,
        };
        watch.Start();

        using var services = new PlatformServices(args[1], args[2], typeof(TikoraScene).Assembly, new RecordingUrlOpener());
        using var host = new HeadlessHost(services, TikoraScene.Build, new HeadlessOptions { RecordAudio = false });
        host.RunFor(1.0 / 60);
        AutomateManager program = AutomateManager.inst;
        Console.Out.WriteLine("ready " + program.ProgItems.Count);
        Console.Out.Flush();
        for (long k = 0; ; k++)
        {
            if (program.ProgItems.Count >= AutomateManager.MaxRows)
            {
                program.DeleteAllPrg();
                program.CreateProgNode(new ProgSegment(4, 4, 90, 120, 4, 60, 1), true);
                program.SerializeAutomation();
            }
            else
            {
                program.CreateProgNodOnClick();
            }
            program.ProgItems[^1].SetValues(2, 30 + (int)(k % 300));
            program.SerializeAutomation();
            host.RunFor(1.0 / 60);
        }
    }
}
