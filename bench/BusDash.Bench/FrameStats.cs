using System.Globalization;

namespace BusDash.Bench;

/// <summary>Milliseconds per frame of one measured phase; the median is what runs are compared by, since a busy machine only adds slow frames.</summary>
internal sealed class FrameStats(string name)
{
    private readonly List<double> samples = [];

    public void Add(TimeSpan time) => samples.Add(time.TotalMilliseconds);

    public int Count => samples.Count;

    public double Median => Percentile(0.5);

    public double Mean => samples.Count == 0 ? 0 : samples.Average();

    public double Percentile(double share)
    {
        if (samples.Count == 0)
            return 0;
        List<double> sorted = [.. samples.Order()];
        return sorted[(int)Math.Round(share * (sorted.Count - 1))];
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{name} {Median:0.00} ms (p95 {Percentile(0.95):0.00})");
}
