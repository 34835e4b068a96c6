using System.Numerics;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>The play page: flash surface, header, the widgets of each mode, the beat row and the big play button.</summary>
public static class PlayPage
{
    public const float HeaderY = 4.3f;
    public const float PlayButtonY = -3.55f;

    /// <summary>
    /// The card behind the playing display's numbers (the automated page's mask, the count-in): under the edit
    /// entry, above the beat row.
    /// </summary>
    public const float DisplayCardY = 1.64f;
    public const float DisplayCardWidth = 500f;
    public const float DisplayCardHeight = 272f;

    // The playing display's group; the transport's texts sit at these heights within it.
    private const float DisplayY = 1.1f;
    private const float TempoY = 2.17f - DisplayY;
    private const float ProgressY = 1.12f - DisplayY;
    private const float CountsY = 0.7f - DisplayY;

    /// <summary>Builds the page and hands its objects to the transport, the visualiser and the navigator.</summary>
    public static void Build(Scene scene, Metronome.Tikora transport, MenuManager menu, SettingsManager settings)
    {
        GameObject page = SceneKit.Node(scene, "PlayPage", null);

        SpriteRenderer flash = SceneKit.Sprite(scene, "FlashSurface", page.Transform, Look.Rect, Look.Background, 4000f, 2400f, 0f, 0f, 50f);
        transport.TkFlash = flash;

        GameObject header = SceneKit.Node(scene, "PlayHeader", page.Transform, 0f, HeaderY, 0f);
        SceneKit.PinToTop(header);
        SpriteRenderer menuButton = SceneKit.Sprite(scene, "MenuButton", header.Transform, Look.MenuIcon, Look.Text, 44f, 44f, -2.25f, 0f, 0f);
        SceneKit.Clickable(menuButton.GameObject, menu.OpenCloseMenu, 96f, 96f);
        SceneKit.Text(scene, "Title", header.Transform, "TIKORA", 30f, Look.DimText, 0f, 0f, 0f, bold: true);
        BuildTrainerBadge(scene, header.Transform);
        SpriteRenderer gear = SceneKit.Sprite(scene, "SettingsButton", header.Transform, Look.GearIcon, Look.Text, 44f, 44f, 2.25f, 0f, 0f);
        SceneKit.Clickable(gear.GameObject, menu.OpenSettings, 96f, 96f);

        GameObject standard = BuildStandardWidgets(scene, page.Transform);
        GameObject fromTo = SceneKit.Node(scene, "FromToWidgets", page.Transform);
        GameObject automated = SceneKit.Node(scene, "AutomatedWidgets", page.Transform);
        fromTo.SetActive(false);
        automated.SetActive(false);
        menu.MetTypes = [standard, fromTo, automated];

        VisualTicker tickers = BuildTicker(scene, page.Transform);
        transport.Tickers = tickers;
        BeatFigures.Build(scene, standard.Transform, tickers);

        SpriteRenderer play = SceneKit.Sprite(scene, "BigPlayButton", page.Transform, Look.BigPlayBut, Look.Accent, 150f, 150f, 0f, PlayButtonY, 0f);
        SceneKit.Clickable(play.GameObject, transport.ClickStart);
        SpriteRenderer editorPlay = SceneKit.Sprite(scene, "EditorPlayButton", page.Transform, Look.BigPlayBut, Look.Accent, 110f, 110f, 0f, PlayButtonY, 0f);
        editorPlay.GameObject.SetActive(false);
        SpriteRenderer bigLoop = SceneKit.Sprite(scene, "BigLoopButton", automated.Transform, Look.LoopIcon, Look.Idle, 64f, 64f, 1.9f, PlayButtonY, 0f);
        menu.tkButs = [editorPlay, bigLoop, menuButton, gear, play];

        transport.tmPreCount = BuildCountIn(scene, page.Transform);
    }

    // Beside the title, between it and the settings button: in sight whatever the mode.
    private static void BuildTrainerBadge(Scene scene, Transform header)
    {
        GameObject root = SceneKit.Node(scene, "TrainerBadgeRoot", header);
        TrainerBadge badge = root.AddComponent<TrainerBadge>();
        SpriteRenderer pill = SceneKit.Sprite(scene, "TrainerBadge", root.Transform, Look.Pill, Look.Raised, 136f, 34f, 1.33f, 0f, -0.05f);
        badge.Label = SceneKit.Text(scene, "TrainerBadgeText", pill.Transform, "", 14f, Look.Accent, 0f, 0f, -0.1f, bold: true);
        badge.Badge = pill.GameObject;
        pill.GameObject.SetActive(false);
    }

    // The count-in numeral on a card of its own over the playing display, which it would otherwise be read through.
    // The card hangs from the numeral, which the transport shows and hides.
    private static TextLabel BuildCountIn(Scene scene, Transform page)
    {
        const float NumeralY = -0.16f;
        TextLabel countIn = SceneKit.Text(scene, "CountIn", page, "", 200f, Look.Accent, 0f, DisplayCardY + NumeralY, -5f, bold: true);
        Transform t = countIn.Transform;
        SceneKit.Sprite(scene, "CountInBack", t, Look.Rounded, Look.Surface, DisplayCardWidth, DisplayCardHeight, 0f, -NumeralY, 0.1f);
        SceneKit.Sprite(scene, "CountInEdge", t, Look.Rounded, Look.Line, DisplayCardWidth + 4f, DisplayCardHeight + 4f, 0f, -NumeralY, 0.15f);
        SceneKit.Text(scene, "CountInCaption", t, "COUNT-IN", 22f, Look.DimText, 0f, 1.0f - NumeralY, 0f, bold: true);
        countIn.GameObject.SetActive(false);
        return countIn;
    }

