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
using TavroParty.Minigames.RiskyRiver;

namespace TavroParty.Scenes;

/// <summary>
/// Scene 4 "RiskyRiver": a river seen from above with two lanes either side of a buoy rope, banks on both
/// sides, the dressed character in its swim ring near the bottom. Animals surface at the top of a lane
/// (±1, 3.5) and float down; the character rests at (±1, −2.8). The camera shows 9.6 units of height (200
/// reference pixels each) centred a little below the middle, so a spawned animal is in view at once and
/// one 9 units down has just left the screen.
/// </summary>
public static class RiskyRiverScene
{
    public const string SceneName = "RiskyRiver";
    public const float CameraHalfHeight = 4.8f;
    public static readonly Vector2 CameraCentre = new(0f, -0.9f);
    /// <summary>Half the river's width: the banks start here.</summary>
    public const float RiverHalfWidth = 1.9f;
    /// <summary>How tall the scrolled quads are: the whole view and a margin for the camera shake.</summary>
    public const float SceneryHeight = 11.5f;
    /// <summary>Wide enough for a landscape window; the bank picture (12 units across) repeats beyond its edges.</summary>
    public const float SceneryWidth = 24f;
    public const float BankPictureWidth = 12f;
    public const float CharacterScale = 0.8f;
    /// <summary>Elements of each kind of animal and behaviour: at most three animals are ever afloat (see <see cref="BuildPool"/>).</summary>
    public const int AnimalsPerKind = 4;
    public const int PowerUpsPerKind = 2;
    public const int BushesPerBank = 8;
    public const float AnimalSize = 1.55f;
    public const float AnimalTouchRadius = 0.5f;
    public const float PlayerTouchRadius = 0.55f;

    /// <summary>The river above the character up to the top edge, where the animals appear.</summary>
    public static readonly RectF WatchedLanes = new(-RiverHalfWidth, -1.6f, 2f * RiverHalfWidth, CameraCentre.Y + CameraHalfHeight + 1.6f);

    public const int WaterOrder = -100;
    public const int LandOrder = -90;
    public const int BushOrder = -80;
    public const int WakeOrder = -20;
    public const int ElementOrder = 0;
    public const int PlayerOrder = 20;

    public const string Instructions = "Tap to switch lanes and dodge the animals. Grab the electric ring to zap them! Gold watches give you more time.";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographicSize = CameraHalfHeight;
        camera.backgroundColor = Color.FromHex("#2E8F4E");
        camera.transform.position = new Vector3(CameraCentre, -10f);

        var common = new GameObject("MinigamesController").AddComponent<MinigamesController>();
        var host = new GameObject("RRGameManager");
        var gm = host.AddComponent<RRGameManager>();
        gm.camera = camera.transform;

        // The river and its banks, scrolled by their texture offsets.
        var water = Quad("Water", RRArt.Water, new Vector2(RiverHalfWidth * 2f + 0.4f, SceneryHeight), WaterOrder, 0.5f);
        water.material!.textureScale = new Vector2(1f, SceneryHeight / RRGameManager.WaterTextureLength);
        var landNormal = TextureLibrary.Load(RRArt.LandNormal, 0.5f);
        var land = Quad("Land", landNormal, new Vector2(SceneryWidth, SceneryHeight), LandOrder);
        // Flipped in v, so the same growing offset that carries the water down carries the banks down too.
        land.material!.textureScale = new Vector2(SceneryWidth / BankPictureWidth, -SceneryHeight / RRGameManager.WaterTextureLength);
        // Centred: the picture's middle (its river) under the quad's middle.
        land.material.textureOffset = new Vector2(0.5f - SceneryWidth / BankPictureWidth * 0.5f, 0f);
        gm.waterRenderer = water;
        gm.landRenderer = land;

        var env = host.AddComponent<RREnvironmentController>();
        env.gameManager = gm;
        env.waterRenderer = water;
        env.landRenderer = land;
        env.normalLandTexture = landNormal;
        env.yellowLandTexture = TextureLibrary.Load(RRArt.LandYellow, 0.5f);
        env.pinkLandTexture = TextureLibrary.Load(RRArt.LandPink, 0.5f);
        env.normalBushesTexture = TextureLibrary.Load(RRArt.BushNormal, 0.5f);
        env.yellowBushesTexture = TextureLibrary.Load(RRArt.BushYellow, 0.5f);
        env.pinkBushesTexture = TextureLibrary.Load(RRArt.BushPink, 0.5f);
        BuildBushes(env, gm);

