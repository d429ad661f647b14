namespace TavroParty.Services;

/// <summary>A string hash that never changes between runs or machines (unlike string.GetHashCode), for seeding sounds.</summary>
public static class StableHash
{
    /// <summary>FNV-1a over the UTF-16 code units, folded to a non-negative int.</summary>
    public static int Of(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7FFFFFFF);
    }
}
