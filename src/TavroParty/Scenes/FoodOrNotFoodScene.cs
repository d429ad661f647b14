/*
 * Builds the kitchen round from code: camera and backdrop, the character, the spawn points, the
 * round controller with its helper components, the item, smoke and crumb templates, and the
 * canvas. Build is the entry point and the private methods each return or wire up one piece for
 * it. Play logic lives in the components; what happens here is creation, tuning and handing out
 * references. Those references run both ways between controller, timer, spawner and UI manager, so
 * objects are created first and linked afterwards. World layout rests on the constants at the top,
 * which the callouts also use to find the mouth on the canvas.
 */
using System.Numerics;
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Physics;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Scenes;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;

namespace TavroParty.Scenes;

/// <summary>
/// Scene 2 "FoodOrNotFood": the kitchen party. The dressed character stands in the middle with its mouth at
/// world (0, 0.9); three spawn points on each side hold the items; the in-round HUD (score, clock, pause,
/// countdown, READY / GO!!!) is Food or Not Food's own, and the shared round screens do the rest.
/// World: the camera shows 10 units of height (192 reference pixels each), centred above the mouth.
/// </summary>
public static class FoodOrNotFoodScene
{
    public const string SceneName = "FoodOrNotFood";
    /// <summary>
    /// Half of the visible height. With the 9:16 shape used for the backdrop, the view is 10 units
    /// high and 10 * 9 / 16 = 5.625 wide, so x runs from about -2.81 to 2.81 and y from -3.04 to
    /// 6.96.
    /// </summary>
    public const float CameraHalfHeight = 5f;
    public static readonly Vector2 CameraCentre = new(0f, 1.96f);
    /// <summary>
    /// The character's placement, the mouth object, the ear steam and the callouts are all derived
    /// from this point, so they move with it. MouthColliderCentre and SpawnPoints are separate
    /// numbers and have to be moved by hand.
    /// </summary>
    public static readonly Vector2 MouthPosition = new(0f, 0.9f);
    public const float CharacterScale = 1.9f;
    /// <summary>The ray of a mouth-bound swipe must pass within this of the face's centre.</summary>
    public const float MouthColliderRadius = 1.2f;
    /// <summary>
    /// Sits 0.4 above the mouth, so with radius 1.2 the circle spans y 0.1 to 2.5 and x -1.2 to
    /// 1.2. The item columns at x = ±1.85 have their centres outside it.
    /// </summary>
    public static readonly Vector2 MouthColliderCentre = new(0f, 1.3f);
    /// <summary>
    /// Index order is left column top to bottom (0 to 2), then right column (3 to 5). Build keeps
    /// that order in the object names and in the spawner's list. Neighbours in a column are 1.3
    /// apart, which limits how large an item's touch circle can grow before two overlap.
    /// </summary>
    public static readonly Vector2[] SpawnPoints =
    {
        new(-1.85f, 4.2f), new(-1.85f, 2.9f), new(-1.85f, 1.6f),
        new(1.85f, 4.2f), new(1.85f, 2.9f), new(1.85f, 1.6f),
    };
    /// <summary>Items are drawn this big (world units) at scale 1; they stand at about 0.38.</summary>
    public const float ItemArtSize = 3.4f;
    /// <summary>
    /// In the item's local units, so the item's scale shrinks it too. At a scale of 0.38 it is
    /// about 0.55 world units, a circle 1.1 wide that fits within the 1.3 spacing of the spawn
    /// points, while the art is about 1.29 wide.
    /// </summary>
    public const float ItemTouchRadius = 1.45f;
    /// <summary>
    /// Part of one drawing order spread over this class: backdrop -100, character shadow -1, items
    /// 10, crumbs 12, ear steam 14, smoke puff 20, swipe trail 50. Check the neighbours before
    /// changing one of them.
    /// </summary>
    public const int ItemSortingOrder = 10;

    private static readonly Color Ink = Color.FromHex("#2B1B3D");

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = CameraHalfHeight;
        camera.backgroundColor = Color.FromHex("#2B1B3D");
        camera.transform.position = new Vector3(CameraCentre, -10f);