        var pool = BuildPool(gm);
        gm.spawnElements = pool;

        var sparkle = new GameObject("WatchSparkle").AddComponent<SpriteRenderer>();
        sparkle.sprite = Sprite.Create(TextureLibrary.Load(RRArt.WatchSparkle, 0.5f));
        sparkle.size = new Vector2(1.6f, 1.6f);
        sparkle.sortingOrder = PlayerOrder + 10;
        sparkle.transform.position = new Vector3(0f, 0f, -2f);
        sparkle.gameObject.AddComponent<Spin>().degreesPerSecond = 240f;
        gm.watchParticleEffect = sparkle.gameObject;

        var player = BuildPlayer(gm);
        // The lanes from just above the character to where the animals come in: what the player reads to dodge.
        Services.HostBubbleWorldKeepOut.Area(new GameObject("WatchedLanes"), WatchedLanes);

        // Screens: the tap control under everything, the shared round screens, the tutorial above the HUD.
        var canvas = UIBuilder.Canvas("Canvas");
        var tapImage = UIBuilder.Panel(canvas.transform, "TapArea", Color.Clear);
        var tap = tapImage.gameObject.AddComponent<RRTapArea>();
        tap.player = player;
        var ui = RoundScreensBuilder.BuildMiniGameUI<GameUI>(canvas.transform, MiniGame.RiskyRiver, gm, Instructions);
        var set = RoundScreensBuilder.lastBuilt!;
        ui.commonController = common;
        gm.gameplayUI = ui;
        MoveScoreToTheBottom(set);
        BuildCallouts(set, gm);
        var tutorial = BuildTutorialPopup(set.root);
        tutorial.transform.SetSiblingIndex(set.hud.transform.GetSiblingIndex() + 1);
        gm.attackRingTutorialPopup = tutorial.gameObject;
    }

    // ---- scenery ----

    private static MaterialRenderer Quad(string name, string art, Vector2 size, int order, float scale) =>
        Quad(name, TextureLibrary.Load(art, scale), size, order);

    private static MaterialRenderer Quad(string name, Texture texture, Vector2 size, int order)
    {
        var r = new GameObject(name).AddComponent<MaterialRenderer>();
        r.material = new Material(texture);
        r.size = size;
        r.sortingOrder = order;
        r.transform.position = new Vector3(0f, CameraCentre.Y, 5f);
        return r;
    }

    /// <summary>Bushes come in at the top of each bank just beside the water and drift outward onto it.</summary>
    private static void BuildBushes(RREnvironmentController env, RRGameManager gm)
    {
        var start = new GameObject("BushesStartPoint");
        start.transform.position = new Vector3(RiverHalfWidth + 0.15f, CameraCentre.Y + CameraHalfHeight + 0.7f, 0f);
        var end = new GameObject("BushesCurveEnd");
        end.transform.position = new Vector3(RiverHalfWidth + 0.6f, CameraCentre.Y - CameraHalfHeight, 0f);
        env.bushesStartPoint = start.transform;
        env.bushesCurveEnd = end.transform;

        // The hedges along the outer edges of the banks share the bush look and scroll with the banks.
        var hedgeMaterial = new Material(env.normalBushesTexture) { textureScale = new Vector2(1f, SceneryHeight / 0.8f) };
        var hedges = new GameObject("Hedges");
        for (int side = -1; side <= 1; side += 2)
        {
            var hedge = new GameObject(side < 0 ? "LeftHedge" : "RightHedge", hedges.transform).AddComponent<MaterialRenderer>();
            hedge.material = hedgeMaterial;
            hedge.size = new Vector2(0.8f, SceneryHeight);
            hedge.sortingOrder = BushOrder - 1;
            hedge.transform.position = new Vector3(side * 3.05f, CameraCentre.Y, 4f);
            if (side < 0) env.bushRenderer = hedge;
        }

        // One material for every drifting bush, so a look change reaches them all at once.
        var bushMaterial = new Material(env.normalBushesTexture);
        var root = new GameObject("Bushes");
        var list = new List<RRBushesAnimator>();
        var renderers = new List<MaterialRenderer>();
        for (int bank = 0; bank < 2; bank++)
            for (int i = 0; i < BushesPerBank; i++)
            {
                var go = new GameObject((bank == 0 ? "LeftBush" : "RightBush") + i, root.transform);
                var r = go.AddComponent<MaterialRenderer>();
                r.material = bushMaterial;
                float size = 0.55f + 0.08f * (i % 3);
                r.size = new Vector2(size, size);
                r.sortingOrder = BushOrder;
                var bush = go.AddComponent<RRBushesAnimator>();
                bush.renderes.Add(r);
                bush.gameManager = gm;
                bush.environmentController = env;
                bush.lane = bank == 0 ? Lane.Left : Lane.Right;
                go.transform.position = new Vector3((bank == 0 ? -1f : 1f) * (RiverHalfWidth + 0.3f), 20f, 3f);
                go.SetActive(false);
                list.Add(bush);
                renderers.Add(r);
            }
        env.spawnElements = list.ToArray();
        env.bushesRenderer = renderers.ToArray();
    }

    // ---- the floating elements ----

    /// <summary>
    /// The pool. Animals come 5.4 units apart and go back to the pool 15 units below the spawn point, so at
    /// most three are ever afloat (the fourth to come finds the first already gone: 3 × 5.4 &gt; 15), whatever
    /// the zone. Four of each animal and behaviour therefore never skip a spawn, with one to spare for a
    /// frame's rounding; 4 × 3 animals × 2 behaviours = 24. A ring comes at most every 10 s and a watch every
    /// 5 s, each afloat at most 5 s: two of each. 28 elements in all.
    /// </summary>
    private static RRSpawnElement[] BuildPool(RRGameManager gm)
    {
        var root = new GameObject("SpawnElements");
        var list = new List<RRSpawnElement>();
        var wake = TextureLibrary.Load(RRArt.Wake, 0.5f);
        RRSpawnElement.Animal[] animals = { RRSpawnElement.Animal.Shark, RRSpawnElement.Animal.Alligator, RRSpawnElement.Animal.Hippo };
        foreach (var animal in animals)
        {
            var swimmer = TextureLibrary.Load(RRArt.Swimmer(animal), 0.5f);
            var changer = TextureLibrary.Load(RRArt.Changer(animal), 0.5f);
            for (int i = 0; i < AnimalsPerKind; i++)
            {
                list.Add(Animal(root.transform, gm, animal, RRSpawnElement.Type.EnemyStatic, swimmer, swimmer, wake, i));
                list.Add(Animal(root.transform, gm, animal, RRSpawnElement.Type.EnemyLaneChanger, changer, swimmer, wake, i));
            }
        }
        var orb = TextureLibrary.Load(RRArt.ElectricOrb, 0.5f);
        var watch = TextureLibrary.Load(RRArt.GoldWatch, 0.5f);
        for (int i = 0; i < PowerUpsPerKind; i++)
        {
            list.Add(PowerUp(root.transform, gm, "AttackRing" + i, RRSpawnElement.Type.PlayerAttackRing, orb, wake, 1.25f));
            list.Add(PowerUp(root.transform, gm, "GoldWatch" + i, RRSpawnElement.Type.GoldWatch, watch, wake, 1.05f));
        }
        return list.ToArray();
    }

    private static RRSpawnElement Animal(Transform parent, RRGameManager gm, RRSpawnElement.Animal animal, RRSpawnElement.Type type,
        Texture look, Texture second, Texture wake, int index)
    {
        var go = new GameObject(animal + (type == RRSpawnElement.Type.EnemyStatic ? "Swimmer" : "Changer") + index, parent);
        var element = go.AddComponent<RRSpawnElement>();
        element.animalType = animal;
        element.elementType = type;
        element.gameManager = gm;
        element.trailEffect = WakeOf(go.transform, wake, 1.3f);

        var body = new GameObject("Body", go.transform);
        element.body = body.transform;
        var swim = new GameObject("Swim", body.transform);
        var r = swim.AddComponent<MaterialRenderer>();
        r.material = new Material(look, second);
        r.size = new Vector2(AnimalSize, AnimalSize);
        r.sortingOrder = ElementOrder + (int)animal;
        element.renderer = r;
        element.mainTexture = look;
        element.secTexture = second;
        var animator = swim.AddComponent<Animator>();
        // A lazy side-to-side sway while swimming; the lane changers sway harder, they are restless.
        float sway = type == RRSpawnElement.Type.EnemyLaneChanger ? 9f : 5f;
        var swimClip = new AnimationClip("Swim", 1.1f, loop: true)
            .AddFloat("", AnimatedProperty.LocalRotation,
                Keyframe.Eased(0f, -sway, Ease.InOutSine), Keyframe.Eased(0.55f, sway, Ease.InOutSine), Keyframe.Eased(1.1f, -sway, Ease.InOutSine))
            .AddFloat("", AnimatedProperty.LocalScaleY,
                Keyframe.Eased(0f, 1f, Ease.InOutSine), Keyframe.Eased(0.275f, 1.04f, Ease.InOutSine), Keyframe.Eased(0.55f, 1f, Ease.InOutSine),
                Keyframe.Eased(0.825f, 1.04f, Ease.InOutSine), Keyframe.Eased(1.1f, 1f, Ease.InOutSine));
        // The swim quickens with the river: the element sets this parameter at every spawn.
        swimClip.speedParameter = nameof(RRSpawnElement.AnimationParameters.animationSpeed);
        animator.AddClip(swimClip);
        animator.defaultClip = "Swim";
        element.animator = animator;

        var zap = new GameObject("Zap", go.transform).AddComponent<SpriteRenderer>();
        zap.sprite = Sprite.Create(TextureLibrary.Load(RRArt.Zap, 0.5f));
        zap.size = new Vector2(AnimalSize * 1.2f, AnimalSize * 1.2f);
        zap.sortingOrder = PlayerOrder + 5;
        zap.gameObject.SetActive(false);
        element.zapEffect = zap.gameObject;

        var c = go.AddComponent<CircleCollider2D>();
        c.radius = AnimalTouchRadius;
        c.isTrigger = true;
        go.transform.position = new Vector3(0f, 30f, 0f);
        go.SetActive(false);
        return element;
    }

    private static RRSpawnElement PowerUp(Transform parent, RRGameManager gm, string name, RRSpawnElement.Type type, Texture look, Texture wake, float size)
    {
        var go = new GameObject(name, parent);
        var element = go.AddComponent<RRSpawnElement>();
        element.elementType = type;
        element.animalType = RRSpawnElement.Animal.None;
        element.gameManager = gm;
        element.trailEffect = WakeOf(go.transform, wake, 0.9f);
        var body = new GameObject("Body", go.transform);
        element.body = body.transform;
        var r = new GameObject("Look", body.transform).AddComponent<MaterialRenderer>();
        r.material = new Material(look);
        r.size = new Vector2(size, size);
        r.sortingOrder = ElementOrder + 5;
        element.renderer = r;
        r.gameObject.AddComponent<Pulse>();
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = size * 0.4f;
        c.isTrigger = true;
        go.transform.position = new Vector3(0f, 30f, 0f);
        go.SetActive(false);
        return element;
    }

    /// <summary>The foam wake trailing upstream of a floater; it turns sideways while its owner changes lane.</summary>
    private static Transform WakeOf(Transform owner, Texture wake, float width)
    {
        var pivot = new GameObject("Wake", owner);
        var r = new GameObject("Foam", pivot.transform).AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(wake);
        r.size = new Vector2(width, width * 0.95f);
        r.sortingOrder = WakeOrder;
        r.transform.localPosition = new Vector3(0f, width * 0.45f, 0.5f);
        return pivot.transform;
    }

    // ---- the character ----

    private static RRPlayerController BuildPlayer(RRGameManager gm)
    {
        var player = new GameObject("Player");
        var controller = player.AddComponent<RRPlayerController>();
        controller.gameManager = gm;
        gm.player = controller;
        gm.playerObject = player;
        controller.trailEffect = WakeOf(player.transform, TextureLibrary.Load(RRArt.Wake, 0.5f), 1.5f);

        var mark = new GameObject("WaterMark", player.transform).AddComponent<SpriteRenderer>();
        gm.swimmingRingNormal = Sprite.Create(TextureLibrary.Load(RRArt.RingShadow, 0.5f));
        gm.swimmingRingAttack = Sprite.Create(TextureLibrary.Load(RRArt.RingGlow, 0.5f));
        mark.sprite = gm.swimmingRingNormal;
        mark.size = new Vector2(2.5f, 1.6f);
        mark.sortingOrder = WakeOrder + 1;
        mark.transform.localPosition = new Vector3(0f, -0.1f, 0.4f);
        gm.spriteRenderer = mark;

        var body = new GameObject("Body", player.transform);
        controller.body = body.transform;
        gm.swimRing = body;
        gm.maleSwimRingRenderer = Ring(body.transform, "MaleSwimRing", RRArt.RingMaleNormal, RRArt.RingMaleAttack);
        gm.femaleSwimRingRenderer = Ring(body.transform, "FemaleSwimRing", RRArt.RingFemaleNormal, RRArt.RingFemaleAttack);
        // The character and its ring: Tavro's words never sit on them (the spinning aura's square would overstate it).
        Services.HostBubbleWorldKeepOut.Drawn(gm.maleSwimRingRenderer.gameObject);
        Services.HostBubbleWorldKeepOut.Drawn(gm.femaleSwimRingRenderer.gameObject);

        var library = CharacterLibrary();
        if (library?.art != null)
        {
            var rigs = new GameObject("Rigs", body.transform);
            rigs.transform.localScale = new Vector3(CharacterScale, CharacterScale, 1f);
            Services.HostBubbleWorldKeepOut.Drawn(rigs);
            // The ring sits round the waist; the hips are about 0.95 rig units up from the feet.
            rigs.transform.localPosition = new Vector3(0f, -0.95f * CharacterScale + 0.05f, 0f);
            for (int gender = 0; gender < 2; gender++)
            {
                var rig = CharacterRigBuilder.Build(library.art, library, gender, rigs.transform, PlayerOrder);
                CharacterRigBuilder.Pose(rig.gameObject);
            }
        }

        var aura = new GameObject("AttackAura", body.transform).AddComponent<SpriteRenderer>();
        aura.sprite = Sprite.Create(TextureLibrary.Load(RRArt.AttackAura, 0.5f));
        aura.size = new Vector2(2.6f, 2.6f);
        aura.sortingOrder = PlayerOrder + 3;
        aura.transform.localPosition = new Vector3(0f, 0.25f, -0.2f);
        aura.gameObject.AddComponent<Spin>().degreesPerSecond = -160f;
        aura.gameObject.SetActive(false);
        gm.playerAttackModeVfx = aura.gameObject;

        var touch = new GameObject("Collider", player.transform) { tag = RRSpawnElement.PlayerTag };
        var c = touch.AddComponent<CircleCollider2D>();
        c.radius = PlayerTouchRadius;
        c.isTrigger = true;
        touch.transform.localPosition = new Vector3(0f, 0.1f, 0f);

        player.transform.position = new Vector3(1f, -2.8f, -1f);
        player.SetActive(false);
        return controller;
    }

    /// <summary>A swim ring: the top half of its picture behind the character, the bottom half in front.</summary>
    private static RRSwimRing Ring(Transform parent, string name, string normal, string attack)
    {
        var go = new GameObject(name, parent);
        var ring = go.AddComponent<RRSwimRing>();
        ring.normalTexture = TextureLibrary.Load(normal, 0.5f);
        ring.attackTexture = TextureLibrary.Load(attack, 0.5f);
        var size = new Vector2(2.0f, 0.64f);
        ring.backHalf = Half(go.transform, "Back", ring.normalTexture, 0f, size, PlayerOrder - 1, 0.32f);
        ring.frontHalf = Half(go.transform, "Front", ring.normalTexture, 0.5f, size, PlayerOrder + 1, -0.32f);
        return ring;
    }

    private static MaterialRenderer Half(Transform parent, string name, Texture texture, float v, Vector2 size, int order, float y)
    {
        var r = new GameObject(name, parent).AddComponent<MaterialRenderer>();
        r.material = new Material(texture) { textureScale = new Vector2(1f, 0.5f), textureOffset = new Vector2(0f, v) };
        r.size = size;
        r.sortingOrder = order;
        r.transform.localPosition = new Vector3(0f, y, -0.1f);
        return r;
    }

    private static CostumeItemsLibrary? CharacterLibrary()
    {
        var library = GameManager.instance?.costumeItemsLibrary;
        if (library == null)
        {
            library = new GameObject("CostumeItemsLibrary").AddComponent<CostumeItemsLibrary>();
            library.Initialize();
        }
        if (library.art == null) CostumeArtLoader.LoadNow(library);
        return library;
    }

    // ---- screens ----

    /// <summary>The score moves to the bottom of the screen, clear of the lanes' tops where the animals appear.</summary>
    private static void MoveScoreToTheBottom(RoundScreenSet set)
    {
        var score = set.hud.transform.Find("ScoreBg");
        if (score is RectTransform rt) rt.Place(Anchors.Bottom, new Vector2(0f, 30f), new Vector2(330f, 150f), Anchors.Bottom);
    }

    /// <summary>The words over the character for a hit, a zap and a pass, drawn with the in-round HUD.</summary>
    private static void BuildCallouts(RoundScreenSet set, RRGameManager gm)
    {
        var callouts = set.hud.AddComponent<RRCallouts>();
        callouts.gameManager = gm;
        callouts.hit = Callout(set.hud.transform, "HitCallout", RoundUI.AccentPink, 96f, new Vector2(0f, 190f));
        callouts.zap = Callout(set.hud.transform, "ZapCallout", RoundUI.AccentYellow, 90f, new Vector2(0f, 230f));
        callouts.pass = Callout(set.hud.transform, "PassCallout", RoundUI.AccentGreen, 84f, new Vector2(0f, 250f));
        callouts.zone = Callout(set.hud.transform, "ZoneCallout", RoundUI.AccentYellow, 150f, Vector2.Zero);
        callouts.zone.seconds = 1.6f;
        callouts.zone.rectTransform.sizeDelta = new Vector2(900f, 200f);
    }

    private static RRCallout Callout(Transform hud, string name, Color color, float size, Vector2 offset)
    {
        var root = UIBuilder.Element(hud, name);
        root.Place(Vector2.Zero, Vector2.Zero, new Vector2(640f, 140f));
        var text = RoundUI.Title(root, "Text", "+0", size, color).Stretched();
        var callout = root.gameObject.AddComponent<RRCallout>();
        callout.label = text;
        // The group the fade drives is made with the callout, not on its first showing mid-round.
        root.gameObject.AddComponent<CanvasGroup>();
        callout.group = root.gameObject.AddComponent<GroupAlpha>();
        callout.offset = offset;
        root.gameObject.SetActive(false);
        return callout;
    }

    /// <summary>The one-time pop-up that explains the electric ring, above the in-round HUD and below the pause screen.</summary>
    private static RRAttackRingTutorialPopup BuildTutorialPopup(Transform root)
    {
        var screen = UIBuilder.Element(root, "AttackRingTutorialPopup");
        RoundUI.Backdrop(screen, "Backdrop");
        var card = RoundUI.Card(screen, "Card", new Vector2(900f, 1180f), new Vector2(0f, -20f));
        card.gameObject.AddComponent<PopIn>();
        var band = UIBuilder.Box(card.transform, "Band", RoundUI.AccentBlue, new Vector2(820f, 150f));
        band.raycastTarget = false;
        band.At(Anchors.Top, new Vector2(0f, -46f), new Vector2(820f, 150f));
        RoundUI.Title(band.transform, "Title", "ZAP POWER!", 92f, RoundUI.AccentYellow).Stretched(30f, 12f, 30f, 12f);
        var picture = RoundUI.Picture(card.transform, "Picture", RRArt.TutorialRing, new Vector2(620f, 440f), 600f);
        picture.At(Anchors.Top, new Vector2(0f, -220f), new Vector2(620f, 440f));
        RoundUI.Body(card.transform, "Body",
            "You've got the electric ring! Bump into animals to zap them for big points and extra time. When the ring starts to blink, its power is running out.", 50f)
            .At(Anchors.Center, new Vector2(0f, -210f), new Vector2(780f, 300f));
        var popup = screen.gameObject.AddComponent<RRAttackRingTutorialPopup>();
        var cool = RoundUI.Button(card.transform, "CoolButton", "COOL!", RoundArt.ButtonGreen, popup.CoolBtnCallback, new Vector2(460f, 160f));
        cool.At(Anchors.Bottom, new Vector2(0f, 60f), new Vector2(460f, 160f));
        screen.gameObject.SetActive(false);
        return popup;
    }
}
