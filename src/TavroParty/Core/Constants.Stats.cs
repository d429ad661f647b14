namespace TavroParty.Core;

public static partial class Constants
{
    /// <summary>Profile keys of the launch counters.</summary>
    public static class Stats
    {
        public const string appLaunchCount = "qevLaunchCount";
        public const string firstLaunchOffset = "qevFirstLaunchOffset";
    }
}
