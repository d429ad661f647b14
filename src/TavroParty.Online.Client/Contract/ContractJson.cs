using System.Text.Json;
using System.Text.Json.Serialization;

namespace TavroParty.Online.Client.Contract;

/// <summary>The JSON settings both ends of the contract use: camelCase names, nulls left out.</summary>
public static class ContractJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };
}
