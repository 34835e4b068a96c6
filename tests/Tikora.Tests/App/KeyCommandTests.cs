/*
 * Presses keys on a headless AppHost and reads what they did from the transport, the stored
 * preferences, the recorded audio and the scene's labels. Each test builds its own app, seeds
 * preferences where the starting mode or tempo matters, and gets past startup before its first
 * key. Presses with modifiers go through Chord, which holds them around a single tap. Simulated
 * time is moved on with RunFor, so the waits between presses are part of what is tested.
 */
using Tikora.Platform.Input;
using Tikora.Metronome;
using Tikora.Shell;

namespace Tikora.Tests.App;

public sealed class KeyCommandTests
{
    private const double Frame = 1.0 / 60;

    // A key pressed with modifiers held, as the card lists it.
    private static void Chord(AppHost app, Key key, params Key[] held)
    {
        foreach (Key h in held)
        {
            app.Host.KeyDown(h);
        }
        // The modifiers are down for a frame before the key is tapped and come up only after it,
        // so the key meets them held; with none given, this is a plain tap.
        app.Host.RunFor(Frame);
        app.Host.TapKey(key);
        foreach (Key h in held)
        {
            app.Host.KeyUp(h);
        }
        app.Host.RunFor(Frame);
    }

    /// <summary>
    /// Shift steps by 5 and Control by 10, while H and D turn 100 into 50 and 200. Mode 0 stores
    /// its tempo under Sbpm, mode 1 under Fr.
    /// </summary>
    [Theory]
    // From 100 BPM in the standard mode and the start tempo of a ramp; each change is heard, shown and stored.
    [InlineData(0, "Sbpm", Key.Up, Key.Shift, 105)]
    [InlineData(0, "Sbpm", Key.Down, Key.Shift, 95)]
    [InlineData(0, "Sbpm", Key.Up, Key.Control, 110)]
    [InlineData(1, "Fr", Key.Down, Key.Control, 90)]
    [InlineData(0, "Sbpm", Key.H, Key.None, 50)]
    [InlineData(1, "Fr", Key.D, Key.None, 200)]
    public void Tempo_keys_step_halve_and_double_the_modes_own_tempo(int mode, string pref, Key key, Key held, int expected)
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Mt", mode);
            prefs.SetInt("Sbpm", 100);
            prefs.SetInt("Fr", 100);
        });
        app.PastStartup();
        // Key.None in a row means no modifier and becomes an empty list, or Chord would press it
        // like a real key.
        Chord(app, key, held == Key.None ? [] : [held]);
        Assert.Equal(expected, app.Transport.From[mode]);
        Assert.Equal(expected, (int)app.Synth.bpm);
        Assert.Equal(expected, app.Services.Prefs.GetInt(pref, -1));
    }

    /// <summary>
    /// 320 + 10 lands on the upper end exactly, while 40 / 2 = 20 is raised to 30 and 200 × 2 = 400
    /// is lowered to 330.
    /// </summary>
    [Theory]
    // Held at the range's ends, never past them.
    [InlineData(320, Key.Up, Key.Control, 330)]
    [InlineData(40, Key.H, Key.None, 30)]
    [InlineData(200, Key.D, Key.None, 330)]
    public void Steps_are_held_in_the_tempo_range(int from, Key key, Key held, int expected)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Sbpm", from));
        app.PastStartup();
        Chord(app, key, held == Key.None ? [] : [held]);
        Assert.Equal(expected, app.Transport.From[0]);
    }

    [Fact]
    public void Typed_1_2_7_Enter_plays_127_and_a_typed_tempo_out_of_range_is_held_and_said()
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Transport.ClickStart();
        app.Host.RunFor(1);
        app.Host.TapKey(Key.Digit1);
        app.Host.TapKey(Key.Digit2);
        app.Host.TapKey(Key.Digit9);
        app.Host.TapKey(Key.Backspace);
        app.Host.TapKey(Key.Digit7);
        Assert.Equal(127, app.Parts.Commands.Entry);
        Assert.True(app.Parts.Commands.EntryWindow.ActiveSelf);
        // Nothing changes before Enter.
        Assert.NotEqual(127, app.Transport.From[0]);
        // The audio count takes in every channel, so it is divided to give a frame position that
        // compares with the click onsets.
        int before = app.Host.Audio.Count / app.Channels;
        app.Host.TapKey(Key.Enter);
        app.Host.RunFor(3);
        Assert.Equal(127, app.Services.Prefs.GetInt("Sbpm", -1));
        Assert.False(app.Parts.Commands.EntryWindow.ActiveSelf);
        // The first second after Enter is left out, so clicks still spaced by the old tempo are
        // not measured.
        List<long> onsets = app.ClickOnsets().Where(f => f > before + 48000).ToList();
        // Whole-number division cuts 22677.2 frames to 22677, hence the one frame of tolerance
        // either way.
        long gap = 48000 * 60 / 127;
        for (int i = 1; i < onsets.Count; i++)
        {
            Assert.InRange(onsets[i] - onsets[i - 1], gap - 1, gap + 1);
        }
        // Some two seconds remain, about 4.2 gaps, so four clicks must be there; an empty list
        // would pass the loop above unnoticed.
        Assert.True(onsets.Count >= 4);

        // Enter ended the earlier entry, so this digit starts a new one and reads as 5, not 1275.
        app.Host.TapKey(Key.Digit5);
        app.Host.TapKey(Key.Enter);
        Assert.Equal(30, app.Transport.From[0]);
        Assert.Equal("5 → 30 BPM", app.Parts.Commands.EntryLabel.PlainText);
    }

    [Fact]
    public void Control_and_a_digit_choose_the_mode_and_type_nothing()
    {
        using var app = new AppHost();
        app.PastStartup();
        Chord(app, Key.Digit2, Key.Control);
        Assert.Equal(1, app.Transport.Mt);
        Chord(app, Key.Digit3, Key.Control);
        Assert.Equal(2, app.Transport.Mt);
        // Mode 0 comes last, after mode 2, so only a working chord can bring it back.
        Chord(app, Key.Digit1, Key.Control);
        Assert.Equal(0, app.Transport.Mt);
        Assert.Equal(-1, app.Parts.Commands.Entry);
    }

    [Fact]
    public void Right_and_Left_move_a_playing_program_to_the_next_and_previous_segment_round_the_ends()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", 2));
        app.PastStartup();
        int n = app.Automate.ProgItems.Count;
        Assert.True(n >= 2);
        // Stopped, the keys do nothing.
        app.Host.TapKey(Key.Right);
        Assert.Equal(0, app.Transport.AutID);
        app.Transport.ClickStart();
        app.Host.RunFor(1);
        app.Host.TapKey(Key.Right);
        Assert.Equal(1, app.Transport.AutID);
        ProgSegment second = app.Automate.ProgItems[1].Segment;
        // AutID moves with the key press, but the new segment's tempo and beats are read only
        // after this wait.
        app.Host.RunFor(1.5);
        Assert.Equal(second.From, app.Transport.From[2]);
        Assert.Equal(second.Res1, app.Transport.Tickers.tkBeats.Count);
        // From segment 1 the first press goes to 0 and the second wraps round to the last.
        app.Host.TapKey(Key.Left);
        app.Host.TapKey(Key.Left);
        Assert.Equal(n - 1, app.Transport.AutID);
        Assert.True(app.Transport.isPlaying);
    }

    [Fact]
    public void The_card_lists_every_key_opens_with_question_mark_or_F1_and_holds_the_other_keys()
    {
        using var app = new AppHost();
        app.PastStartup();
        KeyCard card = app.Parts.Commands.Card;
        Chord(app, Key.Slash, Key.Shift);
        Assert.True(card.IsOpen);
        // While it shows, the tempo keys wait.
        app.Host.TapKey(Key.D);
        // 90 is the tempo without seeded preferences; had D got through, it would be 180.
        Assert.Equal(90, app.Transport.From[0]);
        app.Host.TapKey(Key.Escape);
        Assert.False(card.IsOpen);
        app.Host.TapKey(Key.F1);
        Assert.True(card.IsOpen);
        app.Host.TapKey(Key.F1);
        Assert.False(card.IsOpen);

        // Every row of the list is on the card.
        var shown = app.Host.Scene.Roots.SelectMany(Texts).ToHashSet();
        Assert.All(KeyList.Rows, row => Assert.Contains(row.Keys, shown));
    }

    [Fact]
    public void Tap_tempo_shows_the_tempo_on_its_button_as_the_taps_come_then_its_word_again()
    {
        using var app = new AppHost();
        app.PastStartup();
        TapBpm tap = app.Parts.Keys.Taps[0]!;
        // The key stays down for a frame so the label can be read after one tap, when there is no
        // interval to make a tempo from.
        app.Host.KeyDown(Key.T);
        app.Host.RunFor(Frame);
        Assert.Equal("TAP…", tap.Label!.PlainText);
        Assert.Equal(tap.LabelCol[0], tap.Label.Color);
        app.Host.KeyUp(Key.T);
        // With the frame already run, the two presses start 0.5 s apart, and 60 / 0.5 gives 120.
        app.Host.RunFor(0.5 - Frame);
        app.Host.TapKey(Key.T);
        Assert.Equal("120", tap.Label.PlainText);
        Assert.Equal(tap.LabelCol[1], tap.Label.Color);
        app.Host.RunFor(TapBpm.ShowSeconds);
        Assert.Equal(TapBpm.Caption, tap.Label.PlainText);
    }

    /// <summary>
    /// Walks the object and its children depth first without asking whether they are active, so the
    /// card's rows are found even though the card is closed by then.
    /// </summary>
    private static IEnumerable<string> Texts(Tikora.Platform.GameObject go)
    {
        if (go.GetComponent<Tikora.Platform.Drawing.TextLabel>() is { } label)
        {
            yield return label.PlainText;
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            foreach (string t in Texts(go.Transform.GetChild(i).GameObject))
            {
                yield return t;
            }
        }
    }
}
