using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography.X509Certificates;
using Tikora.Platform;
using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

/// <summary>
/// A request in a process of its own, so its memory is its own to measure: prints how it ended and the process's
/// peak resident set (VmHWM).
/// </summary>
internal static class HttpAnswerProcess
{
    public const string Verb = "http-answer";

    /// <summary>Arguments: the verb, the address, the PEM certificate to trust, "read" (a GET read as text) or "unread" (a POST whose answer is not read).</summary>
    public static int Run(string[] args)
    {
        var queue = new MainThreadQueue();
        using var http = new HttpService(queue);
        http.TrustExtraRoot(X509CertificateLoader.LoadCertificateFromFile(args[2]));
        HttpResult? result = null;
        if (args[3] == "read")
        {
            http.Get(args[1], null, r => result = r);
        }
        else
        {
            http.PostFormUnread(args[1], [new("d", "report")], null, r => result = r);
        }
        var waited = Stopwatch.StartNew();
        while (result is null && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            queue.Drain();
            Thread.Sleep(5);
        }
        Console.Out.WriteLine(result is null ? "result none" : string.Create(CultureInfo.InvariantCulture, $"result {result.Kind} {result.StatusCode} {result.Error}"));
        Console.Out.WriteLine("peak-kb " + PeakKb().ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static long PeakKb()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }
        return -1;
    }
}