        var backdrop = new GameObject("Backdrop").AddComponent<SpriteRenderer>();
        backdrop.sprite = Sprite.Create(TextureLibrary.Load(FONArt.Backdrop, 0.5f));
        // Matches the camera's view exactly, 5.625 by 10 units, with no margin. Moving the camera
        // or raising its orthographic size would uncover the background colour at the edges.
        backdrop.size = new Vector2(CameraHalfHeight * 2f * 9f / 16f, CameraHalfHeight * 2f);
        backdrop.sortingOrder = -100;
        backdrop.transform.position = new Vector3(CameraCentre, 5f);

        var common = new GameObject("MinigamesController").AddComponent<MinigamesController>();

        var templates = new GameObject("Templates");
        // Switched off before anything is put under it, so the templates built below are inactive
        // through their parent while their own active flags stay untouched.
        templates.SetActive(false);

        var character = BuildCharacter(out var characterController);
        var mouth = new GameObject(FONGameController.MouthName);
        mouth.transform.position = new Vector3(MouthPosition, 0f);
        var mouthCollider = new GameObject("MouthCollider").AddComponent<CircleCollider2D>();
        mouthCollider.radius = MouthColliderRadius;
        mouthCollider.isTrigger = true;
        mouthCollider.transform.position = new Vector3(MouthColliderCentre, 0f);

