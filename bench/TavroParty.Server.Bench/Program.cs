/*
 * Picks a benchmark case from the first argument and runs it against server processes started for
 * that case. Each case gets a new temp folder or PostgreSQL database from FreshStoreAsync, whose
 * settings go to each server copy. The load cases sign in many players and send requests from all
 * of them through a warm-up and a measured window, while the tier and weekly cases first fill the
 * store directly with SeedAsync. Results go to the console only. The exit code is 0 after a
 * finished case and 1 when the case is not known.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using TavroParty.Online.Client;
using TavroParty.Server.Bench;

// Whole-process benchmarks of the online server over loopback HTTP: each server copy is its own process.
//   updates  <sqlite|postgres> [clients] [seconds]   score updates per second, p50/p99, many signed-in players
//   tier     <sqlite|postgres> [records]             tier top-50 query latency over a seeded collection
//   weekly   <sqlite|postgres> [records]             the weekly job over a seeded collection
//   scaleout [clients] [seconds]                     PostgreSQL: one copy against two copies behind a client-side round robin
//   reads, schedule, health <store> [clients] [seconds]   the same load on a read, on one small query, on no query (to see the costs)
//   efprobe <store>                                  CPU of one record read in the store alone, in process
// PostgreSQL cases read the connection string of a throwaway cluster from TAVRO_TEST_POSTGRES (bench/server-bench.sh starts one).
// BENCH_WARMUP_SECONDS (15) is the load before measuring; BENCH_SERVER_CPUS pins the server copies (taskset list);
// BENCH_SERVER_DLL runs another build of the server as the baseline; BENCH_SERVER_ENV_X=v sets X=v for the server only.

var what = args.Length > 0 ? args[0] : "";
// In the scaleout case this position holds the client count, and the store is not used.
string store = args.Length > 1 ? args[1] : "sqlite";
Console.WriteLine($"{Environment.ProcessorCount} cores, .NET {Environment.Version}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
switch (what)
{
    case "updates":
        await Bench.UpdatesAsync(store, Arg(2, 256), Arg(3, 10), copies: 1);
        break;
    case "reads":
        await Bench.UpdatesAsync(store, Arg(2, 256), Arg(3, 10), copies: 1, mode: "read");
        break;
    case "schedule":
        await Bench.UpdatesAsync(store, Arg(2, 256), Arg(3, 10), copies: 1, mode: "schedule");
        break;
    case "efprobe":
        await EfProbe.RunAsync(store == "postgres" ? Environment.GetEnvironmentVariable("TAVRO_TEST_POSTGRES") : null);
        break;
    case "health":
        await Bench.UpdatesAsync(store, Arg(2, 256), Arg(3, 10), copies: 1, mode: "health");
        break;
    case "tier":
        await Bench.TierAsync(store, Arg(2, 1_000_000));
        break;
    case "weekly":
        await Bench.WeeklyAsync(store, Arg(2, 1_000_000));
        break;
    case "scaleout":
        // Arguments sit one place earlier here because there is no store to name. The two
        // measurements run one after the other, each on its own new database, with the same number
        // of clients, so only the copy count differs.
        var one = await Bench.UpdatesAsync("postgres", Arg(1, 256), Arg(2, 10), copies: 1);
        var two = await Bench.UpdatesAsync("postgres", Arg(1, 256), Arg(2, 10), copies: 2);
        Console.WriteLine($"scale-out: two copies / one copy = {two / one:0.00}x");
        break;
    default:
        Console.WriteLine("cases: updates <sqlite|postgres> [clients] [seconds] | tier <store> [records] | weekly <store> [records] | scaleout [clients] [seconds]");
        return 1;
}
return 0;

// A missing or unreadable argument gives the fallback: "5000" is taken, while "5,000" does not
// parse and falls back. Zero and negative numbers pass through unchanged.
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;

static class Bench
{
    /// <summary>
    /// An unset or non-numeric variable gives 15 seconds; 0 turns the warm-up off.
    /// </summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(int.TryParse(Environment.GetEnvironmentVariable("BENCH_WARMUP_SECONDS"), out var w) ? w : 15);
    /// <summary>
    /// Made once per benchmark process, so all server copies it starts share the same signing key.
    /// </summary>
    private static readonly string Key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(48));

    /// <summary>
    /// Prepares an empty store and the settings that point a server at it. Postgres is null for
    /// SQLite, and callers use that to choose how to reach the database directly.
    /// </summary>
    private static async Task<(Dictionary<string, string> Settings, string? Postgres, string Folder)> FreshStoreAsync(string store)
    {
        var folder = Directory.CreateTempSubdirectory("tp-server-bench-").FullName;
        // All load comes from one address and far faster than real play, so the request limits and
        // the score budget are set high enough not to refuse it. The weekly job is switched off so
        // that it cannot start in the middle of a measurement.
        var settings = new Dictionary<string, string>
        {
            ["DataFolder"] = folder,
            ["Auth:SigningKey"] = Key,
            ["Admin:Key"] = "bench-admin-key-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)),
            ["Weekly:Enabled"] = "false",
            ["RateLimits:PerAddressPerSecond"] = "10000000",
            ["RateLimits:PerAddressBurst"] = "10000000",
            ["RateLimits:PerPlayerPerSecond"] = "10000000",
            ["RateLimits:PerPlayerBurst"] = "10000000",
            ["Rules:ScoreBudgetPerSecond"] = "1000000000",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",
        };
        string? postgres = null;
        if (store == "postgres")
        {
            var admin = Environment.GetEnvironmentVariable("TAVRO_TEST_POSTGRES")
                ?? throw new InvalidOperationException("TAVRO_TEST_POSTGRES is not set: run bench/server-bench.sh, which starts a throwaway cluster");
            // A random name per call lets cases in one cluster run without meeting each other's
            // rows.
            var name = "bench_" + Guid.NewGuid().ToString("N")[..12];
            await using (var conn = new NpgsqlConnection(admin))
            {
                await conn.OpenAsync();
                await new NpgsqlCommand($"CREATE DATABASE {name}", conn).ExecuteNonQueryAsync();
            }
            // Keeps the admin connection's host and login and changes only the database and the
            // pool limit.
            postgres = new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 100 }.ConnectionString;
            settings["Database:Provider"] = "postgres";
            settings["Database:ConnectionString"] = postgres;
            settings["Database:PoolSize"] = "100";
        }
        return (settings, postgres, folder);
    }

    /// <summary>Signs in <paramref name="clients"/> players and has each send score updates back to back for <paramref name="seconds"/>.</summary>
    public static async Task<double> UpdatesAsync(string store, int clients, int seconds, int copies, string mode = "update")
    {
        var (settings, _, folder) = await FreshStoreAsync(store);
        var servers = new List<ServerProcess>();
        try
        {
            // The copies get the same settings, and so the same database. Started one at a time,
            // they do not prepare the store at the same moment.
            for (int c = 0; c < copies; c++)
                servers.Add(await ServerProcess.StartAsync(settings));
            // One handler serves all clients, so they share a connection pool. The high limit
            // keeps requests from queueing in the client, and the ten-minute lifetime avoids
            // reconnects during a run of ordinary length.
            var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 4096, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
            var players = new (OnlineClient Client, HttpClient Http, string Path, string Token)[clients];
            // At most 32 sign-ins run at once. Each index is written by one worker only, so the
            // array needs no lock.
            await Parallel.ForEachAsync(Enumerable.Range(0, clients), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
            {
                // Spreads players in turn: with two copies, player 0 goes to the first, 1 to the
                // second, 2 to the first. A player stays with its copy for the whole run.
                var address = servers[i % copies].Address;
                var client = new OnlineClient(address, handler);
                // Each player has its own install folder and so its own identity; a shared one
                // would turn them all into the same player.
                await client.AuthenticatePlayerAsync(InstallationIdentity.LoadOrCreate(Path.Combine(folder, "install", i.ToString())), "P" + i);
                await client.SignInAsync((await client.GetServerAuthCodeAsync()).Code);
                // Creates the record before the load starts, so the later reads and patches have a
                // document to work on. The scores begin at 0 and only rise from there.
                await client.SetLeaderboardAsync(client.CloudUserId!, new Dictionary<string, object>
                {
                    ["qevPlayerName"] = "P" + i, ["qevCostumeIDs"] = new[] { 0, 0, 27, 0, 6 }, ["qevWeeklyTier"] = 10L, ["qevWeeklyScore"] = 0L, ["qevAllTimeScore"] = 0L,
                });
                // Passing false keeps the shared handler alive if one of these clients is
                // disposed.
                players[i] = (client, new HttpClient(handler, false) { BaseAddress = address }, "cloud/v1/leaderboards/" + client.CloudUserId, client.Cloud!.Token);
            });
            // One list per client, so recording a latency needs no lock; only the shared total
            // does.
            var latencies = new List<double>[clients];
            long total = 0;
            // The runtime keeps re-compiling hot code (tiers, profile-guided) for several seconds after start;
            // the window opens once that has settled, as it has in a server that has run for a while.
            int warmSeconds = (int)WarmUp.TotalSeconds;
            // Both limits are absolute Stopwatch ticks, so all clients enter and leave the window
            // by the same clock.
            var warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency * warmSeconds;
            var endAt = warmUntil + Stopwatch.Frequency * seconds;
            // CPU the server copies, this load generator and PostgreSQL spend in the measured window: figures the
            // other loads of a shared machine disturb less than the rate.
            var cpuAtStart = Task.Run(async () =>
            {
                // Runs beside the load and waits as long as the warm-up, so the processor readings
                // are taken about when the window opens.
                await Task.Delay(TimeSpan.FromSeconds(warmSeconds));
                // Process caches its figures, so Refresh is needed before each reading.
                return (servers.Sum(s => { s.Process.Refresh(); return s.Process.TotalProcessorTime.TotalMilliseconds; }),
                    Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds, PostgresCpu.Milliseconds());
            });
            // Each client sends its next request only after the last answer, so the number of
            // requests under way never exceeds the number of clients, and a slower server also
            // receives less load.
            await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
            {
                // Room for 100,000 samples up front avoids copying a growing list inside the
                // window.
                var list = latencies[i] = new List<double>(100_000);
                var (_, http, path, token) = players[i];
                // Counts on through the warm-up, so the scores sent keep rising: the third update
                // sends 30 for both.
                for (long n = 1; ; n++)
                {
                    long start = Stopwatch.GetTimestamp();
                    // Judged by the start time: a request begun just before the end is still
                    // finished and counted.
                    if (start > endAt)
                        break;
                    using var request = mode switch
                    {
                        "read" => new HttpRequestMessage(HttpMethod.Get, path),
                        "health" => new HttpRequestMessage(HttpMethod.Get, "health"),
                        "schedule" => new HttpRequestMessage(HttpMethod.Get, "cloud/v1/weekly"),
                        _ => new HttpRequestMessage(HttpMethod.Patch, path)
                        {
                            Content = new StringContent($"{{\"qevWeeklyScore\":{n * 10},\"qevAllTimeScore\":{n * 10}}}", Encoding.UTF8, "application/json"),
                        },
                    };
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    // SendAsync returns once the whole body has been buffered by default, so the
                    // latency includes receiving it.
                    using var response = await http.SendAsync(request);
                    // One refused request ends the whole case, so the figures never mix in quick
                    // error answers.
                    if (!response.IsSuccessStatusCode)
                        throw new InvalidOperationException($"update refused: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
                    long end = Stopwatch.GetTimestamp();
                    // Requests that began during the warm-up are left out even when they end
                    // inside the window.
                    if (start >= warmUntil)
                    {
                        list.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                        Interlocked.Increment(ref total);
                    }
                }
            })));
            // The load has outlasted the warm-up by now, so this normally returns at once.
            var (serverAt, clientAt, pgAt) = await cpuAtStart;
            double cpu = servers.Sum(s => { s.Process.Refresh(); return s.Process.TotalProcessorTime.TotalMilliseconds; }) - serverAt;
            double clientCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - clientAt;
            // Means something only when both readings worked; the output below leaves PostgreSQL
            // out when the first one was -1.
            double pgCpu = PostgresCpu.Milliseconds() - pgAt;
            var all = latencies.SelectMany(l => l).Order().ToArray();
            // Divides by the requested length, not the elapsed time: 20,000 requests in a 10 s
            // window are 2,000 per second.
            double rate = total / (double)seconds;
            // At least 1, so that a window without a finished request does not divide by zero.
            double n = Math.Max(1, total);
            Console.WriteLine($"{mode}s {store}, {copies} cop{(copies == 1 ? "y" : "ies")}, {clients} signed-in clients, {seconds} s: {rate:N0} updates/s, p50 {Pct(all, 0.50):0.00} ms, p99 {Pct(all, 0.99):0.00} ms, "
                + $"CPU per update: server {cpu * 1000 / n:0} µs, load generator {clientCpu * 1000 / n:0} µs"
                + (store == "postgres" && pgAt >= 0 ? $", PostgreSQL {pgCpu * 1000 / n:0} µs" : ""));
            return rate;
        }
        finally
        {
            // Also reached when a start or a sign-in fails; the list then holds just the copies
            // that came up.
            foreach (var s in servers)
                s.Dispose();
        }
    }

    /// <summary>
    /// Measures the same top-50 query at several depths, so the cost of each layer can be read from
    /// the differences: through the game's client, as raw bytes, a request that runs no such query,
    /// and for PostgreSQL the database alone.
    /// </summary>
    public static async Task TierAsync(string store, int records)
    {
        var (settings, postgres, folder) = await FreshStoreAsync(store);
        using var server = await ServerProcess.StartAsync(settings);
        // SeedAsync only inserts, so the server has to be up first with its tables created.
        var seedTime = await SeedAsync(store, postgres, folder, records);
        Console.WriteLine($"seeded {records:N0} records in {seedTime:0.0} s");
        // The same store through a second copy that reads the store on every query (no time to live), and the
        // bare HTTP round trip on this machine (the health check) as the floor under both.
        using var uncached = await ServerProcess.StartAsync(new Dictionary<string, string>(settings) { ["Database:TierTopCacheMilliseconds"] = "0" });
        // Next(1, 11) excludes its upper bound, so the tiers asked for run from 1 to 10.
        var rng = new Random(5);
        foreach (var (label, address) in new[] { ("read from the store every time", uncached.Address), ("served by the copy's 1 s tier cache", server.Address) })
        {
            using var client = new OnlineClient(address);
            // The port differs between the two copies, so each pass signs in with an identity of
            // its own.
            await client.AuthenticatePlayerAsync(InstallationIdentity.LoadOrCreate(Path.Combine(folder, "reader-" + address.Port)), "Reader");
            await client.SignInAsync((await client.GetServerAuthCodeAsync()).Code);
            // Warm up as long as the update case does: the runtime re-compiles hot code for several seconds.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed < WarmUp)
                await client.QueryLeaderboardsAsync("qevWeeklyTier", rng.Next(1, 11), "qevWeeklyScore", 50);
            var times = new List<double>();
            for (int i = 0; i < 5_000; i++)
            {
                long start = Stopwatch.GetTimestamp();
                var docs = await client.QueryLeaderboardsAsync("qevWeeklyTier", rng.Next(1, 11), "qevWeeklyScore", 50);
                times.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
                // Each tier must hold at least 50 records. In PostgreSQL about 1% of the seeded
                // rows fall in tier 1, so around 5,000 records is the edge and a smaller seed is
                // likely to stop here.
                if (docs.Count != 50)
                    throw new InvalidOperationException($"a tier answered {docs.Count} documents");
            }
            var sorted = times.Order().ToArray();
            Console.WriteLine($"tier top-50 {store}, {records:N0} records, one client, 5,000 queries over HTTP, {label}, read into the game's documents: p50 {Pct(sorted, 0.5):0.00} ms, p99 {Pct(sorted, 0.99):0.00} ms");
            // The same answers as bytes only: the server's part of the round trip, without the client's parsing.
            using var raw = new HttpClient { BaseAddress = address };
            raw.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", client.Cloud!.Token);
            var rawTimes = new List<double>();
            // Collections in this process can stretch the slowest samples, so their number is
            // printed beside the p99.
            int gcs = GC.CollectionCount(0);
            for (int i = 0; i < 5_000; i++)
            {
                long start = Stopwatch.GetTimestamp();
                using var response = await raw.GetAsync($"cloud/v1/leaderboards?where=qevWeeklyTier&equals={rng.Next(1, 11)}&orderBy=qevWeeklyScore&direction=desc&limit=50");
                // The body is read inside the timing, so the sample ends when the whole answer is
                // in memory.
                await response.Content.ReadAsByteArrayAsync();
                rawTimes.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
            }
            var rawSorted = rawTimes.Order().ToArray();
            Console.WriteLine($"tier top-50 {store}, {records:N0} records, one client, 5,000 queries over HTTP, {label}, answer read as bytes: p50 {Pct(rawSorted, 0.5):0.00} ms, p99 {Pct(rawSorted, 0.99):0.00} ms ({GC.CollectionCount(0) - gcs} collections in the load generator)");
        }
        using (var http = new HttpClient { BaseAddress = server.Address })
        {
            var floor = new List<double>();
            // The first 20,000 requests are the warm-up, counted instead of timed; only the last
            // 5,000 are recorded.
            for (int i = 0; i < 5_000 + 20_000; i++)
            {
                long start = Stopwatch.GetTimestamp();
                using var response = await http.GetAsync("health");
                await response.Content.ReadAsByteArrayAsync();
                if (i >= 20_000)
                    floor.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
            }
            var sorted = floor.Order().ToArray();
            Console.WriteLine($"bare HTTP round trip (GET /health), one client, 5,000 requests: p50 {Pct(sorted, 0.5):0.00} ms, p99 {Pct(sorted, 0.99):0.00} ms");
        }

        // The same query in the database alone, without HTTP and JSON.
        if (postgres != null)
        {
            await using var conn = new NpgsqlConnection(postgres);
            await conn.OpenAsync();
            var db = new List<double>();
            for (int i = 0; i < 5_000; i++)
            {
                // The command is built before the clock starts. Time and user id break ties
                // between equal scores, so the order of the rows is fixed.
                await using var cmd = new NpgsqlCommand("SELECT * FROM leaderboard_records WHERE weekly_tier = @t ORDER BY weekly_score DESC, weekly_score_at_ms, user_id LIMIT 50", conn);
                cmd.Parameters.AddWithValue("t", rng.Next(1, 11));
                long start = Stopwatch.GetTimestamp();
                // All rows are read to the end, so fetching them counts and not just the first
                // response.
                await using (var reader = await cmd.ExecuteReaderAsync())
                    while (await reader.ReadAsync()) { }
                db.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
            }
            var s2 = db.Order().ToArray();
            Console.WriteLine($"tier top-50 in PostgreSQL alone: p50 {Pct(s2, 0.5):0.000} ms, p99 {Pct(s2, 0.99):0.000} ms");
        }
    }

    /// <summary>
    /// Times one run of the weekly job, started by an admin request over a seeded store, because
    /// its own schedule is off in these settings.
    /// </summary>
    public static async Task WeeklyAsync(string store, int records)
    {
        var (settings, postgres, folder) = await FreshStoreAsync(store);
        using var server = await ServerProcess.StartAsync(settings);
        var seedTime = await SeedAsync(store, postgres, folder, records);
        Console.WriteLine($"seeded {records:N0} records in {seedTime:0.0} s");
        // The default limit of HttpClient is 100 seconds, which a job over a large collection
        // could exceed.
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(15) };
        using var request = new HttpRequestMessage(HttpMethod.Post, "admin/v1/weekly/run");
        // The same settings were handed to the server, so the random key made for this store
        // matches.
        request.Headers.Add("X-Admin-Key", settings["Admin:Key"]);
        var sw = Stopwatch.StartNew();
        using var response = await http.SendAsync(request);
        sw.Stop();
        // The status is printed and not checked, so read it together with the time: a refused
        // request also gives a short one.
        Console.WriteLine($"weekly job {store}, {records:N0} records: {sw.Elapsed.TotalSeconds:0.00} s ({(int)response.StatusCode} {await response.Content.ReadAsStringAsync()})");
    }

    /// <summary>Fills the collection straight in the database: tiers weighted toward the entry tier, random weekly scores.</summary>
    private static async Task<double> SeedAsync(string store, string? postgres, string folder, int records)
    {
        // The returned seconds cover opening the connection, the insert and the ANALYZE.
        var sw = Stopwatch.StartNew();
        // Both INSERT statements below list their values in exactly this order, so a new column
        // needs a value in each SELECT.
        const string columns = "user_id, player_name, costume_ids, weekly_tier, weekly_score, weekly_score_at_ms, all_time_score, is_weekly_reset, is_house, budget, budget_at_ms, created_at_ms, updated_at_ms, version";
        if (postgres != null)
        {
            await using var conn = new NpgsqlConnection(postgres);
            await conn.OpenAsync();
            // The square root favours high tiers: random 0.25 gives 1 + floor(0.5 * 10) = 6, and
            // tier k receives (2k - 1)% of the rows, from 1% in tier 1 to 19% in tier 10. Ids are
            // padded to nine digits, as in b000000042, and the score time is the row number, so no
            // two rows tie on it.
            await using var cmd = new NpgsqlCommand($"""
                INSERT INTO leaderboard_records ({columns})
                SELECT 'b' || lpad(g::text, 9, '0'), 'P' || g, '0,0,27,0,6', 1 + floor(sqrt(random()) * 10)::int, floor(random() * 100000)::bigint,
                       g, floor(random() * 1000000)::bigint, false, false, 0, 0, 0, 0, 0
                FROM generate_series(1, {records}) AS g
                """, conn) { CommandTimeout = 600 };
            await cmd.ExecuteNonQueryAsync();
            // Refreshes the planner's statistics, so later queries are planned for the filled
            // table and not the empty one.
            await new NpgsqlCommand("ANALYZE leaderboard_records", conn).ExecuteNonQueryAsync();
        }
        else
        {
            // The running server uses the same file, so a long timeout waits for a lock instead of
            // failing.
            await using var conn = new SqliteConnection($"Data Source={Path.Combine(folder, "server.db")};Default Timeout=600");
            await conn.OpenAsync();
            await using var cmd = conn.CreateCommand();
            cmd.CommandTimeout = 600;
            // The recursive part counts from 1 up to the record count and always yields at least
            // one row, even for 0. Here the remainder by 10 spreads the tiers evenly, about a
            // tenth of the rows in each.
            cmd.CommandText = $"""
                WITH RECURSIVE g(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM g WHERE n < {records})
                INSERT INTO leaderboard_records ({columns})
                SELECT 'b' || printf('%09d', n), 'P' || n, '0,0,27,0,6', 1 + (abs(random()) % 10), abs(random()) % 100000, n, abs(random()) % 1000000, 0, 0, 0, 0, 0, 0, 0 FROM g;
                ANALYZE;
                """;
            await cmd.ExecuteNonQueryAsync();
        }
        return sw.Elapsed.TotalSeconds;
    }

    /// <summary>CPU of the throwaway cluster (its postmaster, live backends and reaped children), from /proc; -1 when unknown.</summary>
    private static class PostgresCpu
    {
        /// <summary>
        /// Gives a running total, so callers subtract two readings. Finding the cluster needs
        /// PG_TEMP_DIR and the postmaster.pid file in its data folder.
        /// </summary>
        public static double Milliseconds()
        {
            var dir = Environment.GetEnvironmentVariable("PG_TEMP_DIR");
            if (dir == null || !File.Exists(Path.Combine(dir, "data", "postmaster.pid")))
                return -1;
            try
            {
                // The first line of postmaster.pid is the process id of the postmaster.
                int master = int.Parse(File.ReadLines(Path.Combine(dir, "data", "postmaster.pid")).First());
                // A backend that has exited moves from its own entry into the postmaster's child
                // times, so its work stays in the sum and is not counted twice.
                double ticks = 0;
                foreach (var proc in Directory.EnumerateDirectories("/proc"))
                {
                    // Folders in /proc that are not processes, such as "sys", have no numeric
                    // name.
                    if (!int.TryParse(Path.GetFileName(proc), out int pid))
                        continue;
                    string stat;
                    // A process can end between the listing and the read; it is then skipped.
                    try { stat = File.ReadAllText(Path.Combine(proc, "stat")); } catch (IOException) { continue; }
                    // The name stands in parentheses and may itself hold spaces or a ')', so the
                    // split starts after the last one. "123 (postgres) S 100 ..." gives f[0] = "S"
                    // and f[1] = "100".
                    var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    // Fields after the name: [1] ppid, [11] utime, [12] stime, [13] cutime, [14] cstime.
                    if (pid == master)
                        ticks += double.Parse(f[11]) + double.Parse(f[12]) + double.Parse(f[13]) + double.Parse(f[14]);
                    else if (int.Parse(f[1]) == master)
                        ticks += double.Parse(f[11]) + double.Parse(f[12]);
                }
                // One tick is 10 ms, so 250 ticks are 2,500 ms.
                return ticks * 10; // USER_HZ is 100 on Linux
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                return -1;
            }
        }
    }

    /// <summary>
    /// Takes the sample at p times the length, rounded down: of 5,000 sorted values p50 is index
    /// 2,500 and p99 index 4,950. The minimum keeps p = 1 inside the array, and an empty window
    /// prints as NaN instead of throwing.
    /// </summary>
    private static double Pct(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
