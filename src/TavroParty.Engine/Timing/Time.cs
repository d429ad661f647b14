/*
 * Each property reads the GameTime of World.Current afresh, and the double totals are narrowed to
 * float.
 */
namespace TavroParty.Engine.Timing;

/// <summary>The running world's time, for game code.</summary>
public static class Time
{
    private static GameTime T => World.Current.Time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float time => (float)T.time;
    public static float realtimeSinceStartup => (float)T.realTime;
    /// <summary>
    /// Not clamped, so after a stall it runs ahead of the summed unscaledDeltaTime.
    /// </summary>
    public static float unscaledTime => (float)T.realTime;
    public static long frameCount => T.frameCount;
    public static float fixedDeltaTime => T.fixedDeltaTime;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
}
