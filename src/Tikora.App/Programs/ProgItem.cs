using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Programs;

/// <summary>One segment of the program: its seven values and the row of the program editor that shows them.</summary>
public sealed partial class ProgItem : Component, IChainRow
{
    public const string BarsWord = "Bars";
    public const string BarWord = "Bar";

    // The columns are drawn for a page whose left edge lies here and are spread in proportion to the real width.
    private const float DesignLeftX = -3.2f;

    public Transform[] Items = [];
    public int OrderID;
    public bool Dset;
    public byte Res1 = 4;
    public byte Res2 = 4;
    public int From = 90;
    public int To = 120;
    public int Bar = 4;
    public int Min = 2;
    public int Loop = 1;
    private bool Once;
    public SpriteRenderer AltCiz = null!;
    public TextLabel tmRes1 = null!;
    public TextLabel tmRes2 = null!;
    public TextLabel tmFrom = null!;
    public TextLabel tmTo = null!;
    public TextLabel tmMinBarVal = null!;
    public TextLabel tmMinBarName = null!;
    public TextLabel tmLoop = null!;
    public Color32[] MyColor = [];
    public SpriteRenderer Fon = null!;

    // The world x of each column before the first spread, so a later change of width spreads from the design again.
    private float[] _designX = [];

    private GameObject[] _anchors = [];

    /// <summary>The program list the row belongs to.</summary>
    internal AutomateManager List { get; private set; } = null!;

    internal ContextMenu EditMenu { get; private set; } = null!;

    /// <summary>The transport that plays the program.</summary>
    internal Metronome.Tikora Transport { get; private set; } = null!;

    /// <summary>The pages, for what a row may do on the page showing.</summary>
    internal IPageNavigator Pages { get; private set; } = null!;

    SpriteRenderer IChainRow.AltCiz => AltCiz;

    /// <summary>
    /// Main thread, when the scene is built, on the row template: what every row copied from it works with, and the
    /// page's edge anchors (left, right) its columns spread between.
    /// </summary>
    public void Connect(AutomateManager list, ContextMenu editMenu, Metronome.Tikora transport, IPageNavigator pages, GameObject[] anchors)
    {
        List = list;
        EditMenu = editMenu;
        Transport = transport;
        Pages = pages;
        _anchors = anchors;
    }

    /// <summary>Lays the row out for the screen width, once.</summary>
    public void SetRes()
    {
        if (Once)
        {
            return;
        }
        _designX = new float[Items.Length];
        for (int i = 0; i < Items.Length; i++)
        {
            _designX[i] = Items[i].Position.X;
        }
        Spread();
        Once = true;
    }

    /// <summary>Spreads a laid-out row again for a new window width; a row not yet laid out waits for its <see cref="SetRes"/>.</summary>
    public void FitWidth()
    {
        if (Once)
        {
            Spread();
        }
    }

    /// <summary>Redraws every label from the seven values; a repeat count below 2 becomes 1.</summary>
    public void SetValues()
    {
        tmRes1.Text = LabelTexts.Number(Res1);
        tmRes2.Text = LabelTexts.Number(Res2);
        tmFrom.Text = LabelTexts.Number(From);
        tmTo.Text = LabelTexts.Number(To);
        ShowLength(Transport.isAutbar ? Bar : Min);
        ShowLoop(Loop);
    }

    /// <summary>Sets one value by its code (0 beats, 1 note value, 2 start tempo, 3 end tempo, 4 length, 5 repeats) and redraws its labels.</summary>
    public void SetValues(byte Type, int Val)
    {
        switch (Type)
        {
            case 0:
                Res1 = unchecked((byte)Val);
                tmRes1.Text = LabelTexts.Number(Res1);
                break;
            case 1:
                Res2 = unchecked((byte)Val);
                tmRes2.Text = LabelTexts.Number(Res2);
                break;
            case 2:
                From = Val;
                tmFrom.Text = LabelTexts.Number(From);
                break;
            case 3:
                To = Val;
                tmTo.Text = LabelTexts.Number(To);
                break;
            case 4:
                if (Transport.isAutbar)
                {
                    Bar = Val;
                }
                else
                {
                    Min = Val;
                }
                ShowLength(Val);
                break;
            case 5:
                ShowLoop(Val);
                break;
        }
    }

    /// <summary>The highlighted look: the lit background and a short stub of the progress line.</summary>
    public void SetActCol()
    {
        Fon.Color = MyColor[1];
        AltCiz.SetSize(0.2f, 4f);
        AltCiz.GameObject.SetActive(true);
    }

    /// <summary>The resting look: the normal background, no progress line.</summary>
    public void SetPasCol()
    {
        Fon.Color = MyColor[0];
        AltCiz.GameObject.SetActive(false);
    }

    /// <summary>The row's seven values as one segment; setting it does not redraw.</summary>
    public ProgSegment Segment
    {
        get => new(Res1, Res2, From, To, Bar, Min, Loop);
        set
        {
            Res1 = value.Res1;
            Res2 = value.Res2;
            From = value.From;
            To = value.To;
            Bar = value.Bar;
            Min = value.Min;
            Loop = value.Loop;
        }
    }

    /// <summary>A new record of the seven values.</summary>
    public ProgItemDTO Save() => ProgItemDTO.Of(Segment);

    /// <summary>Takes the seven values of <paramref name="dto"/> and redraws the row.</summary>
    public void Load(ProgItemDTO dto)
    {
        Segment = dto.ToSegment();
        SetValues();
    }

    protected override void OnCloned(CloneMap map)
    {
        var items = new Transform[Items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = map.Map(Items[i]);
        }
        Items = items;
        AltCiz = map.Map(AltCiz);
        tmRes1 = map.Map(tmRes1);
        tmRes2 = map.Map(tmRes2);
        tmFrom = map.Map(tmFrom);
        tmTo = map.Map(tmTo);
        tmMinBarVal = map.Map(tmMinBarVal);
        tmMinBarName = map.Map(tmMinBarName);
        tmLoop = map.Map(tmLoop);
        Fon = map.Map(Fon);
        MyColor = (Color32[])MyColor.Clone();
        _designX = [];
        Once = false;
    }

    private void Spread()
    {
        GameObject[] anchors = _anchors;
        float l = anchors[0].Transform.Position.X;
        float r = anchors[1].Transform.Position.X;
        Fon.SetSize(2f * r * 102f, 100f);
        Transform line = AltCiz.Transform;
        line.Position = line.Position with { X = l };
        for (int i = 0; i < Items.Length; i++)
        {
            Transform t = Items[i];
            t.Position = t.Position with { X = l * _designX[i] / DesignLeftX };
        }
    }

    private void ShowLength(int value)
    {
        if (Transport.isAutbar)
        {
            tmMinBarVal.Text = LabelTexts.Number(value);
            tmMinBarName.Text = value > 1 ? BarsWord : BarWord;
            return;
        }
        tmMinBarName.Text = MyCounter.TimeUnitWord;
        tmMinBarVal.Text = LabelTexts.Clock(value);
    }

    private void ShowLoop(int value)
    {
        if (value > 1)
        {
            Loop = value;
            tmLoop.Text = LabelTexts.WithSuffix(value, "x");
            tmLoop.GameObject.SetActive(true);
        }
        else
        {
            Loop = 1;
            tmLoop.GameObject.SetActive(false);
        }
    }
}
