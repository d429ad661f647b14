/*
 * Checks the daily reminder at two levels: the store that keeps scheduled reminders on disk, and
 * the component that schedules one when the game starts. The second test swaps the static
 * scheduler for a recording one and must put it back.
 */
using TavroParty.Engine.Objects;
using TavroParty.Services;

namespace TavroParty.Tests.Online;

public class NotificationTests
{
    /// <summary>
    /// Reports a failed start but records what it is given. The lock is there because the test
    /// polls the list while Schedule may run on another thread.
    /// </summary>
    private sealed class Refusing : INotificationScheduler
    {
        public readonly List<Reminder> scheduled = new();
        public bool Initialize() => false;
        public void Schedule(Reminder reminder) { lock (scheduled) scheduled.Add(reminder); }
    }

    [Fact]
    public void Two_starts_an_hour_apart_leave_one_reminder_due_a_day_after_the_second()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tavro-reminders-" + Guid.NewGuid().ToString("N"));
        var kept = new KeptNotifications(folder);
        var first = new Reminder(LocalNotifications.ReminderId, LocalNotifications.ReminderTitle, LocalNotifications.ReminderText, new DateTime(2026, 12, 25, 9, 0, 0), -1);
        kept.Schedule(first);
        // Same id, later time: the second reminder replaces the first instead of joining it.
        kept.Schedule(first with { DueLocal = first.DueLocal.AddHours(1) });
        var pending = Assert.Single(kept.Read());
        Assert.Equal(new DateTime(2026, 12, 25, 10, 0, 0), pending.DueLocal);
        Assert.Equal("Tavro Is Waiting For You!", pending.Title);
        Assert.Equal("Try to beat Tavro's latest high score!", pending.Text);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_notification_service_that_fails_to_start_still_gets_the_reminder()
    {
        var game = new Support.GameFixture();
        var refusing = new Refusing();
        LocalNotifications.scheduler = refusing;
        try
        {
            var go = new GameObject("Reminders");
            var reminders = go.AddComponent<LocalNotifications>();
            var before = DateTime.Now;
            game.Host.Step(2);
            SpinWait.SpinUntil(() => { lock (refusing.scheduled) return refusing.scheduled.Count > 0; }, TimeSpan.FromSeconds(10));
            var reminder = Assert.Single(refusing.scheduled);
            Assert.Equal(1, reminder.Id);
            // The due time is taken from the clock somewhere between these two readings, so it is
            // checked as a range.
            Assert.InRange(reminder.DueLocal, before.AddHours(24), DateTime.Now.AddHours(24));
            Assert.Same(reminder, reminders.scheduled);
        }
        finally
        {
            // The scheduler is static and would leak into later tests.
            LocalNotifications.scheduler = null;
        }
    }
}
