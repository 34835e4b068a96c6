using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Practice;

namespace Tikora.Design;

/// <summary>The clicks-per-beat strip of a time-signature panel: a quarter, eighths, a triplet and sixteenths to choose from.</summary>
public static class SubdivisionControls
{
    /// <summary>Height the strip and its caption take on the panel, in pixels.</summary>
    public const float StripHeight = 96f;

    private const float SegmentWidth = 100f;
    private const float SegmentHeight = 66f;
    private const float SegmentGap = 8f;

    /// <summary>
    /// Builds the strip centred at local <paramref name="y"/> of <paramref name="panel"/>, for <paramref name="mode"/>;
    /// <paramref name="signatureSwitch"/> gets a badge of the choice.
    /// </summary>
    public static SubdivisionSwitch Build(Scene scene, Transform panel, string name, float y, byte mode, SpriteRenderer signatureSwitch)
    {
        GameObject root = SceneKit.Node(scene, name, panel, 0f, y, -0.1f);
        // On the switch, which shows with its page, so the badge is right before the panel first opens.
        SubdivisionSwitch choice = signatureSwitch.GameObject.AddComponent<SubdivisionSwitch>();
        choice.ModeType = mode;
        SceneKit.Text(scene, name + "Caption", root.Transform, "CLICKS PER BEAT", 15f, Look.DimText, 0f, (StripHeight - 22f) * 0.005f, 0f, bold: true);
        int count = ClickLevels.MaxSubdivision;
        choice.Segments = new SpriteRenderer[count];
        choice.Pictures = new SpriteRenderer[count];
        choice.BadgeSprites = new string[count];
        float step = (SegmentWidth + SegmentGap) / 100f;
        float segmentY = -(StripHeight - SegmentHeight) * 0.005f + 0.04f;
        for (int i = 0; i < count; i++)
        {
            int clicks = i + 1;
            float x = (i - ((count - 1) * 0.5f)) * step;
            SpriteRenderer segment = SceneKit.Sprite(scene, name + clicks, root.Transform, Look.Rounded, Look.Raised, SegmentWidth, SegmentHeight, x, segmentY, 0f);
            SceneKit.Clickable(segment.GameObject, () => choice.Choose(clicks), SegmentWidth + SegmentGap, SegmentHeight + 12f);
            choice.Segments[i] = segment;
            // A little under the middle, which leaves the triplet's 3 room above its beam.
            choice.Pictures[i] = SceneKit.Sprite(
                scene, name + clicks + "Notes", segment.Transform, PracticeLook.Notes(clicks), Look.Text,
                PracticeLook.NotesWidth * 0.82f, PracticeLook.NotesHeight * 0.82f, 0f, -0.05f, -0.05f);
            choice.BadgeSprites[i] = PracticeLook.Notes(clicks);
            if (clicks == 3)
            {
                choice.TripletMark = SceneKit.Text(scene, name + "Triplet", segment.Transform, "3", 14f, Look.Text, -0.01f, 0.235f, -0.05f, bold: true);
            }
        }
        choice.SegmentCol = [Look.Accent, Look.Raised];
        choice.PictureCol = [Look.Background, Look.Text];

        // On the closed panel's switch, right of the signature: what the beats are divided into, when they are.
        choice.Badge = SceneKit.Sprite(
            scene, name + "Badge", signatureSwitch.Transform, PracticeLook.Notes(1), Look.Accent,
            PracticeLook.NotesWidth * 0.5f, PracticeLook.NotesHeight * 0.5f, 0.78f, -0.12f, -0.1f);
        return choice;
    }
}
