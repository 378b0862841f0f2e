using BusDash.Engine.Render;
using BusDash.Engine.UI;
using BusDash.Kit.Ui;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The twelve buses must each be told apart at a glance and read as buses: glass you can see, arches, lamps at both ends.</summary>
public sealed class BusLookTests : IDisposable
{
    private readonly EngineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public static TheoryData<int> Buses => [.. Enumerable.Range(0, BusModels.Designs.Count)];

    [Fact]
    public void Every_bus_wears_a_livery_of_its_own()
    {
        Assert.Equal(12, BusModels.Designs.Count);
        Assert.Equal(12, BusModels.Designs.Select(d => (d.Body, d.Accent, d.Livery)).Distinct().Count());
        // Two bodies in nearly the same paint would leave the livery alone to tell them apart.
        for (int i = 0; i < BusModels.Designs.Count; i++)
        {
            for (int j = i + 1; j < BusModels.Designs.Count; j++)
                Assert.True(Distance(BusModels.Designs[i].Body, BusModels.Designs[j].Body) >= 40, $"{BusModels.Designs[i].Name} and {BusModels.Designs[j].Name} share a paint");
        }
        Assert.Equal(12, Enumerable.Range(0, 12).Select(Paintwork).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void A_bus_has_light_glass_wheel_arches_and_lamps_at_both_ends(int index)
    {
        BusModels.Design design = BusModels.Designs[index];
        List<MeshRenderer> parts = Build(index);
        List<MeshRenderer> glass = [.. parts.Where(p => p.GameObject.Name.StartsWith(BusModels.GlassPart, StringComparison.Ordinal))];
        Assert.Contains(glass, g => g.GameObject.Name == BusModels.GlassPart + "Windscreen");
        Assert.Contains(glass, g => g.GameObject.Name == BusModels.GlassPart + "Rear");
        Assert.True(glass.Count(g => g.GameObject.Name == BusModels.GlassPart) >= (design.DoubleDeck ? 4 : 2));
        Assert.All(glass, g => Assert.True(Brightness(g.Color) > 110, $"{g.GameObject.Name} is too dark to read as glass"));
        Assert.True(parts.Count(p => p.GameObject.Name == "WheelArch") >= 2);
        Assert.Equal(2, parts.Count(p => p.GameObject.Name == BusModels.HeadlampPart));
        Assert.Equal(2, parts.Count(p => p.GameObject.Name == BusModels.TailLampPart));
        // Head lamps face forwards at the nose and tail lamps backwards at the tail.
        Assert.All(parts.Where(p => p.GameObject.Name == BusModels.HeadlampPart), p => Assert.True(p.Transform.Position.Z > design.Length / 2 - 0.4f));
        Assert.All(parts.Where(p => p.GameObject.Name == BusModels.TailLampPart), p => Assert.True(p.Transform.Position.Z < -design.Length / 2 + 0.4f));
        // Every part stays within the bus's footprint (a little for mirrors and hubs) and its size is that of a real bus.
        Assert.All(parts, p => Assert.True(MathF.Abs(p.Transform.Position.X) <= BusModels.Width / 2 + 0.3f, $"{p.GameObject.Name} at {p.Transform.Position}"));
        float top = parts.Where(p => p.Transform.LocalEulerAngles == default).Max(p => p.Transform.Position.Y + p.Transform.LocalScale.Y / 2);
        Assert.InRange(top, design.DoubleDeck ? 4.2f : 2.9f, design.DoubleDeck ? 4.8f : 3.5f);
    }

    private List<MeshRenderer> Build(int index) =>
        BusModels.Build(fixture.Scene.CreateObject("Stand").Transform, index, "Bus").GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>The colours painted on a bus's sides, in order: its livery as the eye takes it in.</summary>
    private string Paintwork(int index) => string.Join(",", Build(index).Where(p => p.GameObject.Name is "Body" or "Livery" or "Check" or "Swoosh" or "Roof").Select(p => p.Color.ToString()));

    private static double Distance(Color a, Color b) => Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    private static double Brightness(Color c) => 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
}
