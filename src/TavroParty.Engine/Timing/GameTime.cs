namespace TavroParty.Engine.Timing;

/// <summary>
/// Frame and game time. Game time is scaled by <see cref="timeScale"/> (0 pauses a round); real time is
/// not. A frame's step is clamped to <see cref="maximumDeltaTime"/> so a stall never becomes a jump.
/// </summary>
public sealed class GameTime
{
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the world started (scaled).</summary>
    public double time { get; private set; }
    /// <summary>Real seconds since the world started, unaffected by the time scale or the clamp.</summary>
    public double realTime { get; private set; }
    public long frameCount { get; private set; }
    public float timeScale { get; set; } = 1f;
    public float fixedDeltaTime { get; set; } = 1f / 50f;
    public float maximumDeltaTime { get; set; } = 0.1f;
    /// <summary>Inside a fixed step, the game time the physics has reached.</summary>
    public double fixedTime { get; internal set; }

    internal float fixedAccumulator;

    internal void Advance(float rawSeconds)
    {
        if (rawSeconds < 0 || float.IsNaN(rawSeconds)) rawSeconds = 0;
        realTime += rawSeconds;
        unscaledDeltaTime = Math.Min(rawSeconds, maximumDeltaTime);
        float scale = Math.Max(0f, timeScale);
        deltaTime = unscaledDeltaTime * scale;
        time += deltaTime;
        frameCount++;
        fixedAccumulator += deltaTime;
    }
}
