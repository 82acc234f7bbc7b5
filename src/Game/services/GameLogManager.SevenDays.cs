/*
 * Reports how far a player gets in the first week after registration, as one event for each
 * threshold reached. Each public method takes a current total and looks it up in its own table,
 * after InFirstWeek has confirmed that the player is still in the window. Start, failure and step
 * totals match a threshold exactly and leave no record; level and play-time events are recorded on
 * the user so that each is sent once. Sending goes through the Analytics and Attribution helpers
 * shared by the whole class.
 */
namespace Tallyburst;

// Early-engagement milestones of a player's first seven days.
public sealed partial class GameLogManager
{
    /// <summary>
    /// At is an exact value to hit, or a lower bound in the play-time table. Name is both the event
    /// name and the key for its attribution token, and Attribution says whether the second copy is
    /// sent.
    /// </summary>
    private readonly record struct Threshold(int At, string Name, bool Attribution);

    /// <summary>
    /// Matched by equality, so the order of rows does not matter here, but the caller has to report
    /// each new total: going from 29 straight to 31 would pass 30 without an event.
    /// </summary>
    private static readonly Threshold[] START_TIMES =
    {
        new(30, "cpe_7d_starttimes_30_20p_v1", true), new(37, "cpe_7d_starttimes_37_15p_v1", true),
        new(40, "cpe_7d_starttimes_40_40p", false), new(45, "cpe_7d_starttimes_45_35p", false),
        new(52, "cpe_7d_starttimes_52_10p_v1", true), new(55, "cpe_7d_starttimes_55_30p", false),
        new(72, "cpe_7d_starttimes_72_25p", false), new(90, "cpe_7d_starttimes_90_5p_v1", true),
        new(110, "cpe_7d_starttimes_110_15p", true), new(130, "cpe_7d_starttimes_130_10p", true),
        new(240, "cpe_7d_starttimes_240_5p", true),
    };

    private static readonly Threshold[] FAIL_TIMES =
    {
        new(6, "cpe_7d_failtimes_6_40p", false), new(8, "cpe_7d_failtimes_8_35p", false),
        new(10, "cpe_7d_failtimes_10_30p", false), new(13, "cpe_7d_failtimes_13_25p", false),
        new(18, "cpe_7d_failtimes_18_20p", true), new(25, "cpe_7d_failtimes_25_15p", true),
        new(35, "cpe_7d_failtimes_35_10p", true), new(70, "cpe_7d_failtimes_70_5p", true),
    };

    private static readonly Threshold[] REAL_FAIL =
    {
        new(4, "cpe_7d_realfail_4_40p", false), new(5, "cpe_7d_realfail_5_35p", false),
        new(7, "cpe_7d_realfail_7_30p", false), new(9, "cpe_7d_realfail_9_25p", false),
        new(12, "cpe_7d_realfail_12_20p", true), new(16, "cpe_7d_realfail_16_15p", true),
        new(20, "cpe_7d_realfail_20_10p", true), new(45, "cpe_7d_realfail_45_5p", true),
    };

    /// <summary>
    /// Steps are matched exactly as well, so these rows are reached only if the total is reported
    /// at that very number, such as 900.
    /// </summary>
    private static readonly Threshold[] TOTAL_STEPS =
    {
        new(900, "cpe_7d_totalstep_900_40p", false), new(1000, "cpe_7d_totalstep_1000_20p_v1", true),
        new(1150, "cpe_7d_totalstep_1150_35p", false), new(1400, "cpe_7d_totalstep_1400_15p_v1", true),
        new(1500, "cpe_7d_totalstep_1500_30p", false), new(2100, "cpe_7d_totalstep_2100_25p", false),
        new(2200, "cpe_7d_totalstep_2200_10p_v1", true), new(3000, "cpe_7d_totalstep_3000_20p", true),
        new(4300, "cpe_7d_totalstep_4300_15p", true), new(4500, "cpe_7d_totalstep_4500_5p_v1", true),
        new(6200, "cpe_7d_totalstep_6200_10p", true), new(12000, "cpe_7d_totalstep_12000_5p", true),
    };

    private static readonly Threshold[] MAX_LEVEL =
    {
        new(8, "cpe_7d_maxlevel_8_40p", false), new(10, "cpe_7d_maxlevel_10_35p", false),
        new(12, "cpe_7d_maxlevel_12_30p", false), new(15, "cpe_7d_maxlevel_15_25p", false),
        new(18, "cpe_7d_maxlevel_18_20p", true), new(21, "cpe_7d_maxlevel_21_15p", true),
        new(26, "cpe_7d_maxlevel_26_10p", true), new(40, "cpe_7d_maxlevel_40_5p", true),
        new(55, "cpe_7d_maxlevel_55_5p_v1", true),
    };

