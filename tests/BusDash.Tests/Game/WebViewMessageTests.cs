/*
 * Sends messages to the running game as the platform's web view would, and makes calls the other
 * way across the bridge. Menu launches the game with a FixedPlatform, which records the links
 * opened, and waits for the menu scene. Send then delivers an operation name with its argument to
 * a named object and runs a frame, after which the tests look at the game's log, the quit request,
 * the page flags and the opened links. A refused message must leave a line in the log and change
 * nothing else that is checked.
 */
using BusDash.Engine.Hosting;
using BusDash.Framework;
using BusDash.Tests.Support;

namespace BusDash.Tests.Game;

/// <summary>The platform side's messages come from outside the game: only marked operations hear them, and their arguments are checked.</summary>
public sealed class WebViewMessageTests : IDisposable
{
    private readonly GameRunner game = new();
    private readonly FixedPlatform platform = new();

    private HeadlessHost Menu()
    {
        MenuVisit.First(game);
        HeadlessHost host = game.Launch(platform, configHost: DeploymentSettings.NoHost);
        // The messages need their receiving object, so the scene must be active before a test
        // sends one; the extra step below gives it a frame to run.
        Assert.True(host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == "Menu", 9));
        host.Step();
        return host;
    }

    /// <summary>
    /// With no target given, the message goes to the object the bridge itself names as its
    /// receiver. A test passes a target to aim at another object.
    /// </summary>
    private void Send(HeadlessHost host, string operation, string argument, string? target = null)
    {
        game.Engine.Messages.Send(target ?? game.Engine.WebViews.MessageTarget, operation, argument);
        host.Step();
    }

    [Theory]
    [InlineData("com.busdash.taxirush", "https://play.google.com/store/apps/details?id=com.busdash.taxirush")]
    [InlineData("com.Studio_2.game9", "https://play.google.com/store/apps/details?id=com.Studio_2.game9")]
    [InlineData("", null)]
    [InlineData("taxirush", null)]
    [InlineData("com..taxirush", null)]
    [InlineData("9com.taxirush", null)]
    [InlineData("com.x&id=evil.app", null)]
    [InlineData("com.x#top", null)]
    [InlineData("com.x/../y", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("https://evil.example/app", null)]
    [InlineData("com.x\nid=y", null)]
    public void OpenLink_opens_the_store_page_of_a_package_identifier_and_nothing_else(string argument, string? opened)
    {
        // An identifier that passes has at least two parts joined by single dots, as in
        // com.Studio_2.game9, where capitals, digits and underscores are accepted. The rows
        // refused have an empty part, a part that starts with a digit, or characters such as &, #,
        // / or a line break that could change the address built from it.
        HeadlessHost host = Menu();
        Send(host, "OpenLink", argument);
        // The argument is logged as it came, for refused ones too.
        Assert.Contains("---------- OpenLink=" + argument, game.Log);
        // Compares the whole list, so a second link or an altered address fails as well.
        Assert.Equal(opened is null ? [] : [opened], platform.Opened);
        // The refusal must be logged exactly when nothing is opened; a refusal line for a good
        // identifier fails too.
        Assert.Equal(opened is null, game.Log.Contains($"OpenLink refused: '{argument}' is not a package identifier"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("whatever the page says")]
    public void ExitApp_quits_whatever_its_argument(string argument)
    {
        HeadlessHost host = Menu();
        Send(host, "ExitApp", argument);
        Assert.Contains("----------ExitApp---", game.Log);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void vendorhideWebView_clears_both_page_flags()
    {
        // Both flags are raised before the message, since a flag that was already down would pass
        // without being cleared.
        HeadlessHost host = Menu();
        WebViewController web = WebViewController.instance!;
        (web.showWebView, web.showExitView) = (true, true);
        Send(host, "vendorhideWebView", "");
        Assert.False(web.showWebView);
        Assert.False(web.showExitView);
    }

    /// <summary>Operations the platform has no business calling, a wrong object, and an argument longer than any the game takes.</summary>
    [Theory]
    [InlineData("BackPressedAction", "", null, "has no such operation")]
    [InlineData("ShowToastMsg", "hello", null, "has no such operation")]
    [InlineData("Quit", "", null, "has no such operation")]
    [InlineData("ExitApp", "", "MenuManager", "has no such operation")]
    [InlineData("ExitApp", "", "NoSuchObject", "no active object 'NoSuchObject'")]
    [InlineData("OpenLink", "long", null, "more than 2048")]
    public void A_message_that_reaches_no_marked_operation_is_dropped_and_logged(string operation, string argument, string? target, string reason)
    {
        HeadlessHost host = Menu();
        // Raised beforehand and checked at the end, so a dropped message that still reached the
        // hiding code would show.
        WebViewController.instance!.showExitView = true;
        // An attribute takes only constants, so the word long stands for an argument built here:
        // 12 + 2100 = 2112 characters, above the limit of 2048. It has the form of a package
        // identifier, so its length is the only reason to drop it.
        Send(host, operation, argument == "long" ? "com.busdash." + new string('a', 2100) : argument, target);
        // The line must name the operation and hold the row's reason, so a message dropped for
        // another reason fails.
        Assert.Contains(game.Log, l => l.StartsWith($"bridge message {operation} dropped", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.False(game.Engine.QuitRequested);
        Assert.Empty(platform.Opened);
        Assert.True(WebViewController.instance.showExitView);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("------- ShowToastMsg", StringComparison.Ordinal));
    }

    [Fact]
    public void A_toast_goes_through_the_bridge_to_the_toast_line_in_the_window()
    {
        HeadlessHost host = Menu();
        AdManager.instance!.ShowToast("Video not ready to display");
        host.Step();
        Assert.Equal("Video not ready to display", Toast.instance!.Current);
        // The log line shows that the text went over the bridge and was not set on the toast
        // directly.
        Assert.Contains("web-view bridge: ShowToastMessage(Video not ready to display)", game.Log);
        Assert.True(game.Engine.WebViews.ToastsPrepared);
    }

    [Theory]
    [InlineData("showExitView", 1)]
    [InlineData("hideWebView", 1)]
    [InlineData("openAnything", 0)]
    public void A_bridge_call_by_an_unknown_name_or_with_the_wrong_arguments_does_nothing(string method, int arguments)
    {
        HeadlessHost host = Menu();
        // Makes as many arguments as the row asks for. The bridge looks for a method by name and
        // argument count together, so a name it knows with the wrong count ends in the same log
        // line as an unknown name.
        game.Engine.WebViews.CallStatic(method, Enumerable.Repeat("x", arguments).ToArray());
        host.Step();
        Assert.Contains($"web-view bridge: no method {method} with {arguments} argument(s)", game.Log);
        // Neither the bridge nor the page object may have opened an exit page.
        Assert.Null(game.Engine.WebViews.CurrentExitPage);
        Assert.False(WebExitPage.instance!.IsOpen);
    }

    public void Dispose() => game.Dispose();
}
