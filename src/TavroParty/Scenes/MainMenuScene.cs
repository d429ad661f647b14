using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Scenes;

/// <summary>Scene 1 "MainMenuScene": the menu canvas with its screens.</summary>
public static class MainMenuScene
{
    /// <summary>Centre of the Food or Not Food tile on the reference canvas.</summary>
    public static readonly Vector2 FoodOrNotFoodTileCentre = new(540f, 760f);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#2b1055");
        var canvas = UIBuilder.Canvas();
        var main = UIBuilder.Element(canvas.transform, "MainMenuScreen");
        var bg = UIBuilder.Panel(main, "Backdrop", Color.White);
        bg.sprite = new UISprite(TextureLibrary.Load("art/menu/menu_background.svg"));
        var title = UIBuilder.Label(main, "Title", "Main menu", 90, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 500), new Vector2(900, 200));
        // Until the menu screens land, one tile starts the first minigame the way the menu does.
        var tile = UIBuilder.ImageButton(main, "FoodOrNotFoodTile", new UISprite(TextureLibrary.LoadFit("art/menu/tile_food_or_not_food.svg", 600, 600)),
            StartFoodOrNotFood, new Vector2(600, 600));
        tile.rectTransform.Place(Vector2.Zero, FoodOrNotFoodTileCentre, new Vector2(600, 600));
    }

    private static void StartFoodOrNotFood()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        AudioManager.instance?.PlayMusic(Track.FoodOrNotFood, false);
        UserController.store.SetInt(Constants.ShowInstructions, 1);
        UserController.store.SetInt(Constants.BonusScreenFlow, 0);
        World.Current.Scenes.LoadScene(SceneIndexes.FoodOrNotFood);
    }
}
