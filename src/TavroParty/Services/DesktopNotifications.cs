using System.Globalization;
using TavroParty.Engine.Diagnostics;
using Tmds.DBus.Protocol;

namespace TavroParty.Services;

/// <summary>
/// A reminder the desktop shows even when the game is closed: a one-shot timer of the user's service manager
/// (reached over the session bus) that raises the desktop notification when it fires. The timer's name
/// carries the reminder's id, so scheduling again replaces it. The reminder is always kept in the data folder
/// as well; where no session bus, service manager or notification sender exists, that record is all there is.
/// </summary>
public sealed class DesktopNotifications : INotificationScheduler
{
    private const string Systemd = "org.freedesktop.systemd1";
    private const string SystemdPath = "/org/freedesktop/systemd1";
    private const string Manager = "org.freedesktop.systemd1.Manager";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly KeptNotifications kept;
    private readonly string? sender;
    private readonly string busAddress;

    private DesktopNotifications(KeptNotifications kept, string? sender, string busAddress)
    {
        this.kept = kept;
        this.sender = sender;
        this.busAddress = busAddress;
    }

    /// <summary>Kept reminders, and desktop ones when a session bus is configured.</summary>
    public static INotificationScheduler Create(string dataFolder, string? busAddress = null)
    {
        var kept = new KeptNotifications(dataFolder);
        busAddress ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(busAddress))
        {
            Log.Info("notifications: no desktop session bus; reminders are kept in the data folder and logged");
            return kept;
        }
        return new DesktopNotifications(kept, FindOnPath("gdbus"), busAddress);
    }

    public static string UnitName(int id) => "tavroparty-reminder-" + id.ToString(CultureInfo.InvariantCulture);

    public bool Initialize() => kept.Initialize();

    public void Schedule(Reminder reminder)
    {
        kept.Schedule(reminder);
        if (sender == null)
        {
            Log.Info("notifications: no notification sender (gdbus) on this machine; the reminder is kept only");
            return;
        }
        try
        {
            ScheduleOnDesktopAsync(reminder).Wait(CallTimeout * 3);
            Log.Info($"notifications: the desktop will remind the player at {reminder.DueLocal:yyyy-MM-dd HH:mm}");
        }
        catch (Exception e)
        {
            Log.Info($"notifications: the desktop's service manager did not take the reminder ({e.GetBaseException().Message}); it is kept only");
        }
    }

    /// <summary>The command the timer runs: the notification through the desktop's notification service.</summary>
    public string[] NotifyCommand(Reminder reminder) => new[]
    {
        sender!, "call", "--session", "--dest", "org.freedesktop.Notifications",
        "--object-path", "/org/freedesktop/Notifications", "--method", "org.freedesktop.Notifications.Notify",
        "TavroParty", "0", "", reminder.Title, reminder.Text, "[]", "{}", "-1",
    };

    /// <summary>Stops the pending timer of the id and starts the new one; throws when the service manager refuses.</summary>
    internal async Task ScheduleOnDesktopAsync(Reminder reminder)
    {
        using var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
        string unit = UnitName(reminder.Id);
        // The pending one (if any) goes first, so the new one replaces it.
        foreach (var old in new[] { unit + ".timer", unit + ".service" })
        {
            try { await connection.CallMethodAsync(Call(connection, "StopUnit", "ss", w => { w.WriteString(old); w.WriteString("replace"); })).WaitAsync(CallTimeout).ConfigureAwait(false); }
            catch (DBusErrorReplyException) { }
            try { await connection.CallMethodAsync(Call(connection, "ResetFailedUnit", "s", w => w.WriteString(old))).WaitAsync(CallTimeout).ConfigureAwait(false); }
            catch (DBusErrorReplyException) { }
        }
        ulong delayMicroseconds = (ulong)Math.Max(1, (reminder.DueLocal - DateTime.Now).TotalMilliseconds * 1000);
        var command = NotifyCommand(reminder);
        await connection.CallMethodAsync(Call(connection, "StartTransientUnit", "ssa(sv)a(sa(sv))", w =>
        {
            w.WriteString(unit + ".timer");
            w.WriteString("replace");
            var properties = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString("Description");
            w.WriteVariantString(reminder.Title);
            w.WriteStructureStart();
            w.WriteString("TimersMonotonic");
            w.WriteSignature("a(st)");
            var timers = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString("OnActiveUSec");
            w.WriteUInt64(delayMicroseconds);
            w.WriteArrayEnd(timers);
            w.WriteStructureStart();
            w.WriteString("RemainAfterElapse");
            w.WriteVariantBool(false);
            w.WriteArrayEnd(properties);

            var aux = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString(unit + ".service");
            var serviceProperties = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString("ExecStart");
            w.WriteSignature("a(sasb)");
            var exec = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString(command[0]);
            w.WriteArray(command);
            w.WriteBool(false);
            w.WriteArrayEnd(exec);
            w.WriteArrayEnd(serviceProperties);
            w.WriteArrayEnd(aux);
        })).WaitAsync(CallTimeout).ConfigureAwait(false);
    }

    private static MessageBuffer Call(DBusConnection connection, string member, string signature, Action<MessageWriter> body)
    {
        using var writer = connection.GetMessageWriter();
        // The service manager runs or it does not: the bus is never asked to start one.
        writer.WriteMethodCallHeader(destination: Systemd, path: SystemdPath, @interface: Manager, member: member, signature: signature, flags: MessageFlags.NoAutoStart);
        body(writer);
        return writer.CreateMessage();
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
