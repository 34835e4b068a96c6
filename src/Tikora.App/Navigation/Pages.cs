
namespace Tikora.Navigation;

/// <summary>The numbers of the pages the navigator shows; the back key acts for the page showing.</summary>
public static class Pages
{
    public const byte Play = 0;
    public const byte SideMenu = 1;
    public const byte ProgramEditor = 2;
    public const byte SegmentEditor = 3;
    public const byte Settings = 4;
    public const byte ClickSound = 5;
    public const byte RateSubPage = 6;
    public const byte RatePrompt = 8;
    public const byte Calibration = 9;
    public const byte GapTrainer = 10;
    public const byte Practice = 11;
    public const byte Library = 12;
    public const byte Setlists = 13;
}
