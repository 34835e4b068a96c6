using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Metronome;

/// <summary>The beat row's marks: the gap trainer's silent bars and muted beats, and the clicks between the beats.</summary>
public sealed partial class VisualTicker
{
    /// <summary>Places the marks of the clicks between the beats under the cells, for the subdivision the current mode plays.</summary>
    public void ShowSubdivision()
    {
        Tikora tk = _transport;
        int clicks = tk.Subdivisions[tk.Mt == 2 ? 0 : tk.Mt];
        int beats = tkBeats.Count;
        if (clicks == _subShown && beats == _subBeats)
        {
            return;
        }
        _subShown = clicks;
        _subBeats = beats;
        // A bar too long for the marks to stand apart shows none.
        int between = beats * (clicks - 1) <= SubMarks.Length ? clicks - 1 : 0;
        float step = beats > 0 ? tkBase.Width / 100f / beats : 0f;
        float left = -DimRange * 0.5f;
        for (int i = 0; i < SubMarks.Length; i++)
        {
            int beat = between > 0 ? i / between : 0;
            int k = between > 0 ? (i % between) + 1 : 0;
            bool shown = between > 0 && beat < beats;
            SpriteRenderer mark = SubMarks[i];
            mark.GameObject.SetActive(shown);
            if (shown)
            {
                Transform t = mark.Transform;
                t.LocalPosition = new Vector3(left + (step * (beat + ((float)k / clicks))), t.LocalPosition.Y, t.LocalPosition.Z);
            }
        }
    }

    // A cell shows its beat number, or the cross of a beat not heard: a silent level, or muted by the gap trainer.
    private void ShowMark(int beat, bool muted)
    {
        if (LevelHeights.Length == 0)
        {
            return;
        }
        bool cross = muted || LevelOf(beat) == BeatLevel.Silent;
        Transform t = tkBeats[beat].Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            if (child.GetComponent<TextLabel>() is not null)
            {
                child.SetActive(!cross);
            }
            else if (child.GetComponent<BeatCell>() is null && child.GetComponent<SpriteRenderer>() is not null)
            {
                child.SetActive(cross);
            }
        }
    }

    private void ShowSilentBar(bool silent)
    {
        if (silent == ShowsSilentBar)
        {
            return;
        }
        ShowsSilentBar = silent;
        tkBase.Color = silent ? RowSilent : RowRest;
        for (int i = 0; i < tkBeats.Count; i++)
        {
            if (i != _litBeat)
            {
                ShowMark(i, silent);
            }
        }
    }
}
