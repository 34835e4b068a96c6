using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Metronome;

/// <summary>What the transport and its controls ask of the pages around them: the play buttons, the panels, the runs' displays. Main thread.</summary>
public interface ITransportScreen
{
    /// <summary>The program editor is open over the play page.</summary>
    bool ProgramEditorOpen { get; }

    /// <summary>The page colours: [0] background, [1] hard flash, [2] soft flash, [3] accent, [4] idle.</summary>
    Color32[] Colors { get; }

    /// <summary>Full width of the program editor's progress line, in the sprite's units.</summary>
    float ChainLineWidth { get; }

    /// <summary>The unit beside the From-To page's length counter, if the page has one.</summary>
    TextLabel? LengthUnit { get; }

    /// <summary>The play buttons show play or pause.</summary>
    void ShowPlaying(bool playing);

    /// <summary>The big-loop button shows whether the program starts over after its last segment.</summary>
    void ShowBigLoop(bool on);

    /// <summary>The From-To page shows its run (tempos, length, progress) in place of its controls.</summary>
    void OpenFrToPlay();

    /// <summary>The From-To page shows its controls again.</summary>
    void StopFr();

    /// <summary>The automated page shows the program's first segment.</summary>
    void ResetAutToFirstNode();

    /// <summary>The time-signature panels close 5 s from now, unless touched again.</summary>
    void TsClose();

    /// <summary>The time-signature panels stay open while a counter is held.</summary>
    void TsCancelClose();

    /// <summary>The time-signature panels close now.</summary>
    void TimedTsClose();

    /// <summary>The first-launch hint fades out now if it shows.</summary>
    void DismissTut();

    /// <summary>Shows the standard mode's page (stored values loaded or a mode chosen).</summary>
    void OpenStandardMode();

    /// <summary>Shows the From-To mode's page.</summary>
    void OpenFromToMode();

    /// <summary>Shows the automated mode's page, reading the program the first time.</summary>
    void OpenAutomatedMode();
}
