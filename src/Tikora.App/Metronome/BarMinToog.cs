using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Metronome;

/// <summary>The bars/time switch of a length: 0 the From-To page's (<c>isFrBar</c>), 1 the program page's (<c>isAutbar</c>).</summary>
public sealed class BarMinToog : Component
{
    public byte MetMode;
    public SpriteRenderer Fon = null!;
    public TextLabel Bar = null!;
    public TextLabel Min = null!;
    public Color32[] Col = [];

    private Tikora _transport = null!;
    private IModeStore _store = null!;
    private IProgramChain _chain = null!;
    private ITransportScreen _screen = null!;

    /// <summary>Main thread, when the scene is built: the transport whose flag it switches and the parts that follow it.</summary>
    public void Connect(Tikora transport, IModeStore store, IProgramChain chain, ITransportScreen screen)
    {
        _transport = transport;
        _store = store;
        _chain = chain;
        _screen = screen;
    }

    public void Click()
    {
        Tikora tk = _transport;
        if (MetMode == 1)
        {
            tk.isAutbar = !tk.isAutbar;
            _store.SetisAutBar();
            _chain.CloseSwipedRow();
            if (tk.isPlaying)
            {
                tk.StopMetronome();
            }
        }
        else if (MetMode == 0)
        {
            tk.isFrBar = !tk.isFrBar;
            _store.SetisFrBar();
            _screen.TsClose();
        }
        SelectActiveType();
    }

    /// <summary>Draws the switch from its flag and refreshes the length counter it governs.</summary>
    public void SelectActiveType()
    {
        int counter;
        bool bars;
        switch (MetMode)
        {
            case 0:
                bars = _transport.isFrBar;
                counter = 4;
                break;
            case 1:
                bars = _transport.isAutbar;
                counter = 5;
                _chain.ShowLengths();
                break;
            default:
                return;
        }
        Transform fon = Fon.Transform;
        float width = MathF.Abs(fon.LocalScale.X);
        fon.LocalScale = fon.LocalScale with { X = bars ? width : -width };
        if (Col.Length > 1)
        {
            Bar.Color = bars ? Col[0] : Col[1];
            Min.Color = bars ? Col[1] : Col[0];
        }
        MyCounter[] counters = _store.Mcounters;
        if (counter < counters.Length)
        {
            counters[counter].SetTm();
        }
    }
}