        var spawnRoot = new GameObject("SpawnPoints");
        var points = new List<Transform>();
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            var p = new GameObject("SpawnPoint" + i, spawnRoot.transform);
            // Depth -1 lies between the camera at -10 and the mouth and character at 0; the
            // backdrop is behind them at 5.
            p.transform.position = new Vector3(SpawnPoints[i], -1f);
            p.AddComponent<FONSpawnPosition>();
            points.Add(p.transform);
        }

        // The round controller's object: controller, timer, spawner, swipe input and trail, crumbs.
        var host = new GameObject(FONGameController.ObjectName);
        var gc = host.AddComponent<FONGameController>();
        var timer = host.AddComponent<FONTimer>();
        var spawner = host.AddComponent<FONSpawnController>();
        var detector = host.AddComponent<SwipeDetector>();
        var trail = host.AddComponent<SwipeTrail>();
        var drawer = host.AddComponent<SwipeDrawer>();
        var crumbs = host.AddComponent<FONCrumbGenerator>();
        // The components refer to one another, so linking waits until they all exist. A
        // consequence is that none of these fields is filled yet while AddComponent runs, and
        // start-up code in a component must not count on them that early.
        gc.commonController = common;
        gc.fONSpawnController = spawner;
        gc.fONTimer = timer;
        gc.character = characterController;
        gc.crumbsGenerator = crumbs;
        timer.fONGameController = gc;
        spawner.fONGameController = gc;
        spawner.fONTimer = timer;
        spawner.spawnPositions = points;
        detector.fONGameController = gc;
        detector.detectSwipeOnlyAfterRelease = false;
        detector.minDistanceForSwipe = 60f;
        detector.minDistanceForTap = 30f;
        drawer.fONGameController = gc;
        trail.fONGameController = gc;
        trail.sortingOrder = 50;
        characterController.gameController = gc;

        // Each name serves as both the object's name and the key to its picture, so an entry added
        // to the art list becomes a spawnable item with no further change here. The item type is
        // set by which loop adds it.
        for (int i = 0; i < FONArt.Foods.Length; i++) spawner.foodItems.Add(Item(templates.transform, FONArt.Foods[i], ItemType.food));
        for (int i = 0; i < FONArt.NonFoods.Length; i++) spawner.nonFoodItems.Add(Item(templates.transform, FONArt.NonFoods[i], ItemType.notFood));
        spawner.goldFoodItems.Add(Item(templates.transform, "gold_watch", ItemType.goldFood));
        spawner.smoke = Smoke(templates.transform, "SmokePuff", FONArt.SmokePuff, SmokeType.smokeBomb, 1.7f, 20);
        for (int i = 0; i < FONArt.Crumbs.Length; i++) crumbs.crumbs.Add(Crumb(templates.transform, FONArt.Crumbs[i]));
        // Steam rises from either side of the head.
        var head = MouthPosition + new Vector2(0f, 0.55f);
        gc.leftEarSmoke = EarSmoke(templates.transform, "LeftEarSmoke", head + new Vector2(-0.78f, 0f), 110f);
        gc.rightEarSmoke = EarSmoke(templates.transform, "RightEarSmoke", head + new Vector2(0.78f, 0f), 70f);

        // Screens.
        var canvas = UIBuilder.Canvas(FONGameController.CanvasName);
        var ui = new GameObject("FONUIManager").AddComponent<FONUIManager>();
        // The out parameters carry back the parts that the UI manager needs, since it can only be
        // given them together with the shared screens, which are built further down.
        var inGame = BuildInGameUI(canvas.transform, gc, timer, ui, out var ready, out var pause, out var unpause, out var pointsText);
        BuildCallouts(canvas.transform, gc, camera);
        new GameObject("OverlayPoints");
        var screens = RoundScreensBuilder.BuildMinigameUIController(canvas.transform, ui);
        // Static state left behind by the builder call just above, so it must be read after that
        // call and before another set of screens is built. The top bar taken from it becomes the
        // manager's hud.
        var set = RoundScreensBuilder.lastBuilt!;
        screens.commonController = common;
        gc.minigamesUI = screens;
        ui.minigamesUI = screens;
        ui.fonGameController = gc;
        ui.readyText = ready;
        ui.inGameUI = inGame;
        ui.character = character;
        ui.hud = set.topBar.gameObject;
        ui.pauseButton = pause.gameObject;
        ui.unpauseButton = unpause.gameObject;
        ui.pointsText = pointsText;
        ready.fONUIManager = ui;
        // Both buttons run the same handler and pass nothing to say which was pressed, so
        // PauseGame itself has to tell pausing from resuming.
        pause.onClick += screens.PauseGame;
        unpause.onClick += screens.PauseGame;
    }

    // ---- the character ----

    private static GameObject BuildCharacter(out FONCharacterController controller)
    {
        var character = new GameObject("Character");
        controller = character.AddComponent<FONCharacterController>();
        var shadow = new GameObject("Shadow", character.transform).AddComponent<ShapeRenderer>();
        shadow.shape = ShapeKind.Ellipse;
        shadow.size = new Vector2(1.5f, 0.28f);
        shadow.color = Ink.WithAlpha(0.22f);
        shadow.sortingOrder = -1;

        var library = CostumeArtLoader.LibraryWithArt();
        // Without art the method ends here: the root holds only the shadow and stays at the world
        // origin at scale 1, because the scaling and placing below are skipped.
        if (library?.art == null) return character;
        Transform? mouthPiece = null;
        for (int gender = 0; gender < 2; gender++)
        {
            var rig = CharacterRigBuilder.Build(library.art, library, gender, character.transform);
            CharacterRigBuilder.Pose(rig.gameObject);
            // Keeps the first mouth found, so one rig's mouth height places both. It is looked up
            // after posing, so the height measured below is that of the posed rig.
            mouthPiece ??= rig.transform.Find(RigBlueprint.RootName + "/" + RigBlueprint.MouthPath);
        }
        // Stand the character so its mouth is at the mouth point whatever the rig's proportions.
        float mouthHeight = mouthPiece != null ? mouthPiece.position.Y : 1.39f;
        character.transform.localScale = new Vector3(CharacterScale, CharacterScale, 1f);
        // The character who eats or refuses: Tavro's words never sit on it.
        Services.HostBubbleWorldKeepOut.Drawn(character);
        character.transform.position = new Vector3(MouthPosition.X, MouthPosition.Y - mouthHeight * CharacterScale, 0f);
        return character;
    }


    // ---- templates ----

    private static GameObject Item(Transform parent, string name, ItemType type)
    {
        var go = new GameObject(name, parent) { tag = FONFoodItem.Tag, layer = FONFoodItem.Layer };
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(TextureLibrary.Load(FONArt.Path(name)));
        r.size = new Vector2(ItemArtSize, ItemArtSize);
        r.sortingOrder = ItemSortingOrder;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = ItemTouchRadius;
        c.isTrigger = true;
        var item = go.AddComponent<FONFoodItem>();
        item.itemType = type;
        go.transform.localScale = FONFoodItem.ReleasedScale;
        return go;
    }

    private static GameObject Smoke(Transform parent, string name, string art, SmokeType type, float size, int order)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(TextureLibrary.Load(art, 0.75f));
        r.size = new Vector2(size, size);
        r.sortingOrder = order;
        go.AddComponent<FONSmokeController>().smokeType = type;
        return go;
    }

    /// <summary>
    /// Builds one plume of steam that grows from 0.28 to 0.62 while fading from white to clear. The
    /// position is set in world space on the template itself, so left and right need separate
    /// templates.
    /// </summary>
    private static GameObject EarSmoke(Transform parent, string name, Vector2 at, float direction)
    {
        var go = new GameObject(name, parent);
        go.transform.position = new Vector3(at, -0.5f);
        var steam = go.AddComponent<ParticleEmitter>();
        steam.texture = TextureLibrary.Load(FONArt.EarSmoke, 0.5f);
        steam.burstCount = 3;
        steam.emissionRate = 14f;
        steam.lifetimeMin = 0.45f;
        steam.lifetimeMax = 0.6f;
        steam.speedMin = 1.2f;
        steam.speedMax = 1.8f;
        steam.direction = direction;
        steam.spread = 30f;
        steam.startSize = 0.28f;
        steam.endSize = 0.62f;
        steam.startColor = Color.White;
        steam.endColor = Color.White.WithAlpha(0f);
        steam.sortingOrder = 14;
        go.AddComponent<FONSmokeController>().smokeType = SmokeType.smokeEar;
        return go;
    }

    /// <summary>
    /// Crumbs get a rigid body but, unlike items, no collider here, so this method gives them
    /// motion without a touch area. They draw just above the items, 12 against 10.
    /// </summary>
    private static GameObject Crumb(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(TextureLibrary.Load(FONArt.Path(name)));
        r.size = new Vector2(0.5f, 0.5f);
        r.sortingOrder = 12;
        var body = go.AddComponent<Rigidbody2D>();
        // Light, so the push from the mouth throws them out before they fall.
        body.mass = 0.4f;
        go.AddComponent<FONCrumbs>();
        return go;
    }

    // ---- in-round HUD ----

    private static GameObject BuildInGameUI(Transform canvas, FONGameController gc, FONTimer timer, FONUIManager ui,
        out FONReadyText ready, out Button pause, out Button unpause, out Label pointsText)
    {
        var hud = UIBuilder.Element(canvas, "InGameUI");

        var scoreSprite = RoundArt.PanelSprite(dark: true);
        // A panel sprite is tinted white to keep its own colours. If there is none, the plain
        // rectangle is tinted with the ink colour instead, so the score still has a dark ground.
        var scoreBg = UIBuilder.Image(hud, "ScoreBg", scoreSprite, new Vector2(330f, 150f), scoreSprite == null ? Ink : Color.White);
        scoreBg.raycastTarget = false;
        scoreBg.At(Anchors.TopLeft, new Vector2(30f, -40f), new Vector2(330f, 150f));
        RoundUI.Title(scoreBg.transform, "Caption", "SCORE", 36f, RoundUI.AccentYellow).At(Anchors.Top, new Vector2(0f, -14f), new Vector2(280f, 44f));
        pointsText = RoundUI.Title(scoreBg.transform, "Points", "0", 72f);
        pointsText.At(Anchors.Bottom, new Vector2(0f, 16f), new Vector2(290f, 86f));

        var clock = UIBuilder.Element(hud, "Clock");
        clock.Place(Anchors.Top, new Vector2(0f, -150f), new Vector2(240f, 240f));
        var ring = RoundUI.Picture(clock, "ClockBG", RoundArt.Ring, new Vector2(240f, 240f), 256f);
        ring.Stretched();
        UIBuilder.Element(ring.transform, "WayPoint").Place(Anchors.Center, Vector2.Zero, new Vector2(10f, 10f));
        // The coloured disc that is wiped round from the top as a radial fill. It gets a generated
        // circle texture instead of a sprite, and at 176 wide it sits inside the 240 ring, with
        // the 110 watch icon added after it.
        var face = UIBuilder.Image(clock, "Fill", (UISprite?)null, new Vector2(176f, 176f), FONTimer.Green);
        face.texture = TextureFactory.Circle(128);
        face.type = ImageType.Filled;
        face.fillMethod = FillMethod.Radial360;
        face.fillOrigin = FillOrigin.Top;
        face.raycastTarget = false;
        var watch = RoundUI.Picture(clock, "Watch", RoundArt.IconWatch, new Vector2(110f, 110f));
        watch.Centered(Vector2.Zero, new Vector2(110f, 110f));
        var clockAnimator = clock.gameObject.AddComponent<Animator>();
        // The empty path makes these clips turn the clock element itself, so ring, fill and watch
        // rotate together. Idle simply holds the rotation at 0.
        clockAnimator.AddClip(new AnimationClip("Idle", 0.1f).AddFloat("", AnimatedProperty.LocalRotation, Keyframe.Linear(0f, 0f)));
        // Swings from 0 to 9, across to -9 and back to 0 in 0.24 seconds, a little over four
        // swings a second. Starting and ending at 0 lets the loop repeat without a jump.
        clockAnimator.AddClip(new AnimationClip("shake", 0.24f, loop: true).AddFloat("", AnimatedProperty.LocalRotation,
            Keyframe.Eased(0f, 0f, Ease.InOutSine), Keyframe.Eased(0.06f, 9f, Ease.InOutSine), Keyframe.Eased(0.18f, -9f, Ease.InOutSine), Keyframe.Linear(0.24f, 0f)));
        clockAnimator.AddClip(new AnimationClip("stopShake", 0.1f).AddFloat("", AnimatedProperty.LocalRotation, Keyframe.Linear(0f, 0f), Keyframe.Linear(0.1f, 0f)));
        clockAnimator.defaultClip = "Idle";
        timer.timerOverlay = face;
        timer.animator = clockAnimator;

        pause = RoundBackKey.On(RoundUI.IconButton(hud, "PauseButton", RoundArt.IconPause, null, 130f));
        pause.At(Anchors.TopRight, new Vector2(-30f, -50f), new Vector2(130f, 130f));
        unpause = RoundBackKey.On(RoundUI.IconButton(hud, "UnpauseButton", RoundArt.IconPlay, null, 130f));
        // Same corner, offset and size as the pause button, so one can replace the other in place.
        // Keep both placements equal when moving either.
        unpause.At(Anchors.TopRight, new Vector2(-30f, -50f), new Vector2(130f, 130f));

        // Added before the pink countdown so that it lies behind it, 10 right and 10 down. Both
        // labels share the box size and the 60 to 300 font range, so the same text shrinks equally
        // in each; the timer holds both and must give them the same string.
        var shadow = UIBuilder.AutoLabel(hud, "RemainingTimerShadow", "", 60f, 300f, Ink.WithAlpha(0.7f));
        shadow.wrap = false;
        shadow.Centered(new Vector2(10f, 470f), new Vector2(1000f, 340f));
        var countdown = RoundUI.Title(hud, "RemainingTimer", "", 300f, RoundUI.AccentPink);
        countdown.minSize = 60f;
        countdown.Centered(new Vector2(0f, 480f), new Vector2(1000f, 340f));
        timer.remainingTimerText_1 = countdown;
        timer.remainingTimerText_2 = shadow;

        // Starts fully transparent. It covers the HUD and is added after the buttons, so it must
        // not be a raycast target or it would take the presses meant for pause.
        var flash = UIBuilder.Panel(hud, "RedFlash", Color.White.WithAlpha(0f));
        flash.raycastTarget = false;
        timer.redFlash = flash.gameObject.AddComponent<RedFlash>();

        var readyRoot = UIBuilder.Element(hud, "ReadyText");
        readyRoot.Place(Anchors.Center, new Vector2(0f, 420f), new Vector2(1000f, 360f));
        RoundUI.Title(readyRoot, "Word", ReadyGo.ReadyText, 230f, RoundUI.AccentYellow).Stretched();
        readyRoot.gameObject.AddComponent<GroupAlpha>();
        var readyAnimator = readyRoot.gameObject.AddComponent<Animator>();
        // Has to exist before the clips are added, because they are given this instance's
        // HideReady as their callback.
        ready = readyRoot.gameObject.AddComponent<FONReadyText>();
        ReadyGo.AddClips(readyAnimator, ready.HideReady);
        return hud.gameObject;
    }

    // ---- callouts ----

    private static void BuildCallouts(Transform canvas, FONGameController gc, Camera camera)
    {
        var root = UIBuilder.Element(canvas, "CalloutTemplates");
        root.gameObject.SetActive(false);
        var mouth = WorldToCanvas(MouthPosition);

        var points = UIBuilder.Element(root, "PointsCallout");
        // At 192 canvas units to a world unit, 160 puts the callout about 0.83 world units above
        // the mouth. The zero anchor makes the offset an absolute canvas position.
        points.Place(Vector2.Zero, mouth + new Vector2(0f, 160f), new Vector2(500f, 140f));
        var shadow = UIBuilder.AutoLabel(points, "Shadow", "0", 40f, 110f, Ink.WithAlpha(0.6f));
        shadow.wrap = false;
        shadow.Stretched(8f, -8f, -8f, 8f);
        var text = RoundUI.Title(points, "Points", "0", 110f, RoundUI.AccentYellow);
        text.Stretched();
        var positive = points.gameObject.AddComponent<OnScreenPoints>();
        positive.onScreenType = OnScreenType.positive;
        positive.pointsText = text;
        positive.pointsShadowText = shadow;
        gc.positiveOnScreen = points.gameObject;

        var negative = UIBuilder.Element(root, "PenaltyCallout");
        negative.Place(Vector2.Zero, mouth + new Vector2(0f, 160f), new Vector2(500f, 140f));
        // Fixed wording, as is the +4 of the bonus callout below. Neither is computed from the
        // timer, so a change to the seconds awarded has to be repeated in the text.
        RoundUI.Title(negative, "Points", "+1 SEC", 90f, RoundUI.AccentPink).Stretched();
        negative.gameObject.AddComponent<OnScreenPoints>().onScreenType = OnScreenType.negative;
        gc.negativeOnsceen = negative.gameObject;

        var watch = RoundUI.Picture(root, "WatchCallout", RoundArt.IconWatch, new Vector2(170f, 170f));
        watch.rectTransform.Place(Vector2.Zero, mouth + new Vector2(0f, 120f), new Vector2(170f, 170f));
        watch.gameObject.AddComponent<OnScreenPoints>().onScreenType = OnScreenType.gold;
        gc.goldWatch = watch.gameObject;

        var bonus = UIBuilder.Element(root, "BonusTimeCallout");
        bonus.Place(Anchors.Top, new Vector2(0f, -380f), new Vector2(900f, 130f));
        RoundUI.Title(bonus, "Text", "+4 SEC BONUS TIME!", 86f, RoundUI.AccentGreen).Stretched();
        bonus.gameObject.AddComponent<OnScreenPoints>().onScreenType = OnScreenType.bonusTime;
        bonus.gameObject.AddComponent<PopIn>().fromScale = 0.4f;
        gc.bonusTimeOnScreen = bonus.gameObject;
    }

    /// <summary>A world point of the round's fixed camera in canvas reference units.</summary>
    public static Vector2 WorldToCanvas(Vector2 world) => RoundUI.WorldToCanvas(world, CameraCentre, CameraHalfHeight);
}
