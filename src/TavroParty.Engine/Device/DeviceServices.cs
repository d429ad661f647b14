using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Device;

/// <summary>
/// What the game asks of the machine: keep the screen awake, a vibration (a camera nudge on the desktop),
/// opening a web page, and whether the internet is reachable. One instance for the host; tests inject the
/// URL launcher and the reachability probe.
/// </summary>
public sealed class DeviceServices
{
    /// <summary>Leave screen sleep to the desktop's own setting.</summary>
    public const int FollowDesktop = 0;

    /// <summary>Keep the screen awake while the game runs.</summary>
    public const int NeverSleep = -1;

    private const int MaxLoggedUrlLength = 200;

    private readonly Func<string, bool> urlLauncher;
    private int sleepTimeout = FollowDesktop;

    public DeviceServices(Func<string, bool>? urlLauncher = null, Reachability? reachability = null)
    {
        this.urlLauncher = urlLauncher ?? UrlLauncher.XdgOpen;
        Reachability = reachability ?? new Reachability(null);
    }

    /// <summary>Raised by <see cref="Vibrate"/>; the renderer answers with a small camera shake.</summary>
    public event Action? Vibrated;

    /// <summary>Raised with the new value when <see cref="SleepTimeout"/> changes, for the host to apply.</summary>
    public event Action<int>? SleepTimeoutChanged;

    public Reachability Reachability { get; }

    public bool InternetReachable => Reachability.InternetReachable;

    /// <summary><see cref="NeverSleep"/>, <see cref="FollowDesktop"/>, or seconds of inactivity before the screen may sleep.</summary>
    public int SleepTimeout
    {
        get => sleepTimeout;
        set
        {
            if (value < NeverSleep)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    "a sleep time-out is NeverSleep (-1), FollowDesktop (0) or a number of seconds");
            }
            if (value == sleepTimeout) return;
            sleepTimeout = value;
            SleepTimeoutChanged?.Invoke(value);
        }
    }

    public void Vibrate()
    {
        Log.Debug("device: vibrate");
        Vibrated?.Invoke();
    }

    /// <summary>
    /// Opens an absolute http or https address in the browser and says whether the browser was started.
    /// Anything else (files, scripts, relative or empty addresses) is refused with a log line.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            Log.Warning($"device: refused to open '{ForLog(url)}': only absolute http and https addresses are opened");
            return false;
        }

        var address = uri.AbsoluteUri;
        bool opened;
        try
        {
            opened = urlLauncher(address);
        }
        catch (Exception e)
        {
            Log.Error($"device: opening '{ForLog(address)}' failed: {e.Message}");
            return false;
        }
        if (!opened) Log.Warning($"device: could not open '{ForLog(address)}'");
        return opened;
    }

    /// <summary>Whether the text is an absolute http or https address with a host.</summary>
    public static bool TryParseWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    // A URL comes from a settings file or a server: it must not be able to forge log lines or flood them.
    private static string ForLog(string? text)
    {
        if (text == null) return "(null)";
        var length = Math.Min(text.Length, MaxLoggedUrlLength);
        var chars = new char[length];
        for (var i = 0; i < length; i++) chars[i] = char.IsControl(text[i]) ? '?' : text[i];
        var shown = new string(chars);
        return text.Length > MaxLoggedUrlLength ? shown + "…" : shown;
    }
}
