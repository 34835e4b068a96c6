using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Programs;
using Tikora.Shell;

namespace Tikora.Design;

/// <summary>
/// The program editor's content (column headings, the scrolling list of segment rows, the add button and the bottom
/// bar with the editor's play button) and the chain strip of the automated play page.
/// </summary>
public static class ProgramPages
{
    public const string ArrowIcon = "ArrowIcon";
    public const string FadeEdge = "FadeEdge";

    /// <summary>The list shows what lies between these two world heights.</summary>
    public const float ListTopY = 3.3f;
    public const float ListBottomY = -3.45f;

    private const float HeadingsY = 3.55f;
    private const float BottomY = -4.8f;
    private const float ListZ = -0.2f;
    private const float BarZ = -1f;

    // Column centres on a page whose left edge is at −3.2; rows and headings spread them for the real width.
    private const float MeterX = -2.6f;
    private const float TempoX = -0.75f;
    private const float LengthX = 1.3f;
    private const float RepeatX = 2.6f;

    private static readonly Color32 s_rowLit = Color32.FromHex("#3A2B1C");

    /// <summary>Builds both; needs the program editor's page, the edit entry and the buttons of the play page.</summary>
    public static void Build(Scene scene, MenuManager menu, Metronome.Tikora transport, AutomateManager automate)
    {
        AddSprites(scene.Sprites);
        BuildEditor(scene, menu.AutomateParent.Transform, menu, automate);
        BuildChainStrip(scene, transport.Tickers.ParItems[3], automate, transport.TkFlash);

        // The big-loop button belongs to the automated play page, beside the big play button.
        SpriteRenderer bigLoop = menu.tkButs[1];
        bigLoop.Transform.SetParent(menu.tkButs[4].Transform.Parent);
        bigLoop.Transform.LocalPosition = new Vector3(1.75f, PlayPage.PlayButtonY, 0f);
        bigLoop.SetSize(72f, 72f);
        bigLoop.GameObject.SetActive(false);
        SceneKit.Clickable(bigLoop.GameObject, transport.ToogleBigLoop, 110f, 110f);
    }

    private static void BuildEditor(Scene scene, Transform page, MenuManager menu, AutomateManager automate)
    {
        SpriteRenderer backdrop = SceneKit.Sprite(scene, "ProgramBackdrop", page, Look.Rect, Look.Background, ShellLook.CoverPixels, ShellLook.CoverPixels, 0f, 0f, 1f);
        // The play page stays under this one: its touches end here.
        backdrop.GameObject.AddComponent<HitArea>();

        automate.Headers =
        [
            Heading(scene, page, "HeadMeter", "METER", MeterX),
            Heading(scene, page, "HeadTempo", "TEMPO", TempoX),
            Heading(scene, page, "HeadLength", "LENGTH", LengthX),
            Heading(scene, page, "HeadRepeat", "REPEAT", RepeatX),
        ];
        SpriteRenderer top = SceneKit.Sprite(scene, "ProgramListTop", page, Look.Rect, Look.Line, ShellLook.CoverPixels, 2f, 0f, ListTopY, -0.1f);
        automate.ListTop = top.Transform;

        float visible = ListTopY - ListBottomY;
        GameObject list = SceneKit.Node(scene, "ProgramList", page, 0f, (ListTopY + ListBottomY) * 0.5f, ListZ);
        HitArea area = list.AddComponent<HitArea>();
        area.Width = 540f;
        area.Height = visible * 100f;
        ScrollArea scroll = list.AddComponent<ScrollArea>();
        scroll.ViewportWidth = 540f;
        scroll.ViewportHeight = visible * 100f;
        scroll.VisibleLength = visible;
        // Offset 0 puts the content's origin at the top of the window; rows hang below it, in front of the list's
        // own hit area so the add button takes its taps.
        GameObject listTop = SceneKit.Node(scene, "ProgramListOrigin", list.Transform, 0f, visible * 0.5f, -0.5f);
        Transform content = SceneKit.Node(scene, "ProgramContent", listTop.Transform, 0f, 0f, -0.1f).Transform;
        scroll.Content = content;
        automate.Sa = scroll;

        ProgItem template = RowTemplate(scene, content);
        automate.ProgIt = template.GameObject;
        automate.Plus = AddButton(scene, content, automate);

        // The program before any is stored: a short warm-up that shows what a program can do.
        (byte Res1, byte Res2, int From, int To, int Bar, int Min, int Loop)[] designRows =
        [
            (4, 4, 80, 100, 8, 60, 1),
            (3, 4, 100, 100, 4, 30, 2),
            (4, 4, 100, 132, 16, 120, 1),
        ];
        for (int i = 0; i < designRows.Length; i++)
        {
            GameObject copy = scene.Instantiate(template.GameObject, content);
            copy.SetActive(true);
            copy.Transform.LocalPosition = new Vector3(0f, -0.5f - (i * AutomateManager.RowPitch), 0.2f);
            ProgItem row = copy.GetComponent<ProgItem>()!;
            (row.Res1, row.Res2, row.From, row.To, row.Bar, row.Min, row.Loop) = designRows[i];
            row.OrderID = i;
            automate.ProgItems.Add(row);
        }
        automate.Plus.LocalPosition = new Vector3(0f, -0.5f - (designRows.Length * AutomateManager.RowPitch), 0.2f);

        float barHeight = ListBottomY - BottomY;
        SpriteRenderer bar = SceneKit.Sprite(scene, "ProgramBottomBar", page, Look.Rect, Look.Background, ShellLook.CoverPixels, barHeight * 100f, 0f, (ListBottomY + BottomY) * 0.5f, BarZ);
        bar.GameObject.AddComponent<HitArea>();
        SpriteRenderer barLine = SceneKit.Sprite(scene, "ProgramListBottom", bar.Transform, Look.Rect, Look.Line, ShellLook.CoverPixels, 2f, 0f, barHeight * 0.5f, -0.05f);
        automate.ListBottom = barLine.Transform;
        // The bars/time switch of the program (BmToogs[1]); right of the play button, where a swiped row's delete
        // label parks in the same column.
        SceneKit.Node(scene, "ProgramBarMinPlace", bar.Transform, 1.75f, 0f, -0.1f);

        // The editor's own play button plays the program from the list.
        SpriteRenderer play = menu.tkButs[0];
        play.Transform.SetParent(bar.Transform);
        play.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        play.SpriteName = Look.BigPlayBut;
        play.SetSize(104f, 104f);
    }

