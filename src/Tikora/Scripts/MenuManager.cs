using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Scripts;

/// <summary>The page navigator: which page shows, the play modes and the layout of the play page.</summary>
public sealed class MenuManager : Component
{
    public static MenuManager inst = null!;

    public byte PageID;
    public int TmpMet;
    public GameObject[] MetTypes = [];
    public SpriteRenderer[] tkButs = [];
    public Color32[] MyColors = [];
    public GameObject? Dmask;

    protected override void Awake() => inst = this;

    public void OpenStandardMode()
    {
        OpenMode();
        Tikora.inst.Tickers.Res.GameObject.SetActive(false);
        ArrangePlayMode(false, false, true, false);
        Tikora.inst.Tickers.CreateBeats(Tikora.inst.Res1[0]);
        TmpMet = Tikora.inst.Mt;
    }

    public void OpenFromToMode()
    {
        OpenMode();
        TmpMet = Tikora.inst.Mt;
        Tikora.inst.Tickers.RemLoop.GameObject.SetActive(false);
        ArrangePlayMode(false, false, false, false);
    }

    public void OpenAutomatedMode()
    {
        OpenMode();
        TmpMet = Tikora.inst.Mt;
    }

    public void ArrangePlayMode(bool Tot, bool Ping, bool Beat, bool Ach)
    {
        VisualTicker tickers = Tikora.inst.Tickers;
        Dmask?.SetActive(false);
        tickers.ParItems[0].GameObject.SetActive(Tot);
        tickers.ParItems[1].GameObject.SetActive(Ping);
        tickers.ParItems[2].GameObject.SetActive(Beat);
        float p = tkButs[4].Transform.Position.Y;
        Transform row = tickers.ParItems[2];
        switch (Tikora.inst.Mt)
        {
            case 2:
                float d = MathF.Abs(tickers.ParItems[0].Position.Y - p) / 3f;
                tickers.ParItems[3].Position = new(0f, p + d, tickers.ParItems[3].Position.Z);
                row.Position = new(0f, p + (2f * d), row.Position.Z);
                if (SettingsManager.inst.Toogles[0].isOn)
                {
                    Dmask?.SetActive(true);
                }
                break;
            case 1:
                row.Position = new(0f, (tickers.ParItems[0].Position.Y + p) * 0.5f, row.Position.Z);
                break;
            default:
                float top = MetTypes.Length > 0 ? MetTypes[0].Transform.Position.Y : p;
                row.Position = new(0f, (top + p) * 0.5f, row.Position.Z);
                break;
        }
    }

    public void OpenFrToPlay()
    {
        Tikora tk = Tikora.inst;
        VisualTicker tickers = tk.Tickers;
        tickers.CurBpm.Text = LabelTexts.WithSuffix(tk.From[1], LabelTexts.BpmSmall);
        tickers.Fr.Text = LabelTexts.WithSuffix(tk.From[1], LabelTexts.BpmMedium);
        tickers.To.Text = LabelTexts.WithSuffix(tk.To[1], LabelTexts.BpmMedium);
        tickers.BrMn.Text = tk.isFrBar
            ? "1/" + LabelTexts.WithSuffix(tk.Bars[1], LabelTexts.BarsSuffix)
            : "1/" + LabelTexts.WithSuffix(tk.Minutes[1], LabelTexts.SecsSuffix);
        tickers.Res.Text = LabelTexts.Number(tk.Res1[1]) + "/" + LabelTexts.Number(tk.Res2[1]);
        tickers.Res.GameObject.SetActive(true);
        MetTypes[1].SetActive(false);
        ArrangePlayMode(true, false, true, false);
    }

    public void StopFr()
    {
        MetTypes[1].SetActive(true);
        ArrangePlayMode(false, false, false, false);
    }

    public void TsClose()
    {
        if (Tikora.inst.Mt == 2)
        {
            return;
        }
        CancelInvoke(nameof(TimedTsClose));
        Invoke(TimedTsClose, 5f);
    }

    public void TsCancelClose()
    {
        if (Tikora.inst.Mt != 2)
        {
            CancelInvoke(nameof(TimedTsClose));
        }
    }

    public void TimedTsClose() => CancelInvoke(nameof(TimedTsClose));

    private void OpenMode()
    {
        int mt = Tikora.inst.Mt;
        if (TmpMet < MetTypes.Length)
        {
            MetTypes[TmpMet].SetActive(false);
        }
        if (mt < MetTypes.Length)
        {
            MetTypes[mt].SetActive(true);
        }
    }
}
