using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Settings;

/// <summary>
/// The settings row of the picture offset: its value and where it comes from, and the minus and plus buttons that
/// move it 5 ms a press. The value follows the sound system's figure until the user sets one.
/// </summary>
public sealed class PictureOffsetRow : Component
{
    /// <summary>Milliseconds one press moves the offset.</summary>
    public const int StepMs = 5;

    public TextLabel Line = null!;
    public TextLabel Value = null!;

    private int _shownMs = int.MinValue;
    private bool _shownSet;
    private Metronome.Tikora _transport = null!;

    /// <summary>Main thread, when the scene is built: the transport whose offset the row shows and moves.</summary>
    public void Connect(Metronome.Tikora transport) => _transport = transport;

    /// <summary>Moves the offset by <paramref name="steps"/> presses and keeps it.</summary>
    public void Step(int steps)
    {
        PictureOffset offset = _transport.Offset;
        offset.Set(offset.Milliseconds + (steps * StepMs));
        Show();
    }

    /// <summary>Goes back to the sound system's figure.</summary>
    public void UseLatency()
    {
        _transport.Offset.Clear();
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        PictureOffset offset = _transport.Offset;
        int ms = offset.Milliseconds;
        if (ms == _shownMs && offset.IsSet == _shownSet)
        {
            return;
        }
        _shownMs = ms;
        _shownSet = offset.IsSet;
        Value.Text = OffsetCalibration.Signed(ms);
        Line.Text = offset.IsSet ? "Set by you" : "From the sound system";
    }
}
