namespace BusDash.Race;

/// <summary>How each garage bus drives: dearer buses are faster and pull harder; the big ones are heavy.</summary>
public sealed record BusHandling(float TopSpeedKmh, float Mass, float Torque, float Grip)
{
    public static readonly IReadOnlyList<BusHandling> ByBus =
    [
        new(90, 14000, 11000, 1.05f),
        new(95, 15000, 12000, 1.05f),
        new(100, 15500, 12800, 1.08f),
        new(104, 18500, 15000, 1.05f),
        new(108, 9000, 8200, 1.15f),
        new(112, 15000, 13800, 1.10f),
        new(115, 20000, 17500, 1.05f),
        new(118, 15000, 14200, 1.12f),
        new(122, 18500, 17000, 1.10f),
        new(126, 14500, 14500, 1.15f),
        new(132, 16000, 16500, 1.15f),
        new(140, 21000, 22000, 1.12f),
    ];

    public static BusHandling For(int bus) => ByBus[Math.Clamp(bus, 0, ByBus.Count - 1)];
}
