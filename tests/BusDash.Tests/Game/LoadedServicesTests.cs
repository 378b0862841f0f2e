/*
 * Registers a service in the active scene, in the kept scene, in both or in neither, and checks
 * which registration LoadedServices.Find returns.
 */
using BusDash.Engine.Core;
using BusDash.Framework;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>Where the framework looks for what the layers above it offer: the active scene first, then the kept one.</summary>
public sealed class LoadedServicesTests : IDisposable
{
    private readonly EngineFixture f = new();

    /// <summary>
    /// Carries the name of its scene, which tells the two registrations apart.
    /// </summary>
    private sealed class Strip(string owner) : ISocialStrip
    {
        public string Owner { get; } = owner;

        public void Open()
        {
        }

        public void Close()
        {
        }
    }

    [Theory]
    [InlineData(true, true, "active")]
    [InlineData(true, false, "active")]
    [InlineData(false, true, "kept")]
    [InlineData(false, false, null)]
    public void The_active_scene_answers_before_the_kept_one(bool activeOffers, bool keptOffers, string? found)
    {
        Scene kept = f.Engine.Scenes.KeptScene;
        // Were both the same scene, the order of the search could not be seen.
        Assert.NotSame(kept, f.Scene);
        if (activeOffers)
            f.Scene.Services.Register<ISocialStrip>(new Strip("active"));
        if (keptOffers)
            kept.Services.Register<ISocialStrip>(new Strip("kept"));

        Assert.Equal(found, (LoadedServices.Find<ISocialStrip>(f.Engine) as Strip)?.Owner);
        // A service nobody registered gives null, even while others are on offer.
        Assert.Null(LoadedServices.Find<IRatePopUp>(f.Engine));
    }

    public void Dispose() => f.Dispose();
}
