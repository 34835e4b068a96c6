/*
 * Draws a program as a strip of blocks whose widths are playing times and whose heights are
 * tempos. Build takes a snapshot of the rows, lets ProgramTimeline work out the seconds, fixes the
 * scale and hands each pass to PlacePass and each segment to PlaceSegment. Both reuse the objects
 * of earlier builds, add one when an index reaches the end of their list, and Build hides the
 * surplus. Sizes are reckoned in pixels and positions in world units, 100 pixels to the unit. The
 * clock's minute texts are made before WarmClock parses them.
 */
using System.Globalization;
using System.Numerics;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Programs;

/// <summary>The timeline's blocks, laid out anew whenever the program, its unit or the window's width changes.</summary>
public sealed partial class TimelineView
{
    /// <summary>A triangle over a block's width, rising to the right; <see cref="RampDown"/> falls.</summary>
    public const string RampUp = "RampUp";
    public const string RampDown = "RampDown";

    /// <summary>Adds the ramps' shapes.</summary>
    public static void AddSprites(SpriteLibrary sprites)
    {
        // The slope runs from the lower left corner to the upper right; RampDown mirrors it.
        // PlacePass picks between the two by these names.
        sprites.Add(new SpriteShape(RampUp, [new ShapeLayer { Kind = ShapeKind.Triangle, Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f)] }]));
        sprites.Add(new SpriteShape(RampDown, [new ShapeLayer { Kind = ShapeKind.Triangle, Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(-0.5f, 0.5f)] }]));
    }

    private void Build()
    {
        List<ProgItem> rows = _automate.ProgItems;
        // A new array for each build, because the ProgramTimeline keeps the list it is given and
        // the rows themselves can be reordered later.
        _shown = new ProgSegment[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            _shown[i] = rows[i].Segment;
        }
        _shownBars = _transport.isAutbar;
        _shownWidth = Scene.Camera.WorldWidth;
        var model = new ProgramTimeline(_shown, _shownBars);
        _model = model;

        // World units to pixels, less a margin on both sides: a window 6 units wide gives 600
        // pixels before the margins.
        float width = (_shownWidth * 100f) - (2f * MarginPixels);
        float card = (_shownWidth * 100f) - (2f * CardMarginPixels);
        Card.SetSize(card, Card.Height);
        PlaceClock(card);
        // An empty program lasts 0 seconds; the floor keeps the scale below from dividing by zero.
        double total = Math.Max(model.TotalSeconds, 0.001);
        // A program of up to MostSecondsShown fills the strip exactly; a longer one keeps the
        // scale at which that many seconds fill it, and the rest is reached by scrolling.
        _pixelsPerSecond = (float)(width / Math.Min(total, MostSecondsShown));
        Strip.ViewportWidth = width;
        Strip.VisibleLength = width / 100f;
        Strip.ContentLength = (float)(total * _pixelsPerSecond) / 100f;
        Strip.StopMovement();
        Strip.Offset = 0f;
        // The content hangs from the strip's left end.
        Strip.Content!.Parent!.LocalPosition = Strip.Content.Parent.LocalPosition with { X = -width / 200f };
        HitArea? area = Strip.GameObject.GetComponent<HitArea>();
        if (area is not null)
        {
            area.Width = width;
        }

        // Starts at 1, not 0, since Height divides by it even when there is no higher tempo.
        float tallest = 1f;
        for (int i = 0; i < _shown.Length; i++)
        {
            tallest = MathF.Max(tallest, MathF.Max(_shown[i].From, _shown[i].To));
        }
        int used = 0;
        _drawn.Clear();
        for (int i = 0; i < _shown.Length; i++)
        {
            ProgSegment s = _shown[i];
            int loops = Math.Max(s.Loop, 1);
            float segmentWidth = (float)(model.SegmentSeconds(i) * _pixelsPerSecond);
            // Passes get blocks of their own only if they are wide enough on average: 4 passes
            // over 200 pixels have 50 each. Otherwise one block covers the whole segment, repeats
            // included.
            bool perPass = loops > 1 && (segmentWidth / loops) >= LeastPassPixels;
            int count = perPass ? loops : 1;
            // Segment, its first index in _bodies and its number of blocks; it must be noted
            // before PlacePass moves used on.
            _drawn.Add((i, used, count));
            for (int p = 0; p < count; p++)
            {
                double start = perPass ? model.PassStart(i, p) : model.SegmentStart(i);
                double length = perPass ? model.PassSeconds(i, p) : model.SegmentSeconds(i);
                float x = (float)(start * _pixelsPerSecond);
                float w = (float)(length * _pixelsPerSecond);
                // The gap between segments is shared by both; between passes only the right one gives way.
                float left = p == 0 ? SegmentGap * 0.5f : 0f;
                float right = p == count - 1 ? SegmentGap * 0.5f : PassGap;
                PlacePass(used++, x + left, MathF.Max(w - left - right, 1f), s, tallest);
            }
            PlaceSegment(i, (float)(model.SegmentStart(i) * _pixelsPerSecond), segmentWidth, s);
        }
        // Blocks left from a longer program are hidden, not destroyed. Their ramps are children
        // and vanish with them.
        for (int k = used; k < _bodies.Count; k++)
        {
            _bodies[k].GameObject.SetActive(false);
        }
        for (int k = _shown.Length; k < _labels.Count; k++)
        {
            _labels[k].Transform.Parent!.GameObject.SetActive(false);
        }

        Playhead.SetSize(Playhead.Width, AreaPixels + 14f);
        Playhead.Transform.LocalPosition = new Vector3(0f, -7f / 100f, -0.3f);
        Summary.Text = string.Create(CultureInfo.InvariantCulture,
            $"{_shown.Length} {(_shown.Length == 1 ? "segment" : "segments")} · {ProgramTimeline.Clock(model.TotalSeconds)}");
        // One minute more than the whole ones, so a time rounded up still has its text: 119.7 s
        // reads 2:00, and the entries run from 0 to 2.
        int minutes = (int)(total / 60) + 1;
        _minutes = new string[minutes + 1];
        _leftMinutes = new string[minutes + 1];
        for (int m = 0; m <= minutes; m++)
        {
            _minutes[m] = m.ToString(CultureInfo.InvariantCulture);
            _leftMinutes[m] = "−" + _minutes[m];
        }
        WarmClock();
        // Neither value is a segment index or a second of the clock, so nothing remembered from
        // the previous layout matches the new one.
        _lit = -2;
        _shownSecond = -1;
    }

    // Every text the clock can show is parsed now, while stopped, so no frame of the run allocates one.
    private void WarmClock()
    {
        ParsedTexts parsed = Scene.ParsedTexts;
        for (int s = 0; s < s_seconds.Length; s++)
        {
            parsed.Get(s_seconds[s], PlayedSeconds.FontSize);
            parsed.Get(s_seconds[s], LeftSeconds.FontSize);
        }
        for (int m = 0; m < _minutes.Length; m++)
        {
            parsed.Get(_minutes[m], PlayedMinutes.FontSize);
            parsed.Get(_leftMinutes[m], LeftMinutes.FontSize);
        }
    }

    // The time played at the card's left, the time left at its right; their captions inside them when there is room.
    private void PlaceClock(float card)
    {
        // Half the card's width in world units, as x is 0 at its middle: 400 pixels give 2, which
        // puts the played minutes at -1.22.
        float edge = card / 200f;
        SetX(PlayedMinutes, -edge + 0.78f);
        SetX(PlayedSeconds, -edge + 0.78f);
        SetX(LeftMinutes, edge - 0.92f);
        SetX(LeftSeconds, edge - 0.92f);
        bool room = card >= 400f;
        for (int i = 0; i < Captions.Length; i++)
        {
            Captions[i].GameObject.SetActive(room);
        }
        if (Captions.Length == 2)
        {
            SetX(Captions[0], -edge + 1.9f);
            SetX(Captions[1], edge - 1.95f);
        }
    }

    private static void SetX(TextLabel label, float x) => label.Transform.LocalPosition = label.Transform.LocalPosition with { X = x };

    // One pass's block from pixel x, w wide: the body up to the lower tempo, the ramp above it up to the higher.
    private void PlacePass(int k, float x, float w, ProgSegment s, float tallest)
    {
        // Build counts k up from 0 without a break, so one copy is enough. Body and ramp are added
        // together and share the index.
        if (k == _bodies.Count)
        {
            GameObject copy = Scene.Instantiate(PassTemplate.GameObject, Strip.Content);
            SpriteRenderer body = copy.GetComponent<SpriteRenderer>()!;
            _bodies.Add(body);
            _ramps.Add(copy.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!);
        }
        SpriteRenderer b = _bodies[k];
        SpriteRenderer r = _ramps[k];
        b.GameObject.SetActive(true);
        float low = Height(Math.Min(s.From, s.To), tallest);
        float high = Height(Math.Max(s.From, s.To), tallest);
        b.Transform.LocalPosition = new Vector3(x / 100f, 0f, 0f);
        b.SetSize(w, low);
        // A steady tempo, or a change less than a pixel high, shows the body alone.
        bool ramp = high - low >= 1f;
        r.GameObject.SetActive(ramp);
        if (ramp)
        {
            r.SpriteName = s.To > s.From ? RampUp : RampDown;
            r.Transform.LocalPosition = new Vector3(0f, low / 100f, 0f);
            r.SetSize(w, high - low);
        }
    }

    // The segment's tap area over its whole length, and its metre written on it when there is room.
    private void PlaceSegment(int i, float x, float w, ProgSegment s)
    {
        if (i == _labels.Count)
        {
            GameObject copy = Scene.Instantiate(SegmentTemplate.Transform.Parent!.GameObject, Strip.Content);
            int index = i;
            // Subscribed once, when the copy is made: label i stands for segment i in every later
            // build, so reuse needs no new handler.
            copy.GetComponent<Button>()!.Clicked += () => Tap(index);
            _labels.Add(copy.Transform.GetChild(0).GameObject.GetComponent<TextLabel>()!);
        }
        TextLabel label = _labels[i];
        GameObject tap = label.Transform.Parent!.GameObject;
        tap.SetActive(true);
        // The middle of the segment: half its width along, and half of AreaPixels up, in world
        // units.
        tap.Transform.LocalPosition = new Vector3((x + (w * 0.5f)) / 100f, AreaPixels * 0.005f, -0.2f);
        HitArea hit = tap.GetComponent<HitArea>()!;
        hit.Width = MathF.Max(w, 1f);
        hit.Height = AreaPixels;
        label.Text = LabelTexts.Fraction(s.Res1, s.Res2, "");
        // Only the text goes when the block is too narrow; its parent, the tap area, stays active.
        label.GameObject.SetActive(w >= LeastLabelPixels);
    }

    // A tap on a block plays from it, while stopped.
    private void Tap(int segment)
    {
        if (!_transport.isStart && _transport.Mt == 2)
        {
            _transport.StartFrom(segment);
        }
    }

    /// <summary>
    /// Share of the highest tempo, but at least LeastShare: 60 beside a tallest of 240 takes a
    /// quarter of AreaPixels, unless LeastShare is more.
    /// </summary>
    private float Height(int tempo, float tallest) => AreaPixels * MathF.Max(LeastShare, tempo / tallest);
}
