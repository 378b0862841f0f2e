using BusDash.Engagement;
using BusDash.Engine.Hosting;
using BusDash.Framework;
using BusDash.Tests.Support;

namespace BusDash.Tests.Engagement;

/// <summary>
/// The engagement components offer themselves to the framework as they wake: those on kept objects
/// for the whole run, the welcome gift with the start scene and the social strip with the menu.
/// </summary>
public sealed class EngagementServicesTests : IDisposable
{
    private readonly GameRunner game = new();

    private T? Found<T>() where T : class => LoadedServices.Find<T>(game.Engine);

    private void AssertKeptServicesFound()
    {
        (object? Found, object? Component)[] kept =
        [
            (Found<IPlayServices>(), PlayServicesController.instance),
            (Found<IPushSetup>(), NotificationController.instance),
            (Found<IRatePopUp>(), RatePage.instance),
            (Found<ISharePopUp>(), SharePage.instance),
            (Found<IShareSheet>(), ShareSheetPage.instance),
        ];
        Assert.All(kept, pair =>
        {
            Assert.NotNull(pair.Found);
            Assert.Same(pair.Component, pair.Found);
        });
    }

    [Fact]
    public void The_framework_finds_the_kept_services_all_run_and_each_page_while_its_scene_is_loaded()
    {
        HeadlessHost host = game.Launch(configHost: DeploymentSettings.NoHost);
        host.RunFor(0.5);
        AssertKeptServicesFound();
        Assert.NotNull(Found<IWelcomeGift>());
        Assert.Same(WelcomeGiftPage.instance, Found<IWelcomeGift>());
        Assert.True(Found<IWelcomeGift>()!.IsShown);
        Assert.Null(Found<ISocialStrip>());

        // The strip wakes with the main menu, which a first visit puts behind the profile page.
        MenuVisit.Returning(game);
        AssertKeptServicesFound();
        Assert.Null(Found<IWelcomeGift>());
        Assert.NotNull(Found<ISocialStrip>());
        Assert.Same(SocialBtnsController.instance, Found<ISocialStrip>());
    }

    public void Dispose() => game.Dispose();
}
