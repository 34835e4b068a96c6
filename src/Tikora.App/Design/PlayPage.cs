using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Scripts;

namespace Tikora.Design;

/// <summary>The play page: flash surface, header, the widgets of each mode, the beat row and the big play button.</summary>
public static class PlayPage
{
    public const float HeaderY = 4.3f;
    public const float PlayButtonY = -3.55f;

    /// <summary>Builds the page and hands its objects to the transport, the visualiser and the navigator.</summary>
    public static void Build(Scene scene, Scripts.Tikora transport, MenuManager menu, SettingsManager settings)
    {
        GameObject page = SceneKit.Node(scene, "PlayPage", null);

        SpriteRenderer flash = SceneKit.Sprite(scene, "FlashSurface", page.Transform, Look.Rect, Look.Background, 4000f, 2400f, 0f, 0f, 50f);
        transport.TkFlash = flash;

        SpriteRenderer menuButton = SceneKit.Sprite(scene, "MenuButton", page.Transform, Look.MenuIcon, Look.Text, 44f, 44f, -2.25f, HeaderY, 0f);
        SceneKit.Clickable(menuButton.GameObject, menu.OpenCloseMenu, 96f, 96f);
        SceneKit.Text(scene, "Title", page.Transform, "TIKORA", 30f, Look.DimText, 0f, HeaderY, 0f, bold: true);
        SpriteRenderer gear = SceneKit.Sprite(scene, "SettingsButton", page.Transform, Look.GearIcon, Look.Text, 44f, 44f, 2.25f, HeaderY, 0f);
        SceneKit.Clickable(gear.GameObject, menu.OpenSettings, 96f, 96f);

        GameObject standard = BuildStandardWidgets(scene, page.Transform);
        GameObject fromTo = SceneKit.Node(scene, "FromToWidgets", page.Transform);
        GameObject automated = SceneKit.Node(scene, "AutomatedWidgets", page.Transform);
        fromTo.SetActive(false);
        automated.SetActive(false);
        menu.MetTypes = [standard, fromTo, automated];

        VisualTicker tickers = BuildTicker(scene, page.Transform);
        transport.Tickers = tickers;

        SpriteRenderer play = SceneKit.Sprite(scene, "BigPlayButton", page.Transform, Look.BigPlayBut, Look.Accent, 150f, 150f, 0f, PlayButtonY, 0f);
        SceneKit.Clickable(play.GameObject, transport.ClickStart);
        SpriteRenderer editorPlay = SceneKit.Sprite(scene, "EditorPlayButton", page.Transform, Look.BigPlayBut, Look.ButtonOff, 110f, 110f, 0f, PlayButtonY, 0f);
        editorPlay.GameObject.SetActive(false);
        SpriteRenderer bigLoop = SceneKit.Sprite(scene, "BigLoopButton", automated.Transform, Look.LoopIcon, Look.ButtonOff, 64f, 64f, 1.9f, PlayButtonY, 0f);
        menu.tkButs = [editorPlay, bigLoop, menuButton, gear, play];

        TextLabel countIn = SceneKit.Text(scene, "CountIn", page.Transform, "", 300f, Look.Accent, 0f, 1.7f, -5f, bold: true);
        countIn.GameObject.SetActive(false);
        transport.tmPreCount = countIn;
    }

    // The dial, its buttons and the time-signature panel come from TempoControls once the shell exists.
    private static GameObject BuildStandardWidgets(Scene scene, Transform page) => SceneKit.Node(scene, "StandardWidgets", page);

    private static VisualTicker BuildTicker(Scene scene, Transform page)
    {
        GameObject root = SceneKit.Node(scene, "Ticker", page);
        VisualTicker tickers = root.AddComponent<VisualTicker>();

        GameObject total = SceneKit.Node(scene, "TotalGroup", root.Transform, 0f, 1.3f, 0f);
        GameObject ping = SceneKit.Node(scene, "PingGroup", root.Transform, 0f, 1.3f, 0f);
        GameObject row = SceneKit.Node(scene, "BeatRow", root.Transform, 0f, -2.4f, 0f);
        GameObject chain = SceneKit.Node(scene, "ChainStrip", root.Transform, 0f, -1.5f, 0f);
        chain.SetActive(false);
        tickers.ParItems = [total.Transform, ping.Transform, row.Transform, chain.Transform];

        tickers.CurBpm = SceneKit.Text(scene, "CurBpm", total.Transform, "", 130f, Look.Text, 0f, 1.0f, -0.2f, bold: true);
        tickers.Fr = SceneKit.Text(scene, "FromText", total.Transform, "", 44f, Look.DimText, -1.85f, 1.0f, -0.2f);
        tickers.To = SceneKit.Text(scene, "ToText", total.Transform, "", 44f, Look.DimText, 1.85f, 1.0f, -0.2f);
        tickers.tkTotalFon = SceneKit.Sprite(scene, "TotalBack", total.Transform, Look.Pill, Look.CellOff, 440f, 12f, 0f, -0.35f, 0f);
        tickers.tkTotalUst = SceneKit.Sprite(scene, "TotalLine", tickers.tkTotalFon.Transform, Look.Pill, Look.Accent, 0.01f, 12f, 0f, 0f, -0.1f);
        tickers.tkTotalUst.Pivot = new Vector2(0f, 0.5f);
        tickers.BrMn = SceneKit.Text(scene, "LengthText", total.Transform, "", 44f, Look.Text, -1.5f, -0.78f, -0.2f);
        tickers.Res = SceneKit.Text(scene, "SignatureText", total.Transform, "", 44f, Look.Text, 1.5f, -0.78f, -0.2f);
        tickers.RemLoop = SceneKit.Text(scene, "RepeatText", total.Transform, "", 40f, Look.Accent, 0f, -0.78f, -0.2f);

        tickers.tkBase = SceneKit.Sprite(scene, "BeatBase", row.Transform, Look.Rounded, Look.Surface, 460f, 74f, 0f, 0f, 0.1f);
        GameObject cells = SceneKit.Node(scene, "BeatCells", row.Transform, 0f, 0f, 0f);
        tickers.BeatPar = cells.Transform;
        tickers.tkBeat = SceneKit.Sprite(scene, "BeatCellTemplate", row.Transform, Look.Cell, Look.CellOff, 100f, 56f);
        tickers.tkBeat.Pivot = new Vector2(0f, 0.5f);
        tickers.tkBeat.GameObject.SetActive(false);
        tickers.tkTicker = SceneKit.Sprite(scene, "BeatMarker", row.Transform, Look.Marker, Look.Text, 8f, 84f, 0f, 0f, -0.1f);
        tickers.myCol = [Look.Accent, Look.CellOff];
        return tickers;
    }
}
