using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Programs;

/// <summary>One row of the setlist page: a setlist, or a song of the setlist open, with its count-in switch and remove.</summary>
public sealed class SetlistRow : Component
{
    public SpriteRenderer Fon = null!;
    public TextLabel Title = null!;
    public TextLabel Detail = null!;

    /// <summary>A song's parts: its grip, count-in switch (lit when on) and remove button.</summary>
    public GameObject Grip = null!;
    public SpriteRenderer CountIn = null!;
    public GameObject Remove = null!;

    /// <summary>The row's place in the list.</summary>
    public int Index;

    protected override void OnCloned(CloneMap map)
    {
        Fon = map.Map(Fon);
        Title = map.Map(Title);
        Detail = map.Map(Detail);
        Grip = map.Map(Grip);
        CountIn = map.Map(CountIn);
        Remove = map.Map(Remove);
    }
}
