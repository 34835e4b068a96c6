using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Rating;

/// <summary>
/// A row of rating stars: the stars up to the one under the pointer light up; a tap on one of the first
/// <see cref="LowStars"/> is a low answer, on any further one a high answer.
/// </summary>
public sealed class StarRow : Component
{
    public const int LowStars = 3;

    public SpriteRenderer[] Stars = [];
    public Color32 LitColor;
    public Color32 RestColor;

    /// <summary>Where the answer goes.</summary>
    public RateAndSocial Rate = null!;

    /// <summary>Lights the stars up to <paramref name="star"/> and dims the rest; -1 dims them all.</summary>
    public void Light(int star)
    {
        for (int i = 0; i < Stars.Length; i++)
        {
            Stars[i].Color = i <= star ? LitColor : RestColor;
        }
    }

    /// <summary>The answer of a tap on <paramref name="star"/> (0 is the first).</summary>
    public void Choose(int star)
    {
        if (star < LowStars)
        {
            Rate.RateLow();
        }
        else
        {
            Rate.RateHigh();
        }
    }
}
