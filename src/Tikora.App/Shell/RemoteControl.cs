using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Practice;
using Tikora.Settings;
using Tikora.Sync;

namespace Tikora.Shell;

/// <summary>
/// Applies remote requests on the main thread, between frames, the way the controls on the screen do: the play
/// button, the current mode's tempo dial, its time-signature counters, the side menu's modes, and the program's
/// segments; what is stored on the screen is stored here too. A request the current mode has no control for gets
/// one log line and changes nothing.
/// </summary>
public sealed class RemoteControl(
    Metronome.Tikora transport, MenuManager menu, SettingsManager settings, PracticeChoices practice, BpmController?[] tempoDials)
{
    /// <summary>Applies <paramref name="command"/>. Main thread.</summary>
    public void Apply(RemoteCommand command)
    {
        switch (command.Kind)
        {
            case RemoteCommandKind.Play when !transport.isStart:
            case RemoteCommandKind.Stop when transport.isStart:
            case RemoteCommandKind.Toggle:
                transport.ClickStart();
                break;
            case RemoteCommandKind.Tempo:
                Tempo((int)Math.Round(command.Tempo));
                break;
            case RemoteCommandKind.Meter:
                Meter(command.First, command.Second);
                break;
            case RemoteCommandKind.Mode:
                ChooseMode(command.First);
                break;
            case RemoteCommandKind.Segment:
                if (!transport.PlaySegment(command.First - 1))
                {
                    Log.Message($"OSC: /tikora/segment {command.First} works while the automated mode plays a program that long; nothing changed.");
                }
                break;
        }
    }

    /// <summary>Shows <paramref name="bpm"/> on the current mode's tempo dial and plays it, stored as the dial stores it. Main thread.</summary>
    public void Tempo(int bpm, bool store = true)
    {
        int mode = transport.Mt;
        BpmController? dial = mode < tempoDials.Length ? tempoDials[mode] : null;
        if (dial is null)
        {
            Log.Message("OSC: /tikora/tempo has no dial in the automated mode, whose segments set their own; nothing changed.");
            return;
        }
        transport.From[mode] = bpm;
        transport.SetBpm(bpm);
        dial.SetDefaultBpm();
        if (store)
        {
            settings.SetFrom();
        }
    }

    /// <summary>Sets the current mode's time signature as its counters do, stored as they store it. Main thread.</summary>
    public void Meter(int beatsPerBar, int noteValue, bool store = true)
    {
        int mode = transport.Mt;
        if (mode == 2)
        {
            Log.Message("OSC: /tikora/meter has no counters in the automated mode, whose segments set their own; nothing changed.");
            return;
        }
        transport.Res1[mode] = beatsPerBar;
        transport.Res2[mode] = noteValue;
        practice.FitPattern(mode, beatsPerBar);
        transport.Mult = noteValue * 0.25f;
        transport.PublishSignature();
        if (transport.Tickers.tkBeats.Count != beatsPerBar)
        {
            transport.Tickers.CreateBeats(beatsPerBar);
        }
        for (int i = 0; i < settings.Mcounters.Length; i++)
        {
            settings.Mcounters[i].SetTm();
        }
        if (store)
        {
            settings.SetRes1();
            settings.SetRes2();
        }
    }

    /// <summary>Opens play mode <paramref name="mode"/> as the side menu does, stopping playback first. Main thread.</summary>
    public void ChooseMode(int mode)
    {
        if (mode == transport.Mt)
        {
            return;
        }
        // The side menu stops playback before a mode is picked in it.
        if (transport.isStart)
        {
            transport.ClickStart();
        }
        switch (mode)
        {
            case 0:
                menu.ClickStandardMode();
                break;
            case 1:
                menu.ClickFromToMode();
                break;
            default:
                menu.ClickAutomatedMode();
                break;
        }
    }
}
