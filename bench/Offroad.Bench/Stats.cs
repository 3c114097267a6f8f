/*
 * Sorts a copy of the samples and picks one by rank, without interpolating.
 */
namespace Offroad.Bench;

public static class Stats
{
    public static double Median(IReadOnlyList<double> v) => Percentile(v, 0.5);

    public static double Percentile(IReadOnlyList<double> v, double p)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToArray();
        // Four values at 0.5 give index 2, the upper middle; Min keeps p = 1 in range.
        return s[Math.Min(s.Length - 1, (int)(p * s.Length))];
    }
}
