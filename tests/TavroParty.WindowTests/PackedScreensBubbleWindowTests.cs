/*
 * Walks through character creation and the shop as a list of visits, each waiting for a condition
 * on the screen and then for a delay before it takes a picture or presses something. A handler at
 * the end of each frame works on the visit at the current index and moves on when it is done, so
 * the tour follows the game's state and not a fixed timetable. During the run it compares the
 * speech bubble with the strip kept for it and asks for the picture. Once the host has stopped,
 * the test reads the saved pictures and looks for the bubble's pale card where it was measured.
 */
using System.Numerics;
using TavroParty.Engine;
using TavroParty.Engine.Hosting;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.UI;
using TavroParty.Menus;
using TavroParty.Scenes;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.WindowTests;

/// <summary>
/// The character creation steps and the shop, from the very first launch, in a real window of two shapes:
/// Tavro speaks on each, and his words show in the strip the screen keeps for them, covering nothing. Each
/// picture is kept under artifacts/screenshots.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class PackedScreensBubbleWindowTests
{
    private const float Step = 1f / 60f;
    private const string Creation = "Canvas/CharacterSelectScreen/";

    /// <summary>
    /// One step of the tour. The delay counts from the first frame on which the condition holds,
    /// and the condition isn't asked again after that.
    /// </summary>
    private sealed class Visit
    {
        public required string what;
        public Func<bool> until = static () => true;
        public float delay;
        public string? shot;
        public Action? act;
        /// <summary>
        /// Game time at which the condition first held; NaN means it hasn't yet.
        /// </summary>
        public double readyAt = double.NaN;
    }

    /// <summary>
    /// Gives null both for a missing object and for one that is hidden, itself or through a parent,
    /// so callers can wait on either with one test.
    /// </summary>
    private static GameObject? Shown(string path) => GameObject.Find(path, includeInactive: true) is { activeInHierarchy: true } go ? go : null;

    private static void Press(string path) =>
        (GameObject.Find(path, includeInactive: true)?.GetComponent<Button>() ?? throw new InvalidOperationException(path + " is not a button")).Press();

    private static RectF CanvasRect(string path)
    {
        // Corners 0 and 2 lie diagonally opposite, lowest and highest in x and y, so these two
        // describe the whole rectangle.
        Span<Vector2> c = stackalloc Vector2[4];
        ((RectTransform)GameObject.Find(path, includeInactive: true)!.transform).GetCanvasCorners(c);
        return RectF.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>The place a screen keeps for Tavro's words.</summary>
    private static RectF PlaceOf(string shot) => CanvasRect(shot.StartsWith("shop") ? "Canvas/ShopScreen/Footer" : Creation + "CaptionStrip");

    private const int SmallWidth = 540, SmallHeight = 960, WideWidth = 1280, WideHeight = 800;

    [Fact]
    public void Tavro_speaks_in_the_strip_each_packed_screen_keeps_for_him_in_a_tall_and_a_wide_window()
    {
        GameProcess.SkipWithoutDisplay();
        var work = Path.Combine(Path.GetTempPath(), "tavro-packed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var options = new HostOptions { FixedStep = Step, VSync = false, TargetFps = 0, Seed = 5, DataDir = work, WindowWidth = SmallWidth, WindowHeight = SmallHeight };
        // What an earlier window run in this process left behind.
        TestRoundGame.ForgetRun();
        MenuController.instance = null;
        UIHelper.instance = null;
        UIHelperCanvas.instance = null;
        // Written before the data folder is handed to Prepare, so the setting is in place from the
        // start.
        File.WriteAllText(Path.Combine(work, "settings.json"), "{ \"online\": \"off\" }");
        GameStartup.Prepare(options);

        // Declared ahead of the visits because the resize conditions read it; they run only from
        // the frame handler, after it has been assigned.
        DesktopHost host = null!;
        var visits = new List<Visit>();
        // A call with both a picture and an action becomes two visits. "body", for example, takes
        // its picture, and "body, then" presses the button 0.1 s later, about six frames, so the
        // press can't change the screen before the picture is drawn.
        void Then(string what, Func<bool>? until = null, float delay = 0f, string? shot = null, Action? act = null)
        {
            // A picture is drawn on the frame after it is asked for: what comes next waits a little.
            visits.Add(new Visit { what = what, until = until ?? (static () => true), delay = delay, shot = shot, act = shot == null ? act : null });
            if (shot != null && act != null) visits.Add(new Visit { what = what + ", then", delay = 0.1f, act = act });
        }
        // Two visits, because the new size may not be there at once: the first asks for it, the
        // second waits until the game's screen reports it and then 0.3 s more for the layout.
        void Resize(int w, int h)
        {
            Then($"resize to {w}x{h}", act: () => Raylib_cs.Raylib.SetWindowSize(w, h));
            Then($"resized to {w}x{h}", () => host.World.Screen.windowWidth == w && host.World.Screen.windowHeight == h, 0.3f);
        }
        bool OnStep(string container) => Shown(Creation + "ChoicePanel/" + container) != null;

        // Forward through the steps in a tall window, back through them in a wide one, then the shop in both.
        Then("body", () => OnStep("ContainerBodyType") && GameObject.FindObjectOfType<SplashView>() is not { isActiveAndEnabled: true }, 1.2f, "body-tall", () => Press(Creation + "ChoicePanel/ContainerBodyType/FemaleButton"));
        Then("to skin", delay: 0.3f, act: () => Press(Creation + "NextButton"));
        Then("skin", () => OnStep("ContainerSkinTypeFemale"), 0.8f, "skin-tall", () => Press(Creation + "NextButton"));
        Then("hair", () => OnStep("ContainerHairTypeFemale"), 0.8f, "hair-tall");
        Resize(WideWidth, WideHeight);
        Then("hair wide", delay: 0.2f, shot: "hair-wide", act: () => Press(Creation + "PreviousButton"));
        Then("skin wide", () => OnStep("ContainerSkinTypeFemale"), 0.8f, "skin-wide", () => Press(Creation + "PreviousButton"));
        Then("body wide", () => OnStep("ContainerBodyType"), 0.8f, "body-wide", () => Press(Creation + "NextButton"));
        // The way back ended on the body step, so these two go forward again without pictures to
        // reach the hair step, where the finish button is pressed.
        Then("to hair", () => OnStep("ContainerSkinTypeFemale"), 0.3f, act: () => Press(Creation + "NextButton"));
        Then("finish", () => OnStep("ContainerHairTypeFemale"), 0.3f, act: () => Press(Creation + "FinishButton"));
        // The first launch asks for consent, unless a run before this one in the process has answered it.
        const string disagree = "PopupCanvas/AdPersonalization/CardHolder/DisagreeButton";
        Then("consent", () => Shown(disagree) != null || Shown("Canvas/BottomBar/ShopTab") != null, 0.6f,
            act: () => { if (Shown(disagree) != null) Press(disagree); });
        // Waits for the popup to be gone as well as for the tab to show, since the tab may already
        // be visible behind it.
        Then("main menu", () => Shown("Canvas/BottomBar/ShopTab") != null && Shown("PopupCanvas/AdPersonalization") == null, 0.8f,
            act: () => Press("Canvas/BottomBar/ShopTab"));
        Then("shop wide", () => Shown("Canvas/ShopScreen/BundleList") != null, 1.4f, "shop-wide");
        Resize(SmallWidth, SmallHeight);
        Then("shop tall", delay: 0.2f, shot: "shop-tall");
        // Does nothing but keep the window open 0.2 s longer; the run closes after the last visit,
        // and the shop picture is drawn a frame after it is asked for.
        Then("last picture written", delay: 0.2f);

        // The quit at 90 s is a limit for a tour that gets stuck. If a condition never holds, the
        // run ends there and the index tells which visit was waiting.
        host = new DesktopHost(options, InputScript.Parse("0 step 0.0166667\n90 quit\n", "packed screens"));
        var problems = new List<string>();
        var shots = new List<(string name, string path, int width, int height, RectF window)>();
        int index = 0;
        host.FrameEnded += h =>
        {
            if (index >= visits.Count) return;
            var visit = visits[index];
            double now = h.World.Time.realTime;
            // Runs on each frame until the condition holds. The bubble is called up at that
            // moment, so a picture's delay is also the time the bubble has to settle before it is
            // measured.
            if (double.IsNaN(visit.readyAt))
            {
                if (!visit.until()) return;
                visit.readyAt = now;
                if (visit.shot != null) BubbleCheck.Show();
            }
            if (now < visit.readyAt + visit.delay) return;
            try
            {
                if (visit.shot != null)
                {
                    var problem = BubbleCheck.Check(visit.shot);
                    if (problem != null) problems.Add(problem);
                    var bubble = HostSpeechBubble.instance!.CanvasRect();
                    // Chosen by the picture's name: one starting with "shop" is measured against
                    // the shop's footer, any other against the creation screen's strip. A new
                    // picture's name has to keep to this.
                    var place = PlaceOf(visit.shot);
                    // Allows half a canvas unit on each side for rounding.
                    if (bubble.X < place.X - 0.5f || bubble.Y < place.Y - 0.5f || bubble.xMax > place.xMax + 0.5f || bubble.yMax > place.yMax + 0.5f)
                        problems.Add($"{visit.shot}: the bubble {bubble} is not in the place {place} kept for it");
                    var path = Path.Combine(work, visit.shot + ".png");
                    h.RequestScreenshot(path);
                    var screen = h.World.Screen;
                    // Canvas y grows upwards and window y downwards, so the bubble's highest
                    // canvas edge gives the smallest window y. The rectangle is converted now,
                    // because a later resize changes the mapping.
                    var a = screen.CanvasToWindow(new Vector2(bubble.X, bubble.yMax));
                    var b = screen.CanvasToWindow(new Vector2(bubble.xMax, bubble.Y));
                    shots.Add((visit.shot, path, screen.windowWidth, screen.windowHeight, RectF.MinMax(a.X, a.Y, b.X, b.Y)));
                }
                visit.act?.Invoke();
            }
            catch (Exception e)
            {
                problems.Add($"{visit.what}: {e}");
                h.RequestClose();
            }
            // Advances by one visit at most in a frame, so a press has at least one frame to take
            // effect before the next condition is asked.
            if (++index == visits.Count) h.RequestClose();
        };
        Assert.Equal(0, host.Run(new TavroGame()));
        Assert.True(index == visits.Count, $"the visit stopped at '{(index < visits.Count ? visits[index].what : "?")}'");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Three creation steps and the shop, each in two window shapes. A picture added to the
        // tour has to be counted here.
        Assert.Equal(8, shots.Count);
        foreach (var (name, path, width, height, window) in shots)
        {
            Assert.True(File.Exists(path), path + " was not written");
            GameProcess.KeepArtefact(path, "packed-" + name + ".png");
            var shot = new Screenshot(path);
            // Compared with the size noted when the picture was asked for, as the pixel positions
            // below hold only at that size.
            Assert.Equal((width, height), (shot.Width, shot.Height));
            // The bubble is drawn where it was placed: mostly its pale card.
            int all = (int)(window.Width * window.Height);
            int pale = shot.Count((int)window.X, (int)window.Y, (int)window.xMax, (int)window.yMax, p => p.R > 215 && p.G > 215 && p.B > 200);
            // A third leaves room for the dark letters and the edges. For a place of 300 by 90
            // pixels, 27000 in all, more than 9000 have to be pale.
            Assert.True(pale > all / 3, $"{name}: the bubble's place {window} shows {pale} of {all} pale pixels");
        }
    }
}
