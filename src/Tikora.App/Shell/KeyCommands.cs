using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Shell;

/// <summary>
/// The play page's keys beyond play, the single tempo step and the tap: bigger steps, halving and doubling, a tempo
/// typed in digits and Enter, the modes, the program's segments, the stage view and the key card.
/// </summary>
public sealed class KeyCommands : Component
{
    /// <summary>Digits a tempo has at most; the entry goes away this long after its last digit.</summary>
    public const int MaxDigits = 3;
    public const float EntrySeconds = 4f;

    public KeyCard Card = null!;
    public StageView Stage = null!;
    public GameObject EntryWindow = null!;
    public TextLabel EntryLabel = null!;

    private Metronome.Tikora _transport = null!;
    private IPageNavigator _pages = null!;
    private MenuManager _menu = null!;
    private KeyboardShortcuts _keys = null!;
    private int _entry = -1;

    /// <summary>Main thread, when the scene is built.</summary>
    public void Connect(Metronome.Tikora transport, IPageNavigator pages, MenuManager menu, KeyboardShortcuts keys)
    {
        _transport = transport;
        _pages = pages;
        _menu = menu;
        _keys = keys;
    }

    /// <summary>The tempo typed so far, or −1 when none is.</summary>
    public int Entry => _entry;

    protected override void Start() => Stage.Restore();

    protected override void Update()
    {
        // Keys typed into a text field are its own.
        if (_pages.PageID != Pages.Play || Input.TakesText)
        {
            ClearEntry();
            return;
        }
        bool shift = Input.GetKey(Key.Shift);
        bool ctrl = Input.GetKey(Key.Control);
        if (Input.GetKeyDown(Key.F1) || (shift && Input.GetKeyDown(Key.Slash)))
        {
            Card.Toggle();
        }
        if (Card.IsOpen)
        {
            if (Input.BackKeyDown)
            {
                Card.Close();
            }
            return;
        }
        if (Input.GetKeyDown(Key.V))
        {
            Stage.Toggle();
        }
        else if (Stage.IsOpen && Input.BackKeyDown)
        {
            Stage.Close();
        }
        if (ctrl)
        {
            ChooseMode();
        }
        if (shift || ctrl)
        {
            int step = ctrl ? 10 : 5;
            Step(Input.GetKeyDown(Key.Up) ? step : Input.GetKeyDown(Key.Down) ? -step : 0);
        }
        if (Input.GetKeyDown(Key.H) && Dial() is BpmController halve)
        {
            halve.SetTempo(halve.Tmp / 2);
        }
        if (Input.GetKeyDown(Key.D) && Dial() is BpmController twice)
        {
            twice.SetTempo(twice.Tmp * 2);
        }
        if (_transport.Mt == 2 && _transport.isPlaying)
        {
            int move = Input.GetKeyDown(Key.Right) ? 1 : Input.GetKeyDown(Key.Left) ? -1 : 0;
            if (move != 0)
            {
                _transport.JumpToSegment(_transport.AutID + move);
            }
        }
        if (!ctrl)
        {
            TypeTempo();
        }
    }

    /// <summary>Puts away what was being typed.</summary>
    public void ClearEntry()
    {
        if (_entry < 0 && !EntryWindow.ActiveSelf)
        {
            return;
        }
        _entry = -1;
        CancelInvoke(nameof(ClearEntry));
        EntryWindow.SetActive(false);
    }

    private void ChooseMode()
    {
        if (Input.GetKeyDown(Key.Digit1))
        {
            _menu.ClickStandardMode();
        }
        else if (Input.GetKeyDown(Key.Digit2))
        {
            _menu.ClickFromToMode();
        }
        else if (Input.GetKeyDown(Key.Digit3))
        {
            _menu.ClickAutomatedMode();
        }
    }

    private void Step(int by)
    {
        if (by != 0 && Dial() is BpmController dial)
        {
            dial.SetTempo(dial.Tmp + by);
        }
    }

    private void TypeTempo()
    {
        for (int d = 0; d <= 9; d++)
        {
            if (Input.GetKeyDown(Key.Digit0 + d) && Dial() is not null)
            {
                _entry = _entry < 0 || Digits(_entry) >= MaxDigits ? d : (_entry * 10) + d;
                ShowEntry(LabelTexts.Number(_entry) + " BPM  ⏎");
            }
        }
        if (_entry < 0)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Backspace))
        {
            _entry /= 10;
            if (_entry == 0)
            {
                ClearEntry();
                return;
            }
            ShowEntry(LabelTexts.Number(_entry) + " BPM  ⏎");
        }
        if (Input.GetKeyDown(Key.Enter) && Dial() is BpmController dial)
        {
            int typed = _entry;
            dial.SetTempo(typed);
            if (dial.Tmp != typed)
            {
                // Held in the dial's range, and said so where the number was typed.
                ShowEntry(LabelTexts.Number(typed) + " → " + LabelTexts.Number(dial.Tmp) + " BPM");
                _entry = -1;
                return;
            }
            ClearEntry();
        }
    }

    private void ShowEntry(string text)
    {
        EntryLabel.Text = text;
        EntryWindow.SetActive(true);
        CancelInvoke(nameof(ClearEntry));
        Invoke(ClearEntry, EntrySeconds);
    }

    // The current mode's own tempo (a ramp's start tempo); the program has none to set.
    private BpmController? Dial()
    {
        int mode = _transport.Mt;
        AutoCount?[] up = _keys.TempoUp;
        return mode >= 0 && mode < up.Length && up[mode] is AutoCount button && button.GameObject.ActiveInHierarchy ? button.Cont : null;
    }

    private static int Digits(int value) => value >= 100 ? 3 : value >= 10 ? 2 : 1;
}
