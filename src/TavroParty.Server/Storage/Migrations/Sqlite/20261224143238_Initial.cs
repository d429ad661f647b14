/*
 * Creates the first SQLite schema: eight tables with their primary keys, then the secondary
 * indexes, and drops the tables again on the way back. Migrate runs Up once per database and
 * records it in the migrations history, so editing it later does not alter a database that already
 * has it; a schema change needs a further migration. No table declares a foreign key, so the
 * database does not check that a user or player id in one table exists in another. No column
 * declares a default either, so an insert must supply the required values, apart from generated
 * ids.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace TavroParty.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite does not enforce the maxLength values here or in the tables below, because
            // the column type is plain TEXT; a limit such as 40 characters has to be kept by the
            // code that writes. Autoincrement means the id of a deleted row is not handed out
            // again.
            migrationBuilder.CreateTable(
                name: "analytics_events",
                columns: table => new
                {
                    id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    user_id = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    name = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    parameters_json = table.Column<string>(type: "TEXT", nullable: false),
                    occurred_at_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    received_at_ms = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_analytics_events", x => x.id);
                });

            // The hash itself is the key, so a code is found by hashing what was presented, and
            // storing the same hash twice fails.
            migrationBuilder.CreateTable(
                name: "auth_codes",
                columns: table => new
                {
                    code_hash = table.Column<byte[]>(type: "BLOB", nullable: false),
                    player_id = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    expires_at_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    used = table.Column<bool>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_auth_codes", x => x.code_hash);
                });

            // SQLite's INTEGER holds up to 64 bits, so int, long and bool columns share it, with
            // bool stored as 0 or 1. The nullable columns are costume_ids and the four last_week
            // ones, the same five that LeaderboardRecords.Read tests for NULL. The database does
            // not raise version by itself: it changes only when a statement sets it, which the
            // guarded update relies on. The starting tier of 10 likewise comes from the row class,
            // not from this table.
            migrationBuilder.CreateTable(
                name: "leaderboard_records",
                columns: table => new
                {
                    user_id = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    player_name = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    costume_ids = table.Column<string>(type: "TEXT", maxLength: 64, nullable: true),
                    weekly_tier = table.Column<int>(type: "INTEGER", nullable: false),
                    weekly_score = table.Column<long>(type: "INTEGER", nullable: false),
                    weekly_score_at_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    all_time_score = table.Column<long>(type: "INTEGER", nullable: false),
                    is_weekly_reset = table.Column<bool>(type: "INTEGER", nullable: false),
                    last_week_score = table.Column<long>(type: "INTEGER", nullable: true),
                    last_week_tier = table.Column<long>(type: "INTEGER", nullable: true),
                    last_week_tier_position = table.Column<long>(type: "INTEGER", nullable: true),
                    last_week_position = table.Column<long>(type: "INTEGER", nullable: true),
                    is_house = table.Column<bool>(type: "INTEGER", nullable: false),
                    budget = table.Column<long>(type: "INTEGER", nullable: false),
                    budget_at_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    created_at_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    updated_at_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    version = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_leaderboard_records", x => x.user_id);
                });

            migrationBuilder.CreateTable(
                name: "platform_scores",
                columns: table => new
                {
                    leaderboard_id = table.Column<string>(type: "TEXT", maxLength: 18, nullable: false),
                    player_id = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    value = table.Column<long>(type: "INTEGER", nullable: false),
                    updated_at_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    budget = table.Column<long>(type: "INTEGER", nullable: false),
                    budget_at_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    version = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // A player has at most one row per leaderboard but may have rows on several.
                    // With leaderboard_id first, the key serves lookups by leaderboard, or by
                    // leaderboard and player, but not by player alone.
                    table.PrimaryKey("PK_platform_scores", x => new { x.leaderboard_id, x.player_id });
                });

            // A player carries two identifiers: player_id is the key, and cloud_user_id is kept
            // one-to-one with it by the unique index created below.
            migrationBuilder.CreateTable(
                name: "players",
                columns: table => new
                {
                    player_id = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    secret_hash = table.Column<byte[]>(type: "BLOB", nullable: false),
                    display_name = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    cloud_user_id = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    created_at_ms = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_players", x => x.player_id);
                });

            // user_id may be NULL here, unlike in the other tables that have the column. An SQL
            // equality test does not match NULL, so a query that wants those rows has to ask for
            // IS NULL.
            migrationBuilder.CreateTable(
                name: "push_messages",
                columns: table => new
                {
                    id = table.Column<long>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    user_id = table.Column<string>(type: "TEXT", maxLength: 40, nullable: true),
                    sender = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    text = table.Column<string>(type: "TEXT", maxLength: 1000, nullable: false),
                    sent_at_ms = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_push_messages", x => x.id);
                });

            migrationBuilder.CreateTable(
                name: "push_registrations",
                columns: table => new
                {
                    token = table.Column<string>(type: "TEXT", maxLength: 64, nullable: false),
                    user_id = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    created_at_ms = table.Column<long>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // A token belongs to one user at a time, while a user may hold several tokens.
                    // Registering a known token for another user therefore has to update or
                    // replace its row, as a plain second insert fails.
                    table.PrimaryKey("PK_push_registrations", x => x.token);
                });

            migrationBuilder.CreateTable(
                name: "weekly_runs",
                columns: table => new
                {
                    week_ending_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    ran_at_ms = table.Column<long>(type: "INTEGER", nullable: false),
                    records = table.Column<int>(type: "INTEGER", nullable: false),
                    baseline = table.Column<bool>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // Keying on the week's end allows one row per week: a second insert for the
                    // same week_ending_ms fails instead of recording the week twice.
                    table.PrimaryKey("PK_weekly_runs", x => x.week_ending_ms);
                });

            // Lets a query bounded by expiry time read a range of the index instead of scanning
            // the whole table.
            migrationBuilder.CreateIndex(
                name: "IX_auth_codes_expires_at_ms",
                table: "auth_codes",
                column: "expires_at_ms");

            // The descending flags pair with the columns by position, so only weekly_score runs
            // downwards. This is exactly the filter and ORDER BY of
            // LeaderboardRecords.TopOfTierAsync, which can then read the first entries of a tier
            // and stop at its limit. Change one without the other and SQLite has to sort the tier
            // on each read.
            migrationBuilder.CreateIndex(
                name: "ix_leaderboard_tier_weekly",
                table: "leaderboard_records",
                columns: new[] { "weekly_tier", "weekly_score", "weekly_score_at_ms", "user_id" },
                descending: new[] { false, true, false, false });

            // Ranks within one leaderboard: higher value first, then the earlier update, then
            // player_id. Values 300 at time 20, 300 at time 10 and 250 at time 5 are ordered 300
            // (10), 300 (20), 250 (5).
            migrationBuilder.CreateIndex(
                name: "ix_platform_scores_ranking",
                table: "platform_scores",
                columns: new[] { "leaderboard_id", "value", "updated_at_ms", "player_id" },
                descending: new[] { false, true, false, false });

            // Besides speeding up lookups by cloud id, this makes the database refuse a second
            // player with the same one, even when two inserts race.
            migrationBuilder.CreateIndex(
                name: "IX_players_cloud_user_id",
                table: "players",
                column: "cloud_user_id",
                unique: true);

            // Not unique, since one user may have several registrations; the primary key on token
            // cannot serve a search by user.
            migrationBuilder.CreateIndex(
                name: "IX_push_registrations_user_id",
                table: "push_registrations",
                column: "user_id");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Going back deletes the stored data along with the tables. SQLite drops a table's
            // indexes with it, so they need no steps of their own, and without foreign keys the
            // tables can go in any order.
            migrationBuilder.DropTable(
                name: "analytics_events");

            migrationBuilder.DropTable(
                name: "auth_codes");

            migrationBuilder.DropTable(
                name: "leaderboard_records");

            migrationBuilder.DropTable(
                name: "platform_scores");

            migrationBuilder.DropTable(
                name: "players");

            migrationBuilder.DropTable(
                name: "push_messages");

            migrationBuilder.DropTable(
                name: "push_registrations");

            migrationBuilder.DropTable(
                name: "weekly_runs");
        }
    }
}
