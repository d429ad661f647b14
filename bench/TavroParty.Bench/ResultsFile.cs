/*
 * Finds the results file by walking up from the program's folder to the one holding the solution
 * file, then swaps one section of it in place. Cases can therefore run in any order without
 * disturbing each other's results.
 */
namespace TavroParty.Bench;

/// <summary>bench/RESULTS.md: each benchmark case owns one "## " section and rewrites only that section.</summary>
public static class ResultsFile
{
    public static string Path()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "TavroParty.slnx")))
            {
                return System.IO.Path.Combine(folder.FullName, "bench", "RESULTS.md");
            }
        }
        throw new InvalidOperationException("could not find the repository (TavroParty.slnx) above " + AppContext.BaseDirectory);
    }

    /// <summary>Replaces the section that starts with the heading (or appends it), keeping every other section.</summary>
    public static void WriteSection(string heading, string body)
    {
        var path = Path();
        var text = File.Exists(path) ? File.ReadAllText(path) : "# Benchmark results\n";
        var section = heading + "\n\n" + body.TrimEnd() + "\n";
        // The line break is part of the search, so a longer heading with the same beginning
        // doesn't match.
        var start = text.IndexOf(heading + "\n", StringComparison.Ordinal);
        if (start < 0)
        {
            text = text.TrimEnd() + "\n\n" + section;
        }
        else
        {
            // The section ends at the next line starting with "## ", so a body must not contain
            // such a line, or the next rewrite would leave its tail behind.
            var next = text.IndexOf("\n## ", start + heading.Length, StringComparison.Ordinal);
            text = text.Substring(0, start) + section + (next < 0 ? "" : "\n" + text.Substring(next + 1));
        }
        File.WriteAllText(path, text);
        Console.WriteLine("wrote " + path);
    }
}
