/*
 * Steps a CameraBoom frame by frame and checks its reach, a fraction of the full boom from 0 to 1.
 * Each Follow call takes a SolidCast, whose first number is how far the way is clear and whose
 * second is where a solid around the inner end is left. The boom keeps reach and speed between
 * calls, so the order of the calls matters.
 */
using BusDash.Engine.Render;

namespace BusDash.Tests.Engine;

/// <summary>A camera's boom comes in at once to what stands in its way and goes back out on a spring that starts and ends at rest.</summary>
public sealed class CameraBoomTests
{
    private const float Frame = 1f / 60;

    [Fact]
    public void A_solid_in_the_way_brings_the_camera_in_at_once_and_a_clear_way_takes_it_out_within_a_second_without_overshooting()
    {
        var boom = new CameraBoom();
        Assert.Equal(1, boom.Follow(new SolidCast(1, 0), Frame));
        Assert.Equal(0.3f, boom.Follow(new SolidCast(0.3f, 0), Frame));

        var reaches = new List<float>();
        for (int i = 0; i < 60; i++)
            reaches.Add(boom.Follow(new SolidCast(1, 0), Frame));

        // The first step out is tiny but not zero, which shows that the spring sets off from rest.
        Assert.InRange(reaches[0] - 0.3f, 1e-4f, 0.01f);
        Assert.All(reaches.Zip(reaches.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"back in from {pair.First} to {pair.Second}"));
        Assert.All(reaches, r => Assert.True(r <= 1, $"past the end of the boom: {r}"));
        Assert.True(reaches[^1] > 0.98f, $"after a second the camera stood at {reaches[^1]}");
        Assert.True(reaches.Zip(reaches.Skip(1)).Max(p => p.Second - p.First) < 0.05f, "a jump on the way out");
    }

    [Fact]
    public void A_solid_met_on_the_way_out_stops_the_camera_there_with_no_speed_left()
    {
        var boom = new CameraBoom();
        boom.Follow(new SolidCast(0.2f, 0), Frame);
        for (int i = 0; i < 20; i++)
            boom.Follow(new SolidCast(1, 0), Frame);
        // After 20 of the roughly 60 frames needed, the boom is still under way, so it has a speed
        // to lose.
        float moving = boom.Reach;
        Assert.Equal(moving - 0.05f, boom.Follow(new SolidCast(moving - 0.05f, 0), Frame));
        // The way opens by 0.05 again, yet the reach stays put to two decimals; speed kept from
        // before the stop would carry it outward.
        Assert.Equal(moving - 0.05f, boom.Follow(new SolidCast(moving, 0), Frame), 2);
    }

    [Theory]
    [InlineData(1f, 0.4f, 0.4f)]
    [InlineData(0.3f, 0.4f, 0.3f)]
    public void A_camera_whose_inner_end_stands_in_a_solid_keeps_out_of_it_unless_that_takes_it_past_the_next(float clear, float leaves, float expected)
    {
        var boom = new CameraBoom();
        boom.Follow(new SolidCast(0.1f, 0), Frame);
        // From a reach of 0.1 the boom goes straight to 0.4, where the solid is left, without
        // springing. With the way clear only to 0.3, that nearer limit wins.
        Assert.Equal(expected, boom.Follow(new SolidCast(clear, leaves), Frame));
    }
}
