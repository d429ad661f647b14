using System.Collections;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.UI;
using TavroParty.Menus;
using TavroParty.Services;

namespace TavroParty.Scenes;

/// <summary>
/// Scene 1 "MainMenuScene": the camera and the object "Canvas" with the menu stack, the backdrop, the HUD,
/// the tab bar, every menu screen (main menu, character creation, customize, shop, settings) and the dialog
/// layer (quit, player name) above them; and the pop-up canvas of the helper, kept from an earlier load when
/// there is one.
/// </summary>
public static class MainMenuScene
{
    public static readonly Color CameraColor = Color.FromHex("#2b1055");

    /// <summary>
    /// Builds the scene in steps, one a frame when it loads in the background (behind the splash): first it
    /// waits for the character art the loader draws on a worker, then the screens are made a few at a time,
    /// so no frame of the splash holds still. A load at once runs every step in one go, and a fixed-step run
    /// waits for the art in its first step.
    /// </summary>
    public static IEnumerable Build(Scene scene)
    {
        var library = GameManager.instance?.costumeItemsLibrary;
        // A fixed-step run (a replayed script, the headless host) waits for the art where it is needed, so its
        // frames are the same on any machine.
        if (World.Current.Scenes.BuildingInBackground && !World.Current.FixedStepRun)
        {
            // The menus' pictures are rasterised (or read from the cache) on worker threads meanwhile.
            var pictures = Task.WhenAll(TextureLibrary.Preload(MenuArt.All()), MenuArt.PreloadBackdrop());
            var drawing = library != null && library.art == null && !MenuCharacters.HasChosenArt ? CostumeArtLoader.Begin() : Task.CompletedTask;
            while (!drawing.IsCompleted || !pictures.IsCompleted) yield return 0.05f;
            // The creation screen's portraits are composed on a worker too, once the catalogue has the art.
            if (library != null && MenuCharacters.EnsureLibraryArt(library))
            {
                var composing = Task.Run(() => MenuCharacters.ComposeCreationPortraits(library));
                while (!composing.IsCompleted) yield return 0.1f;
            }
        }
        MenuCharacters.EnsureLibraryArt(library);
        yield return 0.2f;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = CameraColor;

        var canvas = UIBuilder.Canvas(MenuController.CanvasName);
        var controller = canvas.gameObject.AddComponent<MenuController>();
        var t = canvas.transform;

        var backdrop = MenuArt.Backdrop(t);
        backdrop.raycastTarget = false;

        var hud = HudLayout.Build(t);
        var main = MainMenuLayout.Build(t);
        var bar = BottomBarLayout.Build(t, main);
        // Screens draw above the HUD and the bar, so the topmost screen holds the keyboard focus.
        main.transform.SetAsLastSibling();
        yield return 0.35f;
        var creation = CharacterSelectLayout.Build(t, library);
        creation.hiddenWhileShown.Add(hud.gameObject);
        creation.hiddenWhileShown.Add(bar.gameObject);
        yield return 0.5f;
        var customize = CustomizeLayout.Build(t, library);
        customize.hud = hud;
        yield return 0.75f;
        var shop = ShopLayout.Build(t);
        shop.hud = hud;
        var settings = SettingsLayout.Build(t);
        var leaderboard = Online.LeaderboardLayout.Build(t);

        var dialogs = UIBuilder.Element(t, "DialogLayer");
        var quit = DialogLayout.BuildQuit(dialogs);
        var playerName = DialogLayout.BuildPlayerName(dialogs);
        controller.overlayLayer = dialogs;

        var badge = BadgeOn(bar, customize);
        customize.bottomMenuButtonBadge = badge;

        controller.menusList.AddRange(new BaseMenu[] { main, creation, customize, shop, settings, leaderboard, quit, playerName });
        hud.mainMenu = main;

        PopupLayout.Ensure();
        if (AdsManager.instance == null || AdsManager.instance.IsDestroyed)
        {
            // The videos' layer lives for the whole run, as the round screens expect it to.
            var ads = new GameObject("AdsManager");
            ads.AddComponent<AdsManager>();
            ads.AddComponent<KeepAcrossScenes>();
        }
    }

    /// <summary>A red "!" on the Customize tab, shown when an unlock is affordable.</summary>
    private static CustomizeButtonBadge BadgeOn(RectTransform bar, CustomizeScreen customize)
    {
        var tab = bar.Find("CustomizeTab")!;
        var dot = UIBuilder.Image(tab, "Badge", MenuArt.Button(MenuArt.ButtonRed), new Vector2(64f, 64f));
        dot.type = ImageType.Sliced;
        dot.raycastTarget = false;
        dot.rectTransform.Place(Anchors.TopRight, new Vector2(-22f, -6f), new Vector2(64f, 64f));
        var mark = MenuWidgets.Caption(dot.transform, "Mark", "!", 46f);
        mark.raycastTarget = false;
        var badge = tab.gameObject.AddComponent<CustomizeButtonBadge>();
        badge.customizeScreen = customize;
        badge.buttonImage = dot;
        return badge;
    }
}
