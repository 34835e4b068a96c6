namespace Tikora.Platform.Desktop.Drawing;

/// <summary>
/// The parts of the screen to draw anew, as a few boxes: a box that meets another merges with it, and past
/// <see cref="MaxBoxes"/> they all become one, so drawing stays a handful of passes. Main thread.
/// </summary>
internal sealed class DirtyRegions
{
    /// <summary>Most separate boxes kept.</summary>
    public const int MaxBoxes = 4;

    private readonly List<ScreenBox> _boxes = new(MaxBoxes + 1);

    /// <summary>The boxes, none of which meets another.</summary>
    public IReadOnlyList<ScreenBox> Boxes => _boxes;

    /// <summary>Their area added up, in square pixels.</summary>
    public float Area
    {
        get
        {
            float area = 0f;
            for (int i = 0; i < _boxes.Count; i++)
            {
                area += _boxes[i].Area;
            }
            return area;
        }
    }

    /// <summary>Forgets every box.</summary>
    public void Clear() => _boxes.Clear();

    /// <summary>Adds a box; an empty one adds nothing.</summary>
    public void Add(ScreenBox box)
    {
        if (box.IsEmpty)
        {
            return;
        }
        // A merged box may now meet others, so merging goes on until it meets none.
        for (int i = 0; i < _boxes.Count; i++)
        {
            if (_boxes[i].Overlaps(box))
            {
                box = box.Union(_boxes[i]);
                _boxes.RemoveAt(i);
                i = -1;
            }
        }
        _boxes.Add(box);
        if (_boxes.Count > MaxBoxes)
        {
            ScreenBox all = ScreenBox.Empty;
            for (int i = 0; i < _boxes.Count; i++)
            {
                all = all.Union(_boxes[i]);
            }
            _boxes.Clear();
            _boxes.Add(all);
        }
    }
}
