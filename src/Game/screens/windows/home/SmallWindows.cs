/*
 * Holds small popups for consent, the level-change reward, the rating prompt, quitting, other
 * games and the legal links, each paired with a mediator that binds its buttons on registration.
 * What must outlast a popup, such as consent given, reward taken, prompt shown or badges seen, is
 * written to UserProxy, and with no user those writes are skipped while the window still closes.
 * Most popups are destroyed on closing; the other-games window is only hidden, so its link table
 * is filled at init and its badges are read again at every opening.
 */
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The consent window: the terms and the privacy policy, accepted once.</summary>
public sealed class GDPRView : UIWindowBase
{
    public UIText? content;
    public Button? accept;
    public Button? terms;
    public Button? privacy;

    public override void OnOpen()
    {
        base.OnOpen();
        // The links are separate buttons, so the text is shown plain, with its four link markers
        // removed.
        if (content != null) content.Text = ConsentText();
    }

    /// <summary>The consent text without its link markers.</summary>
    public static string ConsentText() =>
        I18N.T("UI_TERMS_DES").Replace("%ts%", "", StringComparison.Ordinal).Replace("%te%", "", StringComparison.Ordinal).Replace("%ps%", "", StringComparison.Ordinal).Replace("%pe%", "", StringComparison.Ordinal);
}

public sealed class GDPRViewMediator : Mediator
{
    public const string NAME = "GDPRViewMediator";

    public GDPRViewMediator(GDPRView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (GDPRView)ViewComponent!;
        // The only button here that closes the window; the two link buttons leave it open, so
        // reading the terms does not count as accepting them.
        view.OnTap(view.accept, static v =>
        {
            // Both flags change together, and only on acceptance. With no user the window closes
            // with nothing recorded.
            if (GameFacade.Instance.UserProxy is { } user)
            {
                user.FirstEnterGame = false;
                user.PopGDPR = true;
            }
            v.CloseAndDestroy();
        });
        view.OnTap(view.privacy, static _ => GameLinks.OpenPrivacy());
        view.OnTap(view.terms, static _ => GameLinks.OpenTerms());
    }
}

/// <summary>Tells players past the early levels that the levels changed, with a one-time reward.</summary>
public sealed class VersionNoteView : UIWindowBase
{
    public Button? getRewardBtn;

    public const string REWARD_POS = "version_note_reward";

    /// <summary>Three hammers and 100 coins, not doubled.</summary>
    public static RewardDataWrapper Reward()
    {
        // Builds a new list on each call, so no two rewards share one.
        return new RewardDataWrapper(new List<(ItemType, int)> { (ItemType.Hammer, 3), (ItemType.Coin, 100) }, false);
    }
}

public sealed class VersionNoteViewMediator : Mediator
{
    public const string NAME = "VersionNoteViewMediator";

    public VersionNoteViewMediator(VersionNoteView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (VersionNoteView)ViewComponent!;
        view.OnTap(view.getRewardBtn, static v =>
        {
            // Read at the tap, not at registration, so the check below sees the present flag.
            var user = GameFacade.Instance.UserProxy;
            // One reward per player, however fast the button is tapped.
            if (user is { IsGetLevelChangeAward: false })
            {
                // The flag is set only after the reward window has been asked for, so an exception
                // here leaves the reward unclaimed. With no user the pattern does not match, and
                // the popup just closes.
                DataWindows.OpenReward(VersionNoteView.Reward(), VersionNoteView.REWARD_POS);
                user.IsGetLevelChangeAward = true;
            }
            // Runs whether or not a reward was given, so a repeated tap still closes the popup.
            v.CloseAndDestroy();
        });
    }
}

/// <summary>Asks once, early on, whether the player likes the game; a thumbs-up leads to the store's review.</summary>
public sealed class RateUsView : UIWindowBase
{
    public Button? closeBtn;
    public Button? downVoteBtn;
    public Button? upVoteBtn;

    public override void OnOpen()
    {
        base.OnOpen();
        GameLogManager.Instance.SendPopupLog("ShowRate");
        // Counted as shown from here, even when the game is closed with the prompt open.
        if (GameFacade.Instance.UserProxy is { } user) user.PopRate = true;
    }
}

public sealed class RateUsViewMediator : Mediator
{
    public const string NAME = "RateUsViewMediator";

    public RateUsViewMediator(RateUsView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (RateUsView)ViewComponent!;
        view.OnTap(view.closeBtn, static v => v.CloseAndDestroy());
        // A thumbs-down does the same as closing: nothing is sent or stored.
        view.OnTap(view.downVoteBtn, static v => v.CloseAndDestroy());
        view.OnTap(view.upVoteBtn, static v =>
        {
            // Started through CommonUtils and not on this window, because the next line closes and
            // destroys the window while the review request may still be running.
            CommonUtils.StartCoroutine(RateController.Instance.GetReviewInfo());
            v.CloseAndDestroy();
        });
    }
}

