/*
 * Works on a sorted copy, so the caller's array keeps its frame order; an empty array throws.
 */
namespace TavroParty.Bench;

/// <summary>Median and 99th percentile of a set of frame times, in milliseconds.</summary>
public readonly record struct FrameStats(double MedianMs, double P99Ms, double MeanMs, int Frames)
{
    public static FrameStats Of(double[] milliseconds)
    {
        var sorted = (double[])milliseconds.Clone();
        Array.Sort(sorted);
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        // Nearest rank: 200 times give a ceiling of 198, so index 197 is read.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new FrameStats(median, p99, sorted.Average(), sorted.Length);
    }
}
