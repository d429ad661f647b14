using System.Text.Json;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Storage;

namespace TavroParty.Services;

/// <summary>
/// Keeps one reminder pending, 24 hours after the game was last started, inviting the player to beat
/// Tavro's score. Every start moves it (same id, so it replaces the pending one). It goes to the desktop's
/// own scheduler where the user's service manager runs one, and is always kept in the data folder and
/// logged, so a machine without a desktop still has the record.
/// </summary>
public class LocalNotifications : Component
{
    public const int ReminderId = 1;
    public const string ReminderTitle = "Tavro Is Waiting For You!";
    public const string ReminderText = "Try to beat Tavro's latest high score!";
    public static readonly TimeSpan ReminderDelay = TimeSpan.FromHours(24);

    /// <summary>Where reminders go; set by the start-up, otherwise only kept in the data folder.</summary>
    public static INotificationScheduler? scheduler;

    /// <summary>The reminder scheduled at this start.</summary>
    public Reminder? scheduled { get; private set; }

    protected override void Start()
    {
        var target = scheduler ??= new KeptNotifications(DataFolder.FolderPath);
        bool ready;
        try
        {
            ready = target.Initialize();
        }
        catch (Exception e)
        {
            Log.Error($"notifications: the notification service could not start ({e.Message})");
            ready = false;
        }
        if (!ready) Log.Error("notifications: the notification service did not start; scheduling the reminder anyway");
        Schedule24HourReminder();
    }

    public void Schedule24HourReminder()
    {
        var reminder = new Reminder(ReminderId, ReminderTitle, ReminderText, DateTime.Now + ReminderDelay, BadgeNumber: -1);
        scheduled = reminder;
        var target = scheduler ??= new KeptNotifications(DataFolder.FolderPath);
        // The desktop scheduler talks over the session bus: off the main thread, never waited for.
        _ = Task.Run(() =>
        {
            try
            {
                target.Schedule(reminder);
            }
            catch (Exception e)
            {
                Log.Warning($"notifications: the reminder could not be scheduled ({e.Message})");
            }
        });
    }
}

/// <summary>A local notification: an id (a new one with the same id replaces the pending one), its words and when it is due (local time).</summary>
public sealed record Reminder(int Id, string Title, string Text, DateTime DueLocal, int BadgeNumber);

/// <summary>The local notification facility.</summary>
public interface INotificationScheduler
{
    /// <summary>True when the facility is usable.</summary>
    bool Initialize();

    /// <summary>Schedules the reminder, replacing a pending one with the same id. May block (call it off the main thread).</summary>
    void Schedule(Reminder reminder);
}

/// <summary>
/// Reminders kept in "notifications.json" in the data folder, one per id, and logged. It is the record
/// of what is pending; <see cref="DesktopNotifications"/> adds the real notification on top of it.
/// </summary>
public sealed class KeptNotifications : INotificationScheduler
{
    public const string FileName = "notifications.json";
    private static readonly object gate = new();
    private readonly string path;

    public KeptNotifications(string folder) => path = Path.Combine(folder, FileName);

    public string FilePath => path;

    public bool Initialize() => true;

    public void Schedule(Reminder reminder)
    {
        lock (gate)
        {
            var pending = Read();
            pending.RemoveAll(r => r.Id == reminder.Id);
            pending.Add(reminder);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(pending, ReminderJson.Default.ListReminder));
            File.Move(temp, path, overwrite: true);
        }
        Log.Info($"notifications: reminder {reminder.Id} \"{reminder.Title}\" is due {reminder.DueLocal:yyyy-MM-dd HH:mm}");
    }

    /// <summary>The reminders kept; none when the file is missing or not readable.</summary>
    public List<Reminder> Read()
    {
        try
        {
            if (!File.Exists(path)) return new List<Reminder>();
            return JsonSerializer.Deserialize(File.ReadAllText(path), ReminderJson.Default.ListReminder) ?? new List<Reminder>();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"notifications: {path} could not be read ({e.Message}); starting a new one");
            return new List<Reminder>();
        }
    }
}

/// <summary>
/// The reminders file's shape, read and written by code made at build time: no reflection, so nothing is
/// compiled at run time while the game's first frames draw.
/// </summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(List<Reminder>))]
internal sealed partial class ReminderJson : System.Text.Json.Serialization.JsonSerializerContext;
