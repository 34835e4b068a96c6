using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Input;
using Tikora.Practice;

namespace Tikora.Shell;

/// <summary>
/// The desktop keys: Space presses the play button of the play page, the program editor or the click-sound page; on the play page Up and
/// Down work the current mode's tempo buttons (repeating while held, stored on release) and T taps its tempo. While
/// the gap trainer's silences take taps, Space and T tap there instead.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    /// <summary>Per play mode, the plus button of its tempo (or none).</summary>
    public AutoCount?[] TempoUp { get; set; } = [];

    /// <summary>Per play mode, the minus button of its tempo (or none).</summary>
    public AutoCount?[] TempoDown { get; set; } = [];

    /// <summary>Per play mode, its tap button (or none).</summary>
    public TapBpm?[] Taps { get; set; } = [];

    // What each key pressed, so its release reaches the same button after a change of mode or page.
    private AutoCount? _upHeld;
    private AutoCount? _downHeld;
    private TapBpm? _tapHeld;
    private Metronome.Tikora _transport = null!;
    private IPageNavigator _pages = null!;
    private AloneTaps _alone = null!;

    /// <summary>
    /// Main thread, when the scene is built: the transport the keys play, the pages they act on, and the taps in the
    /// gap trainer's silences (while it takes them, Space and T on the play page tap there).
    /// </summary>
    public void Connect(Metronome.Tikora transport, IPageNavigator pages, AloneTaps alone)
    {
        _transport = transport;
        _pages = pages;
        _alone = alone;
    }

    protected override void Update()
    {
        // Keys typed into a text field are its own.
        if (Input.TakesText)
        {
            return;
        }
        byte page = _pages.PageID;
        // Keeping time alone: Space and T tap, and neither a pause nor a new tempo comes in between (the play
        // button stops). Keys already held still reach their buttons when let go.
        bool alone = page == Pages.Play && _alone.TakesTaps;
        if (alone)
        {
            TakeTap(Key.Space);
            TakeTap(Key.T);
        }
        else if (Input.GetKeyDown(Key.Space) && page is Pages.Play or Pages.ProgramEditor or Pages.ClickSound)
        {
            _transport.ClickStart();
        }
        int mode = _transport.Mt;
        // With Shift or Control the arrows take bigger steps, elsewhere.
        bool onPlayPage = page == Pages.Play && !alone && !Input.GetKey(Key.Shift) && !Input.GetKey(Key.Control);
        _upHeld = Drive(Key.Up, onPlayPage ? Of(TempoUp, mode) : null, _upHeld);
        _downHeld = Drive(Key.Down, onPlayPage ? Of(TempoDown, mode) : null, _downHeld);
        if (Input.GetKeyDown(Key.T) && onPlayPage && Of(Taps, mode) is TapBpm tap && tap.GameObject.ActiveInHierarchy)
        {
            tap.Tap(Input.GetKeyDownRealTime(Key.T));
            _tapHeld = tap;
        }
        // Not an else: a key let go in the frame it went down is pressed and released in that frame.
        if (Input.GetKeyUp(Key.T) && _tapHeld is not null)
        {
            _tapHeld.Untap();
            _tapHeld = null;
        }
    }

    private void TakeTap(Key key)
    {
        if (Input.GetKeyDown(key))
        {
            _alone.Tap(Input.GetKeyDownRealTime(key));
        }
    }

    private AutoCount? Drive(Key key, AutoCount? button, AutoCount? held)
    {
        if (Input.GetKeyDown(key) && held is null && button is not null && button.GameObject.ActiveInHierarchy && !button.IsHeld)
        {
            button.Press();
            held = button;
        }
        if (Input.GetKeyUp(key) && held is not null)
        {
            held.Release();
            return null;
        }
        return held;
    }

    private static T? Of<T>(T?[] perMode, int mode)
        where T : class => mode >= 0 && mode < perMode.Length ? perMode[mode] : null;
}
