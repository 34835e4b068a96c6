namespace Tikora.Metronome;

/// <summary>The synthesizer's callback: the click grid, each click's level and sound, and the frames of the block.</summary>
public sealed partial class AudioTest
{
    /// <summary>Audio thread; allocation-free. Mixes the click into the block.</summary>
    public void OnAudioFilterRead(Span<float> data, int channels)
    {
        if (!Handoff.TryEnterAudio())
        {
            return;
        }
        try
        {
            long start = _mixer!.FramesDelivered;
            int frames = channels > 0 ? data.Length / channels : 0;
            _listener?.BlockStarting(start, frames);
            Render(data, channels);
            _listener?.BlockEnded(start, frames);
        }
        finally
        {
            Handoff.ExitAudio();
        }
    }

    /// <summary>
    /// The audio clock (seconds) times <paramref name="rate"/>. At the output's own rate that is the frame count itself:
    /// going through seconds would round some positions just below a whole frame and put a click one frame late.
    /// </summary>
    private double ClockPosition(long framesDelivered, double rate) =>
        rate == _mixer!.SampleRate ? framesDelivered : framesDelivered / (double)_mixer.SampleRate * rate;

    private static double Gap(double rate, ClickPlan plan) => rate * 60 / plan.bpm * 4 / plan.signatureLo;

    // A gap that is not finite and positive would make the click loop spin for ever.
    private bool IsGap(double gap)
    {
        bool ok = double.IsFinite(gap) && gap > 0;
        if (!ok)
        {
            _badGap = true;
        }
        return ok;
    }

    private double NextClick(bool clicks) => clicks ? Math.Min(nextTick, _nextSub) : _nextSub;

    // The clicks due at frame position now (output frame outputFrame): the beats due (more than one after a block was
    // skipped), else the click between the beats.
    private void SoundClicks(ClickPlan plan, double now, long outputFrame, double rate, ref double gap, ref bool clicks)
    {
        if (!clicks || now < nextTick)
        {
            if (_sounds.Of(ClickLayer.Subdivision) is float[] sound)
            {
                _bus.Start(ClickLayer.Subdivision, sound, 1f);
            }
            else
            {
                amp = SubAmp;
                _clickGain = gain * SubGain;
                _clickLayer = ClickLayer.Subdivision;
            }
            int index = _subIndex;
            _subIndex += 1;
            _nextSub = _subIndex < _subCount ? SubFrame(_subIndex) : double.PositiveInfinity;
            _listener?.Between(outputFrame, index, _subCount, (long)Math.Ceiling(Math.Min(_nextSub, nextTick) - now));
            return;
        }
        if (_voicePending)
        {
            Val3 = _nextVal3;
            gain = _nextGain;
            _voicePending = false;
        }
        while (clicks && nextTick <= now)
        {
            double clickAt = nextTick;
            nextTick += gap;
            accent += 1;
            if (accent > plan.signatureHi)
            {
                accent = 1;
            }
            ClickFrame = outputFrame;
            if (_counter is not null && _counter.MetroCounter())
            {
                // This downbeat begins the next pass: the grid goes on from it at the new pass's own gap.
                gap = Gap(rate, plan);
                clicks = IsGap(gap);
                nextTick = clickAt + gap;
                accent = 1;
            }
            bool heard = Val1 != 0f;
            BeatLevel level = SoundBeat(plan.Levels, now, nextTick - clickAt, out bool countIn);
            _counter?.Sounded(plan.Levels.Muting);
            _listener?.Beat(new BeatClick(
                outputFrame, outputFrame + (long)Math.Ceiling(nextTick - now), accent, plan.signatureHi, plan.signatureLo,
                level, heard && level != BeatLevel.Silent, countIn));
            Val1 = 1;
            Val2 = 2;
        }
    }

    // Once per beat click: its level, read here and nowhere else, and the clicks that fall between it and the next.
    private BeatLevel SoundBeat(ClickLevels levels, double frame, double beatGap, out bool countIn)
    {
        countIn = _counter is not null && _counter.CountingIn;
        BeatLevel level = levels.Beat(accent - 1, countIn);
        bool heard = Val1 != 0f;
        _nextSub = double.PositiveInfinity;
        switch (level)
        {
            case BeatLevel.Accent:
                Sound(ClickLayer.Accent, Val1 * Val2, 1f, heard);
                break;
            case BeatLevel.Normal:
            case BeatLevel.Soft:
                Sound(ClickLayer.Beat, Val1, level == BeatLevel.Soft ? SoftGain : 1f, heard);
                break;
            default:
                // A silent beat starts no click, so the one before it rings out as it would into a rest.
                if (!heard)
                {
                    amp = 0f;
                }
                break;
        }
        if (!countIn)
        {
            Played.Add(ClickFrame, levels.BeatMuted);
        }
        int count = countIn ? 1 : levels.Subdivision;
        if (count > 1 && heard && !levels.BeatMuted)
        {
            _subCount = count;
            _subIndex = 1;
            _beatFrame = frame;
            _beatGap = beatGap;
            _nextSub = SubFrame(1);
        }
        return level;
    }