    private static Transform Heading(Scene scene, Transform page, string name, string text, float x) =>
        SceneKit.Text(scene, name, page, text, 19f, Look.DimText, x, HeadingsY, -0.1f, bold: true).Transform;

    private static ProgItem RowTemplate(Scene scene, Transform content)
    {
        GameObject root = SceneKit.Node(scene, "ProgramRow", content, 0f, -0.5f, 0.2f);
        Transform r = root.Transform;
        SpriteRenderer fon = SceneKit.Sprite(scene, "RowBack", r, Look.Rect, Look.Surface, 540f, 100f, 0f, 0f, 0f);
        SpriteRenderer line = SceneKit.Sprite(scene, "RowProgress", r, Look.Rect, Look.Accent, 0.2f, 4f, -2.7f, -0.48f, -0.15f);
        line.Pivot = new Vector2(0f, 0.5f);
        line.GameObject.SetActive(false);

        Transform meter = SceneKit.Node(scene, "RowMeter", r, MeterX, 0f, -0.1f).Transform;
        TextLabel res1 = SceneKit.Text(scene, "RowRes1", meter, "4", 34f, Look.Text, 0f, 0.2f, 0f, bold: true);
        SceneKit.Sprite(scene, "RowMeterLine", meter, Look.Pill, Look.DimText, 34f, 3f, 0f, 0.01f, 0f);
        TextLabel res2 = SceneKit.Text(scene, "RowRes2", meter, "4", 34f, Look.Text, 0f, -0.2f, 0f, bold: true);

        Transform tempo = SceneKit.Node(scene, "RowTempo", r, TempoX, 0f, -0.1f).Transform;
        TextLabel from = SceneKit.Text(scene, "RowFrom", tempo, "90", 42f, Look.Text, -0.62f, 0.09f, 0f, bold: true);
        SceneKit.Sprite(scene, "RowArrow", tempo, ArrowIcon, Look.Accent, 34f, 20f, 0f, 0.11f, 0f);
        TextLabel to = SceneKit.Text(scene, "RowTo", tempo, "120", 42f, Look.Text, 0.62f, 0.09f, 0f, bold: true);
        SceneKit.Text(scene, "RowBpm", tempo, "BPM", 18f, Look.DimText, 0f, -0.29f, 0f, bold: true);

        Transform length = SceneKit.Node(scene, "RowLength", r, LengthX, 0f, -0.1f).Transform;
        TextLabel value = SceneKit.Text(scene, "RowLengthValue", length, "4", 42f, Look.Text, 0f, 0.09f, 0f, bold: true);
        TextLabel unit = SceneKit.Text(scene, "RowLengthUnit", length, ProgItem.BarsWord, 20f, Look.DimText, 0f, -0.29f, 0f);

        Transform repeat = SceneKit.Node(scene, "RowRepeat", r, RepeatX, 0f, -0.1f).Transform;
        TextLabel loop = SceneKit.Text(scene, "RowLoop", repeat, "2x", 30f, Look.Background, 0f, 0f, -0.05f, bold: true);
        SceneKit.Sprite(scene, "RowLoopPill", loop.Transform, Look.Pill, Look.Accent, 76f, 46f, 0f, 0.01f, 0.05f);
        loop.GameObject.SetActive(false);

        ProgItem row = root.AddComponent<ProgItem>();
        row.Items = [meter, tempo, length, repeat];
        row.AltCiz = line;
        row.Fon = fon;
        row.tmRes1 = res1;
        row.tmRes2 = res2;
        row.tmFrom = from;
        row.tmTo = to;
        row.tmMinBarVal = value;
        row.tmMinBarName = unit;
        row.tmLoop = loop;
        row.MyColor = [Look.Surface, s_rowLit];
        ProgramEditMenu.DressRow(row);
        root.SetActive(false);
        return row;
    }