    // The dial, its buttons and the time-signature panel come from TempoControls once the shell exists.
    private static GameObject BuildStandardWidgets(Scene scene, Transform page) => SceneKit.Node(scene, "StandardWidgets", page);

    private static VisualTicker BuildTicker(Scene scene, Transform page)
    {
        GameObject root = SceneKit.Node(scene, "Ticker", page);
        VisualTicker tickers = root.AddComponent<VisualTicker>();

        GameObject total = SceneKit.Node(scene, "TotalGroup", root.Transform, 0f, DisplayY, 0f);
        GameObject ping = SceneKit.Node(scene, "PingGroup", root.Transform, 0f, DisplayY, 0f);
        GameObject row = SceneKit.Node(scene, "BeatRow", root.Transform, 0f, -2.4f, 0f);
        GameObject chain = SceneKit.Node(scene, "ChainStrip", root.Transform, 0f, -1.5f, 0f);
        chain.SetActive(false);
        tickers.ParItems = [total.Transform, ping.Transform, row.Transform, chain.Transform];

        tickers.CurBpm = SceneKit.Text(scene, "CurBpm", total.Transform, "", 116f, Look.Text, 0f, TempoY, -0.2f, bold: true);
        tickers.Fr = SceneKit.Text(scene, "FromText", total.Transform, "", 44f, Look.DimText, -1.85f, TempoY, -0.2f);
        tickers.To = SceneKit.Text(scene, "ToText", total.Transform, "", 44f, Look.DimText, 1.85f, TempoY, -0.2f);
        tickers.tkTotalFon = SceneKit.Sprite(scene, "TotalBack", total.Transform, Look.Pill, Look.CellOff, 440f, 12f, 0f, ProgressY, 0f);
        tickers.tkTotalUst = SceneKit.Sprite(scene, "TotalLine", tickers.tkTotalFon.Transform, Look.Pill, Look.Accent, 0.01f, 12f, 0f, 0f, -0.1f);
        tickers.tkTotalUst.Pivot = new Vector2(0f, 0.5f);
        tickers.BrMn = SceneKit.Text(scene, "LengthText", total.Transform, "", 44f, Look.Text, -1.5f, CountsY, -0.2f);
        tickers.Res = SceneKit.Text(scene, "SignatureText", total.Transform, "", 44f, Look.Text, 1.5f, CountsY, -0.2f);
        tickers.RemLoop = SceneKit.Text(scene, "RepeatText", total.Transform, "", 40f, Look.Accent, 0f, CountsY, -0.2f);

        // The row's card is a little wider than the row itself, so the marker at either end of its swing and the
        // cells stay inside it.
        const float RowHeight = 76f;
        SceneKit.Sprite(scene, "BeatCard", row.Transform, Look.Rounded, Look.Surface, 484f, RowHeight, 0f, 0f, 0.12f);
        tickers.tkBase = SceneKit.Sprite(scene, "BeatBase", row.Transform, Look.Rounded, Look.Surface, 460f, RowHeight, 0f, 0f, 0.1f);
        // Each cell is 5 pixels narrower than its step: half of that on either side centres them in the row.
        GameObject cells = SceneKit.Node(scene, "BeatCells", row.Transform, 0.025f, 0f, 0f);
        tickers.BeatPar = cells.Transform;
        tickers.tkBeat = SceneKit.Sprite(scene, "BeatCellTemplate", row.Transform, Look.Cell, Look.CellRest, 100f, 56f);
        tickers.tkBeat.Pivot = new Vector2(0f, 0.5f);
        // A tap anywhere in the cell's slot of the row steps its level, however short the cell is drawn.
        GameObject tap = SceneKit.Node(scene, "BeatCellTap", tickers.tkBeat.Transform, 0f, 0f, -0.05f);
        HitArea area = tap.AddComponent<HitArea>();
        area.Height = RowHeight;
        // Nothing else says a cell can be clicked.
        area.Cursor = PointerCursor.PointingHand;
        tap.AddComponent<BeatCell>();
        SceneKit.Sprite(scene, "BeatCellMute", tickers.tkBeat.Transform, PracticeLook.MuteMark, Look.DimText, 22f, 22f, 0f, 0f, -0.05f);
        SceneKit.Text(scene, "BeatCellNumber", tickers.tkBeat.Transform, "", 40f, Look.CellNumber, 0f, 0f, -0.06f, bold: true);
        tickers.LevelHeights = PracticeLook.LevelHeights;
        tickers.MarkRest = Look.DimText;
        tickers.NumberLit = Look.Background;
        tickers.NumberRest = Look.CellNumber;
        tickers.tkBeat.GameObject.SetActive(false);
        // The pendulum stays below the lit cell in weight: thin and grey.
        tickers.tkTicker = SceneKit.Sprite(scene, "BeatMarker", row.Transform, Look.Marker, Look.Pendulum, 5f, 64f, 0f, 0f, -0.1f);
        tickers.myCol = [Look.BeatLit, Look.CellRest, Look.Downbeat];
        tickers.SilentLit = Look.Idle;
        tickers.RowRest = Look.Surface;
        tickers.RowSilent = Look.Background;
        // Under the cells, which stand on the row's floor; room for a bar of 16 in sixteenths, longer bars show no marks.
        var marks = new SpriteRenderer[48];
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = SceneKit.Sprite(scene, "SubMark" + i, row.Transform, Look.Circle, Look.CellNumber, 5f, 5f, 0f, -0.335f, -0.05f);
            marks[i].GameObject.SetActive(false);
        }
        tickers.SubMarks = marks;
        return tickers;
    }
}
