using Microsoft.EntityFrameworkCore;

namespace TavroParty.Server.Storage;

/// <summary>The store on PostgreSQL: a shared deployment, any number of server copies over one database.</summary>
public sealed class PostgresServerDbContext(DbContextOptions<PostgresServerDbContext> options) : ServerDbContext(options)
{
    protected override bool IsPostgres => true;
}
