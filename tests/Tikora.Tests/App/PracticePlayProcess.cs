using Tikora.Platform;
using Tikora.Practice;

namespace Tikora.Tests.App;

/// <summary>
/// The app, headless, over given folders: plays for the seconds given, stops, and prints each log line, then how
/// many entries its practice log holds. A test runs it as another user, for whom a file's mode counts.
/// </summary>
internal static class PracticePlayProcess
{
    public const string Verb = "practice-play";

    public static int Run(string[] args)
    {
        string data = args[1];
        double seconds = double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        Log.AddListener(line => Console.WriteLine("log " + line));
        using (var app = new AppHost(PracticeRecorderTests.LongPlays, dataDir: data))
        {
            PracticeRecorderTests.Play(app, seconds);
        }
        using PracticeLog log = PracticeLog.Open(data);
        Console.WriteLine("entries " + log.Entries().Count);
        return 0;
    }
}
