/*
 * Builds the whole Floor Is Lava round in code. Build makes the camera, scrolling background and
 * lava, then the row of furniture with its watch, the bubbles, the flames and the player, and last
 * the canvas with its screens and HUD. Small helpers make one group of objects apiece and hand it
 * back, and Build joins the groups by filling the fields of GameController, Player,
 * PlatformSpawner and FloorIsLavaUIController. The order counts, because later helpers take what
 * earlier ones made. The sizes and heights at the top are shared by art, colliders and HUD, so
 * changing one moves several things together. Build also reads the static Pattern, which must be
 * set before the call.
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
using TavroParty.Minigames.FloorIsLava;

namespace TavroParty.Scenes;

/// <summary>
/// Scene 3 "FloorIsLava": a living room over bubbling lava. The character stands at world x 0 on the first
/// piece of a row of furniture that floats on the lava at y -1.44, 2 units a place; the camera shows 16 units
/// of height (120 reference pixels each) with the character left of centre, so two places ahead are in view.
/// Every piece's standing surface is at y -1.14, where the character's feet rest at -0.99, inside the jump's
/// height window. The in-round HUD is the shared one plus the two jump buttons; the shared round screens do
/// the rest, wired to Floor Is Lava's own flow.
/// </summary>
public static class FloorIsLavaScene
{
    public const string SceneName = "FloorIsLava";
    public const float CameraHalfHeight = 8f;
    /// <summary>
    /// With a half height of 8 the view runs from y -6.3 to 9.7, and on a 9:16 screen from x -2 to
    /// 7, which puts the character at x 0 two units in from the left edge.
    /// </summary>
    public static readonly Vector2 CameraCentre = new(2.5f, 1.7f);
    /// <summary>Where the room's back wall meets the far lava (700 of the wall picture's 1920 pixels up).</summary>
    public static float Horizon => CameraCentre.Y - CameraHalfHeight + 2f * CameraHalfHeight * 700f / 1920f;
    /// <summary>
    /// The 9:16 view is 8 * 2 * 9 / 16 = 9 units wide; the extra 0.5 lets the background reach a
    /// quarter unit past both sides.
    /// </summary>
    public const float ViewWidth = CameraHalfHeight * 2f * 9f / 16f + 0.5f;

    /// <summary>100 places, 77 pieces (30 sofas, 31 chairs, 16 tables) with a gap every three or four places.</summary>
    public const string DefaultPattern =
        "0111101110111101101111011101110111101110111101101111011101111011101110111101101111011101110111101111";

    /// <summary>
    /// At 2 units a place, neighbouring colliders of 1.7 leave a 0.3 slit between them. Half the
    /// height, 0.3, added to the piece's centre at -1.44 gives the standing surface at -1.14.
    /// </summary>
    public static readonly Vector2 PieceCollider = new(1.7f, 0.6f);
    /// <summary>
    /// As wide as one place, so the pictures of two neighbouring pieces meet edge to edge although
    /// their colliders do not.
    /// </summary>
    public static readonly Vector2 PieceArtSize = new(2f, 1.5f);
    /// <summary>The art's standing surface (150 of 384 pixels down) lands on the collider's top.</summary>
    public const float PieceArtOffsetY = 0.136f;
    /// <summary>
    /// Half of the height, 0.15, is the distance from the player's origin down to the feet;
    /// BuildPlayer uses it to place the shadow and the rigs.
    /// </summary>
    public static readonly Vector2 PlayerCollider = new(0.5f, 0.3f);
    public const float CharacterScale = 1.05f;
    /// <summary>
    /// Height of the solid lava's top, not of the picture: the drawn lava reaches up to -2.73 + 1.7
    /// = -1.03, so a falling character sinks 0.77 into it before touching the collider.
    /// </summary>
    public const float LavaTop = -1.8f;
    /// <summary>
    /// With the radius below, the watch spans y -1.05 to -0.15. A standing player's box spans -1.14
    /// to -0.84, so standing at the watch's place is enough to overlap it.
    /// </summary>
    public const float WatchY = -0.6f;
    public const float WatchRadius = 0.45f;
    /// <summary>Drawn in front of furniture and character, so legs stand in it and a fall sinks into it.</summary>
    public const int LavaOrder = 40;

    /// <summary>The stretch of the row the player watches: from behind the character to two leaps ahead, lava edge to seat backs.</summary>
    public static readonly RectF WatchedRow = new(-1.5f, -2.3f, 6.5f, 3.4f);

    /// <summary>The row the next build of the scene uses: the default one, unless a test asks for another.</summary>
    public static string Pattern { get; set; } = DefaultPattern;

    /// <summary>
    /// Runs top to bottom with real dependencies: BuildPlayer needs the row and the flames,
    /// GameController needs the player, watch, spawner and bubbles, and the HUD helpers need the
    /// controller and the player. Moving a block up can hand a missing object to a later one.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = CameraHalfHeight;
        camera.backgroundColor = Color.FromHex("#4A2C78");
        camera.transform.position = new Vector3(CameraCentre, -10f);

        var common = new GameObject("MinigamesController").AddComponent<MinigamesController>();

        var environment = new GameObject("Environment").AddComponent<EnvironmentMovement>();
        var wall = Scroller("LivingRoom", FILArt.LivingRoom, 0.5f, new Vector2(ViewWidth, CameraHalfHeight * 2f), CameraCentre, 12.8f, -100);
        // The strip's bottom edge sits 0.35 below the horizon, at about y -0.82, so the items
        // overlap the line where wall meets lava. A tile 1.3 views wide shows roughly 77% of the
        // picture at a time.
        var items = Scroller("RoomItems", FILArt.RoomItems, 0.5f, new Vector2(ViewWidth, ViewWidth / 2f), new Vector2(CameraCentre.X, Horizon + ViewWidth / 4f - 0.35f), ViewWidth * 1.3f, -90);
        var lava = Scroller("Lava", FILArt.Lava, 0.5f, new Vector2(ViewWidth, 3.4f), new Vector2(CameraCentre.X, -2.73f), 22.2f, LavaOrder);
        // Gives the lava a slow sideways drift of its own; the wall and the room items get no such
        // speed here.
        lava.scrollSpeed = new Vector2(0.012f, 0f);
        // Below the waves the lava is one deep glow down to the screen's bottom edge.
        var deep = new GameObject("DeepLava").AddComponent<ShapeRenderer>();
        deep.shape = ShapeKind.Rectangle;
        deep.size = new Vector2(ViewWidth, 4f);
        deep.color = Color.FromHex("#D9381E");
        deep.sortingOrder = LavaOrder - 1;
        // The rectangle spans y -8.33 to -4.33. It tucks 0.1 under the wave picture, which ends at
        // -4.43 and is drawn one order higher, so no seam shows, and it passes the view's bottom
        // at -6.3.
        deep.transform.position = new Vector3(CameraCentre.X, -4.43f - 1.9f, 5f);
        // The environment gets the materials rather than the objects, apart from the lava, which
        // it gets as both. These are the same material instances the renderers draw with.
        environment.allBgMaterials.Add(wall.material!);
        environment.bgItem = items.material;
        environment.lava = lava.material;
        environment.lavaObject = lava;

        var lavaFloor = new GameObject("LavaFloor") { tag = Player.LavaTag }.AddComponent<BoxCollider2D>();
        // Lowering the centre by half the 0.3 thickness puts the top face exactly on LavaTop. The
        // 80 units of width reach far beyond the view on both sides.
        lavaFloor.size = new Vector2(80f, 0.3f);
        lavaFloor.transform.position = new Vector3(CameraCentre.X, LavaTop - 0.15f, 0f);

        // The row: the starting sofa placed by hand (child 0, never recycled), the watch, then the built pieces.
        var row = new GameObject("AllPlatforms");
        // The parent is inactive while the pieces under it stay active themselves. The templates
        // are thus out of the scene, yet a copy placed under the active row appears without
        // further switching.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var sofa = Piece(templates.transform, "Sofa", FILArt.Sofa);
        var chair = Piece(templates.transform, "Chair", FILArt.Chair);
        var table = Piece(templates.transform, "Table", FILArt.Table);
        var first = GameObject.Instantiate(sofa, row.transform);
        first.name = "StartSofa";
        first.SetActive(true);
        first.transform.localPosition = new Vector3(0f, PlatformSpawner.PieceY, 0f);
        // Leaves look 0 as the one active child. This relies on a piece having only its looks as
        // children.
        for (int c = 0; c < first.transform.childCount; c++) first.transform.GetChild(c).gameObject.SetActive(c == 0);
        first.AddComponent<Platform>();

        // Made straight after the starting sofa, the watch becomes child 1 of the row; creating
        // anything else under the row before it would shift that index.
        var watch = BuildWatch(row.transform, out var sparkle);
        var spawner = row.AddComponent<PlatformSpawner>();
        // The spawner gets a checked pattern or the default, so a bad Pattern costs the custom row
        // but not the round.
        spawner.platformsPattern = PlayablePattern(Pattern);
        spawner.allPlatformParent = row.transform;
        spawner.sofaTemplate = sofa;
        spawner.chairTemplate = chair;
        spawner.tableTemplate = table;

        // Bubbles and flames are separate root objects. The bubbles are given the row to follow,
        // while the flames are placed at a fixed world x.
        var bubbles = BuildBubbles(row.transform);
        var flames = BuildFlames();
        var player = BuildPlayer(row.transform, flames);
        // The seats near the character and the lava's edge: where the next landing is read, kept free of Tavro's words.
        Services.HostBubbleWorldKeepOut.Area(new GameObject("WatchedRow"), WatchedRow);

        var host = new GameObject("GameController");
        var gc = host.AddComponent<GameController>();
        gc.commonController = common;
        gc.environmentMovement = environment;
        gc.player = player;
        gc.watch = watch;
        gc.watchCollectParticle = sparkle;
        gc.platformSpawner = spawner;
        gc.allBubbles = bubbles;

        // Screens.
        var canvas = UIBuilder.Canvas("FloorIsLavaCanvas");
        var set = RoundScreensBuilder.BuildScreensForOwnFlow(canvas.transform, MiniGame.FloorIsLava, Instructions);
        var flow = set.root.gameObject.AddComponent<FloorIsLavaUIController>();
        WireFlow(flow, set, common);
        gc.uiController = flow;
        gc.uiCanvas = set.hud;
        gc.scoreText = set.currentScoreText;
        gc.timerOverlay = set.timerOverlay;
        gc.animator = set.clockAnimator;
        gc.remainingTimerText_1 = set.remainingTimerText_1;
        gc.remainingTimerText_2 = set.remainingTimerText_2;
        gc.redFlash = set.redFlash;
        // Floor Is Lava has its own ready panel, made by BuildReady just below, so the shared one
        // is hidden to keep two from showing. The shared unpause button starts hidden too.
        set.readyGo.gameObject.SetActive(false);
        set.unpauseButton.gameObject.SetActive(false);
        BuildReady(set.hud.transform, gc);
        var controls = BuildJumpButtons(set.hud.transform, player);
        controls.player = player;

        var callouts = BuildCallouts(set, canvas.transform);
        // The controller and the player share one ScoreCallout, so points from either fly from the
        // same spot to the same score text.
        gc.scoreCallout = callouts;
        player.scoreCallout = callouts;
        // Callouts fly over the HUD but under the screens of the chain.
        callouts.scoreParentCanvas!.SetSiblingIndex(set.hud.transform.GetSiblingIndex() + 1);
    }

    /// <summary>The pattern to build, or the default one, with a clear error, when it cannot be played on.</summary>
    public static string PlayablePattern(string candidate)
    {
        // CheckPattern answers with the reason a pattern fails, and a text of length zero means it
        // passed. The default is returned without being checked here, so an edit to it must meet
        // the same rules.
        string error = PlatformSpawner.CheckPattern(candidate);
        if (error.Length == 0) return candidate;
        Engine.Diagnostics.Log.Error(error + "; the round uses its default row instead");
        return DefaultPattern;
    }

    /// <summary>
    /// The words HOP and LEAP and the keys are repeated on the buttons in BuildJumpButtons; change
    /// both places together.
    /// </summary>
    public const string Instructions =
        "Hop from seat to seat! HOP: one place (A, Left or Space). LEAP: two places (D or Right). Don't touch the lava!";

    /// <summary>
    /// Fills the flow's fields from the shared screen set and connects the buttons. Handlers are
    /// added with +=, so calling this twice on one set would run each of them twice per press.
    /// </summary>
    private static void WireFlow(FloorIsLavaUIController flow, RoundScreenSet set, MinigamesController common)
    {
        flow.commonController = common;
        flow.preGameScreen = set.preGameScreen.gameObject;
        flow.bonusTimeScreen = set.bonusScreen;
        flow.bonusTimeNotEnoughDiamondsPopup = set.notEnoughDiamondsPopup;
        flow.scoreRevealScreen = set.scoreReveal.gameObject;
        flow.pauseMenu = set.pauseScreen;
        flow.collectYourCashScreen = set.earnResourcesScreen.gameObject;
        flow.earnResources2 = set.endScreen;
        flow.levelUpPopup = set.levelUpPopup;
        flow.noAdsAvailablePopup = set.noAdsAvailablePopup.gameObject;
        flow.newGameUnlockedPopup = set.newGameUnlockedPopup;
        flow.newGameNameText = set.newGameNameText;
        flow.uiCanvas = set.hud;
        flow.hudCanvas = set.topBar.gameObject;
        flow.hudManager = set.topBar;
        flow.diamondsBalanceText = set.diamondsBalanceText;
        // These two screens also get a reference back to the flow, so the links run both ways.
        set.scoreReveal.miniGameCommonUI = flow;
        set.earnResourcesScreen.filUIController = flow;

        set.pauseButton.onClick += flow.PausePressed;
        set.resumeButton.onClick += flow.ResumePressed;
        set.pauseHomeButton.onClick += flow.HomePressed;
        set.restartButton.onClick += flow.PlayAgain;
        set.homeButton.onClick += flow.HomePressed;
        set.newGamePlayButton.onClick += flow.HandleShowNewMinigameButton;
        set.newGameLaterButton.onClick += flow.ShowEndScreen;
        set.watchVideoButton.onClick += flow.WatchVideoPressed;
        set.useDiamondButton.onClick += flow.UseDiamonds;
        set.noThanksButton.onClick += flow.NoThanksPressed;
        set.notEnoughDiamondsOkButton.onClick += flow.DismissNotEnoughDiamondsPopup;

        // Both ways to continue are offered together, each giving 7.5 seconds back.
        set.bonusSecondsText.text = "+7.5";
        // The text's parent is switched on, not just the text, because an inactive parent would
        // keep it hidden.
        set.bonusSecondsText.transform.parent!.gameObject.SetActive(true);
        var card = set.bonusScreen.transform.Find("Card");
        // The parts of the card are looked up by name with null checks, so renaming one in the
        // shared builder raises no error; this layout step is simply skipped.
        card?.Find("Pitch")?.gameObject.SetActive(false);
        // Below the title banner, so the watch never covers the question it answers.
        (card?.Find("CountdownRing") as RectTransform)?.Place(Anchors.Top, new Vector2(0f, -345f), new Vector2(300f, 300f));
        set.watchVideoButton.At(Anchors.Bottom, new Vector2(0f, 470f), new Vector2(640f, 170f));
        set.useDiamondButton.transform.parent!.gameObject.SetActive(true);
    }

    // ---- world ----

    private static MaterialRenderer Scroller(string name, string art, float scale, Vector2 size, Vector2 at, float tileWidth, int order)
    {
        // Makes one background strip whose picture can slide sideways. Here tileWidth is the width
        // in world units of one full copy of the picture, and scale is passed on to the texture
        // load.
        var texture = TextureLibrary.Load(art, scale);
        // Without repeating, the strip would run out of picture once its offset passed the end of
        // a tile.
        texture.Repeat = true;
        var r = new GameObject(name).AddComponent<MaterialRenderer>();
        // The share of the picture seen at once is strip width over tile width: the wall shows 9.5
        // / 12.8, about 0.74 of it, and the lava 9.5 / 22.2, about 0.43. Vertically the picture
        // fits exactly once.
        r.material = new Material(texture) { textureScale = new Vector2(size.X / tileWidth, 1f) };
        r.size = size;
        r.sortingOrder = order;
        r.transform.position = new Vector3(at, 5f);
        return r;
    }

    /// <summary>
    /// Makes a furniture template: one collider and tag on the root, and a child sprite per look.
    /// The art function turns a look number into a picture path, so a piece can change looks by
    /// switching children while its collider stays the same.
    /// </summary>
    private static GameObject Piece(Transform parent, string kind, Func<int, string> art)
    {
        var go = new GameObject(kind, parent) { tag = Platform.Tag };
        var box = go.AddComponent<BoxCollider2D>();
        box.size = PieceCollider;
        for (int look = 0; look < FILArt.Looks; look++)
        {
            var r = new GameObject("Look" + look, go.transform).AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(TextureLibrary.Load(art(look), 0.5f));
            r.size = PieceArtSize;
            r.sortingOrder = 0;
            r.transform.localPosition = new Vector3(0f, PieceArtOffsetY, 0f);
            // Only look 0 starts active; with two on, their pictures would be drawn over each
            // other.
            r.gameObject.SetActive(look == 0);
        }
        go.AddComponent<Platform>();
        return go;
    }

    /// <summary>
    /// Returns the watch itself and, through the out parameter, the sparkle shown when it is taken.
    /// </summary>
    private static GameObject BuildWatch(Transform row, out GameObject sparkle)
    {
        var watch = new GameObject("Watch", row) { tag = Player.WatchTag };
        watch.transform.localPosition = new Vector3(0f, WatchY, 0f);
        var glow = new GameObject("Glow", watch.transform).AddComponent<SpriteRenderer>();
        glow.sprite = Sprite.Create(TextureLibrary.Load(FILArt.Sparkle, 0.5f));
        glow.size = new Vector2(1.3f, 1.3f);
        glow.color = Color.White.WithAlpha(0.7f);
        glow.sortingOrder = 4;
        glow.gameObject.AddComponent<Rotator>().speed = 60f;
        var r = watch.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(TextureLibrary.Load(FILArt.GoldWatch, 0.5f));
        r.size = new Vector2(0.95f, 0.95f);
        r.sortingOrder = 5;
        var trigger = watch.AddComponent<CircleCollider2D>();
        trigger.radius = WatchRadius;
        // A trigger detects the overlap without acting as an obstacle, so the watch does not stop
        // the character in mid-jump.
        trigger.isTrigger = true;
        var bob = watch.AddComponent<Animator>();
        // Despite its name the clip moves nothing up or down: it pulses the width of the Glow
        // child between 0.9 and 1.1. It ends on its starting value, so the loop has no jump.
        // Renaming that child would break the path.
        bob.AddClip(new AnimationClip("Bob", 1.2f, loop: true).AddFloat("Glow", AnimatedProperty.LocalScaleX,
            Keyframe.Eased(0f, 0.9f, Ease.InOutSine), Keyframe.Eased(0.6f, 1.1f, Ease.InOutSine), Keyframe.Linear(1.2f, 0.9f)));
        bob.defaultClip = "Bob";

        // Kept outside the watch's hierarchy, so hiding the watch does not hide its sparkle.
        var burst = new GameObject("WatchSparkle");
        var s = burst.AddComponent<SpriteRenderer>();
        s.sprite = Sprite.Create(TextureLibrary.Load(FILArt.Sparkle, 0.5f));
        s.size = new Vector2(2f, 2f);
        // Above all the lava layers, which run from LavaOrder - 1 to LavaOrder + 3, or 39 to 43.
        s.sortingOrder = 45;
        var pop = burst.AddComponent<Animator>();
        // Plays once: the 2-unit sprite grows from 0.4 to 2.8 units while making a quarter turn.
        pop.AddClip(new AnimationClip("Pop", 0.45f)
            .AddFloat("", AnimatedProperty.LocalScaleX, Keyframe.Eased(0f, 0.2f, Ease.OutBack), Keyframe.Linear(0.45f, 1.4f))
            .AddFloat("", AnimatedProperty.LocalScaleY, Keyframe.Eased(0f, 0.2f, Ease.OutBack), Keyframe.Linear(0.45f, 1.4f))
            .AddFloat("", AnimatedProperty.LocalRotation, Keyframe.Linear(0f, 0f), Keyframe.Linear(0.45f, 90f)));
        pop.defaultClip = "Pop";
        // Bound now: the first watch taken shows the sparkle without garbage.
        pop.Rebind();
        burst.SetActive(false);
        sparkle = burst;
        return watch;
    }

    /// <summary>
    /// Builds three groups of six bubbles, spaced along x. Sizes, depths and timings come from
    /// remainders of the indices, so they look irregular but are the same on every build.
    /// </summary>
    private static Transform BuildBubbles(Transform row)
    {
        var root = new GameObject("AllBubbles");
        var follow = root.AddComponent<RowFollower>();
        float[] spread = { 0.6f, 3.4f, 6.8f, 10.2f, 14.5f, 17.3f };
        for (int g = 0; g < 3; g++)
        {
            var group = new GameObject("Bubbles" + g, root.transform);
            group.AddComponent<Bubbles>();
            group.transform.position = new Vector3(Bubbles.Spacing * g, 0f, 0f);
            for (int i = 0; i < spread.Length; i++)
            {
                var b = new GameObject("Bubble" + i, group.transform).AddComponent<SpriteRenderer>();
                b.sprite = Sprite.Create(TextureLibrary.Load(FILArt.Bubble, 0.5f));
                // Gives three sizes in turn: 0.35, 0.47 and 0.59.
                float size = 0.35f + 0.12f * ((i + g) % 3);
                b.size = new Vector2(size, size);
                b.sortingOrder = LavaOrder + 1;
                // Depth takes one of four steps from -2.2 down to -3.85, inside the wave picture.
                // For g = 1 and i = 2, (14 + 1) % 4 = 3 gives -2.2 - 1.65 = -3.85, at x 6.8 + 0.7
                // = 7.5 within the group.
                b.transform.localPosition = new Vector3(spread[i] + g * 0.7f, -2.2f - 0.55f * ((i * 7 + g) % 4), 0f);
                var a = b.gameObject.AddComponent<Animator>();
                // Five lengths from 1.3 to 2.78 seconds keep neighbouring bubbles from boiling in
                // step.
                float len = 1.3f + 0.37f * ((i * 3 + g) % 5);
                // A bubble swells to full size at 80% of the clip, flattens to 1.35 wide by 0.8
                // high at 90%, then collapses to nothing. Starting and ending at zero hides the
                // loop point.
                a.AddClip(new AnimationClip("Boil", len, loop: true)
                    .AddFloat("", AnimatedProperty.LocalScaleX, Keyframe.Eased(0f, 0f, Ease.OutCubic), Keyframe.Eased(len * 0.8f, 1f, Ease.InQuad), Keyframe.Linear(len * 0.9f, 1.35f), Keyframe.Linear(len, 0f))
                    .AddFloat("", AnimatedProperty.LocalScaleY, Keyframe.Eased(0f, 0f, Ease.OutCubic), Keyframe.Eased(len * 0.8f, 1f, Ease.InQuad), Keyframe.Linear(len * 0.9f, 0.8f), Keyframe.Linear(len, 0f)));
                a.defaultClip = "Boil";
            }
        }
        follow.row = row;
        return root.transform;
    }

    private static GameObject BuildFlames()
    {
        var go = new GameObject("LavaFlames");
        go.transform.position = new Vector3(Player.FlameX, -1.15f, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.size = new Vector2(2.2f, 2.2f);
        r.sortingOrder = LavaOrder + 2;
        var fire = go.AddComponent<FireParticle>();
        fire.flameSprites = new Sprite[FILArt.FlameFrames];
        for (int i = 0; i < FILArt.FlameFrames; i++) fire.flameSprites[i] = Sprite.Create(TextureLibrary.Load(FILArt.Flame(i), 0.5f));
        fire.flameSpriteRenderer = r;
        // The last frame is the resting picture. It can be read only after the loop has filled the
        // array, and needs at least one flame frame.
        r.sprite = fire.flameSprites[^1];

        // A root object of its own, so it stays active while the flames object is switched off
        // below.
        var splash = new GameObject("LavaSplash").AddComponent<ParticleEmitter>();
        splash.transform.position = new Vector3(Player.FlameX, LavaTop + 0.05f, 0f);
        splash.playOnAwake = false;
        // With no steady rate and no play on awake, nothing comes out until the emitter is played;
        // it then throws 16 particles, and the limit of 32 leaves room for two bursts.
        splash.emissionRate = 0f;
        splash.burstCount = 16;
        splash.maxParticles = 32;
        splash.lifetimeMin = 0.45f;
        splash.lifetimeMax = 0.8f;
        splash.speedMin = 3f;
        splash.speedMax = 6f;
        splash.direction = 90f;
        splash.spread = 55f;
        // A drop thrown straight up at the top speed of 6 rises 36 / 32 = 1.125 units and is back
        // at its starting height after 0.75 seconds, just within the longest lifetime of 0.8.
        splash.gravity = new Vector2(0f, -16f);
        splash.startSize = 0.32f;
        splash.endSize = 0.12f;
        splash.emitRadius = 0.25f;
        splash.texture = TextureLibrary.Load(FILArt.Bubble, 0.25f);
        splash.startColor = Color.White;
        splash.endColor = Color.FromHex("#FF4A1C").WithAlpha(0f);
        splash.sortingOrder = LavaOrder + 3;
        fire.splash = splash;
        go.SetActive(false);
        return go;
    }

    private static Player BuildPlayer(Transform row, GameObject flames)
    {
        var go = new GameObject("Player");
        go.transform.position = GameController.PlayerStart;
        var body = go.AddComponent<Rigidbody2D>();
        // No gravity acts on the body, so the character does not fall unless code moves it.
        body.gravityScale = 0f;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = PlayerCollider;
        var player = go.AddComponent<Player>();
        player.rb = body;
        player.boxCollider = box;
        player.platformsParent = row;
        player.lavaFlameParticle = flames;

        var shadow = new GameObject("Shadow", go.transform).AddComponent<ShapeRenderer>();
        shadow.shape = ShapeKind.Ellipse;
        shadow.size = new Vector2(0.9f, 0.16f);
        shadow.color = RoundArt.Ink.WithAlpha(0.25f);
        // Over the furniture at 0, but under the watch at 4 and 5 and the character at 10.
        shadow.sortingOrder = 1;
        shadow.transform.localPosition = new Vector3(0f, -PlayerCollider.Y / 2f, 0f);

        var library = CostumeArtLoader.LibraryWithArt();
        // Without costume art the player is still returned with body, collider, shadow and
        // references, only without a visible figure. Anything the round depends on must be set
        // above this line.
        if (library?.art == null) return player;
        var rigRoot = new GameObject("Rigs", go.transform);
        // Puts the rigs' origin on the collider's bottom edge, so the 1.05 scale grows the figure
        // up from the seat instead of into it.
        rigRoot.transform.localPosition = new Vector3(0f, -PlayerCollider.Y / 2f, 0f);
        rigRoot.transform.localScale = new Vector3(CharacterScale, CharacterScale, 1f);
        Services.HostBubbleWorldKeepOut.Drawn(rigRoot);
        // Both rigs are built and posed here; this method does not choose which one is seen.
        for (int gender = 0; gender < 2; gender++)
        {
            var rig = CharacterRigBuilder.Build(library.art, library, gender, rigRoot.transform, sortingOrder: 10);
            CharacterRigBuilder.Pose(rig.gameObject);
        }
        return player;
    }


    // ---- in-round HUD ----

    private static void BuildReady(Transform hud, GameController gc)
    {
        var ready = UIBuilder.Element(hud, "ReadyGoPanel");
        ready.Place(Anchors.Center, new Vector2(0f, 360f), new Vector2(1000f, 360f));
        // Made before the word, so it lies behind it as the earlier sibling.
        var shadow = UIBuilder.AutoLabel(ready, "Shadow", ReadyGo.ReadyText, 60f, 230f, RoundArt.Ink.WithAlpha(0.6f));
        shadow.wrap = false;
        shadow.Stretched(10f, -10f, -10f, 10f);
        var word = RoundUI.Title(ready, "Word", ReadyGo.ReadyText, 230f, RoundUI.AccentYellow);
        word.Stretched();
        ready.gameObject.AddComponent<GroupAlpha>();
        var animator = ready.gameObject.AddComponent<Animator>();
        // The clips are given the controller's HideReadyGoPanel as a callback, which is why the
        // controller must exist before this panel.
        ReadyGo.AddClips(animator, gc.HideReadyGoPanel);
        gc.readyGoPanel = ready.gameObject;
        // Word and shadow go in together, so a change of text can reach both and they stay
        // matched.
        gc.readyText = new[] { word, shadow };
        gc.readyTextAnimator = animator;
    }

    /// <summary>
    /// On the 1080-pixel-wide reference screen, two buttons of 440 with side margins of 40 leave
    /// 120 free between them.
    /// </summary>
    public static readonly Vector2 JumpButtonSize = new(440f, 250f);

    private static JumpControls BuildJumpButtons(Transform hud, Player player)
    {
        var controls = hud.gameObject.AddComponent<JumpControls>();
        controls.shortJumpButton = JumpButton(hud, "ShortJumpButton", "HOP", "1 place  ·  A / ←", RoundArt.ButtonGreen, Anchors.BottomLeft, new Vector2(40f, 40f));
        controls.longJumpButton = JumpButton(hud, "LongJumpButton", "LEAP", "2 places  ·  D / →", RoundArt.ButtonOrange, Anchors.BottomRight, new Vector2(-40f, 40f));
        return controls;
    }

    private static Button JumpButton(Transform hud, string name, string caption, string hint, string art, Vector2 anchor, Vector2 offset)
    {
        var b = RoundUI.Button(hud, name, caption, art, null, JumpButtonSize);
        b.At(anchor, offset, JumpButtonSize);
        // Relies on the shared button having a child named Label; if that name changes, this line
        // fails while the scene is being built.
        var label = b.transform.Find("Label")!.gameObject.GetComponent<Label>()!;
        label.rectTransform.Stretch(24f, 80f, 24f, 20f);
        var keys = RoundUI.Body(b.transform, "Keys", hint, 40f, Color.White);
        // The hint keeps 250 - 22 - 170 = 58 pixels of height. With its inset of 22 that fills the
        // 80 the caption leaves free, so the two texts meet without overlapping.
        keys.rectTransform.Stretch(20f, 22f, 20f, 170f);
        b.pressedScale = 0.9f;
        return b;
    }

    private static ScoreCallout BuildCallouts(RoundScreenSet set, Transform canvas)
    {
        var layer = UIBuilder.Element(canvas, "Callouts");
        layer.Stretch();
        var callouts = layer.gameObject.AddComponent<ScoreCallout>();
        var templates = UIBuilder.Element(layer, "CalloutTemplates");
        // Same scheme as the furniture: the template stays active under an inactive parent, so a
        // copy placed under the active layer shows at once.
        templates.gameObject.SetActive(false);
        var template = UIBuilder.Element(templates, "PointsCallout");
        template.Place(Vector2.Zero, Vector2.Zero, new Vector2(460f, 130f));
        var shadow = UIBuilder.AutoLabel(template, "Shadow", "0", 40f, 110f, RoundArt.Ink.WithAlpha(0.6f));
        shadow.wrap = false;
        shadow.Stretched(8f, -8f, -8f, 8f);
        var text = RoundUI.Title(template, "Points", "0", 110f, RoundUI.AccentYellow);
        text.Stretched();
        var movement = template.gameObject.AddComponent<ScoreCalloutMovement>();
        movement.text = text;
        movement.shadow = shadow;
        callouts.callout = template.gameObject;
        callouts.scoreParentCanvas = layer;
        callouts.targetToMoveTo = set.currentScoreText.rectTransform;
        // The point is 2.4 units right of the view's left edge and 7.9 above its bottom; at 120
        // pixels a unit that is 288 across and 948 up, above the character. It is worked out once,
        // which holds because the camera does not move.
        callouts.spawnPosition = WorldToCanvas(new Vector2(0.4f, 1.6f));
        callouts.bonusTimeObject = set.bonusTimeText;
        return callouts;
    }

    /// <summary>A world point of the round's fixed camera in canvas reference units (bottom-left origin).</summary>
    public static Vector2 WorldToCanvas(Vector2 world) => RoundUI.WorldToCanvas(world, CameraCentre, CameraHalfHeight);
}
