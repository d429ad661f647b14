using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.UI;

namespace TavroParty.Scenes;

/// <summary>Scene 1 "MainMenuScene": the menu canvas with its screens.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#2b1055");
        var canvas = UIBuilder.Canvas();
        var main = UIBuilder.Element(canvas.transform, "MainMenuScreen");
        var bg = UIBuilder.Panel(main, "Backdrop", Color.White);
        bg.sprite = new UISprite(TextureLibrary.Load("art/menu/menu_background.svg"));
        var title = UIBuilder.Label(main, "Title", "Main menu", 90, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200));
    }
}
