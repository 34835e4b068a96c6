using Tikora.Corventa;
using Tikora.Metronome;
using Tikora.Practice;
using Tikora.Programs;
using Tikora.Rating;
using Tikora.Settings;
using Tikora.Sound;

namespace Tikora.Shell;

/// <summary>
/// The app's parts as the scene built them. Whoever builds a scene (the window, a render, the timing check) takes
/// the parts it drives from here; the parts themselves were handed their peers when the scene was built.
/// </summary>
public sealed class AppParts
{
    public required Metronome.Tikora Transport { get; init; }

    public required AudioTest Synth { get; init; }

    public required MenuManager Menu { get; init; }

    public required SettingsManager Settings { get; init; }

    public required AutomateManager Automate { get; init; }

    public required ContextMenu EditMenu { get; init; }

    public required PracticeChoices Practice { get; init; }

    public required SoundChoices Sounds { get; init; }

    public required PracticeRecorder Recorder { get; init; }

    public required RateAndSocial Rate { get; init; }

    public required KeyboardShortcuts Keys { get; init; }

    public required CorvAnalytics Analytics { get; init; }

    public required CVTimeManager ServerTime { get; init; }

    public required CWS Web { get; init; }

    public required CVNetUtils Net { get; init; }

    public required StudioSync Studio { get; init; }

    /// <summary>The programs kept in the data folder, and the setlists.</summary>
    public required ProgramLibrary Library { get; init; }

    public required SetlistStore Setlists { get; init; }

    /// <summary>The pages' own parts, made as their pages are built.</summary>
    public GapTrainerView GapTrainer { get; internal set; } = null!;

    public OffsetCalibration Calibration { get; internal set; } = null!;

    public TimingCheckRunner TimingCheck { get; internal set; } = null!;

    public CVTaskManager Tasks { get; internal set; } = null!;

    public CVOverlay Overlay { get; internal set; } = null!;

    public CVNoInternet NoInternet { get; internal set; } = null!;

    public AloneTaps AloneTaps { get; internal set; } = null!;

    public PracticeView PracticePage { get; internal set; } = null!;

    public KeyCommands Commands { get; internal set; } = null!;

    public LibraryView LibraryPage { get; internal set; } = null!;

    public SetlistView SetlistPage { get; internal set; } = null!;

    public SetlistPlayer SetlistPlayer { get; internal set; } = null!;

    public TimelineView Timeline { get; internal set; } = null!;
}
