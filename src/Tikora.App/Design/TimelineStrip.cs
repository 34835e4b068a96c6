using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Programs;

namespace Tikora.Design;

/// <summary>
/// The automated page's own parts beside its edit entry, which shows and hides them with it: the library entry, the
/// program's timeline between the beat row and the play button, and the loop-this-segment switch left of play.
/// </summary>
public static class TimelineStrip
{
    public const string LoopOneIcon = "LoopOneIcon";

    /// <summary>Middle of the timeline's card, between the beat row and the play button.</summary>
    public const float CardY = -1.86f;

    private const float CardPixels = 172f;
    private const float AreaPixels = 100f;
    private const float AreaBaseY = -0.74f;
    private const float ClockY = 0.55f;
    private const float EntryShiftX = 1.25f;

    private static readonly Color32 s_block = Color32.FromHex("#3A404C");

    /// <summary>Builds them beside the edit entry <paramref name="edit"/>; returns the timeline, to be connected.</summary>
    public static TimelineView Build(Scene scene, TextLabel edit, Metronome.Tikora transport)
    {
        AddSprites(scene.Sprites);
        TimelineView.AddSprites(scene.Sprites);
        Transform shell = edit.Transform.Parent!;

        // The two entries side by side, shrunk as one where the window is narrower than they are.
        SpriteRenderer entries = SceneKit.Sprite(scene, "AutomatedEntries", shell, Look.Rect, new Color32(0, 0, 0, 0), 490f, 60f, 0f, edit.Transform.LocalPosition.Y, edit.Transform.LocalPosition.Z);
        entries.GameObject.AddComponent<FitScreenWidth>().MarginPixels = 10f;
        edit.Transform.SetParent(entries.Transform);
        edit.Transform.LocalPosition = new Vector3(EntryShiftX, 0f, 0f);
        // On the edit entry, so it shows and hides with it.
        TextLabel library = SceneKit.Text(scene, "OpenLibrary", edit.Transform, "Library", 24f, Look.Text, -2f * EntryShiftX, 0f, 0f, bold: true);
        SceneKit.Sprite(scene, "OpenLibraryPill", library.Transform, Look.Pill, Look.Raised, 220f, 52f, 0f, 0f, 0.1f);

        GameObject root = SceneKit.Node(scene, "Timeline", shell, 0f, CardY, 0.2f);
        TimelineView view = root.AddComponent<TimelineView>();
        view.Page = edit.GameObject;
        GameObject card = SceneKit.Node(scene, "TimelineParts", root.Transform);
        view.Parts = card;
        Transform c = card.Transform;
        SpriteRenderer back = SceneKit.Sprite(scene, "TimelineCard", c, Look.Rounded, Look.Surface, 500f, CardPixels, 0f, 0f, 0.1f);
        view.Card = back;
        view.AreaPixels = AreaPixels;
        view.BlockCol = [s_block, Look.Accent];
        view.LabelCol = [Look.Text, Look.Background];

        GameObject stripNode = SceneKit.Node(scene, "TimelineStrip", c, 0f, AreaBaseY + (AreaPixels * 0.005f), -0.1f);
        HitArea area = stripNode.AddComponent<HitArea>();
        area.Height = AreaPixels + 20f;
        ScrollArea strip = stripNode.AddComponent<ScrollArea>();
        strip.Vertical = false;
        strip.ViewportHeight = AreaPixels + 20f;
        // Hung from the strip's left end (placed by the view) at the blocks' base line.
        GameObject left = SceneKit.Node(scene, "TimelineLeft", stripNode.Transform, 0f, -AreaPixels * 0.005f, -0.1f);
        Transform content = SceneKit.Node(scene, "TimelineContent", left.Transform, 0f, 0f, 0f).Transform;
        strip.Content = content;
        view.Strip = strip;

        SpriteRenderer pass = SceneKit.Sprite(scene, "TimelinePass", content, Look.Rect, s_block, 10f, 10f, 0f, 0f, 0f);
        pass.Pivot = Vector2.Zero;
        SpriteRenderer ramp = SceneKit.Sprite(scene, "TimelineRamp", pass.Transform, TimelineView.RampUp, s_block, 10f, 10f, 0f, 0f, 0f);
        ramp.Pivot = Vector2.Zero;
        pass.GameObject.SetActive(false);
        view.PassTemplate = pass;

        GameObject segment = SceneKit.Node(scene, "TimelineSegment", content, 0f, 0f, -0.2f);
        SceneKit.Clickable(segment, () => { }).PressedScale = 1f;
        segment.GetComponent<HitArea>()!.Cursor = PointerCursor.PointingHand;
        view.SegmentTemplate = SceneKit.Text(scene, "TimelineMetre", segment.Transform, "", 21f, Look.Text, 0f, (-AreaPixels * 0.005f) + 0.17f, -0.05f, bold: true);
        segment.SetActive(false);

        view.Playhead = SceneKit.Sprite(scene, "TimelinePlayhead", content, Look.Rect, Look.Text, 3f, AreaPixels, 0f, 0f, -0.3f);
        view.Playhead.Pivot = new Vector2(0.5f, 0f);
        view.Playhead.GameObject.SetActive(false);

        view.Summary = SceneKit.Text(scene, "TimelineSummary", c, "", 24f, Look.DimText, 0f, ClockY, -0.1f, bold: true);
        GameObject clock = SceneKit.Node(scene, "TimelineClock", c, 0f, ClockY, -0.1f);
        view.Clock = clock;
        view.PlayedMinutes = SceneKit.Text(scene, "TimelinePlayedMinutes", clock.Transform, "0", 26f, Look.Text, -1.6f, 0f, 0f, TextAlign.Right, bold: true);
        view.PlayedSeconds = SceneKit.Text(scene, "TimelinePlayedSeconds", clock.Transform, ":00", 26f, Look.Text, -1.6f, 0f, 0f, TextAlign.Left, bold: true);
        view.LeftMinutes = SceneKit.Text(scene, "TimelineLeftMinutes", clock.Transform, "−0", 26f, Look.Text, 1.6f, 0f, 0f, TextAlign.Right, bold: true);
        view.LeftSeconds = SceneKit.Text(scene, "TimelineLeftSeconds", clock.Transform, ":00", 26f, Look.Text, 1.6f, 0f, 0f, TextAlign.Left, bold: true);
        view.Captions =
        [
            SceneKit.Text(scene, "TimelinePlayedCaption", clock.Transform, "PLAYED", 17f, Look.DimText, -0.55f, 0f, 0f, bold: true),
            SceneKit.Text(scene, "TimelineLeftCaption", clock.Transform, "LEFT", 17f, Look.DimText, 0.62f, 0f, 0f, bold: true),
        ];
        clock.SetActive(false);

        SpriteRenderer loop = SceneKit.Sprite(scene, "LoopSegmentButton", c, LoopOneIcon, Look.Idle, 64f, 64f, -1.9f, PlayPage.PlayButtonY - CardY, 0f);
        SceneKit.Clickable(loop.GameObject, transport.ToogleSegLoop, 110f, 110f);
        view.LoopSwitch = loop;
        view.LoopCol = [Look.Idle, Look.Accent];
        return view;
    }

    /// <summary>The library entry, for the library page to open from.</summary>
    public static GameObject LibraryEntry(TextLabel edit) => edit.Transform.Find("OpenLibrary")!.GameObject;

    private static void AddSprites(SpriteLibrary sprites) => sprites.Add(new SpriteShape(LoopOneIcon,
    [
        new ShapeLayer { Kind = ShapeKind.Ring, Size = new(0.7f, 0.7f), Thickness = 0.16f, ArcStartDegrees = 40f, ArcEndDegrees = 340f },
        new ShapeLayer { Kind = ShapeKind.Triangle, Points = [new(0.2f, 0.3f), new(0.44f, 0.14f), new(0.16f, 0.04f)] },
        new ShapeLayer { Kind = ShapeKind.RoundedRect, Center = new(0f, 0f), Size = new(0.09f, 0.3f), Roundness = 1f },
    ]));
}
