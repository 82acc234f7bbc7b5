namespace Tallyburst;

/// <summary>The seven-day login calendar. Its window and claims come with the calendar.</summary>
public sealed class DayLoginManager : Singleton<DayLoginManager>
{
    private DayLoginManager() { }

    /// <summary>A new local day began since the last claim; false until the calendar's window lands.</summary>
    public bool CheckDayLogin() => false;
}
