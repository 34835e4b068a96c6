using System.Diagnostics;
using Tikora.Platform.Services;

namespace Tikora.Tests.App;

/// <summary>
/// Run as "write-prefs CONFIG", it counts a launch, then sets "n" to 1, 2, 3 … without end, each set reported as
/// "set N TIMESTAMP" (Stopwatch ticks, which every process on the machine shares). Run as "fill-prefs CONFIG BYTES",
/// it stores a string that long and exits.
/// </summary>
public static class PreferenceWriterProcess
{
    public const string WriteVerb = "write-prefs";
    public const string FillVerb = "fill-prefs";

    public static int Run(string[] args)
    {
        if (args is not ([WriteVerb, _] or [FillVerb, _, _]))
        {
            Console.Error.WriteLine($"usage: {WriteVerb} CONFIG-DIR | {FillVerb} CONFIG-DIR BYTES");
            return 2;
        }
        using var store = new PreferenceStore(Path.Combine(args[1], "prefs.json"));
        if (args[0] == FillVerb)
        {
            // Written when the store is disposed, as at the app's exit.
            store.SetString("big", new string('x', int.Parse(args[2])));
            return 0;
        }
        ProgramWriterProcess.ExitWhenInputCloses();
        store.SetInt("CVA_AppLaunch", store.GetInt("CVA_AppLaunch") + 1);
        int n = store.GetInt("n");
        Console.Out.WriteLine("ready " + n);
        Console.Out.Flush();
        while (true)
        {
            n++;
            store.SetInt("n", n);
            Console.Out.WriteLine($"set {n} {Stopwatch.GetTimestamp()}");
            Console.Out.Flush();
            Thread.Sleep(2);
        }
    }
}
