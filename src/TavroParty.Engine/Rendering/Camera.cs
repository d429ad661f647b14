using System.Numerics;
using TavroParty.Engine.Objects;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// The orthographic camera of a scene. It looks at its transform's position plus <see cref="shakeOffset"/>
/// and shows <see cref="orthographicSize"/> world units from the centre to the top edge of the game screen.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.15f);
    /// <summary>Added to the position when drawing (camera shake, vibration nudge); not part of the transform.</summary>
    public Vector2 shakeOffset;
    public int depth;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main => World.Current.Rendering.MainCamera;

    protected override void OnEnable() => World.Current.Rendering.RegisterCamera(this);
    protected override void OnDisable() => World.Current.Rendering.UnregisterCamera(this);

    private ScreenInfo Screen => World.Current.Screen;

    public Vector2 viewCentre => new Vector2(transform.position.X, transform.position.Y) + shakeOffset;

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => Screen.height / (2f * orthographicSize);

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = Screen;
        var c = viewCentre;
        return new Vector2((world.X - c.X) * pixelsPerUnit + s.width / 2f, (world.Y - c.Y) * pixelsPerUnit + s.height / 2f);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var s = Screen;
        var c = viewCentre;
        return new Vector3((screen.X - s.width / 2f) / pixelsPerUnit + c.X, (screen.Y - s.height / 2f) / pixelsPerUnit + c.Y, 0);
    }

    /// <summary>World rectangle currently on screen.</summary>
    public RectF ViewRect()
    {
        float halfH = orthographicSize, halfW = orthographicSize * Screen.width / Math.Max(1f, Screen.height);
        var c = viewCentre;
        return new RectF(c.X - halfW, c.Y - halfH, halfW * 2, halfH * 2);
    }

    /// <summary>Whether any part of a world rectangle is on screen.</summary>
    public bool IsVisible(RectF worldBounds) => ViewRect().Overlaps(worldBounds);

    public Matrix3x2 WorldToWindowMatrix()
    {
        var s = Screen;
        var c = viewCentre;
        float ppu = pixelsPerUnit;
        // world → screen (y up) → window (y down)
        return Matrix3x2.CreateTranslation(-c.X, -c.Y)
             * Matrix3x2.CreateScale(ppu, -ppu)
             * Matrix3x2.CreateTranslation(s.viewport.X + s.width / 2f, s.viewport.Y + s.height / 2f);
    }
}