    // A beat click of layer at share of its level (a soft beat is half): the layer's prepared sound from the next
    // frame, or the voice at amplitude voiceAmp. A muted click starts nothing and, as ever, silences the voice ringing.
    private void Sound(ClickLayer layer, float voiceAmp, float share, bool heard)
    {
        if (_sounds.Of(layer) is not float[] sound)
        {
            amp = voiceAmp;
            _clickGain = share == 1f ? gain : gain * share;
            _clickLayer = layer;
        }
        else if (heard)
        {
            _bus.Start(layer, sound, share);
        }
        else
        {
            amp = 0f;
        }
    }

    // Click k of a beat at frame b with gap g falls on b + round(k × g ÷ N): placed from the beat, never summed.
    private double SubFrame(int k) => _beatFrame + Math.Round(k * _beatGap / _subCount);

    private void Render(Span<float> data, int channels)
    {
        int frames = channels > 0 ? data.Length / channels : 0;
        if (!running)
        {
            // A preview plays while the metronome is stopped; otherwise the buffer is left as it came.
            if (_bus.HasVoices)
            {
                RenderVoices(data, channels, frames);
            }
            return;
        }
        ClickPlan plan = _plan;
        double rate = sampleRate;
        long delivered = _mixer!.FramesDelivered;
        if (frames < 1 || rate <= 0)
        {
            return;
        }
        double gap = Gap(rate, plan);
        bool clicks = IsGap(gap);
        double start = ClockPosition(delivered, rate);
        if (_restarted)
        {
            _restarted = false;
            // A block skipped while the restart was being written leaves the grid's origin behind this block: start
            // the grid here, so the first beat is as long as every other one.
            if (nextTick < start)
            {
                nextTick = start;
            }
        }
        // The next click of either kind, so a frame makes one comparison however many kinds there are. The voice's
        // state lives in locals between clicks, so the loop over frames touches no field.
        double next = NextClick(clicks);
        float a = amp;
        float ph = phase;
        float clickGain = _clickGain;
        float step = Val3;
        ClickBus bus = _bus;
        // While the bus is plain the voice goes out at its layer's steady gain (1 by default, which leaves every
        // sample as it was); else each frame goes through the bus.
        bool plain = bus.Plain;
        float level = bus.Level(_clickLayer);
        for (int i = 0; i < frames; i++)
        {
            if (a == 0f && plain)
            {
                // Silence adds nothing and moves no phase: go straight to the frame of the next click.
                double due = Math.Ceiling(next - start);
                if (due >= frames)
                {
                    break;
                }
                if (due > i)
                {
                    i = (int)due;
                }
            }
            float s = clickGain * a * MathF.Sin(ph);
            if (plain)
            {
                s *= level;
            }
            else
            {
                s = bus.Mix(s, _clickLayer);
                plain = bus.Plain;
                level = bus.Level(_clickLayer);
            }
            int at = i * channels;
            for (int c = 0; c < channels; c++)
            {
                data[at + c] += s;
            }
            if (start + i >= next)
            {
                amp = a;
                SoundClicks(plan, start + i, delivered + i, rate, ref gap, ref clicks);
                next = NextClick(clicks);
                a = amp;
                clickGain = _clickGain;
                step = Val3;
                plain = bus.Plain;
                level = bus.Level(_clickLayer);
            }
            ph += a * step;
            if (ph >= TwoPi)
            {
                // Kept within one turn: a float phase that grows for hours loses the step in rounding.
                ph -= TwoPi;
                if (ph >= TwoPi)
                {
                    ph %= TwoPi;
                }
            }
            a *= Decay;
            if (a < SilentAmp && a > -SilentAmp)
            {
                a = 0f;
            }
        }
        amp = a;
        phase = ph;
    }

    // The voices alone, while the metronome is stopped.
    private void RenderVoices(Span<float> data, int channels, int frames)
    {
        for (int i = 0; i < frames && _bus.HasVoices; i++)
        {
            float s = _bus.Mix(0f, ClickLayer.Beat);
            int at = i * channels;
            for (int c = 0; c < channels; c++)
            {
                data[at + c] += s;
            }
        }
    }
}
