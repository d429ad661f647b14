/*
 * Checks the reminder path at both ends: the folder-backed store, which holds one entry per
 * reminder id, and the component that schedules a reminder once its object is stepped. The two
 * store tests need no game; they work in a fresh temporary folder and remove it after their
 * assertions. The component test swaps in a scheduler through a static field, so it has to clear
 * that field again for whatever runs next in the process.
 */
using TavroParty.Engine.Objects;
using TavroParty.Services;

namespace TavroParty.Tests.Online;

public class NotificationTests
{
    /// <summary>
    /// Reports a failed start but records what it is handed, so the test can tell whether a false
    /// from Initialize stops the scheduling.
    /// </summary>
    private sealed class Refusing : INotificationScheduler
    {
        public readonly List<Reminder> scheduled = new();
        public bool Initialize() => false;
        /// <summary>
        /// Takes the same lock as the polling test, because the reminder may arrive on another
        /// thread while the list is being read.
        /// </summary>
        public void Schedule(Reminder reminder) { lock (scheduled) scheduled.Add(reminder); }
    }

    [Fact]
    public void Two_starts_an_hour_apart_leave_one_reminder_due_a_day_after_the_second()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tavro-reminders-" + Guid.NewGuid().ToString("N"));
        var kept = new KeptNotifications(folder);
        var first = new Reminder(LocalNotifications.ReminderId, LocalNotifications.ReminderTitle, LocalNotifications.ReminderText, new DateTime(2026, 12, 25, 9, 0, 0), -1);
        kept.Schedule(first);
        // The copy keeps the id and moves the due time from 9:00 to 10:00, so it has to replace
        // the first entry; two entries would fail the Single below.
        kept.Schedule(first with { DueLocal = first.DueLocal.AddHours(1) });
        var pending = Assert.Single(kept.Read());
        Assert.Equal(new DateTime(2026, 12, 25, 10, 0, 0), pending.DueLocal);
        Assert.Equal("Tavro Is Waiting For You!", pending.Title);
        Assert.Equal("Try to beat Tavro's latest high score!", pending.Text);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_reminders_file_kept_by_an_earlier_run_is_read_and_its_other_reminders_stay()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tavro-reminders-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // As earlier builds wrote it: the local due time with its offset, an escaped apostrophe.
        File.WriteAllText(Path.Combine(folder, KeptNotifications.FileName),
            "[{\"Id\":1,\"Title\":\"Tavro Is Waiting For You!\",\"Text\":\"Try to beat Tavro\\u0027s latest high score!\",\"DueLocal\":\"2027-01-05T17:46:31.3584244+00:00\",\"BadgeNumber\":-1}," +
            "{\"Id\":7,\"Title\":\"Other\",\"Text\":\"Kept\",\"DueLocal\":\"2027-02-01T08:00:00\",\"BadgeNumber\":3}]");
        var kept = new KeptNotifications(folder);
        var read = kept.Read();
        Assert.Equal(new[] { 1, 7 }, read.Select(r => r.Id));
        Assert.Equal("Try to beat Tavro's latest high score!", read[0].Text);
        Assert.Equal(-1, read[0].BadgeNumber);

        kept.Schedule(read[0] with { DueLocal = new DateTime(2027, 1, 6, 9, 0, 0) });
        // Sorted by id because the place of the rewritten entry in the file is not part of the
        // rule.
        var after = kept.Read().OrderBy(r => r.Id).ToList();
        Assert.Equal(new[] { 1, 7 }, after.Select(r => r.Id));
        Assert.Equal(new DateTime(2027, 1, 6, 9, 0, 0), after[0].DueLocal);
        // Record equality compares the five values together, so rewriting entry 1 must carry entry
        // 7 through with its badge of 3 and its due time intact.
        Assert.Equal(new Reminder(7, "Other", "Kept", new DateTime(2027, 2, 1, 8, 0, 0), 3), after[1]);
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
            // Polls for up to ten seconds. The result is ignored because the Single that follows
            // fails if nothing arrived.
            SpinWait.SpinUntil(() => { lock (refusing.scheduled) return refusing.scheduled.Count > 0; }, TimeSpan.FromSeconds(10));
            var reminder = Assert.Single(refusing.scheduled);
            Assert.Equal(1, reminder.Id);
            // The component reads the clock somewhere between these two readings, so the bounds
            // allow for however long the steps took.
            Assert.InRange(reminder.DueLocal, before.AddHours(24), DateTime.Now.AddHours(24));
            Assert.Same(reminder, reminders.scheduled);
        }
        finally
        {
            LocalNotifications.scheduler = null;
        }
    }
}
