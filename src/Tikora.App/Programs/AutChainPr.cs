using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Programs;

/// <summary>One item of the chain strip: a segment's tempos over its time signature, its repeat count and a separator.</summary>
public sealed class AutChainPr : Component
{
    public TextLabel tmMain = null!;
    public GameObject Slice = null!;
    public TextLabel Aloop = null!;

    protected override void OnCloned(CloneMap map)
    {
        tmMain = map.Map(tmMain);
        Slice = map.Map(Slice);
        Aloop = map.Map(Aloop);
    }
}
