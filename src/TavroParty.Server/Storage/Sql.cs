using System.Data.Common;

namespace TavroParty.Server.Storage;

/// <summary>Parameters of the store's plain statements: values are always bound, never written into the text.</summary>
public static class Sql
{
    public static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }
}
