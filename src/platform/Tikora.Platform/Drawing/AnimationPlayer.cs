namespace Tikora.Platform.Drawing;

/// <summary>Plays animation clips by name on its object. Main thread.</summary>
public sealed class AnimationPlayer : Component
{
    private List<AnimationClip> _clips = [];
    private AnimationClip? _playing;
    private float _time;

    /// <summary>Adds a clip that <see cref="Play"/> can name.</summary>
    public void AddClip(AnimationClip clip) => _clips.Add(clip);

    /// <summary>Starts the named clip from its beginning; an unknown name does nothing.</summary>
    public void Play(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Name == name)
            {
                _playing = _clips[i];
                _time = 0f;
                _playing.Sample(GameObject, 0f);
                return;
            }
        }
    }

    /// <summary>Stops the named clip where it is.</summary>
    public void Stop(string name)
    {
        if (_playing?.Name == name)
        {
            _playing = null;
        }
    }

    /// <summary>True while the named clip plays.</summary>
    public bool IsPlaying(string name) => _playing?.Name == name;

    /// <inheritdoc/>
    protected internal override void OnCloned(CloneMap map)
    {
        _clips = [.. _clips];
        _playing = null;
        _time = 0f;
    }

    /// <inheritdoc/>
    protected internal override bool IsAnimating => _playing is not null;

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (_playing is null)
        {
            return;
        }
        _time += Time.DeltaTime;
        if (_time >= _playing.LengthSeconds)
        {
            if (!_playing.Loop)
            {
                _playing.Sample(GameObject, _playing.LengthSeconds);
                _playing = null;
                return;
            }
            _time %= MathF.Max(_playing.LengthSeconds, 1e-3f);
        }
        _playing.Sample(GameObject, _time);
    }
}
