using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Programs;

/// <summary>One program on the library page: its name, its segments and length, and whether it is the one in use.</summary>
public sealed class LibraryRow : Component
{
    public SpriteRenderer Fon = null!;
    public TextLabel Title = null!;
    public TextLabel Detail = null!;

    /// <summary>Shown on the program settings.json holds.</summary>
    public GameObject InUse = null!;

    /// <summary>The row's place in the list.</summary>
    public int Index;

    protected override void OnCloned(CloneMap map)
    {
        Fon = map.Map(Fon);
        Title = map.Map(Title);
        Detail = map.Map(Detail);
        InUse = map.Map(InUse);
    }
}
