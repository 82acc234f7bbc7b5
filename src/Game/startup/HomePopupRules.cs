namespace Tallyburst;

/// <summary>
/// When each home popup is due. Read when its turn in the queue comes, so a popup that changed the player data
/// (consent given, reward taken, day claimed) is not due again.
/// </summary>
public static class HomePopupRules
{
    /// <summary>The version note goes to players past this level; below it the reward is simply marked given.</summary>
    public const int VERSION_NOTE_AFTER_LEVEL = 14;
    public const int PASS_WELCOME_FROM_LEVEL = 26;
    public const int OFFERS_FROM_LEVEL = 20;
    public const int PIGGY_FROM_LEVEL = 5;

    private static UserProxy? User => GameFacade.Instance.UserProxy;
    private static int CurLevel => User?.CurLevel ?? 1;

    /// <summary>Puts every rule in <see cref="UIOrderedPopupHelper.DueRules"/> (again after a host restart).</summary>
    public static void Install()
    {
        var rules = UIOrderedPopupHelper.DueRules;
        rules[UIOrderedPopupHelper.GDPR] = ConsentDue;
        rules[UIOrderedPopupHelper.DAY_LOGIN] = () => DayLoginManager.Instance.CheckDayLogin();
        rules[UIOrderedPopupHelper.VERSION_NOTE] = VersionNoteDue;
        rules[UIOrderedPopupHelper.PASS_WELCOME] = () => CurLevel >= PASS_WELCOME_FROM_LEVEL && User is { HasShowPassWelcome: false };
        rules[UIOrderedPopupHelper.SUPER_SALE] = () => OfferDue(SuperSaleActivityProxy.Instance);
        rules[UIOrderedPopupHelper.PICK_ONE] = () => OfferDue(PickOneActivityProxy.Instance);
        rules[UIOrderedPopupHelper.PIGGY] = () =>
            CurLevel >= PIGGY_FROM_LEVEL && PiggyBankProxy.Instance is { } piggy && piggy.IsPurchasable() && piggy.NeedPopup();
    }

    public static bool ConsentDue() => User is { PopGDPR: false };

    /// <summary>Due above level 14 until the reward is taken; at 14 or below the reward is marked given instead.</summary>
    public static bool VersionNoteDue()
    {
        var user = User;
        if (user == null) return false;
        if (user.CurLevel <= VERSION_NOTE_AFTER_LEVEL)
        {
            if (!user.IsGetLevelChangeAward) user.IsGetLevelChangeAward = true;
            return false;
        }
        return !user.IsGetLevelChangeAward;
    }

    private static bool OfferDue(ITimedOffer? offer) =>
        CurLevel >= OFFERS_FROM_LEVEL && offer != null && offer.IsShowIcon() && offer.NeedPopup();
}
