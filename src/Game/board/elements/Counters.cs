namespace Tallyburst;

/// <summary>
/// Shells, calendars and grass curtains: elements whose own clears count. Shells and calendars take a new number after
/// each clear; a calendar lights a lamp and is collected at its last; a curtain rolls down before it flies.
/// </summary>
public partial class ElementReactions
{
    /// <summary>The shell's closing: the number changes while the shell is shut.</summary>
    public const float SHELL_CLOSE_TIME = 0.4f;
    /// <summary>A calendar lamp fades in this long; the last one then sends the calendar to the bar.</summary>
    public const float CALENDAR_LAMP_FADE = 0.5f;
    public const float GRASS_CURTAIN_ROLL_TIME = 0.5f;

    private static readonly int[] s_NewNumbers = [1, 2, 3, 4, 5, 5, 6, 7, 8, 9];

    /// <summary>A number other than <paramref name="oldValue"/>, 5 twice as likely as any other while the old one is not 5.</summary>
    public static int GetNewShellNum(int oldValue)
    {
        var list = new List<int>(s_NewNumbers);
        list.Remove(oldValue);
        if (oldValue == 5) list.Remove(5);
        return list.GetRandom();
    }

    /// <summary>The shell closes; the end of its closing gives the new number (with no shell on screen, after
    /// <see cref="SHELL_CLOSE_TIME"/>).</summary>
    public void ShellClosed(NumGrid cell)
    {
        if (cell.View?.PlayShellClose(cell) == true) return;
        After(SHELL_CLOSE_TIME, () =>
        {
            RefreshShellNum(cell);
            if (cell.MainType == TargetType.Shell) cell.View?.ShowValue(cell.Value);
        });
    }

    /// <summary>The closed shell's cell takes a new number, not yet drawn: the shell draws it as it opens. The pairs are recounted.</summary>
    public void RefreshShellNum(NumGrid cell)
    {
        if (cell.MainType != TargetType.Shell) return;
        cell.SetRawValue(GetNewShellNum(cell.Value));
        Game.SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
    }

    public void RefreshCalendarNum(NumGrid cell) => RenewNumber(cell);

    private static void RenewNumber(NumGrid cell)
    {
        cell.Value = GetNewShellNum(cell.Value);
        Game.SendNotification(NotiName.UPDATE_CLEARABLE_PAIRS);
    }

    /// <summary>
    /// The lamp of the calendar's new count lights (lamp 0 at 2 left, 1 at 1, 2 at 0). At 0 the target counts at once;
    /// when the lamp has faded in the calendar flies to the bar and its cell is a plain cleared cell.
    /// </summary>
    public void CalendarCounted(NumGrid cell)
    {
        if (cell.MainType != TargetType.Calendar) return;
        int left = cell.Placement.extra;
        if (left >= 3) { cell.RefreshPlacementView(); return; }
        if (left <= 0) Game.UpdateCalendarTarget();
        cell.View?.PlayElementEffect(cell, ElementEffect.CalendarLamp);
        Sound(Res.SND_LITTED);
        if (left > 0) return;
        After(CALENDAR_LAMP_FADE, () =>
        {
            if (cell.MainType != TargetType.Calendar) return;
            FlyToTarget(cell, TargetType.Calendar);
            cell.ResetClearStateAndPlacement();
            cell.View?.SetClearSprite(cell.Value, false);
            cell.RefreshPlacementView();
        });
    }
}
