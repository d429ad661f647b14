using Microsoft.EntityFrameworkCore;

namespace TavroParty.Server.Storage;

/// <summary>The store on SQLite: the embedded server in the game's data folder, or a small shared one.</summary>
public sealed class SqliteServerDbContext(DbContextOptions<SqliteServerDbContext> options) : ServerDbContext(options);
