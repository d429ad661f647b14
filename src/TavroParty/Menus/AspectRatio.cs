using TavroParty.Engine;

namespace TavroParty.Menus;

/// <summary>Where the game screen's shape lies between two height-to-width ratios, for the layouts that adapt to it.</summary>
public static class AspectRatio
{
    /// <summary>Height ÷ width of the game screen.</summary>
    public static float Current
    {
        get
        {
            var screen = World.Current.Screen;
            return screen.width > 0 ? screen.height / screen.width : 16f / 9f;
        }
    }

    /// <summary>The inverse interpolation of the ratio between two ratios, clamped to 0..1.</summary>
    public static float Between(float ratio, float low, float high) => Mathf.InverseLerp(low, high, ratio);
}
