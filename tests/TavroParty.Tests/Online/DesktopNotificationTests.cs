/*
 * Starts a private D-Bus daemon, schedules a reminder through it and checks that the reminder is
 * kept in the folder. StartBus returns the bus address, or null where the daemon is not installed,
 * which skips the test. Dispose ends the daemon and removes the folder.
 */
using System.Diagnostics;
using TavroParty.Services;

namespace TavroParty.Tests.Online;

/// <summary>The desktop reminder on a real session bus of the test's own, where no service manager listens.</summary>
public sealed class DesktopNotificationTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tavro-dbus-" + Guid.NewGuid().ToString("N"));
    private Process? daemon;

    private string? StartBus()
    {
        if (!File.Exists("/usr/bin/dbus-daemon")) return null;
        Directory.CreateDirectory(folder);
        // Without forking, the daemon stays this test's own child, so Dispose can kill it. It
        // prints its address as a line of output, which the read below waits for.
        daemon = Process.Start(new ProcessStartInfo("/usr/bin/dbus-daemon", "--session --nofork --print-address")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        return daemon?.StandardOutput.ReadLine();
    }

    [Fact]
    public void On_a_session_bus_without_a_service_manager_the_reminder_is_kept_and_scheduling_returns()
    {
        var address = StartBus();
        Assert.SkipWhen(address == null, "no dbus-daemon on this machine");
        var scheduler = DesktopNotifications.Create(folder, address);
        var desktop = Assert.IsType<DesktopNotifications>(scheduler);
        var reminder = new Reminder(1, LocalNotifications.ReminderTitle, LocalNotifications.ReminderText, DateTime.Now.AddHours(24), -1);
        Assert.Contains("org.freedesktop.Notifications.Notify", desktop.NotifyCommand(reminder));
        Assert.Contains(reminder.Title, desktop.NotifyCommand(reminder));

        var started = DateTime.UtcNow;
        scheduler.Schedule(reminder);
        // Scheduling has to come back even though nobody on this bus can take the reminder.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(20));
        var kept = Assert.Single(new KeptNotifications(folder).Read());
        Assert.Equal(reminder.DueLocal, kept.DueLocal);
    }

    public void Dispose()
    {
        if (daemon != null && !daemon.HasExited) daemon.Kill();
        daemon?.Dispose();
        // When the test was skipped the folder was never made; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed here.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
