using System.Globalization;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Storage;

namespace TavroParty.Services;

/// <summary>
/// The ad layer's settings, read from the settings file: whether videos are available, the chance of a
/// load when that is by chance, the length of a sponsor break and the ad network's application key
/// (an 8-character lowercase hexadecimal key of the game's listing; never written in the code).
/// </summary>
public sealed class AdsSettings
{
    public const string AvailabilityKey = "ads.availability";
    public const string ChanceKey = "ads.chance";
    public const string AppKeyKey = "ads.appKey";
    public const string BreakSecondsKey = "ads.breakSeconds";

    public const double DefaultChance = 0.5;
    public const double DefaultBreakSeconds = 5.0;

    public AdsAvailability availability = AdsAvailability.Always;
    /// <summary>0…1: the chance that a load finds a video.</summary>
    public double chance = DefaultChance;
    public double breakSeconds = DefaultBreakSeconds;
    /// <summary>Empty when the settings give no valid key.</summary>
    public string appKey = "";

    public static AdsSettings From(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var result = new AdsSettings();
        string availability = settings.GetString(AvailabilityKey, "always").Trim();
        switch (availability.ToLowerInvariant())
        {
            case "always": result.availability = AdsAvailability.Always; break;
            case "never": result.availability = AdsAvailability.Never; break;
            case "chance": result.availability = AdsAvailability.Chance; break;
            default:
                Log.Warning($"ads: '{AvailabilityKey}' in {settings.Source} is '{availability}', not always, never or chance; using always");
                break;
        }
        double chance = settings.GetDouble(ChanceKey, DefaultChance);
        if (chance < 0 || chance > 1)
        {
            Log.Warning($"ads: '{ChanceKey}' in {settings.Source} is {chance.ToString(CultureInfo.InvariantCulture)}, outside 0…1; clamping it");
            chance = Math.Clamp(chance, 0, 1);
        }
        result.chance = chance;
        double seconds = settings.GetDouble(BreakSecondsKey, DefaultBreakSeconds);
        if (seconds >= 1 && seconds <= 60) result.breakSeconds = seconds;
        else Log.Warning($"ads: '{BreakSecondsKey}' in {settings.Source} is {seconds.ToString(CultureInfo.InvariantCulture)}, outside 1…60 seconds; using {DefaultBreakSeconds.ToString(CultureInfo.InvariantCulture)}");

        string key = settings.GetString(AppKeyKey, "");
        if (IsValidAppKey(key)) result.appKey = key;
        else if (key.Length > 0) Log.Warning($"ads: '{AppKeyKey}' in {settings.Source} is not an 8-character lowercase hexadecimal key; it is ignored");
        return result;
    }

    public static bool IsValidAppKey(string key)
    {
        if (key.Length != 8) return false;
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (!(c >= '0' && c <= '9') && !(c >= 'a' && c <= 'f')) return false;
        }
        return true;
    }
}
