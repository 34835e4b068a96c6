using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Services;
using Tikora.Platform.Threading;

namespace Tikora.Sound;

/// <summary>
/// The stored sound choices beyond the voice: the master volume and each layer's level, the sound set's sounds for
/// each layer, and the user's own samples. Loads them, makes each sound ready at the output's rate (off the audio
/// thread), hands them to the synthesizer, plays a set's preview and stores every change.
/// </summary>
public sealed class SoundChoices : Component
{
    /// <summary>The master volume, in percent.</summary>
    public const string VolumeKey = "Vol";

    /// <summary>The level of the accent, the beat and the clicks between, in percent.</summary>
    public static readonly string[] LevelKeys = ["LvlAcc", "LvlBeat", "LvlSub"];

    /// <summary>How long after a preview's accent its beat is heard.</summary>
    public const double PreviewGapSeconds = 0.4;

    private readonly float[]?[] _samples = new float[]?[3];
    private float[][]?[] _setSounds = [];
    private AudioTest _synth = null!;
    private int _set;

    /// <summary>Raised after a load and after every change of a level, a sample or the set. Main thread.</summary>
    public event Action? Changed;

    /// <summary>The master volume and the layers' levels in use.</summary>
    public SoundLevels Levels { get; private set; } = SoundLevels.Full;

    /// <summary>The last line about a sound file the user chose: why it was not taken, or empty.</summary>
    public string Problem { get; private set; } = "";

    private PreferenceStore Prefs
    {
        get
        {
            ThreadRoles.AssertMain("Setting a sound choice");
            return Scene.Services.Prefs;
        }
    }

    private AppDataFolder Data => Scene.Services.DataFolder;

    private int Rate => Scene.Audio.SampleRate;

    /// <summary>Main thread, when the scene is built: the synthesizer that plays the choices.</summary>
    public void Connect(AudioTest synth)
    {
        _synth = synth;
        _setSounds = new float[][]?[SoundSet.All.Count];
    }

    /// <summary>Reads the levels and the user's own samples (before the set is chosen) and hands the levels on.</summary>
    public void Load()
    {
        var levels = new SoundLevels(
            Percent(VolumeKey), Percent(LevelKeys[0]), Percent(LevelKeys[1]), Percent(LevelKeys[2]));
        SetLevels(levels, store: false);
        for (int l = 0; l < _samples.Length; l++)
        {
            var layer = (ClickLayer)l;
            _samples[l] = null;
            if (SampleFiles.StoredPath(Prefs, Data, layer) is not string path)
            {
                continue;
            }
            if (ClickSample.TryPrepare(path, Rate, out float[] sound, out string problem))
            {
                _samples[l] = sound;
            }
            else
            {
                // Kept as stored: the line says what became of the copy, and the set plays the layer meanwhile.
                Log.Error("The " + LayerName(layer) + "'s own sound does not play: " + problem);
            }
        }
        Changed?.Invoke();
    }

    /// <summary>
    /// The set of click-sound row <paramref name="row"/> gives the layers their sounds from the next click (a layer
    /// with an own sample keeps it); the voice itself is the settings page's to set.
    /// </summary>
    public void UseSet(int row)
    {
        _set = Math.Clamp(row, 0, SoundSet.All.Count - 1);
        Publish();
    }

    /// <summary>Plays row <paramref name="row"/>'s accent and then its beat once, at their levels, beside whatever plays.</summary>
    public void Preview(int row)
    {
        if (row < 0 || row >= SoundSet.All.Count)
        {
            return;
        }
        SoundSet set = SoundSet.All[row];
        float[][] made = SetSounds(row);
        float[] accent = set.Voice is ClickVoice v ? v.Render(ClickLayer.Accent) : made[0];
        float[] beat = set.Voice is ClickVoice w ? w.Render(ClickLayer.Beat) : made[1];
        _synth.Preview(accent, beat, (int)(PreviewGapSeconds * Rate));
    }