    /// <summary>Play-time bands, highest first (a band's lower bound in seconds).</summary>
    private static readonly Threshold[] SPEND_TIME =
    {
        new(25000, "cpe_7d_spendtime_25000_5p", true), new(14000, "cpe_7d_spendtime_14000_10p", true),
        new(9500, "cpe_7d_spendtime_9500_15p", true), new(6800, "cpe_7d_spendtime_6800_20p", true),
        new(5000, "cpe_7d_spendtime_5000_25p", false), new(3700, "cpe_7d_spendtime_3700_30p", false),
        new(2900, "cpe_7d_spendtime_2900_35p", false), new(2300, "cpe_7d_spendtime_2300_40p", false),
    };

    /// <summary>Inside the first seven days after registration (exactly seven still counts); never for an unstamped player.</summary>
    private static bool InFirstWeek(UserProxy user)
    {
        // A zero stamp would otherwise be measured from time zero. A stamp later than the present
        // clock gives a negative age, which counts as inside the week.
        if (user.RegTimeStamp == 0) return false;
        return TimeTool.GetCurTimeStamp() - user.RegTimeStamp <= 7 * TimeTool.SEC_PER_DAY;
    }

    private void SendThreshold(Threshold t)
    {
        Analytics(t.Name);
        // The name's single token fills the first place of the triple, which is the one
        // Attribution tests; if it is empty, only the analytics event goes out.
        if (t.Attribution) Attribution(new AttributionTokens.Triple(AttributionTokens.Single(t.Name), "", ""));
    }

    private void SendExact(Threshold[] table, int value)
    {
        // No user or a finished week ends the call before the table is read.
        if (User is not { } user || !InFirstWeek(user)) return;
        // A start count of 30 sends one event and 31 sends none. Nothing is recorded, so reporting
        // 30 again would send it again.
        foreach (var t in table)
            if (t.At == value) { SendThreshold(t); return; }
    }

    public void SendStartTimesEventWhenRegisterTimeLess7days(int startTimes) => SendExact(START_TIMES, startTimes);
    public void SendFailedTimesEventWhenRegisterTimeLess7days(int failedTimes) => SendExact(FAIL_TIMES, failedTimes);
    public void SendRealFailedTimesEventWhenRegisterTimeLess7days(int realFailedTimes) => SendExact(REAL_FAIL, realFailedTimes);
    public void SendLevelStepsEventWhenRegisterTimeLess7days(int steps) => SendExact(TOTAL_STEPS, steps);

    /// <summary>The highest level started: each level's event once.</summary>
    public void SendLevelEventWhenRegisterTimeLess7days(int level)
    {
        if (User is not { } user || !InFirstWeek(user)) return;
        foreach (var t in MAX_LEVEL)
        {
            // Only the level equal to the row counts: starting level 11 does not make up for a
            // missed event of level 10.
            if (t.At != level) continue;
            // The saved key stops a replayed level from sending its event a second time.
            if (user.GetHasLoggedCPEEventKey().Contains(t.Name)) return;
            Analytics(t.Name);
            user.AddHasLoggedCPEEventKey(t.Name);
            if (t.Attribution) Attribution(new AttributionTokens.Triple(AttributionTokens.Single(t.Name), "", ""));
            return;
        }
    }

    /// <summary>Total play time: only the band the new total stands in, each band once; the top band ends the family.</summary>
    public void SendLevelSpendTimeEventWhenRegisterTimeLess7days(int spendTime)
    {
        // The saved flag ends this family for good once the top band has been reached, without
        // searching the table again.
        if (User is not { } user || !InFirstWeek(user) || user.IsSendLevelSpendTimeMoreThan25000) return;
        // Depends on the table running from highest to lowest: the first row not above the total
        // is its band. A total of 7000 skips 25000, 14000 and 9500 and stops at 6800. In rising
        // order every total from 2300 up would stop at 2300.
        foreach (var t in SPEND_TIME)
        {
            if (spendTime < t.At) continue;
            // Set before the check for a recorded key, so the flag is raised even if the top
            // band's event was sent earlier.
            if (t.At == 25000) user.IsSendLevelSpendTimeMoreThan25000 = true;
            // Ends the search instead of moving on; otherwise a total that stays in its band would
            // send the lower bands one by one on later calls.
            if (user.GetHasLoggedCPEEventKey().Contains(t.Name)) return;
            Analytics(t.Name);
            user.AddHasLoggedCPEEventKey(t.Name);
            if (t.Attribution) Attribution(new AttributionTokens.Triple(AttributionTokens.Single(t.Name), "", ""));
            return;
        }
    }
}