/// <summary>The quit confirmation; the back key cannot dismiss it.</summary>
public sealed class ExitGameView : UIWindowBase
{
    public Button? yes;
    public Button? no;
    public Button? close;

    /// <summary>
    /// Left empty on purpose, with no call to the base; the window is left only through its
    /// buttons.
    /// </summary>
    public override void OnBackPressed() { }
}

public sealed class ExitGameViewMediator : Mediator
{
    public const string NAME = "ExitGameViewMediator";

    public ExitGameViewMediator(ExitGameView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (ExitGameView)ViewComponent!;
        // The quit handling saves the player's state.
        view.OnTap(view.yes, static _ => Application.Quit());
        // Both ways of declining destroy the popup and leave the game as it was.
        view.OnTap(view.no, static v => v.CloseAndDestroy());
        view.OnTap(view.close, static v => v.CloseAndDestroy());
    }
}

/// <summary>Our other games: each entry opens its store page; closing clears the "new" badges.</summary>
public sealed class MoreGamesView : UIWindowBase
{
    public List<Button> enties = new();
    /// <summary>
    /// All of these badges follow the first "new" flag; the three single fields below have a flag
    /// each.
    /// </summary>
    public List<GameObject> flags = new();
    public GameObject? flag2;
    public GameObject? flag3;
    public GameObject? flag4;
    public Button? close;

    /// <summary>Game key → store link, from the link settings.</summary>
    public Dictionary<string, string> mUrlDict = new();

    public override void OnInit()
    {
        base.OnInit();
        // Written through the indexer, so a repeated key replaces the earlier link instead of
        // throwing.
        foreach (var (key, link) in GameLinks.Current.moreGames) mUrlDict[key] = link;
        foreach (var entry in enties)
        {
            // The object's name is the game key and must match a key of the link settings exactly,
            // including case. Renaming an entry in the layout breaks its link.
            var key = entry.GameObject.Name;
            // The lambda captures key, which is new in each pass of the loop, so each entry keeps
            // its own game.
            this.OnTap(entry, v => v.HandleClick(key));
        }
    }

    public void HandleClick(string gameKey)
    {
        // An entry with no link does nothing, and the click is not logged either.
        if (!mUrlDict.TryGetValue(gameKey, out var link)) return;
        GameLogManager.Instance.SendClickMoreGame(gameKey);
        GameLinks.OpenStoreLink(link);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        var user = GameFacade.Instance.UserProxy;
        // With no user the badges are all hidden.
        foreach (var f in flags) f.SetActive(user?.HasMoreGameNew1 ?? false);
        flag2?.SetActive(user?.HasMoreGameNew2 ?? false);
        flag3?.SetActive(user?.HasMoreGameNew3 ?? false);
        flag4?.SetActive(user?.HasMoreGameNew4 ?? false);
    }

    public override void OnClose()
    {
        base.OnClose();
        // Closing counts as having seen every game, tapped or not. The badge objects themselves
        // change only at the next opening.
        if (GameFacade.Instance.UserProxy is { } user)
        {
            user.HasMoreGameNew1 = false;
            user.HasMoreGameNew2 = false;
            user.HasMoreGameNew3 = false;
            user.HasMoreGameNew4 = false;
        }
        // Sent after the flags are cleared, so a listener that reads them gets the new values.
        SendNotification(NotiName.UPDATE_MORE_GAME_TIPS);
    }
}

public sealed class MoreGamesViewMediator : Mediator
{
    public const string NAME = "MoreGamesViewMediator";

    public MoreGamesViewMediator(MoreGamesView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (MoreGamesView)ViewComponent!;
        // Hides the window and keeps its entries bound for the next opening.
        view.OnTap(view.close, static v => v.CloseAnimated());
    }
}

/// <summary>The privacy and terms links on their own; nothing in the game opens it today.</summary>
public sealed class MoreSettingView : UIWindowBase
{
    public Button? terms;
    public Button? privacy;
    public Button? close;
}

public sealed class MoreSettingViewMediator : Mediator
{
    public const string NAME = "MoreSettingViewMediator";

    public MoreSettingViewMediator(MoreSettingView view) : base(NAME, view) { }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = (MoreSettingView)ViewComponent!;
        // The link buttons leave the window open; only the close button destroys it.
        view.OnTap(view.privacy, static _ => GameLinks.OpenPrivacy());
        view.OnTap(view.terms, static _ => GameLinks.OpenTerms());
        view.OnTap(view.close, static v => v.CloseAndDestroy());
    }
}
