using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Settings;

namespace Tikora.Shell;

/// <summary>
/// The settings page's way to the stage view, besides its key: a switch that opens it over the play page, and a row
/// that steps what it flashes. Both follow the view as the keys change it, while the page is hidden too.
/// </summary>
public sealed class StageSwitch : Component
{
    public ToogleOnOff Toggle = null!;
    public TextLabel FlashLine = null!;

    private StageView _stage = null!;
    private IPageNavigator _pages = null!;

    /// <summary>Main thread, when the scene is built.</summary>
    public void Connect(StageView stage, IPageNavigator pages)
    {
        _stage = stage;
        _pages = pages;
        stage.Changed += Show;
    }

    /// <summary>The switch was worked: on opens the view over the play page, off closes it.</summary>
    public void Switched()
    {
        if (!Toggle.isOn)
        {
            _stage.Close();
            return;
        }
        // The view belongs to the play page, whose keys close it again.
        if (_pages.PageID == Pages.Settings)
        {
            _pages.BackPage();
        }
        _stage.Open();
    }

    /// <summary>The flash row was worked: off, every beat, beat 1, off again.</summary>
    public void StepFlash() => _stage.CycleFlash();

    /// <summary>What the flash row says for <paramref name="flash"/>.</summary>
    public static string FlashText(StageFlash flash) => flash switch
    {
        StageFlash.EveryBeat => "Every beat (at most three a second)",
        StageFlash.DownbeatOnly => "Beat 1 only",
        _ => "Off",
    };

    protected override void Start() => Show();

    private void Show()
    {
        bool open = _stage.IsOpen;
        if (open != Toggle.isOn)
        {
            if (open)
            {
                Toggle.ToogOn();
            }
            else
            {
                Toggle.ToogOff();
            }
        }
        FlashLine.Text = FlashText(_stage.Flash);
    }
}
