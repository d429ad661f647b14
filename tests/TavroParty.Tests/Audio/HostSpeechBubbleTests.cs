/*
 * Drives a small running game and checks which sounds bring up the host's bubble, how long it
 * stays, and where it lands among the things it must not cover. A test first calls Launch, which
 * builds the scene and fills the shared audio and bubble fields; it then adds obstacles, plays a
 * sound by name and steps the host. Positions are compared in canvas units, on a canvas 1080 wide
 * and 1920 tall with y growing upwards. Obstacles that exist before the sound get one step first,
 * whereas the bubble's rectangle can be read straight after PlaySoundEffect.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Audio;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Audio;

/// <summary>Tavro's lines are shown: his picture and the words in a bubble, for two to three seconds, never over a button.</summary>
public class HostSpeechBubbleTests
{
    private readonly GameFixture game = new();
    /// <summary>
    /// This field and the next stay null until Launch has run, so a test calls Launch before it
    /// touches either.
    /// </summary>
    private AudioManager audio = null!;
    private HostSpeechBubble bubble = null!;

    private void Launch(double lineSeconds = 0.5)
    {
        // The welcome line and the button tap share this clip, so any difference in how the bubble
        // reacts to them comes from the effect's name or bus and not from the audio.
        var clip = TestSounds.Tone("line", lineSeconds);
        var effects = new[]
        {
            new SoundEffect("VO_Welcome", SoundEffectType.PlayOnce, new[] { clip }, bus: AudioBus.Voice),
            new SoundEffect("VO_HowDidPellowickGetOnThere", SoundEffectType.PlayOnce, new[] { TestSounds.Tone("long", 3.5) }, bus: AudioBus.Voice),
            new SoundEffect("MM_ButtonTap", SoundEffectType.PlayOnce, new[] { clip }),
        };
        game.RegisterStartScene(root =>
        {
            root.AddComponent(new AudioManager { soundEffects = effects, tracks = new AudioClip?[4] });
            HostSpeechBubble.Create();
        });
        game.Launch();
        // The static instances are read only after this first step, when the start scene and its
        // components exist.
        game.Host.Step();
        audio = AudioManager.instance!;
        bubble = HostSpeechBubble.instance!;
    }

    /// <summary>A screen of the current scene with buttons at the given canvas rectangles (x, y of the lower-left corner, width, height).</summary>
    private List<Button> Screen(params (float x, float y, float w, float h)[] buttons)
    {
        var canvas = UIBuilder.Canvas("TestScreen");
        var made = new List<Button>();
        for (int i = 0; i < buttons.Length; i++)
        {
            var (x, y, w, h) = buttons[i];
            var button = UIBuilder.Button(canvas.transform, "Button" + i, "B" + i, null, new Vector2(w, h));
            // The zero pivot makes the position mean the lower-left corner, so a tuple given to
            // this method is also the button's canvas rectangle.
            button.rectTransform.Place(Anchors.BottomLeft, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
            made.Add(button);
        }
        return made;
    }

    private static RectF RectOf(Button button)
    {
        // Corner 0 is the lower left and corner 2 the one diagonally opposite, so their difference
        // gives width and height.
        Span<Vector2> c = stackalloc Vector2[4];
        button.rectTransform.GetCanvasCorners(c);
        return new RectF(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and one starting at 100 count as clear of each other.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void A_voice_line_shows_tavro_and_its_words_for_two_seconds_and_a_long_one_for_three()
    {
        Launch();
        // An effect that is not a voice line goes first, to show that merely playing a sound
        // leaves the bubble closed.
        audio.PlaySoundEffect("MM_ButtonTap");
        Assert.Null(bubble.currentLine);
        Assert.False(bubble.panel.gameObject.activeInHierarchy);

        audio.PlaySoundEffect("VO_Welcome");
        Assert.True(bubble.panel.gameObject.activeInHierarchy);
        Assert.Equal("Welcome!", bubble.words.text);
        Assert.Contains("tavro_avatar", bubble.avatar.sprite!.texture.Name);
        Assert.True(bubble.avatar.sprite.texture.Width > 1, "the host's picture did not load");
        // The runs add up to 1 s, then 1.9 s, then 2.05 s, which pins the hiding moment between
        // the last two even though the clip lasts only half a second. Alpha is read at the
        // midpoint, where the bubble must be fully opaque.
        game.Host.Run(1f);
        Assert.Equal(1f, bubble.group.alpha);
        game.Host.Run(0.9f);
        Assert.True(bubble.panel.gameObject.activeInHierarchy);
        game.Host.Run(0.15f);
        Assert.False(bubble.panel.gameObject.activeInHierarchy);

        audio.PlaySoundEffect("VO_HowDidPellowickGetOnThere");
        Assert.Equal("How did Pellowick get on there?", bubble.words.text);
        // The clip lasts 3.5 s, so this shows the upper limit at work; the bubble is still there
        // at 2.9 s and gone at 3.05 s.
        Assert.Equal(3f, bubble.shownFor);
        game.Host.Run(2.9f);
        Assert.True(bubble.panel.gameObject.activeInHierarchy);
        game.Host.Run(0.15f);
        Assert.False(bubble.panel.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Every_line_fits_inside_the_bubble_at_a_readable_size()
    {
        Launch();
        // The box is read once because only the text changes in the loop. A long text can be
        // shrunk to fit, so the size is checked as well as the drawn area; half a unit of slack
        // absorbs rounding.
        var box = bubble.words.rect;
        foreach (var (name, text) in HostLines.All)
        {
            bubble.words.text = text;
            Assert.True(bubble.words.fittedSize >= 40f, $"{name} is squeezed to {bubble.words.fittedSize}");
            var drawn = bubble.words.textRect;
            Assert.True(drawn.Width <= box.Width + 0.5f && drawn.Height <= box.Height + 0.5f, $"{name} ({drawn}) spills out of {box}");
        }
    }

    [Fact]
    public void Keeping_clear_of_a_screen_allocates_nothing_a_frame()
    {
        Launch(lineSeconds: 2.5);
        var rows = new List<(float, float, float, float)>();
        // Six buttons at y = 100, 320 and so on up to 1200, so the bubble has several obstacles to
        // weigh on each measured frame.
        for (int row = 0; row < 6; row++) rows.Add((700f, 100f + row * 220f, 300f, 120f));
        Screen(rows.ToArray());
        game.Host.Step();
        audio.PlaySoundEffect("VO_Welcome");
        // These steps get the work of first showing the line out of the way before allocations are
        // counted. The placed check that follows matters too: a bubble that found no room would
        // make the measurement say nothing about a visible one.
        game.Host.Step(3);
        Assert.True(bubble.placed);
        Assert.Equal(0, Testing.Allocations.Steady(() => game.Host.Step(20)));
    }

    /// <summary>A round's world seen by a camera that shows 100 canvas units per world unit, the origin at the canvas centre.</summary>
    private static Camera RoundCamera()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // Half the view's height is 9.6 world units, so the full 19.2 units span the canvas height
        // of 1920, which gives 100 canvas units per world unit.
        camera.orthographicSize = 9.6f;
        return camera;
    }

    /// <summary>A character drawn as one sprite 2 × 4 world units, its feet at the object's position.</summary>
    private static GameObject Character(Vector2 feet)
    {
        var go = new GameObject("Character");
        var body = new GameObject("Body", go.transform).AddComponent<SpriteRenderer>();
        // At one pixel per unit the 2 × 4 pixel texture becomes 2 × 4 world units; the array holds
        // four bytes a pixel.
        body.sprite = Sprite.Create(new Texture("body", 2, 4, new byte[2 * 4 * 4]), pixelsPerUnit: 1f);
        // The sprite is drawn around its centre, so lifting it by half its height puts its lower
        // edge at the parent's position.
        body.transform.localPosition = new Vector3(0f, 2f, 0f);
        go.transform.position = new Vector3(feet, 0f);
        // Registers the character as something to keep clear of, with its extent taken from what
        // it draws. The tests move the object afterwards and expect the bubble to follow, so one
        // registration is enough.
        HostBubbleWorldKeepOut.Drawn(go);
        return go;
    }

    [Fact]
    public void A_character_rising_into_the_bubble_pushes_it_away_every_frame_without_garbage()
    {
        Launch(lineSeconds: 2.5);
        RoundCamera();
        // Feet at canvas y 760, head at 1160: well below the bubble's first place.
        var character = Character(new Vector2(0f, -2f));
        game.Host.Step();
        audio.PlaySoundEffect("VO_Welcome");
        game.Host.Step();
        var first = bubble.CanvasRect();
        var head = new RectF(440f, 760f, 200f, 400f);
        Assert.False(Overlaps(first, head), $"the bubble {first} sits on the character {head}");
        Assert.Equal(1920 - HostSpeechBubble.ReservedTop, first.Y + first.Height, 0.01f);

        // It jumps up under the bubble: on every frame the bubble has moved off it (or hidden).
        for (int frame = 0; frame < 30; frame++)
        {
            // Each frame adds 0.15 world units, or 15 canvas units; by frame 29 the body spans y
            // 1195 to 1595. The expected rectangle is worked out from the same frame number, so it
            // does not depend on what the keep-out reports.
            character.transform.position = new Vector3(0f, -2f + frame * 0.15f, 0f);
            game.Host.Step();
            var now = bubble.CanvasRect();
            var body = new RectF(440f, 760f + frame * 15f, 200f, 400f);
            Assert.False(bubble.panel.gameObject.activeInHierarchy && Overlaps(now, body), $"frame {frame}: the bubble {now} covers the character {body}");
        }
        // The loop also accepts a hidden bubble, so this makes sure that it ends in a real place.
        Assert.True(bubble.placed, "the bubble found no place beside the character");
        Assert.Equal(0, Testing.Allocations.Steady(() => game.Host.Step(20)));
    }

    [Fact]
    public void A_watched_area_of_play_takes_the_bubble_to_the_caption_strip_beside_it()
    {
        Launch();
        RoundCamera();
        // The play takes everything but a band 150 canvas units tall along the bottom.
        HostBubbleWorldKeepOut.Area(new GameObject("WatchedLanes"), new RectF(-6f, -8.1f, 12f, 20f)).padding = 0f;
        game.Host.Step();
        audio.PlaySoundEffect("VO_Welcome");
        var placedAt = bubble.CanvasRect();
        Assert.True(bubble.placed);
        // The area's lower edge at -8.1 world units is canvas y 960 - 810 = 150, and its 12 units
        // of width reach past both sides of the canvas. Zero padding leaves the whole band from 0
        // to 150 free.
        Assert.True(placedAt.Y + placedAt.Height <= 150f && placedAt.Height <= 120f, $"the bubble {placedAt} is not a caption strip below the play");
    }

    [Fact]
    public void Shown_while_the_round_is_paused_it_still_goes_away()
    {
        Launch();
        // With the time scale at zero, game time stands still, so the bubble can only vanish if
        // its countdown runs on unscaled time.
        game.Host.World.Time.timeScale = 0;
        audio.PlaySoundEffect("VO_Welcome");
        game.Host.Run(2.1f);
        Assert.False(bubble.panel.gameObject.activeInHierarchy);
    }

    /// <summary>Screens as (x, y, width, height) of each button, one after another.</summary>
    public static TheoryData<string, float[]> Layouts() => new()
    {
        { "no buttons", Array.Empty<float>() },
        { "a row of buttons just below the counters", new[] { 60f, 1500f, 300f, 160f, 390f, 1500f, 300f, 160f, 720f, 1500f, 300f, 160f } },
        { "a back button in the top strip and a big play button in the middle", new[] { 40f, 1560f, 140f, 140f, 290f, 700f, 500f, 500f } },
        { "buttons down to the middle", new[] { 0f, 1400f, 1080f, 280f, 0f, 1000f, 540f, 300f, 600f, 800f, 400f, 200f } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_bubble_covers_no_button_of_the_screen(string layout, float[] buttons)
    {
        Launch();
        // Four numbers make one button: the twelve of the second layout give three rectangles, and
        // an empty array gives none.
        var rects = new (float, float, float, float)[buttons.Length / 4];
        for (int i = 0; i < rects.Length; i++) rects[i] = (buttons[4 * i], buttons[4 * i + 1], buttons[4 * i + 2], buttons[4 * i + 3]);
        var made = Screen(rects);
        game.Host.Step();
        audio.PlaySoundEffect("VO_Welcome");
        var area = bubble.CanvasRect();
        foreach (var button in made) Assert.False(Overlaps(area, RectOf(button)), $"{layout}: the bubble {area} covers {button.name} {RectOf(button)}");
        // Highest free place: just below the counters when the top strip is free.
        Assert.True(area.Y + area.Height <= 1920 - HostSpeechBubble.ReservedTop + 0.01f);
        // Only the empty layout must reach the limit exactly; with buttons present the bubble may
        // have to sit lower.
        if (made.Count == 0) Assert.Equal(1920 - HostSpeechBubble.ReservedTop, area.Y + area.Height, 0.01f);
    }

    [Fact]
    public void Hidden_or_switched_off_buttons_do_not_push_the_bubble_away()
    {
        Launch();
        var made = Screen((0f, 1400f, 1080f, 290f), (0f, 1400f, 1080f, 290f));
        made[0].gameObject.SetActive(false);
        made[1].interactable = false;
        // Words on a screen push the bubble away by themselves, as the title test shows, so the
        // label is blanked to leave the disabled button as the only thing tested.
        made[1].GetComponentInChildren<Label>()!.text = "";
        game.Host.Step();
        audio.PlaySoundEffect("VO_Welcome");
        Assert.Equal(1920 - HostSpeechBubble.ReservedTop, bubble.CanvasRect().Y + bubble.CanvasRect().Height, 0.01f);
    }

    [Fact]
    public void A_button_appearing_under_the_bubble_moves_it_out_of_the_way()
    {
        Launch();
        audio.PlaySoundEffect("VO_Welcome");
        // The button is made after the line has started, so the bubble has to notice it while
        // already on show.
        var popup = Screen((100f, 1450f, 880f, 200f))[0];
        game.Host.Run(0.3f);
        Assert.False(Overlaps(bubble.CanvasRect(), RectOf(popup)));
        Assert.True(bubble.panel.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_screen_with_no_free_place_keeps_the_words_hidden_and_its_taps_working()
    {
        Launch();
        int clicks = 0;
        var grid = new List<(float, float, float, float)>();
        // The 32 buttons tile the canvas with gaps of only 10 units between them, too narrow for
        // any shape of the bubble.
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 4; col++) grid.Add((col * 270f, row * 240f, 260f, 230f));
        var made = Screen(grid.ToArray());
        foreach (var b in made) b.onClick += () => clicks++;
        game.Host.Step();
        audio.PlaySoundEffect("VO_Welcome");
        Assert.False(bubble.placed);
        Assert.False(bubble.panel.gameObject.activeInHierarchy);
        // Index 17 is row 4, column 1, near the middle of the screen. Exactly one click shows that
        // the waiting bubble does not swallow the tap.
        game.Host.Tap(made[17].gameObject);
        Assert.Equal(1, clicks);
        // The grid goes away while the line lasts: the words show at once in the freed place.
        made[0].transform.parent!.gameObject.SetActive(false);
        game.Host.Step();
        Assert.True(bubble.placed && bubble.panel.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_screen_title_is_never_covered_nor_a_button()
    {
        Launch();
        var canvas = UIBuilder.Canvas("TitledScreen");
        var title = UIBuilder.Label(canvas.transform, "Title", "ROUND OVER", 96);
        title.rectTransform.Place(Anchors.BottomLeft, new Vector2(0, 1400), new Vector2(1080, 290), Vector2.Zero);
        game.Host.Step();
        audio.PlaySoundEffect("VO_Welcome");
        var r = bubble.CanvasRect();
        // The label's box is 290 tall, so its centre is at 1400 + 145, and textRect.Y is counted
        // from there. Words 100 tall and centred would give 1545 - 50 = 1495; the empty part of
        // the box below them is free to use.
        float wordsBottom = 1400f + 145f + title.textRect.Y;
        Assert.True(title.textRect.Height > 40f, "the title is laid out");
        Assert.True(r.Y + r.Height <= wordsBottom + 0.01f, $"the bubble ({r}) sits below the title's words (from {wordsBottom})");

        // A button fills the screen below the title: the bubble shrinks to a caption strip in the gap between them.
        var button = Screen((0f, 0f, 1080f, 1380f))[0];
        game.Host.Run(0.1f);
        r = bubble.CanvasRect();
        Assert.True(bubble.panel.gameObject.activeInHierarchy);
        Assert.False(Overlaps(r, RectOf(button)), $"the bubble ({r}) covers the button");
        Assert.True(r.Y + r.Height <= wordsBottom + 0.01f && r.Height < 200f, $"the bubble ({r}) is a strip below the title");

        // Narrow the gap until no shape fits: the words wait rather than cover either.
        button.rectTransform.sizeDelta = new Vector2(1080f, wordsBottom - 60f);
        game.Host.Run(0.1f);
        Assert.False(bubble.panel.gameObject.activeInHierarchy, $"the bubble ({bubble.CanvasRect()}) found no free place and hides");
    }

    [Fact]
    public void A_pop_up_card_pushes_the_bubble_away_and_closing_it_brings_it_back()
    {
        Launch();
        audio.PlaySoundEffect("VO_Welcome");
        var home = bubble.CanvasRect();
        var canvas = UIBuilder.Canvas("PopupScreen");
        var card = UIBuilder.Element(canvas.transform, "CardHolder");
        card.Place(Anchors.BottomLeft, new Vector2(40f, 900f), new Vector2(1000f, 800f), Vector2.Zero);
        // The card is a bare element with neither button nor words, so this registration is what
        // makes the bubble avoid it.
        HostBubbleKeepOut.On(card);
        game.Host.Step();
        var moved = bubble.CanvasRect();
        Assert.False(Overlaps(moved, new RectF(40f, 900f, 1000f, 800f)), $"the bubble ({moved}) covers the pop-up's card");
        canvas.gameObject.SetActive(false);
        game.Host.Step();
        // Equality is exact because the bubble must return to the very same place and shape, not
        // merely to a free one.
        Assert.Equal(home, bubble.CanvasRect());
    }

    [Fact]
    public void On_a_screen_of_rows_with_buttons_on_the_right_the_bubble_narrows_beside_them()
    {
        Launch();
        var rows = new List<(float, float, float, float)>();
        // The rows are 170 apart and 120 tall, so only 50 units lie between them, while the 700
        // units to their left stay free.
        for (int row = 0; row < 9; row++) rows.Add((700f, 100f + row * 170f, 300f, 120f));
        var made = Screen(rows.ToArray());
        game.Host.Step();
        audio.PlaySoundEffect("VO_Welcome");
        var r = bubble.CanvasRect();
        foreach (var b in made) Assert.False(Overlaps(r, RectOf(b)), $"the bubble ({r}) covers {b.name}");
        Assert.True(r.Width < 1000f, "a full-width bubble cannot fit between these rows");
        Assert.True(bubble.words.rectTransform.width < r.Width, "the words stay inside the narrow bubble");
    }
}