    /// <summary>Steps <paramref name="layer"/>'s level (null: the master volume) by <paramref name="steps"/> steps, plays it and stores it.</summary>
    public void StepLevel(ClickLayer? layer, int steps)
    {
        int now = layer is ClickLayer l ? Levels.Of(l) : Levels.Master;
        // A level off the steps (stored by hand) comes onto them with its first press.
        int next = ((now / SoundLevels.Step) + steps) * SoundLevels.Step;
        if (steps < 0 && now % SoundLevels.Step != 0)
        {
            next += SoundLevels.Step;
        }
        SetLevels(Levels.With(layer, next), store: true);
    }

    /// <summary>Plays <paramref name="levels"/> from now on (over a short ramp while playing), stored when <paramref name="store"/>.</summary>
    public void SetLevels(SoundLevels levels, bool store)
    {
        SoundLevels held = SoundLevels.Full
            .With(null, levels.Master).With(ClickLayer.Accent, levels.Accent)
            .With(ClickLayer.Beat, levels.Beat).With(ClickLayer.Subdivision, levels.Subdivision);
        Levels = held;
        held.ApplyTo(_synth);
        if (store)
        {
            Prefs.SetInt(VolumeKey, held.Master);
            Prefs.SetInt(LevelKeys[0], held.Accent);
            Prefs.SetInt(LevelKeys[1], held.Beat);
            Prefs.SetInt(LevelKeys[2], held.Subdivision);
            Changed?.Invoke();
        }
    }

    /// <summary>
    /// Makes <paramref name="path"/> <paramref name="layer"/>'s own sound: copied into the data folder and stored, or
    /// only played (a render, which stores nothing). A file that cannot be one leaves <see cref="Problem"/> and keeps
    /// the sound the layer had.
    /// </summary>
    public bool ChooseSample(ClickLayer layer, string path, bool store = true)
    {
        if (!ClickSample.TryPrepare(path, Rate, out float[] sound, out string problem)
            || (store && !SampleFiles.Keep(Prefs, Data, layer, path, out problem)))
        {
            Problem = problem;
            Changed?.Invoke();
            return false;
        }
        Problem = "";
        _samples[(int)layer] = sound;
        Publish();
        return true;
    }

    /// <summary>Forgets <paramref name="layer"/>'s own sound and its copy; the set plays the layer again.</summary>
    public void ForgetSample(ClickLayer layer)
    {
        SampleFiles.Forget(Prefs, Data, layer);
        _samples[(int)layer] = null;
        Problem = "";
        Publish();
    }

    /// <summary>The name of the file <paramref name="layer"/> plays, or null when it plays the set.</summary>
    public string? SampleName(ClickLayer layer) => _samples[(int)layer] is null ? null : SampleFiles.ShownName(Prefs, layer) ?? "own sound";

    /// <summary>"accent", "beat" or "between-beat click".</summary>
    public static string LayerName(ClickLayer layer) => layer switch
    {
        ClickLayer.Accent => "accent",
        ClickLayer.Beat => "beat",
        _ => "between-beat click",
    };

    private void Publish()
    {
        float[][]? made = SoundSet.All[_set].Voice is null ? SetSounds(_set) : null;
        _synth.SetLayerSounds(new LayerSounds(
            _samples[0] ?? made?[0], _samples[1] ?? made?[1], _samples[2] ?? made?[2]));
        Changed?.Invoke();
    }

    // Made once per set, at the output's rate, the first time it is wanted.
    private float[][] SetSounds(int row)
    {
        if (_setSounds[row] is float[][] made)
        {
            return made;
        }
        SoundSet set = SoundSet.All[row];
        made = [set.Render(ClickLayer.Accent, Rate), set.Render(ClickLayer.Beat, Rate), set.Render(ClickLayer.Subdivision, Rate)];
        _setSounds[row] = made;
        return made;
    }

    private int Percent(string key) => Math.Clamp(Prefs.GetInt(key, 100), 0, 100);
}
