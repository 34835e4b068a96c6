using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Tikora.Platform.Audio;

namespace Tikora.Platform.Desktop.Audio;

/// <summary>
/// The output's latency as the sound server tells it for this process's playback stream: PulseAudio's (or
/// PipeWire's, through its PulseAudio service) buffer latency plus the sink's, read with <c>pactl</c> once the sound
/// is on the device. Where no figure can be had it stays 0 and one log line says so.
/// </summary>
internal sealed class SoundServerLatency : IOutputLatency, IDisposable
{
    private static readonly TimeSpan s_settle = TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan s_poll = TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan s_giveUp = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_pactlTimeout = TimeSpan.FromSeconds(3);
    private readonly Func<bool> _onDevice;
    private readonly ManualResetEventSlim _stop = new(false, spinCount: 0);
    private long _microseconds;

    /// <summary>Starts asking on a thread of its own once <paramref name="onDevice"/> says the device plays. Main thread.</summary>
    public SoundServerLatency(Func<bool> onDevice)
    {
        _onDevice = onDevice;
        new Thread(Probe) { IsBackground = true, Name = "output latency" }.Start();
    }

    /// <inheritdoc/>
    public double OutputLatencySeconds => Interlocked.Read(ref _microseconds) / 1e6;

    /// <inheritdoc/>
    public void Dispose() => _stop.Set();

    /// <summary>
    /// The buffer and sink latencies, in microseconds, of the playback stream that <paramref name="processId"/> owns,
    /// from <c>pactl list sink-inputs</c>'s text (in the C locale); null when it lists none.
    /// </summary>
    internal static long? Parse(string listing, int processId)
    {
        string owner = "application.process.id = \"" + processId.ToString(CultureInfo.InvariantCulture) + "\"";
        string[] inputs = listing.Split("Sink Input #", StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < inputs.Length; i++)
        {
            string input = inputs[i];
            if (!input.Contains(owner, StringComparison.Ordinal))
            {
                continue;
            }
            long? buffer = Microseconds(input, "Buffer Latency:");
            long? sink = Microseconds(input, "Sink Latency:");
            if (buffer is null && sink is null)
            {
                return null;
            }
            return (buffer ?? 0) + (sink ?? 0);
        }
        return null;
    }

    private static long? Microseconds(string input, string label)
    {
        int at = input.IndexOf(label, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }
        int end = input.IndexOf('\n', at);
        string value = input[(at + label.Length)..(end < 0 ? input.Length : end)].Trim();
        if (value.EndsWith(" usec", StringComparison.Ordinal))
        {
            value = value[..^5];
        }
        return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double us) && us >= 0 ? (long)us : null;
    }

    private void Probe()
    {
        var waited = Stopwatch.StartNew();
        string why = "the sound is not on a device";
        while (waited.Elapsed < s_giveUp)
        {
            if (_stop.Wait(_onDevice() ? s_settle : s_poll))
            {
                return;
            }
            if (!_onDevice())
            {
                continue;
            }
            (long? figure, string reason) = Ask();
            if (figure is long us && us > 0)
            {
                Interlocked.Exchange(ref _microseconds, us);
                Log.Message("Output latency " + (us / 1000.0).ToString("0.#", CultureInfo.InvariantCulture) + " ms, as the sound server reports it.");
                return;
            }
            why = reason;
        }
        Log.Message("The output latency could not be read (" + why + "); the picture offset starts from 0 ms.");
    }

    private static (long? Microseconds, string Reason) Ask()
    {
        var start = new ProcessStartInfo("pactl")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("list");
        start.ArgumentList.Add("sink-inputs");
        // Its labels are translated otherwise.
        start.Environment["LC_ALL"] = "C";
        try
        {
            using Process? pactl = Process.Start(start);
            if (pactl is null)
            {
                return (null, "pactl did not start");
            }
            pactl.ErrorDataReceived += (_, _) => { };
            pactl.BeginErrorReadLine();
            System.Threading.Tasks.Task<string> output = pactl.StandardOutput.ReadToEndAsync();
            if (!pactl.WaitForExit(s_pactlTimeout))
            {
                pactl.Kill();
                return (null, "pactl did not answer");
            }
            pactl.WaitForExit();
            string text = output.GetAwaiter().GetResult();
            return pactl.ExitCode != 0
                ? (null, "pactl failed")
                : (Parse(text, Environment.ProcessId), "the sound server lists no latency for this stream");
        }
        catch (Win32Exception)
        {
            return (null, "no pactl on this system");
        }
    }
}
