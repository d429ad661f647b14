/*
 * Measures the wall and processor time of fetching one leaderboard row through Entity Framework,
 * with the server's own service setup but no requests. It builds the app on a temp folder, or on a
 * newly created PostgreSQL database when given a connection string, prepares the store, inserts
 * one row and then reads it back in three timed rounds.
 */
using System.Diagnostics;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using TavroParty.Server.Storage;

namespace TavroParty.Server.Bench;

/// <summary>CPU of one leaderboard read in the store alone, in this process: no HTTP, no JSON.</summary>
public static class EfProbe
{
    public static async Task RunAsync(string? postgres)
    {
        var folder = Directory.CreateTempSubdirectory("tp-efprobe-").FullName;
        var settings = new Dictionary<string, string?> { ["DataFolder"] = folder, ["Weekly:Enabled"] = "false", ["Logging:LogLevel:Default"] = "Warning" };
        if (postgres != null)
        {
            // A database name cannot be a SQL parameter, so it goes into the statement text;
            // lower-case letters, digits and an underscore need no quoting.
            var name = "efprobe_" + Guid.NewGuid().ToString("N")[..12];
            await using (var conn = new Npgsql.NpgsqlConnection(postgres))
            {
                await conn.OpenAsync();
                await new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", conn).ExecuteNonQueryAsync();
            }
            postgres = new Npgsql.NpgsqlConnectionStringBuilder(postgres) { Database = name }.ConnectionString;
            settings["Database:Provider"] = "postgres";
            settings["Database:ConnectionString"] = postgres;
        }
        var app = ServerApp.Build([], b => b.Configuration.AddInMemoryCollection(settings));
        await ServerApp.PrepareStoreAsync(app);
        using (var scope = app.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
            db.Leaderboards.Add(new LeaderboardRecordRow { UserId = "probe", PlayerName = "Probe" });
            await db.SaveChangesAsync();
        }
        // The first round also pays for compiling code and building the query, so the later rounds
        // show the settled cost.
        for (int round = 0; round < 3; round++)
        {
            // Covers all threads of this process. SQLite runs inside it and is counted; a
            // PostgreSQL server is a separate process and is not.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            const int n = 5_000;
            for (int i = 0; i < n; i++)
            {
                // A new scope gives each read its own context from the container, so that set-up
                // is part of the figure.
                using var scope = app.Services.CreateScope();
                var db = scope.ServiceProvider.GetRequiredService<ServerDbContext>();
                _ = await db.Leaderboards.AsNoTracking().FirstOrDefaultAsync(r => r.UserId == "probe");
            }
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            // Total milliseconds times 1000 over 5,000 reads: 500 ms gives 100 µs per read.
            Console.WriteLine($"EF read {(postgres == null ? "sqlite" : "postgres")}: {sw.Elapsed.TotalMilliseconds * 1000 / n:0} µs wall, {used.TotalMilliseconds * 1000 / n:0} µs CPU per read");
        }
    }
}
