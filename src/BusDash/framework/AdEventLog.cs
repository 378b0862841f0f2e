namespace BusDash.Framework;

/// <summary>The last <see cref="Capacity"/> ad events, each with the game time it happened at.</summary>
public sealed class AdEventLog
{
    public const int Capacity = 50;

    private readonly Queue<(double Time, string Line)> lines = new();

    public IReadOnlyCollection<(double Time, string Line)> Lines => lines;

    public void Add(double time, string line)
    {
        if (lines.Count == Capacity)
            lines.Dequeue();
        lines.Enqueue((time, line));
    }
}
