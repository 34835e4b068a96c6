
namespace Tikora.Check;

/// <summary>A click found in rendered samples: the first frame of its sound and whether it is accented.</summary>
public readonly record struct HeardClick(long Frame, bool Accent);