    private static Transform AddButton(Scene scene, Transform content, AutomateManager automate)
    {
        SpriteRenderer card = SceneKit.Sprite(scene, "AddSegment", content, Look.Rounded, Look.Raised, 470f, 78f, 0f, -1.53f, 0.2f);
        SceneKit.Clickable(card.GameObject, automate.CreateProgNodOnClick);
        SceneKit.Sprite(scene, "AddSegmentIcon", card.Transform, Look.PlusIcon, Look.Accent, 34f, 34f, -1.05f, 0f, -0.1f);
        SceneKit.Text(scene, "AddSegmentText", card.Transform, "Add segment", 28f, Look.Text, 0.25f, 0f, -0.1f, bold: true);
        return card.Transform;
    }

    // The timeline shows the program on the play page now: the strip keeps its items, lit as the chain plays, out of
    // sight under a look that stays hidden.
    private static void BuildChainStrip(Scene scene, Transform group, AutomateManager automate, SpriteRenderer flash)
    {
        automate.ChainPar = group;
        GameObject look = SceneKit.Node(scene, "ChainLook", group);
        look.SetActive(false);
        Transform strip = look.Transform;
        SceneKit.Sprite(scene, "ChainLens", strip, Look.Rounded, Look.Surface, 150f, 128f, 0f, -0.02f, 0.1f);
        SceneKit.Sprite(scene, "ChainLensMark", strip, Look.Pill, Look.Accent, 54f, 5f, 0f, -0.6f, 0.05f);
        automate.ChainCont = SceneKit.Node(scene, "ChainContent", strip, 0f, 0f, -0.1f).Transform;

        GameObject item = SceneKit.Node(scene, "ChainItem", strip, 0f, 0f, -0.1f);
        AutChainPr chain = item.AddComponent<AutChainPr>();
        chain.tmMain = SceneKit.Text(scene, "ChainText", item.Transform, "", 28f, Look.DimText, 0f, 0.13f, 0f, bold: true);
        chain.Slice = SceneKit.Sprite(scene, "ChainSlice", item.Transform, Look.Pill, Look.Line, 3f, 74f, 0.8f, 0.0f, 0f).GameObject;
        chain.Aloop = SceneKit.Text(scene, "ChainLoop", item.Transform, "", 20f, Look.Accent, 0f, -0.47f, 0f, bold: true);
        chain.Aloop.GameObject.SetActive(false);
        item.SetActive(false);
        automate.ChainIt = item;
        automate.AutChn = [Look.Accent, Look.DimText];

        automate.Grad = [Fade(scene, strip, "ChainFadeLeft", ScreenEdge.Left, flash), Fade(scene, strip, "ChainFadeRight", ScreenEdge.Right, flash)];
    }

    // Shading from the screen edge in, so the items away from the middle fade into the page: the page's own colour,
    // flash and all, so it never shows as a band of its own.
    private static SpriteRenderer Fade(Scene scene, Transform strip, string name, ScreenEdge edge, SpriteRenderer flash)
    {
        SpriteRenderer fade = SceneKit.Sprite(scene, name, strip, FadeEdge, flash.Color, 270f, 160f, 0f, 0f, -0.3f);
        fade.GameObject.AddComponent<MatchColor>().Source = flash;
        // Pinned by its opaque end: the right one is mirrored about that end, so it reaches in from the right edge.
        fade.Pivot = new Vector2(0f, 0.5f);
        fade.FlipX = edge == ScreenEdge.Right;
        fade.GameObject.AddComponent<ScreenAnchor>().Edge = edge;
        return fade;
    }

    private static void AddSprites(SpriteLibrary sprites)
    {
        sprites.Add(new SpriteShape(ArrowIcon,
        [
            new ShapeLayer { Kind = ShapeKind.RoundedRect, Center = new Vector2(-0.12f, 0f), Size = new Vector2(0.66f, 0.2f), Roundness = 1f },
            new ShapeLayer { Kind = ShapeKind.Triangle, Points = [new(0.12f, 0.42f), new(0.12f, -0.42f), new(0.5f, 0f)] },
        ]));
        // Opaque at the left edge, clear at the right, in even bands.
        const int Bands = 24;
        var layers = new ShapeLayer[Bands];
        for (int k = 0; k < Bands; k++)
        {
            float t = (k + 0.5f) / Bands;
            byte alpha = (byte)MathF.Round(255f * (1f - t) * (1f - t));
            layers[k] = new ShapeLayer
            {
                Kind = ShapeKind.RoundedRect,
                Center = new Vector2(-0.5f + t, 0f),
                Size = new Vector2(1f / Bands, 1f),
                Tint = new Color32(255, 255, 255, alpha),
            };
        }
        sprites.Add(new SpriteShape(FadeEdge, layers));
    }
}
