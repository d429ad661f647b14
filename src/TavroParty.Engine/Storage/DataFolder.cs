using TavroParty.Engine.Diagnostics;

namespace TavroParty.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the folder given with --data-dir, else $XDG_DATA_HOME/TavroParty, else
/// ~/.local/share/TavroParty. Reading a path creates the folder.
/// </summary>
public static class DataFolder
{
    public const string FolderName = "TavroParty";
    public const string CommandLineOption = "--data-dir";
    public const string PreferencesFileName = "preferences.db";
    public const string SettingsFileName = "settings.json";

    /// <summary>A folder chosen on the command line; null or blank means the usual place.</summary>
    public static string? Override { get; set; }

    public static string FolderPath
    {
        get
        {
            var folder = Resolve(Override, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeFolder());
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    public static string PreferencesPath => Path.Combine(FolderPath, PreferencesFileName);

    public static string SettingsPath => Path.Combine(FolderPath, SettingsFileName);

    /// <summary>The folder for the given override, XDG_DATA_HOME and home folder, without touching the disk.</summary>
    public static string Resolve(string? overrideFolder, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        // A relative XDG_DATA_HOME is invalid and is ignored, as the desktop conventions ask.
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, FolderName);
        }
        if (string.IsNullOrWhiteSpace(home))
        {
            throw new InvalidOperationException(
                $"no home folder is known (HOME is not set) and no data folder was given; start the game with {CommandLineOption} <folder>");
        }
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>
    /// The folder named by "--data-dir &lt;folder&gt;" or "--data-dir=&lt;folder&gt;" among the arguments, or null.
    /// The last one given wins; an option with no folder is logged and ignored.
    /// </summary>
    public static string? FindOverride(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value;
            if (arg == CommandLineOption)
            {
                value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            }
            else if (arg.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                value = arg.Substring(CommandLineOption.Length + 1);
            }
            else
            {
                continue;
            }

            if (string.IsNullOrWhiteSpace(value))
            {
                Log.Warning($"{CommandLineOption} was given without a folder; it is ignored");
                continue;
            }
            found = value;
        }
        return found;
    }

    private static string? HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
