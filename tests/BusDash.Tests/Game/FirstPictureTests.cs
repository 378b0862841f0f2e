using BusDash.Engine.Core;
using BusDash.Engine.Hosting;
using BusDash.Kit;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>A window's start: its first picture is the first scene's backdrop and title, and the framework comes up behind it.</summary>
public sealed class FirstPictureTests
{
    [Fact]
    public void A_window_start_shows_the_backdrop_and_title_at_once_and_the_first_scene_with_its_pages_a_few_frames_later()
    {
        using var data = new TempDir();
        var options = new LaunchOptions { Headless = true, DataDir = data.Path, Seed = 1, ConfigHost = DeploymentSettings.NoHost, Services = DeploymentSettings.NoHost };
        using GameEngine engine = GameLauncher.Launch(new BusDashGame(), options, echoLog: false, new FixedPlatform(), buildScenesOverFrames: true);

        Assert.NotEqual(GameScenes.First, engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("Title"));
        Assert.NotNull(engine.Find("Backdrop"));
        Assert.Null(engine.Find("AdManagerObject"));

        // Ten frames are the most allowed. The loop ends early once the scene is active, and the
        // assertion after it fails if the limit ran out first.
        for (int frame = 0; frame < 10 && engine.Scenes.ActiveScene.Name != GameScenes.First; frame++)
        {
            engine.Input.BeginFrame();
            engine.Frame(HeadlessHost.FrameTime);
        }

        Assert.Equal(GameScenes.First, engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("AdManagerObject"));
        Assert.NotNull(engine.Find("GiftCanvas"));
    }
}
