using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Sync;

namespace Tikora.Shell;

/// <summary>
/// The clicks out in the studio: MIDI clock and a note per click on the sound server's MIDI ports, the server's
/// transport followed or led, each beat told to a remote OSC listener, and, for a render, the clicks kept for a MIDI
/// file. It hears the synthesizer block by block and click by click on the audio thread, and does what the main
/// thread must between frames.
/// </summary>
public sealed class StudioSync : Component, IClickListener
{
    private const int NoRequest = 0;
    private const int StartRequest = 1;
    private const int StopRequest = 2;
    private const float FollowCheckSeconds = 0.1f;

    private readonly MidiClock _clock = new();
    private readonly BeatNotices _beats = new();
    private AudioTest _synth = null!;
    private Metronome.Tikora _transport = null!;
    private AudioMixer _mixer = null!;
    private ClickNotes _notes = null!;
    private TransportFollower _follower = null!;
    private TransportLeader _leader = null!;

    // Audio thread: the block being rendered, the bar count told to listeners, the grid following a rolling transport.
    private StudioBlock _block = StudioBlock.None;
    private long _blockStart;
    private int _bar;
    private bool _following;
    private int _request;
    private int _masterBpm;
    private int _masterBeats;
    private int _masterNote;

    // Main thread, read by the audio thread: the standard mode's tempo and meter, which a transport without a
    // master's position follows (the click plan holds them only once the app has started).
    private int _ownBpm;
    private int _ownBeats;
    private int _ownNote;

    // Main thread.
    private bool _wasPlaying;

    // A render's file and its own clock, written as the blocks come.
    private MidiClock? _fileClock;
    private MidiFrames? _fileFrames;

    /// <summary>How the app meets the sound server's transport.</summary>
    public TransportRole Role { get; private set; }

    /// <summary>Where each beat and each start and stop are told over OSC, or null. Main thread.</summary>
    public OscNotifier? Notifier { get; set; }

    /// <summary>The app's controls as remote requests and a followed transport reach them. Main thread.</summary>
    public RemoteControl Remote { get; private set; } = null!;

    /// <summary>A render's MIDI file, filled click by click, or null.</summary>
    public ClickTrackMidi? Recording { get; private set; }

    /// <summary>
    /// Main thread, when the scene is built: the mixer whose sound server it meets, the synthesizer to hear and steer,
    /// the transport whose count follows, and the controls remote requests and a followed transport work.
    /// </summary>
    public void Connect(AudioMixer mixer, AudioTest synth, Metronome.Tikora transport, RemoteControl remote)
    {
        Remote = remote;
        _mixer = mixer;
        _synth = synth;
        _transport = transport;
        _notes = new ClickNotes(mixer.SampleRate);
        _follower = new TransportFollower(mixer.SampleRate);
        _leader = new TransportLeader(mixer.SampleRate);
        synth.Listen(this);
    }

    /// <summary>Main thread, before the sound starts: the transport role and the note and channel of the clicks.</summary>
    public void Configure(TransportRole role, byte note, int channel)
    {
        Role = role;
        _notes.Note = note;
        _notes.Channel = channel;
        _mixer.Studio.LeadsTransport = role == TransportRole.Lead;
        ShareOwnTempo();
    }

    /// <summary>Main thread, before the first block of a render: keep the clicks for a MIDI file (with its clock).</summary>
    public ClickTrackMidi Record(byte note, int channel)
    {
        Recording = new ClickTrackMidi(_mixer.SampleRate) { Note = note, Channel = channel };
        _fileClock = new MidiClock();
        _fileFrames = new MidiFrames(Recording);
        return Recording;
    }

    protected override void Start()
    {
        if (Role == TransportRole.Follow)
        {
            // The transport starting and stopping reaches the display within a tenth of a second, while nothing else moves.
            InvokeRepeating(FollowCheck, FollowCheckSeconds, FollowCheckSeconds);
        }
    }

    protected override void Update()
    {
        ShareOwnTempo();
        bool playing = _transport.isPlaying;
        if (playing != _wasPlaying)
        {
            _wasPlaying = playing;
            if (Role == TransportRole.Lead && _mixer.Studio.Control is ITransportControl control)
            {
                if (playing)
                {
                    control.Start();
                }
                else
                {
                    // Back to the start while stopped, so the next start rolls from bar 1 at once.
                    control.Stop();
                    control.Locate(0);
                }
            }
            Notifier?.State(playing);
        }
        if (Notifier is OscNotifier notifier)
        {
            while (_beats.TryTake(out BeatNotice notice))
            {
                notifier.Beat(notice);
            }
        }
    }

    private void ShareOwnTempo()
    {
        if (Role == TransportRole.Follow)
        {
            Volatile.Write(ref _ownBpm, _transport.From[0]);
            Volatile.Write(ref _ownBeats, _transport.Res1[0]);
            Volatile.Write(ref _ownNote, _transport.Res2[0]);
        }
    }

