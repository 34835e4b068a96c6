using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Shell;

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

    protected override void Awake() => _refresh = Refresh;

    protected override void Start()
    {
        PracticeChoices.inst.SubdivisionChanged += _refresh;
        Refresh();
    }

    protected override void OnDestroy() => PracticeChoices.inst.SubdivisionChanged -= _refresh;

    /// <summary>Plays and stores <paramref name="clicksPerBeat"/>; the panel closes by itself a while later, as after a counter.</summary>
    public void Choose(int clicksPerBeat)
    {
        PracticeChoices.inst.SetSubdivision(ModeType, clicksPerBeat);
        MenuManager.inst.TsClose();
    }

    private void Refresh()
    {
        int chosen = PracticeChoices.Subdivision(ModeType);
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
