using System.Numerics;
using System.Text;

namespace TavroParty.Engine.Input;

/// <summary>
/// What the player did this frame. The host feeds raw events (window pixels) at the start of the frame;
/// the world converts them to the game's screen through the letter-box.
/// </summary>
public sealed class InputState
{
    private readonly Pointer[] pointers = new Pointer[4];
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly StringBuilder typed = new();
    private int pointerCount;

    // Raw pointer of the host, applied at the next frame start.
    private readonly bool[] rawDown = new bool[4];
    private readonly Vector2[] rawPos = new Vector2[4];
    private readonly bool[] rawPressedEdge = new bool[4];
    private readonly bool[] rawReleasedEdge = new bool[4];
    private readonly HashSet<Key> rawKeysDown = new();
    private readonly List<Key> rawKeyPresses = new();
    private readonly List<Key> rawKeyReleases = new();
    private readonly StringBuilder rawTyped = new();

    public int pointerCountThisFrame => pointerCount;
    public Pointer GetPointer(int index) => pointers[index];
    public ReadOnlySpan<Pointer> Pointers => pointers.AsSpan(0, pointerCount);

    /// <summary>The primary pointer (mouse or first finger).</summary>
    public Pointer primary => pointers[0];
    public Vector2 pointerPosition => pointers[0].position;
    public bool pointerPressed => pointers[0].phase == PointerPhase.Pressed;
    public bool pointerHeld => pointers[0].isDown;
    public bool pointerReleased => pointers[0].phase == PointerPhase.Released;
    public float scrollDelta { get; private set; }
    private float rawScroll;

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);
    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool backPressed => pressed.Contains(Key.Escape);
    public string typedText => typed.ToString();
    public bool HasTypedText => typed.Length > 0;
    public bool anyKeyDown => pressed.Count > 0;

    /// <summary>Keys and pointers consumed by a UI element this frame do not reach the game.</summary>
    public bool pointerOverUI { get; set; }

    // ---- host side: raw events in game-screen pixels ----

    public void SetPointer(int id, Vector2 screenPosition, bool down)
    {
        if ((uint)id >= rawDown.Length) return;
        if (down && !rawDown[id]) rawPressedEdge[id] = true;
        if (!down && rawDown[id]) rawReleasedEdge[id] = true;
        rawDown[id] = down;
        rawPos[id] = screenPosition;
    }

    public void MovePointer(int id, Vector2 screenPosition)
    {
        if ((uint)id < rawPos.Length) rawPos[id] = screenPosition;
    }

    public void SetKey(Key k, bool down)
    {
        if (down && rawKeysDown.Add(k)) rawKeyPresses.Add(k);
        else if (!down && rawKeysDown.Remove(k)) rawKeyReleases.Add(k);
    }

    /// <summary>A press and release within one frame (a tap of a key).</summary>
    public void TapKey(Key k) { rawKeyPresses.Add(k); rawKeyReleases.Add(k); }

    public void TypeText(string text) => rawTyped.Append(text);

    public void AddScroll(float delta) => rawScroll += delta;

    /// <summary>Turns the raw events since the last frame into this frame's state.</summary>
    internal void BeginFrame(double realTime)
    {
        pressed.Clear();
        released.Clear();
        foreach (var k in rawKeyPresses) { pressed.Add(k); held.Add(k); }
        foreach (var k in rawKeyReleases) { released.Add(k); if (!rawKeysDown.Contains(k)) held.Remove(k); }
        rawKeyPresses.Clear();
        rawKeyReleases.Clear();
        typed.Clear();
        typed.Append(rawTyped);
        rawTyped.Clear();
        scrollDelta = rawScroll;
        rawScroll = 0;
        pointerOverUI = false;

        pointerCount = 0;
        for (int id = 0; id < rawDown.Length; id++)
        {
            ref var p = ref pointers[id];
            var prevPos = p.position;
            bool wasDown = p.isDown;
            p.id = id;
            p.position = rawPos[id];
            p.delta = p.position - prevPos;
            if (carryRelease[id]) { p.phase = PointerPhase.Released; carryRelease[id] = false; }
            else if (wasDown && rawReleasedEdge[id]) { p.phase = PointerPhase.Released; rawReleasedEdge[id] = false; }
            else if (rawPressedEdge[id])
            {
                p.phase = PointerPhase.Pressed;
                p.pressPosition = rawPos[id];
                p.pressTime = realTime;
                p.delta = Vector2.Zero;
                rawPressedEdge[id] = false;
                // A tap within one frame still delivers its press now and its release next frame.
                if (rawReleasedEdge[id]) { carryRelease[id] = true; rawReleasedEdge[id] = false; }
            }
            else
            {
                rawReleasedEdge[id] = false;
                p.phase = rawDown[id] ? PointerPhase.Held : PointerPhase.None;
            }
            if (p.phase != PointerPhase.None || id == 0) pointerCount = Math.Max(pointerCount, id + 1);
        }
    }

    private readonly bool[] carryRelease = new bool[4];
}
