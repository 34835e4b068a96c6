using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Practice;

/// <summary>The choice of clicks per beat (1 … 4) on a time-signature panel: one segment per choice, the chosen one lit.</summary>
public sealed class SubdivisionSwitch : Component
{
    /// <summary>The mode whose choice this is: 0 standard, 1 From-To.</summary>
    public byte ModeType;

    /// <summary>Segment k offers k + 1 clicks per beat.</summary>
    public SpriteRenderer[] Segments = [];

    /// <summary>The note picture on each segment.</summary>
    public SpriteRenderer[] Pictures = [];

    /// <summary>[0] chosen, [1] not chosen: the segments' colours.</summary>
    public Color32[] SegmentCol = [];

    /// <summary>[0] chosen, [1] not chosen: the pictures' colours.</summary>
    public Color32[] PictureCol = [];

    /// <summary>The 3 over the triplet's picture, coloured as the picture.</summary>
    public TextLabel? TripletMark;

    /// <summary>Shows the choice on the closed panel's switch; hidden at one click per beat.</summary>
    public SpriteRenderer? Badge;

    /// <summary>The badge's sprite for each choice, by segment.</summary>
    public string[] BadgeSprites = [];

    private Action _refresh = null!;

    private PracticeChoices _practice = null!;
    private ITransportScreen _screen = null!;

    /// <summary>Main thread, when the scene is built: the choices it sets and the panel it keeps open.</summary>
    public void Connect(PracticeChoices practice, ITransportScreen screen)
    {
        _practice = practice;
        _screen = screen;
    }

    protected override void Awake() => _refresh = Refresh;

    protected override void Start()
    {
        _practice.SubdivisionChanged += _refresh;
        Refresh();
    }

    protected override void OnDestroy() => _practice.SubdivisionChanged -= _refresh;

    /// <summary>Plays and stores <paramref name="clicksPerBeat"/>; the panel closes by itself a while later, as after a counter.</summary>
    public void Choose(int clicksPerBeat)
    {
        _practice.SetSubdivision(ModeType, clicksPerBeat);
        _screen.TsClose();
    }

    private void Refresh()
    {
        int chosen = _practice.Subdivision(ModeType);
        for (int i = 0; i < Segments.Length; i++)
        {
            int look = i + 1 == chosen ? 0 : 1;
            // The panel fades in and out: keep the alpha it has.
            Segments[i].Color = SegmentCol[look] with { A = Segments[i].Color.A };
            Pictures[i].Color = PictureCol[look] with { A = Pictures[i].Color.A };
        }
        if (TripletMark is not null)
        {
            TripletMark.Color = PictureCol[chosen == 3 ? 0 : 1] with { A = TripletMark.Color.A };
        }
        if (Badge is not null && chosen <= BadgeSprites.Length)
        {
            Badge.GameObject.SetActive(chosen > 1);
            Badge.SpriteName = BadgeSprites[chosen - 1];
        }
    }
}
