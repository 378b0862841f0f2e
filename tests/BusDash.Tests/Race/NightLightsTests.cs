/*
 * Builds levels and vehicles straight into a test scene, without running a race, and checks which
 * renderers are emissive or glowing under a day, dusk or night sky. Level clears the level built
 * before, builds the requested one and returns its renderers; Named and LitShare then pick from
 * that list by object name. The vehicle test builds no level and gives the level number through
 * SceneHandover instead.
 */
using BusDash.Engine.Core;
using BusDash.Engine.Render;
using BusDash.Kit;
using BusDash.Race;
using BusDash.Race.Levels;
using BusDash.Race.Traffic;
using BusDash.State;
using BusDash.Tests.Support;

namespace BusDash.Tests.Race;

/// <summary>What switches on after dark: street lamps with their glows, lit windows, and the vehicles' lamps; by day none of it.</summary>
public sealed class NightLightsTests : IDisposable
{
    private readonly EngineFixture fixture = new();

    /// <summary>
    /// RunState is shared by the whole process, so values left by another test are cleared before
    /// each test here.
    /// </summary>
    public NightLightsTests() => RunState.Reset();

    public void Dispose() => fixture.Dispose();

    /// <summary>Levels 4, 14 and 15: a day park, a dusk and a night city (every sky and two districts).</summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(14, true)]
    [InlineData(15, true)]
    public void Street_lamps_glow_and_light_the_road_only_at_dusk_and_night_with_halos_at_night(int number, bool lit)
    {
        List<MeshRenderer> meshes = Level(number);
        List<MeshRenderer> lenses = Named(meshes, "Lamp");
        Assert.NotEmpty(lenses);
        Assert.All(lenses, lens => Assert.Equal(lit, lens.Emissive));
        // One pool of light belongs to each lamp after dark, and by day there must be none.
        Assert.Equal(lit ? lenses.Count : 0, Named(meshes, "LampPool").Count);
        // Level 14 is dusk, so its lamps have pools but no halos; of these three levels just 15,
        // the night city, has both.
        Assert.Equal(number == 15 ? lenses.Count : 0, Named(meshes, "LampHalo").Count);
        Assert.All(meshes.Where(m => m.Shape == MeshShape.Glow), glow => Assert.True(glow.IsStatic && glow.Color.A > 0));
        if (!lit)
            Assert.DoesNotContain(meshes, m => m.Emissive || m.Shape == MeshShape.Glow);
    }

    [Fact]
    public void More_windows_are_lit_at_night_than_at_dusk_and_none_by_day()
    {
        // Works by day (level 7), downtown at dusk (11) and at night (15).
        double[] shares = [.. new[] { 7, 11, 15 }.Select(n => LitShare(Level(n)))];
        Assert.Equal(0, shares[0]);
        // The upper bound depends on the night share: if 0.6 of the windows are lit at night, dusk
        // must lie between 0.15 and 0.5.
        Assert.InRange(shares[1], 0.15, shares[2] - 0.1);
        Assert.InRange(shares[2], 0.4, 0.8);
    }

    [Fact]
    public void Every_building_part_is_still_so_the_street_bakes_into_few_chunks()
    {
        List<MeshRenderer> meshes = Level(15);
        GameObject scenery = fixture.Engine.Find("Scenery")!;
        // Inactive parts are included, so a hidden part that is not static fails as well.
        Assert.All(scenery.GetComponentsInChildren<MeshRenderer>(includeInactive: true), m => Assert.True(m.IsStatic, m.GameObject.Name));
        // The check above would pass without these parts, so their presence is asserted
        // separately.
        foreach (string part in new[] { "WindowRow", "ShopWindow", "Awning", "ShopSign", "Parapet" })
            Assert.NotEmpty(Named(meshes, part));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Buses_and_cars_switch_their_lamps_on_after_dark(int level, bool lit)
    {
        // No level is built in this test, so this number is what tells the vehicles whether it is
        // dark.
        SceneHandover.CurrentLevel = level;
        GameObject bus = fixture.Engine.Instantiate(BusFactory.Build(fixture.Scene, 3, "Bus", "Player", default, 0));
        Transform[] cars = TrafficCars.BuildAll(fixture.Scene);
        GameObject car = fixture.Engine.Instantiate(cars[0].GameObject);
        car.SetActive(true);
        fixture.Frames(2);
        // The car's lights sit on its first child and not on its root, unlike those of the bus.
        foreach (GameObject vehicle in new[] { bus, car.Transform.Children[0].GameObject })
        {
            VehicleLights lights = vehicle.GetComponent<VehicleLights>()!;
            Assert.Equal(lit, lights.On);
            Assert.NotEmpty(lights.Headlamps);
            Assert.All(lights.Headlamps, lamp => Assert.Equal(lit, lamp.Emissive));
            Assert.All(lights.Beams, beam => Assert.Equal(lit, beam.ActiveSelf));
        }
        Assert.All(bus.GetComponent<VehicleLights>()!.TailLamps, lamp => Assert.Equal(lit, lamp.Emissive));
        BrakeLight brake = car.GetComponentsInChildren<BrakeLight>()[0];
        Assert.Equal(lit, brake.GameObject.GetComponent<MeshRenderer>()!.Emissive);
        // Braking shows the same colour by day and by night. Releasing returns to the tail colour
        // after dark and to the unlit one by day, and both changes must show at once, as no frame
        // runs in between.
        brake.On = true;
        Assert.Equal((BrakeLight.Lit, true), (brake.GameObject.GetComponent<MeshRenderer>()!.Color, brake.GameObject.GetComponent<MeshRenderer>()!.Emissive));
        brake.On = false;
        Assert.Equal(lit ? BrakeLight.Tail : BrakeLight.Unlit, brake.GameObject.GetComponent<MeshRenderer>()!.Color);
    }

    private List<MeshRenderer> Level(int number)
    {
        // ToList copies the matches first, so that destroying roots doesn't disturb the
        // enumeration.
        foreach (GameObject old in fixture.Scene.Roots.Where(r => r.Name.StartsWith("Level", StringComparison.Ordinal)).ToList())
            fixture.Engine.Destroy(old);
        fixture.Frames(1);
        return LevelBuilder.Build(fixture.Scene, LevelLoader.Load(number)).GetComponentsInChildren<MeshRenderer>(includeInactive: true);
    }

    private static List<MeshRenderer> Named(List<MeshRenderer> meshes, string name) => [.. meshes.Where(m => m.GameObject.Name == name)];

    private static double LitShare(List<MeshRenderer> meshes)
    {
        // Shop windows have a name of their own and stay out of the share.
        List<MeshRenderer> windows = [.. meshes.Where(m => m.GameObject.Name is "WindowRow" or "Window" or "HighWindows")];
        // Without a window the division below would give NaN, so an empty list fails here with a
        // clearer cause.
        Assert.NotEmpty(windows);
        return windows.Count(w => w.Emissive) / (double)windows.Count;
    }
}
