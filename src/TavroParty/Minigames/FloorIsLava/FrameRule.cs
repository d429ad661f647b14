namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// The scene's eases were tuned as per-frame rules at 60 frames a second; these give the same curves at any
/// frame rate, from the time elapsed instead of the frames counted.
/// </summary>
public static class FrameRule
{
    public const float TunedFrameRate = 60f;

    /// <summary>
    /// The share of a distance still to go after <paramref name="dt"/> seconds of "move 1 - keep of the
    /// way each frame": keep^(frames at 60 Hz).
    /// </summary>
    public static float Remaining(float keepPerFrame, float dt) => MathF.Pow(keepPerFrame, dt * TunedFrameRate);

    /// <summary>
    /// The share still to go of "offset = lerp(offset, target, t), t += frame time / duration" after a share
    /// <paramref name="t"/> of the duration, as it is at 60 Hz: the product of (1 - t) over the frames, each
    /// frame's factor spread evenly over its time. 0 once t reaches 1.
    /// </summary>
    public static float RemainingOfGrowingLerp(float t, float duration)
    {
        if (t >= 1f) return 0f;
        if (t <= 0f) return 1f;
        float frames = duration * TunedFrameRate;
        if (frames <= 1f) return 1f - t;
        float k = t * frames;
        int whole = (int)k;
        float r = 1f;
        for (int j = 1; j <= whole; j++) r *= 1f - j / frames;
        float next = 1f - (whole + 1) / frames;
        if (next <= 0f) return r * (1f - (k - whole));
        return r * MathF.Pow(next, k - whole);
    }
}
