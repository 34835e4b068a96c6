using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Input;

namespace Tikora.Sound;

/// <summary>A layer's row on the click-sound page: a sound file dropped on it becomes that layer's own sound.</summary>
public sealed class SampleDrop : Component, IFileDropHandler
{
    public ClickLayer Layer;
    public SoundChoices Sounds = null!;

    /// <summary>Of several files dropped at once, the first is taken.</summary>
    public void OnFileDrop(FileDropEvent e)
    {
        if (e.Paths.Count > 0)
        {
            Sounds.ChooseSample(Layer, e.Paths[0]);
        }
    }
}
