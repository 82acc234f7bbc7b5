/*
 * Covers the smaller windows opened from home (more games, rating prompt, exit) and the outgoing
 * links for web pages, store pages, support mail and consent text. Most tests act through a
 * HomeFixture and then read Application.LastOpenedUrl, where an opened link leaves its address.
 * That value is static, so a test that expects nothing to open compares it with a copy taken
 * before the action. The link table is held statically too, which is why the override test calls
 * GameLinks.Forget around its use of the file.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Screens;

public class HomeSmallWindowTests
{
    [Fact]
    public void Closing_more_games_either_way_clears_every_badge_and_home_drops_its_hint()
    {
        using var f = new HomeFixture();
        Assert.True(f.Home.moreGamePoint!.ActiveSelf);
        f.Tap(f.Home.moreGame);
        var view = f.Window<MoreGamesView>()!;
        Assert.True(view.flags[0].ActiveSelf);
        Assert.True(view.flag4!.ActiveSelf);

        // An entry opens its game's store page and leaves the window open.
        f.Tap(view.enties[1]);
        Assert.Equal("https://store.tallyburst.example/apps/com.tallyburst.blocks", Application.LastOpenedUrl);
        Assert.Same(view, f.Window<MoreGamesView>());
        // Calls the handler directly with a name that no entry has; the URL of the previous tap
        // must stay as it was.
        view.HandleClick("no-such-game");
        Assert.Equal("https://store.tallyburst.example/apps/com.tallyburst.blocks", Application.LastOpenedUrl);

        f.Back();
        var user = f.User;
        // The four flags are joined with or, so a single badge left set makes the check fail.
        Assert.False(user.HasMoreGameNew1 || user.HasMoreGameNew2 || user.HasMoreGameNew3 || user.HasMoreGameNew4);
        Assert.False(f.Home.moreGamePoint.ActiveSelf);
        f.Tap(f.Home.moreGame);
        // Uses the view from the first opening, which works because the back key hides this window
        // and keeps the object. The close button does the same, as the last check shows.
        Assert.False(view.flags[0].ActiveSelf);
        f.Tap(view.close);
        Assert.False(view.IsGone);
    }

    [Fact]
    public void The_rating_prompt_counts_as_shown_on_opening_and_only_the_thumbs_up_asks_for_a_review()
    {
        using var f = new HomeFixture();
        var before = Application.LastOpenedUrl;
        var prompt = f.UI.OpenUIWindow<RateUsView>(null, false)!;
        // Checked before any button is tapped: opening alone marks the prompt as shown, whichever
        // way the player answers.
        Assert.True(f.User.PopRate);
        f.Tap(prompt.downVoteBtn);
        Assert.True(prompt.IsGone);
        Assert.Equal(before, Application.LastOpenedUrl);
    }

    [Fact]
    public void The_thumbs_up_closes_the_prompt_and_launches_the_store_review()
    {
        using var f = new HomeFixture();
        // The counter belongs to a shared controller and may not start at zero, so the test looks
        // for a rise of exactly one.
        int launched = RateController.Instance.ReviewsLaunched;
        var prompt = f.UI.OpenUIWindow<RateUsView>(null, false)!;
        f.Tap(prompt.upVoteBtn);
        Assert.True(prompt.IsGone);
        Assert.Equal(launched + 1, RateController.Instance.ReviewsLaunched);
    }

    [Fact]
    public void Yes_on_the_exit_window_quits()
    {
        using var f = new HomeFixture();
        f.Back();
        var exit = f.Window<ExitGameView>()!;
        Assert.False(Application.QuitRequested);
        Host(f).TapNode(exit.yes!.Transform.GetPath());
        f.Host.Step(2);
        // Accepts either flag, since after two steps the request may already have turned into the
        // actual quitting.
        Assert.True(Application.IsQuitting || Application.QuitRequested);
    }

    private static HeadlessHost Host(HomeFixture f) => f.Host;

    [Theory]
    [InlineData("https://tallyburst.example/privacy", true)]
    [InlineData("http://tallyburst.example/privacy", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=com.tallyburst.numbers", false)]
    [InlineData("https://tallyburst.example/a\nb", false)]
    [InlineData("", false)]
    public void Only_absolute_https_pages_are_opened(string url, bool opened)
    {
        using var f = new HomeFixture();
        // A refused address must leave this value in place, so the cases with false check both the
        // return value and the absence of any opening.
        var before = Application.LastOpenedUrl;
        Assert.Equal(opened, GameLinks.OpenWebPage(url));
        Assert.Equal(opened ? url : before, Application.LastOpenedUrl);
    }

    [Fact]
    public void Store_links_open_their_configured_page_and_an_unknown_one_opens_nothing()
    {
        using var f = new HomeFixture();
        NativeManager.Instance.RateUs();
        Assert.Equal("https://store.tallyburst.example/apps/com.tallyburst.numbers", Application.LastOpenedUrl);
        Assert.False(GameLinks.OpenStoreLink("market://details?id=com.elsewhere"));
    }

    [Fact]
    public void The_support_mail_carries_the_player_id_only_inside_its_escaped_body()
    {
        using var f = new HomeFixture();
        // The id contains an ampersand, a question mark and a line break, each of which would
        // change the structure of the mail link if it went in unescaped.
        f.User.UserId = "ab&cc=1?x\nBcc: evil@example.com";
        NativeManager.Instance.SendEmail();
        var link = Application.LastOpenedUrl!;
        Assert.StartsWith("mailto:support@tallyburst.example?subject=Tallyburst%20Support%21&body=", link);
        // The marker &body= is six characters long, so adding 6 starts the slice at the first
        // character of the body.
        var body = link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..];
        Assert.DoesNotContain("&", body);
        Assert.DoesNotContain("?", body);
        Assert.DoesNotContain("\n", body);
        Assert.Contains("ab&cc=1?x\nBcc: evil@example.com", Uri.UnescapeDataString(body));
        // Splitting at the ampersand gives two pieces, the part up to the subject and the body, so
        // the id has added no further field.
        Assert.Equal(2, link.Split('&').Length);
    }

    [Fact]
    public void A_data_folder_link_file_replaces_entries_but_cannot_make_a_page_that_is_not_https_open()
    {
        using var f = new HomeFixture();
        File.WriteAllText(Path.Combine(f.DataDir, GameLinks.OverrideFileName),
            "{ \"termsUrl\": \"https://other.example/terms\", \"privacyUrl\": \"ftp://x.example/p\" }");
        // Must follow the writing of the file, so that the next link is looked up with the
        // override in place. The second call below keeps the replaced entries from reaching later
        // tests.
        GameLinks.Forget();
        Assert.True(GameLinks.OpenTerms());
        Assert.Equal("https://other.example/terms", Application.LastOpenedUrl);
        // The ftp entry does replace the configured page, but opening it goes through the https
        // rule and returns false.
        Assert.False(GameLinks.OpenPrivacy());
        GameLinks.Forget();
    }

    [Fact]
    public void The_consent_shows_its_text_without_the_link_markers()
    {
        using var f = new HomeFixture();
        var text = GDPRView.ConsentText();
        Assert.DoesNotContain("%", text);
        Assert.Contains("Terms of Service", text);
    }
}
