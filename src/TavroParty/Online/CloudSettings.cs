using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Storage;

namespace TavroParty.Online;

/// <summary>
/// Where the game talks to, from the settings file: "online" is "embedded" (the default: the game hosts the
/// server itself on a loopback port with its database in the data folder), "remote" (a shared server at
/// "serverUrl") or "off". "allTimeLeaderboardId" names the all-time leaderboard and
/// "onlineRequestTimeoutSeconds" bounds every request.
/// </summary>
public sealed record CloudSettings(CloudMode Mode, Uri? ServerUrl, string LeaderboardId, TimeSpan RequestTimeout)
{
    public const string ModeKey = "online";
    public const string ServerUrlKey = "serverUrl";
    public const string LeaderboardIdKey = "allTimeLeaderboardId";
    public const string TimeoutKey = "onlineRequestTimeoutSeconds";
    public const string DefaultLeaderboardId = "tavroAllTimeScore1";
    public const double DefaultTimeoutSeconds = 10;

    public static CloudSettings From(GameSettings settings)
    {
        var modeText = settings.GetString(ModeKey, "embedded").Trim().ToLowerInvariant();
        var mode = modeText switch
        {
            "off" or "false" => CloudMode.Off,
            "remote" or "shared" => CloudMode.Remote,
            "embedded" or "true" or "on" => CloudMode.Embedded,
            _ => Unknown(modeText),
        };
        Uri? url = null;
        var urlText = settings.GetString(ServerUrlKey, "");
        if (urlText.Length > 0)
        {
            if (Engine.Device.DeviceServices.TryParseWebUrl(urlText, out var parsed)) url = parsed;
            else Log.Warning($"online: the setting '{ServerUrlKey}' is not an http or https address; it is ignored");
        }
        // A server address on its own means that server.
        if (url != null && !settings.Contains(ModeKey)) mode = CloudMode.Remote;
        if (mode == CloudMode.Remote && url == null)
        {
            Log.Warning($"online: '{ModeKey}' is 'remote' but '{ServerUrlKey}' gives no address; the game plays offline");
            mode = CloudMode.Off;
        }
        var id = settings.GetString(LeaderboardIdKey, DefaultLeaderboardId);
        double seconds = settings.GetDouble(TimeoutKey, DefaultTimeoutSeconds);
        if (seconds < 0.5 || seconds > 120)
        {
            Log.Warning($"online: '{TimeoutKey}' {seconds} is outside 0.5 to 120 seconds; using {DefaultTimeoutSeconds}");
            seconds = DefaultTimeoutSeconds;
        }
        return new CloudSettings(mode, url, id, TimeSpan.FromSeconds(seconds));
    }

    private static CloudMode Unknown(string text)
    {
        Log.Warning($"online: '{ModeKey}' is '{text}', not embedded, remote or off; using embedded");
        return CloudMode.Embedded;
    }
}

public enum CloudMode
{
    Off = 0,
    Embedded = 1,
    Remote = 2,
}
