/*
 * Assembles the character creation screen in code and fills in the fields of its
 * CharacterSelectScreen, which receives the taps. Build adds that component first, because the
 * buttons made after it take its methods as tap handlers, then places the parts in canvas units
 * and returns the screen. Step, Choice and Item each make a tappable box and hand its glow or
 * state objects back, so the screen holds them, while Portrait supplies the costume pictures. Body
 * type is an index throughout, 0 for male and 1 for female, shared by the avatars, the portraits,
 * the hair picture table and the skin callback.
 */
using System.Globalization;
using System.Numerics;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Menus;

/// <summary>
/// Builds the character creation wizard over the whole screen: the three step tabs, the two live rigs, the
/// player's name, the choice buttons of each step (body types, skin tones and hair styles of each body type,
/// each with a portrait) and the Back, Next and Finish buttons. Between the step tabs and the stage a strip
/// is kept free for Tavro's words: every step is packed from edge to edge, and there they cover nothing.
/// </summary>
public static class CharacterSelectLayout
{
    /// <summary>The free strip below the step tabs (canvas units from the bottom edge), where Tavro's bubble goes.</summary>
    public static readonly RectF CaptionStrip = new(0f, 1455f, 1080f, 150f);

    /// <summary>Design units of the body picture's top kept for a hat, left out on this screen.</summary>
    private const float HatRoom = 60f;

