/*
 * Drives the daily task window and the login calendar in a real display window, checking node
 * state and leaving screenshots. Each test skips when there is no display or no host, boots in its
 * own temp folder, sets player state on the global singletons, opens a window and runs the host so
 * that timed effects can play. The host is declared inside the try block, so it is disposed before
 * the finally block deletes its folder.
 */
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.WindowShots;

namespace Tallyburst.Tests.Meta;

/// <summary>The daily windows (tasks, calendar, pass) in the real window; the screenshots land in the temp folder.</summary>
[Trait("Category", TestCategory.Window)]
public class DailyScreenTests
{
    /// <summary>
    /// Passes a null from the boot on to the caller, which turns it into a skip; otherwise a
    /// further second runs before the test touches anything.
    /// </summary>
    private static RaylibHost? Open(DirectoryInfo dir)
    {
        var host = BootToFirstWindow(dir);
        host?.RunFor(1f);
        return host;
    }

    [SkippableFact]
    public void The_task_window_shows_the_rows_the_week_bar_and_a_collectable_task()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-daily");
        try
        {
            using var host = Open(dir);
            Skip.If(host == null, NoWindow);
            GameFacade.Instance.UserProxy!.CurLevel = 20;
            var tasks = TaskManager.Instance;
            tasks.InitNewTasks();
            // Task 0 is complete, task 1 is one step in and task 2 is left alone, which gives the
            // three button states checked below: clickable, shown but disabled, hidden.
            tasks.GetTasks[0].completedNum = tasks.GetTasks[0].taskCount;
            tasks.GetTasks[1].completedNum = 1;
            tasks.TotalTaskPoints = 850;
            var view = (TaskView)UIManager.Instance!.OpenUIWindow(TaskManager.TASK_VIEW, true, null)!;
            host.RunFor(1f);
            Shot(host, "tasks");
            Assert.True(view.taskItems[0].collectBtn!.Interactable);
            Assert.False(view.taskItems[1].collectBtn!.Interactable);
            Assert.False(view.taskItems[2].collectBtn!.GameObject.ActiveSelf);
            Assert.True(view.boxParticles[1].ActiveSelf);
            Assert.False(view.boxParticles[2].ActiveSelf);
            view.ShowBoxPreview(3);
            host.RunFor(0.3f);
            Shot(host, "tasks-preview");
            Assert.True(view.boxRewardPreviews[3].GameObject.ActiveSelf);
            // The preview is still up 0.3 s after it opens and must have hidden itself by 3.3 s.
            host.RunFor(3f);
            Assert.False(view.boxRewardPreviews[3].GameObject.ActiveSelf);
            TaskNotifications.Instance.EnqueueCompletedTaskId(tasks.GetTasks[1].taskId);
            host.RunFor(0.6f);
            Shot(host, "task-bar");
        }
        finally { dir.Delete(true); }
    }

    [SkippableFact]
    public void The_calendar_shows_seven_days_today_and_tomorrows_bubble()
    {
        Skip.If(!RaylibHost.HasDisplay, NoDisplay);
        var dir = Directory.CreateTempSubdirectory("tallyburst-daily");
        try
        {
            using var host = Open(dir);
            Skip.If(host == null, NoWindow);
            var user = GameFacade.Instance.UserProxy!;
            user.CurDayLoginIndex = 3;
            var view = (DayLoginView)UIManager.Instance!.OpenUIWindow(UIOrderedPopupHelper.DAY_LOGIN, true, null)!;
            host.RunFor(1.2f);
            Shot(host, "calendar");
            Assert.True(view.dateItems[2].mIsCurDay);
            // Day indexes count from 1 and dateItems from 0, so login index 3 is item 2. The click
            // opens the reward window, which has to be collected before tomorrow's bubble appears.
            view.dateItems[2].HandleClick();
            host.RunFor(1f);
            UIManager.Instance.GetUI<ChapRewardUI>()!.Collect();
            host.RunFor(2.3f);
            Shot(host, "calendar-bubble");
            Assert.True(view.nextDayRewardBubble!.GameObject.ActiveSelf);
        }
        finally { dir.Delete(true); }
    }
}
