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

    /// <summary>
    /// Finds and creates the folder before anything else uses it. A folder that cannot be made throws a
    /// <see cref="DataFolderException"/> whose one-line message names the folder, the reason and the way out.
    /// </summary>
    public static string Prepare()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string source = !string.IsNullOrWhiteSpace(Override) ? CommandLineOption
            : !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? "XDG_DATA_HOME" : "HOME";
        string folder;
        try
        {
            folder = Resolve(Override, xdg, HomeFolder());
        }
        catch (InvalidOperationException e)
        {
            throw new DataFolderException(e.Message);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"the data folder '{Shown(Override ?? xdg ?? "")}' (from {source}) is not a usable path ({e.Message}); start the game with {CommandLineOption} <folder>");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException($"cannot use the data folder '{Shown(folder)}' (from {source}): {Reason(folder, e)}; start the game with {CommandLineOption} <a folder you can write>");
        }
        return folder;
    }

    /// <summary>Why a folder could not be made, in a player's words: the first part of the path that is a file, or the system's reason.</summary>
    private static string Reason(string folder, Exception e)
    {
        if (e is PathTooLongException) return "the path is too long";
        if (e is UnauthorizedAccessException) return "permission denied";
        try
        {
            for (var d = folder; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
            {
                if (File.Exists(d)) return $"'{Shown(d)}' is a file, not a folder";
                if (Directory.Exists(d))
                {
                    if (d != folder) return $"the folder '{Shown(d)}' does not take new folders ({e.Message.TrimEnd('.', ' ')})";
                    break;
                }
            }
        }
        catch (Exception probe) when (probe is IOException or UnauthorizedAccessException) { }
        return e.Message.TrimEnd('.', ' ');
    }

    /// <summary>A path as quoted in a message: at most 160 characters, control characters shown as '?'.</summary>
    internal static string Shown(string path)
    {
        var text = path.Length <= 160 ? path : path[..80] + "…" + path[^79..];
        return string.Create(text.Length, text, (span, t) => { for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i]; });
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
