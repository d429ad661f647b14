/*
 * Builds a static placeholder screen in one pass: a camera, then a canvas whose card parents the
 * title, note and button, so they are laid out against the card; the button's click handler is the
 * only behaviour it adds.
 */
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.UI;

namespace TavroParty.Scenes;

/// <summary>A minigame that is still being built: its name, a friendly word, and the way home.</summary>
public static class StandInScene
{
    public static void Build(Scene scene, string title)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#1d3557");
        var canvas = UIBuilder.Canvas();
        var t = canvas.transform;
        var bg = UIBuilder.Panel(t, "Backdrop", Color.White);
        bg.sprite = new UISprite(TextureLibrary.Load("art/menu/menu_background.svg"));
        var card = UIBuilder.Box(t, "Card", new Color(0.1f, 0.05f, 0.25f, 0.85f), new Vector2(900, 700));
        // The title comes from the caller and can be any length, so it gets a size range, 40 to
        // 110, where the fixed note below uses just 48.
        var name = UIBuilder.AutoLabel(card.transform, "Title", title, 40, 110, Color.FromHex("#ffd23f"));
        name.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(820, 160));
        var note = UIBuilder.Label(card.transform, "Note", "The stage crew is still building this one.\nCome back soon!", 48, Color.White);
        note.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(820, 200));
        // The static lambda captures nothing and reads World.Current when clicked, not while the
        // scene is being built.
        var home = UIBuilder.Button(card.transform, "HomeButton", "Home", static () => World.Current.Scenes.LoadScene(SceneIndexes.MainMenu), new Vector2(420, 150));
        home.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(420, 150));
    }
}