    /// <summary>
    /// Makes one screen under the canvas and returns it without calling Init or Enable. A null
    /// library is accepted: Portrait then yields null for every picture, and the avatar code below
    /// copes with rigs that were not made.
    /// </summary>
    public static CharacterSelectScreen Build(Transform canvas, CostumeItemsLibrary? library)
    {
        var root = UIBuilder.Element(canvas, "CharacterSelectScreen");
        var screen = root.gameObject.AddComponent<CharacterSelectScreen>();
        screen.openSound = MenuSounds.UISlide;
        var backdrop = MenuArt.Backdrop(root);

        var title = MenuWidgets.Caption(root, "Title", "Create your character!", 88f, MenuWidgets.Gold);
        title.wrap = false;
        title.rectTransform.Place(Anchors.Top, new Vector2(0f, -110f), new Vector2(980f, 130f));

        // Tabs 300 wide with centres 330 apart leave gaps of 30 and span 960 of the row's 1000
        // units; a fourth tab would need narrower ones.
        var steps = UIBuilder.Element(root, "Steps");
        steps.Place(Anchors.Top, new Vector2(0f, -250f), new Vector2(1000f, 130f));
        Step(steps, "BodyTypeTab", "Body", -330f, screen.BodyTypeButtonCallback, out screen.bodyTypeActiveState, out screen.bodyTypeInActiveState);
        Step(steps, "SkinToneTab", "Skin", 0f, screen.SkinToneButtonCallback, out screen.skinToneActiveState, out screen.skinToneInActiveState);
        Step(steps, "HairStyleTab", "Hair", 330f, screen.HairStyleButtonCallback, out screen.hairStyleActiveState, out screen.hairStyleInActiveState);

        // The strip is placed from the same constant that sets the stage's top edge, so changing
        // CaptionStrip moves both and keeps the bubble off the characters. The zero pivot makes
        // its position the lower left corner.
        var strip = UIBuilder.Element(root, "CaptionStrip");
        strip.Place(Anchors.BottomLeft, CaptionStrip.min, CaptionStrip.size, Vector2.Zero);
        Services.HostBubblePlace.On(strip);

        // The centre is halfway between the two edges: (700 + 1455) / 2 = 1077.5 with a height of
        // 1455 - 700 = 755. The lower edge of 700 clears the name row, which is centred at 640 and
        // 110 high, so it ends at 695. Move the row and this 700, repeated in avatarSize, has to
        // follow.
        var stage = UIBuilder.Element(root, "Stage");
        // From just above the name row up to the caption strip.
        stage.Place(Anchors.Bottom, new Vector2(0f, (700f + CaptionStrip.Y) / 2f), new Vector2(800f, CaptionStrip.Y - 700f));
        var avatarSize = new Vector2(760f, CaptionStrip.Y - 700f);
        // Both rigs fill the same place on the stage, so only one may be visible at a time; the
        // female one is switched off below and the screen opens on the male.
        var male = MenuCharacters.Avatar(stage, "MaleAvatar", 0, library, avatarSize, out screen.maleCostume);
        var female = MenuCharacters.Avatar(stage, "FemaleAvatar", 1, library, avatarSize, out screen.femaleCostume);
        // No hats are worn here: the room kept above the head for them goes to a bigger character instead.
        var bareHead = RigSnapshot.BodyWindow with { Height = RigSnapshot.BodyWindow.Height - HatRoom / RigSkeleton.DesignUnitsPerWorldUnit };
        if (male != null) male.window = bareHead;
        if (female != null) female.window = bareHead;
        screen.maleAvatar = male?.gameObject;
        screen.femaleAvatar = female?.gameObject;
        female?.gameObject.SetActive(false);

        var nameRow = MenuWidgets.Card(root, "NameRow", new Vector2(720f, 110f), dark: true);
        nameRow.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 640f), new Vector2(720f, 110f));
        var name = MenuWidgets.Caption(nameRow.transform, "PlayerName", "", 54f, Color.White, Alignment.Left);
        name.wrap = false;
        // The 230 kept free on the right is for the button: centred 112 from the edge and 200
        // wide, it reaches 212 units in, which leaves 18 between it and a long name.
        name.rectTransform.Stretch(40f, 18f, 230f, 14f);
        screen.playerNameText = name;
        var change = MenuWidgets.Button(nameRow.transform, "ChangeNameButton", "Name", MenuArt.ButtonBlue, screen.ChangeNameCallback, new Vector2(200f, 90f), 44f);
        change.rectTransform.Place(Anchors.Right, new Vector2(-112f, 0f), new Vector2(200f, 90f));

        var panel = MenuWidgets.Card(root, "ChoicePanel", new Vector2(1020f, 400f));
        panel.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 370f), new Vector2(1020f, 400f));

        // Body types.
        var body = UIBuilder.Element(panel.transform, "ContainerBodyType");
        screen.containerBodyType = body.gameObject;
        var boy = Choice(body, "MaleButton", new Vector2(-240f, 0f), new Vector2(400f, 340f), screen.MaleButtonCallback, "Boy", out screen.maleGlow, out var boyImage);
        var girl = Choice(body, "FemaleButton", new Vector2(240f, 0f), new Vector2(400f, 340f), screen.FemaleButtonCallback, "Girl", out screen.femaleGlow, out var girlImage);
        _ = boy;
        _ = girl;

        // Skin tones and hair styles of each body type.
        var skinMale = UIBuilder.Element(panel.transform, "ContainerSkinTypeMale");
        var skinFemale = UIBuilder.Element(panel.transform, "ContainerSkinTypeFemale");
        var hairMale = UIBuilder.Element(panel.transform, "ContainerHairTypeMale");
        var hairFemale = UIBuilder.Element(panel.transform, "ContainerHairTypeFemale");
        screen.containerSkinTypeMale = skinMale.gameObject;
        screen.containerSkinTypeFemale = skinFemale.gameObject;
        screen.containerHairTypeMale = hairMale.gameObject;
        screen.containerHairTypeFemale = hairFemale.gameObject;

        // Remembers each hair picture by body type and hair index, because the skin callback below
        // has to repaint them after this method has returned.
        var hairImages = new Image?[2, CostumeItemsLibrary.HairCount];
        for (int g = 0; g < 2; g++)
        {
            var gender = g == 0 ? ItemGender.Male : ItemGender.Female;
            var skinBox = g == 0 ? skinMale : skinFemale;
            for (int tone = 0; tone < CostumeItemsLibrary.SkinToneCount; tone++)
            {
                // Tone 1 sits in the middle: tones 0, 1 and 2 land at x -310, 0 and 310, with 20
                // units between cards 290 wide. Each tone is pictured with hair 0.
                var item = Item(skinBox, "Skin" + Digit(tone), new Vector2((tone - 1) * 310f, 0f), new Vector2(290f, 330f), screen, CharacterItemType.SkinTone, gender, tone, out var picture);
                picture.texture = Portrait(library, g, tone, 0);
                screen.characterSelectItems.Add(item);
            }
            var hairBox = g == 0 ? hairMale : hairFemale;
            for (int hair = 0; hair < CostumeItemsLibrary.HairCount; hair++)
            {
                // Three columns, filled row by row: hair 4 gives column 1, row 1, so x 0 and y
                // -92. Any row after the first gets y -92, so the grid holds six styles; an index
                // of 6 would land on top of index 3.
                int col = hair % 3, row = hair / 3;
                var item = Item(hairBox, "Hair" + Digit(hair), new Vector2((col - 1) * 320f + (row == 0 ? -0f : 0f), row == 0 ? 92f : -92f), new Vector2(300f, 176f), screen, CharacterItemType.Hair, gender, hair, out var picture);
                // Item sizes its picture for the tall skin cards, 250 square; a hair card is only
                // 176 high, so the picture is shrunk after Item returns.
                picture.rectTransform.Place(Anchors.Center, new Vector2(0f, 0f), new Vector2(170f, 170f));
                picture.texture = Portrait(library, g, 0, hair);
                hairImages[g, hair] = picture;
                screen.characterSelectItems.Add(item);
            }
        }
        boyImage.texture = Portrait(library, 0, 0, 0);
        girlImage.texture = Portrait(library, 1, 0, 0);
        // Hair pictures follow the skin tone chosen for their body type.
        screen.onSkinChosen = (gender, tone) =>
        {
            for (int hair = 0; hair < CostumeItemsLibrary.HairCount; hair++)
            {
                var image = hairImages[gender, hair];
                var t = Portrait(library, gender, tone, hair);
                if (image != null && t != null) image.texture = t;
            }
            MenuCharacters.React(gender == 0 ? screen.maleCostume : screen.femaleCostume, "Happy");
        };

        var previous = MenuWidgets.Button(root, "PreviousButton", "Back", MenuArt.ButtonBlue, screen.PreviousButtonCallback, new Vector2(340f, 140f), 60f, MenuArt.IconBack);
        previous.rectTransform.Place(Anchors.Bottom, new Vector2(-300f, 95f), new Vector2(340f, 140f));
        var next = MenuWidgets.Button(root, "NextButton", "Next", MenuArt.ButtonGreen, screen.NextButtonCallback, new Vector2(340f, 140f), 60f, MenuArt.IconArrow);
        next.rectTransform.Place(Anchors.Bottom, new Vector2(300f, 95f), new Vector2(340f, 140f));
        // Finish spans x 60 to 480 and Next 130 to 470 at the same height, so they overlap and are
        // meant to be shown one at a time; the screen gets both objects.
        var finish = MenuWidgets.Button(root, "FinishButton", "Let's go!", MenuArt.ButtonOrange, screen.FinishButtonCallback, new Vector2(420f, 150f), 64f, MenuArt.IconPlay);
        finish.rectTransform.Place(Anchors.Bottom, new Vector2(270f, 95f), new Vector2(420f, 150f));
        screen.previousButton = previous.gameObject;
        screen.nextButton = next.gameObject;
        screen.finishButton = finish.gameObject;

        // BaseMenu.Init records the current position and scale of these objects as their resting
        // state, so they must be fully placed before it runs. The title, tabs and panel fly in
        // from outside, while the stage grows from nothing; the name row and the bottom buttons
        // are in neither list and stay still.
        screen.animatedElements = new[] { title.gameObject, steps.gameObject, panel.gameObject };
        screen.animatedScaledElements = new[] { stage.gameObject };
        return screen;
    }

    /// <summary>
    /// The invariant culture keeps object names such as Skin0 the same whatever the player's
    /// language settings.
    /// </summary>
    private static string Digit(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null when there is no library or its art cannot be readied; the art is checked before
    /// the library's portraits are asked for, so callers must accept a missing picture.
    /// </summary>
    private static Engine.Rendering.Texture? Portrait(CostumeItemsLibrary? library, int gender, int tone, int hair)
    {
        if (library == null || !MenuCharacters.EnsureLibraryArt(library)) return null;
        return MenuCharacters.PortraitsOf(library).Portrait(MenuCharacters.CreationCostume(gender, tone, hair));
    }

    /// <summary>
    /// One transparent image and button on the tab itself take the tap in either state. The active
    /// and inactive looks are only pictures: their own buttons are disabled and their images ignore
    /// the pointer, otherwise they would catch the tap meant for the tab. Both are returned still
    /// active.
    /// </summary>
    private static void Step(Transform row, string name, string caption, float x, Action onTap, out GameObject? active, out GameObject? inactive)
    {
        var tab = MenuWidgets.Box(row, name, Anchors.Center, new Vector2(x, 0f), new Vector2(300f, 120f));
        var hit = tab.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var button = tab.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick += onTap;
        var on = MenuWidgets.Button(tab, "ActiveState", caption, MenuArt.ButtonOrange, null, new Vector2(300f, 120f), 56f);
        on.interactable = true;
        on.GetComponent<Image>()!.raycastTarget = false;
        on.enabled = false;
        on.rectTransform.Stretch();
        var off = MenuWidgets.Button(tab, "InactiveState", caption, MenuArt.ButtonGrey, null, new Vector2(300f, 120f), 52f);
        off.GetComponent<Image>()!.raycastTarget = false;
        off.enabled = false;
        off.rectTransform.Stretch(12f, 8f, 12f, 8f);
        active = on.gameObject;
        inactive = off.gameObject;
    }

    /// <summary>A big choice with a portrait, a caption and a glow behind it when chosen.</summary>
    private static Button Choice(Transform parent, string name, Vector2 position, Vector2 size, Action onTap, string caption, out GameObject? glow, out Image picture)
    {
        var root = MenuWidgets.Box(parent, name, Anchors.Center, position, size);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        button.onClick += onTap;
        // The glow is 24 units larger than the box and the face 20 smaller, so a rim of 22 shows
        // on each side. It is made before the face so that it lies behind it, and it is left
        // switched on for the caller.
        var g = UIBuilder.Image(root, "Glow", MenuArt.Button(MenuArt.ButtonOrange), size + new Vector2(24f, 24f));
        g.type = ImageType.Sliced;
        g.raycastTarget = false;
        glow = g.gameObject;
        var face = MenuWidgets.Card(root, "Face", size - new Vector2(20f, 20f));
        face.raycastTarget = false;
        picture = MenuWidgets.Icon(root, "Itemimage", MenuArt.HostAvatar, new Vector2(230f, 230f));
        picture.rectTransform.Place(Anchors.Center, new Vector2(0f, 30f), new Vector2(230f, 230f));
        var label = MenuWidgets.Caption(root, "Label", caption, 60f);
        label.wrap = false;
        label.rectTransform.Place(Anchors.Bottom, new Vector2(0f, 50f), new Vector2(size.X - 40f, 70f));
        return button;
    }

    /// <summary>
    /// Builds one skin or hair card and ties it to the screen through a CostumeMenuItem, whose
    /// fields carry what was picked: the kind, the body type and the id.
    /// </summary>
    private static CostumeMenuItem Item(Transform parent, string name, Vector2 position, Vector2 size, CharacterSelectScreen screen,
        CharacterItemType kind, ItemGender gender, int id, out Image picture)
    {
        var root = MenuWidgets.Box(parent, name, Anchors.Center, position, size);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        var glow = UIBuilder.Image(root, "Glow", MenuArt.Button(MenuArt.ButtonOrange), size + new Vector2(16f, 16f));
        glow.type = ImageType.Sliced;
        glow.raycastTarget = false;
        var face = MenuWidgets.Card(root, "Face", size - new Vector2(16f, 16f));
        face.raycastTarget = false;
        // The child's name comes from CostumeMenuItem's own constant, so use that constant here
        // and not a literal if the name ever changes.
        picture = MenuWidgets.Icon(root, CostumeMenuItem.ItemImageChildName, MenuArt.HostAvatar, new Vector2(240f, 240f));
        picture.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(250f, 250f));
        var item = root.gameObject.AddComponent<CostumeMenuItem>();
        item.id = id;
        item.menuType = MenuSelection.CharacterSelect;
        item.characterItemType = kind;
        item.itemGender = gender;
        item.characterSelectScreen = screen;
        item.ItemGlow = glow.gameObject;
        button.onClick += item.ItemClickCallback;
        // Choice 0 of each list starts out glowing, which agrees with the tone 0 and hair 0 used
        // for the first portraits.
        glow.gameObject.SetActive(id == 0);
        return item;
    }
}
