using System.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Raylib;
using TavroParty.Scenes;

namespace TavroParty;

/// <summary>
/// For the start-up benchmark: prints when the window's first picture was shown (the opening colour, or the
/// first scene's frame without one), when the first scene's first frame was drawn, and when the main menu
/// took over from the splash (milliseconds since the process started), then closes the window.
/// </summary>
public static class StartupReport
{
    public static void Attach(DesktopHost host, bool showcase)
    {
        var started = Process.GetCurrentProcess().StartTime;
        bool shown = false, sceneFrame = false, sawSplash = false;
        host.WindowShown += _ =>
        {
            shown = true;
            Console.WriteLine($"startup first-frame {(DateTime.Now - started).TotalMilliseconds:0}");
        };
        host.FrameEnded += h =>
        {
            double ms = (DateTime.Now - started).TotalMilliseconds;
            if (!sceneFrame)
            {
                sceneFrame = true;
                if (!shown) Console.WriteLine($"startup first-frame {ms:0}");
                Console.WriteLine($"startup scene-frame {ms:0}");
                if (showcase) h.RequestClose();
                return;
            }
            var splash = GameObject.Find(StartScene.SplashName);
            if (splash != null) { sawSplash = true; return; }
            if (!sawSplash) return;
            if (GameObject.Find("Canvas/MainMenuScreen") == null && GameObject.Find("Canvas/CharacterSelectScreen") == null) return;
            Console.WriteLine($"startup menu-ready {ms:0}");
            h.RequestClose();
        };
    }
}
