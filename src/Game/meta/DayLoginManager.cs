namespace Tallyburst;

/// <summary>The seven-day login calendar's check for the home screen.</summary>
public sealed class DayLoginManager : Singleton<DayLoginManager>
{
    private DayLoginManager() { }

    /// <summary>A new local day began since the last claim: always false, as the game has no calendar window to claim in.</summary>
    public bool CheckDayLogin() => false;
}
