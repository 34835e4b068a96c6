
namespace Tikora.Metronome;

/// <summary>
/// Where the audio clock stands at a moment of the scene's real-time clock, between its steps of a block: frames go
/// out a block at a time, so each frame sees the count at most a block ahead of the sound being rendered. The least
/// lead over the last half second is taken as none, which follows the sound card's own pace. Main thread.
/// </summary>
public sealed class AudioClockEstimate
{
    private const double WindowSeconds = 0.5;
    private const int Capacity = 64;
    private readonly double[] _at = new double[Capacity];
    private readonly double[] _lag = new double[Capacity];
    private int _count;
    private int _next;
    private double _lagSeconds;
    private int _sampleRate = 48000;

    /// <summary>True once a frame has been seen.</summary>
    public bool IsKnown => _count > 0;

    /// <summary>A frame at <paramref name="realTime"/> saw <paramref name="framesDelivered"/> frames out at <paramref name="sampleRate"/>.</summary>
    public void Observe(long framesDelivered, int sampleRate, double realTime)
    {
        _sampleRate = sampleRate;
        double lag = realTime - (framesDelivered / (double)sampleRate);
        int last = (_next - 1 + Capacity) % Capacity;
        if (_count > 0 && _at[last] == realTime)
        {
            _lag[last] = Math.Max(_lag[last], lag);
        }
        else
        {
            _at[_next] = realTime;
            _lag[_next] = lag;
            _next = (_next + 1) % Capacity;
            _count = Math.Min(_count + 1, Capacity);
        }
        double most = double.NegativeInfinity;
        for (int i = 0; i < _count; i++)
        {
            if (_at[i] >= realTime - WindowSeconds && _lag[i] > most)
            {
                most = _lag[i];
            }
        }
        _lagSeconds = most;
    }

    /// <summary>The audio clock at <paramref name="realTime"/>, in frames.</summary>
    public double PositionAt(double realTime) => (realTime - _lagSeconds) * _sampleRate;

    /// <summary>The real time at which the audio clock reaches <paramref name="position"/> (frames).</summary>
    public double RealTimeOf(double position) => (position / _sampleRate) + _lagSeconds;
}