    // Main thread, while following: the transport's start and stop become the play button's, and its tempo and
    // meter show on the standard mode's controls (not stored: they are the transport's).
    private void FollowCheck()
    {
        int request = Interlocked.Exchange(ref _request, NoRequest);
        if (request == StartRequest && !_transport.isStart)
        {
            if (_transport.Mt != 0)
            {
                Log.Message("Following the JACK transport plays the standard mode.");
                Remote.ChooseMode(0);
            }
            _transport.ClickStart();
        }
        else if (request == StopRequest && _transport.isStart)
        {
            _transport.ClickStart();
        }
        int bpm = Volatile.Read(ref _masterBpm);
        if (_transport.isPlaying && _transport.Mt == 0 && bpm > 0)
        {
            if (bpm != _transport.From[0])
            {
                Remote.Tempo(bpm, store: false);
            }
            int beats = Volatile.Read(ref _masterBeats);
            int note = Volatile.Read(ref _masterNote);
            if (beats != _transport.Res1[0] || note != _transport.Res2[0])
            {
                Remote.Meter(beats, note, store: false);
            }
        }
    }

    /// <inheritdoc/>
    public void BlockStarting(long start, int frames)
    {
        _block = _mixer.Studio.Block;
        _blockStart = start;
        if (_fileFrames is not null)
        {
            _fileFrames.BlockStart = start;
        }
        if (Role != TransportRole.Follow || !_block.Connected)
        {
            return;
        }
        int ownBpm = Volatile.Read(ref _ownBpm);
        FollowStep step = ownBpm > 0
            ? _follower.Step(_block.Transport, start, frames, ownBpm, Volatile.Read(ref _ownBeats), Volatile.Read(ref _ownNote))
            : _follower.Step(_block.Transport, start, frames, _synth.bpm, _synth.signatureHi, _synth.signatureLo);
        if (step.Action == FollowAction.Halt && _following)
        {
            _following = false;
            _synth.Silence();
            Halted(start);
            Volatile.Write(ref _request, StopRequest);
        }
        else if (step.Action == FollowAction.Hold && _following)
        {
            _synth.HoldBeats();
        }
        else if (step.Action == FollowAction.Steer && (_synth.running || step.Started))
        {
            if (step.Relocated && _following)
            {
                _clock.Locate(start, step.Sixteenths, start, _block.Clock);
            }
            _following = true;
            _synth.SteerNextBeat(step.Frame, step.Beat, step.BeatsPerBar, step.NoteValue, step.QuarterBpm);
            Volatile.Write(ref _masterBpm, CounterRanges.Tempo.Clamp((int)Math.Round(step.QuarterBpm)));
            Volatile.Write(ref _masterBeats, CounterRanges.Beats.Clamp(step.BeatsPerBar));
            Volatile.Write(ref _masterNote, step.NoteValue);
            _transport.AlignBeat(step.Beat);
            if (step.Started)
            {
                Volatile.Write(ref _request, StartRequest);
            }
        }
    }

    /// <inheritdoc/>
    public void Beat(in BeatClick click)
    {
        byte velocity = click.Heard ? Velocity(click.Level) : (byte)0;
        if (_block.Connected)
        {
            _clock.Beat(click.Frame, click.NextFrame, click.NoteValue, _blockStart, _block.Clock);
            if (velocity > 0)
            {
                _notes.Click(click.Frame, click.NextFrame - click.Frame, velocity, _blockStart, _block.Notes);
            }
        }
        _leader.Beat(click);
        if (click.Beat == 1 || _bar == 0)
        {
            _bar++;
        }
        _beats.Add(new BeatNotice(_bar, click.Beat, (float)_synth.bpm));
        if (Recording is not null)
        {
            Recording.Beat(click.Frame, click.Beat, click.BeatsPerBar, click.NoteValue, velocity);
            _fileClock!.Beat(click.Frame, click.NextFrame, click.NoteValue, _blockStart, _fileFrames!);
        }
    }

    /// <inheritdoc/>
    public void Between(long frame, int index, int count, long gapFrames)
    {
        if (_block.Connected)
        {
            _notes.Click(frame, gapFrames, ClickNotes.SoftVelocity, _blockStart, _block.Notes);
        }
        Recording?.Between(frame, index, count, ClickNotes.SoftVelocity);
    }

    /// <inheritdoc/>
    public void BlockEnded(long start, int frames)
    {
        long end = start + frames;
        _fileClock?.Flush(end, start, _fileFrames!);
        if (!_block.Connected)
        {
            return;
        }
        _clock.Flush(end, start, _block.Clock);
        _notes.Flush(end, start, _block.Notes);
        if (_mixer.Studio.LeadsTransport)
        {
            _leader.PositionAt(end, _synth.bpm, _synth.signatureHi, _synth.signatureLo, ref _block.Lead);
            _block.HasLead = true;
        }
    }

    /// <inheritdoc/>
    public void Halted(long frame)
    {
        _clock.Halt(frame);
        _fileClock?.Halt(frame);
        _leader.Halt();
        _bar = 0;
        // A stop of the app's own while the transport rolls: a later move of the transport does not start it again.
        _following = false;
    }

    /// <inheritdoc/>
    public void Restarted(long frame)
    {
        // While the transport leads, a start of the app's own does not move the grid: the next block puts it back.
        if (!_following)
        {
            _clock.Restart();
            _fileClock?.Restart();
        }
    }

    private static byte Velocity(BeatLevel level) => level switch
    {
        BeatLevel.Accent => ClickNotes.AccentVelocity,
        BeatLevel.Normal => ClickNotes.NormalVelocity,
        _ => ClickNotes.SoftVelocity,
    };
}
