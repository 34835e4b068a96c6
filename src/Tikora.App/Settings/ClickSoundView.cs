using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Sound;

namespace Tikora.Settings;

/// <summary>
/// The click-sound page as the choices stand: the levels' values, the file each layer plays, the last line about a
/// file that was not taken, and the play button's look; keeps the rows to the screen's edges.
/// </summary>
public sealed class ClickSoundView : Component
{
    // About the width of a row at the problem line's size; a longer line breaks at a space.
    private const int LineChars = 46;

    public GameObject Page = null!;
    public ScrollArea Scroll = null!;
    public SpriteRenderer PlayIcon = null!;
    public Func<bool> Playing = () => false;
    public string PlaySprite = "";
    public string PauseSprite = "";

    /// <summary>The values of the master volume, the accent, the beat and the clicks between.</summary>
    public TextLabel[] LevelValues = new TextLabel[4];

    /// <summary>Per layer, the line naming the file it plays.</summary>
    public TextLabel[] SampleLines = new TextLabel[3];

    /// <summary>Per layer, the cross that forgets its file.</summary>
    public GameObject[] Forget = new GameObject[3];

    public TextLabel Problem = null!;

    /// <summary>The rows after the sets', kept to the screen's edges.</summary>
    public SettingsItem[] Rows = [];

    /// <summary>[0] a layer's line naming its file, [1] the line of a layer playing the set.</summary>
    public Color32[] LineCol = [];

    private SoundChoices _sounds = null!;
    private SettingsManager _settings = null!;
    private Action _show = null!;
    private float _alignedWidth = -1f;
    private bool _shownPlaying;

    /// <summary>Main thread, when the scene is built: the choices it shows and the settings page that lays out its rows.</summary>
    public void Connect(SoundChoices sounds, SettingsManager settings)
    {
        _sounds = sounds;
        _settings = settings;
    }

    protected override void Awake() => _show = Show;

    protected override void Start()
    {
        _sounds.Changed += _show;
        Show();
    }

    protected override void OnDestroy() => _sounds.Changed -= _show;

    protected override void Update()
    {
        if (!Page.ActiveSelf)
        {
            return;
        }
        if (Scene.Camera.WorldWidth != _alignedWidth)
        {
            Align();
        }
        bool playing = Playing();
        if (playing != _shownPlaying)
        {
            _shownPlaying = playing;
            PlayIcon.SpriteName = playing ? PauseSprite : PlaySprite;
        }
    }

    private void Align()
    {
        _alignedWidth = Scene.Camera.WorldWidth;
        for (int i = 0; i < Rows.Length; i++)
        {
            _settings.AlignRow(Rows[i]);
        }
        Scroll.ViewportWidth = _alignedWidth * 100f;
        if (Scroll.GameObject.GetComponent<HitArea>() is HitArea area)
        {
            area.Width = Scroll.ViewportWidth;
        }
    }

    private void Show()
    {
        SoundLevels l = _sounds.Levels;
        LevelValues[0].Text = Percent(l.Master);
        LevelValues[1].Text = Percent(l.Accent);
        LevelValues[2].Text = Percent(l.Beat);
        LevelValues[3].Text = Percent(l.Subdivision);
        for (int i = 0; i < SampleLines.Length; i++)
        {
            string? name = _sounds.SampleName((ClickLayer)i);
            SampleLines[i].Text = name ?? "The set's own · drop a file here";
            SampleLines[i].Color = LineCol[name is null ? 1 : 0];
            Forget[i].SetActive(name is not null);
        }
        Problem.Text = Wrap(_sounds.Problem);
    }

    private static string Percent(int value) => LabelTexts.Number(value) + " %";

    private static string Wrap(string line)
    {
        if (line.Length <= LineChars)
        {
            return line;
        }
        int cut = line.LastIndexOf(' ', LineChars);
        return cut <= 0 ? line : line[..cut] + "\n" + line[(cut + 1)..];
    }
}
