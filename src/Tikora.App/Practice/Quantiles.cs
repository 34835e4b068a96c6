namespace Tikora.Practice;

/// <summary>Quantiles of sorted values, linear between the two nearest ranks.</summary>
public static class Quantiles
{
    /// <summary>The <paramref name="q"/> quantile (0 … 1) of <paramref name="sorted"/>, which holds at least one value.</summary>
    public static double Of(IReadOnlyList<double> sorted, double q)
    {
        double rank = q * (sorted.Count - 1);
        int below = (int)Math.Floor(rank);
        int above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + ((rank - below) * (sorted[above] - sorted[below]));
    }
}
