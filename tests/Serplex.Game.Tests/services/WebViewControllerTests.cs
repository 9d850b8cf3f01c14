/*
 * Checks that the web view controller and the activity it drives agree on whether the exit view is
 * open, whichever side changes it, and that links coming from the activity are filtered. The tests
 * press the activity's buttons directly, without overlays or pointer.
 */
using Serplex.Engine.Platform;
using Serplex.Game;
using static Serplex.Game.Tests.Services.ServicesHost;

namespace Serplex.Game.Tests.Services;

public class WebViewControllerTests
{
    [Fact]
    public void The_back_key_opens_and_hides_the_exit_view_and_follows_the_activity_closing_it_itself()
    {
        using var host = Start();
        var web = WebViewController.instance!;
        var activity = (WebViewActivity)host.World.Platform.WebView;
        Assert.True(activity.ToastTarget);
        var seen = new List<WebViewKind>();
        // Calls take turns opening and hiding, so three of them give exit, none, exit and leave
        // the view open for the next step.
        for (int i = 0; i < 3; i++)
        {
            web.BackPressedAction();
            seen.Add(activity.Showing);
        }
        Assert.Equal([WebViewKind.Exit, WebViewKind.None, WebViewKind.Exit], seen);

        // Here the activity closes the view, not the controller. Its flag must follow, or the next
        // back press would hide a view that is already gone.
        activity.PressClose();
        Assert.False(web.showExitView);
        web.BackPressedAction();
        Assert.Equal(WebViewKind.Exit, activity.Showing);

        activity.PressExit();
        Assert.True(host.World.App.QuitRequested);
    }

    /// <summary>
    /// A valid package becomes a page on the default server. Text with spaces and other signs is no
    /// package name, so a null expectation stands for no address opened.
    /// </summary>
    [Theory]
    [InlineData("com.serplex.arena", SerplexSettings.DefaultServer + "/games/com.serplex.arena")]
    [InlineData("x; rm -rf /", null)]
    public void Open_link_from_the_activity_opens_only_a_store_page_of_a_valid_package(string package, string? opened)
    {
        using var host = Start();
        WebViewController.instance!.ShowMoreGames();
        ((WebViewActivity)host.World.Platform.WebView).PressGame(package);
        Assert.Equal(opened == null ? [] : [opened], host.OpenedUrls);
    }
}
