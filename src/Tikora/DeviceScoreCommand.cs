using System.CommandLine;
using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Platform.Services;

namespace Tikora;

/// <summary>Prints the device score and its grade, measuring the device only when no score is stored yet.</summary>
internal static class DeviceScoreCommand
{
    /// <summary>The command, in the folders <paramref name="folders"/> name.</summary>
    public static Command Build(OptionRules rules, FolderOptions folders)
    {
        var score = new Command("device-score", "Print the device score and its grade, measuring it only when none is stored.");
        folders.RunIn(score, rules, (_, config, data) => Run(config, data, Console.Out));
        return score;
    }

    /// <summary>Checks the score against the preferences in <paramref name="configDir"/>; returns the exit code.</summary>
    public static int Run(string configDir, string dataDir, TextWriter output)
    {
        using var services = new PlatformServices(configDir, dataDir, typeof(DeviceScoreCommand).Assembly, new RecordingUrlOpener())
        {
            Network = NetworkReachability.Fixed(false),
        };
        CVPersistenceManager? made = null;
        using (var host = new HeadlessHost(services, scene => made = scene.CreateObject("Persistence").AddComponent<CVPersistenceManager>(),
            new HeadlessOptions { RecordAudio = false }))
        {
            CVPersistenceManager persistence = made!;
            persistence.CheckDeviceScore();
            output.WriteLine($"Device score {persistence.DeviceScore}, grade {persistence.DeviceInfo}");
        }
        // Written now, not within the store's second: the process ends here.
        services.Prefs.Flush();
        return 0;
    }
}
