using System.Data.Common;
using Microsoft.EntityFrameworkCore;

namespace TavroParty.Server.Storage;

/// <summary>Parameters of the store's plain statements: values are always bound, never written into the text.</summary>
public static class Sql
{
    /// <summary>Runs <paramref name="use"/> on the context's own connection, opened for it and closed after.</summary>
    public static async Task<T> OnConnectionAsync<T>(ServerDbContext db, Func<DbConnection, Task<T>> use, CancellationToken ct)
    {
        await db.Database.OpenConnectionAsync(ct);
        try
        {
            return await use(db.Database.GetDbConnection());
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    public static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }
}
