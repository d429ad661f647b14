using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>
/// The red overlay of the clock's last stretch. Asking it to flash has no visible effect: the overlay
/// stays hidden, which also keeps the round free of large flashes.
/// </summary>
public sealed class RedFlash : Component
{
    public bool isInitialized;
    public Image? flashImage;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        flashImage ??= GetComponent<Image>();
        isInitialized = true;
    }

    public void ShowFlash() { }

    public void Restart()
    {
        if (!isInitialized) Initialize();
        if (flashImage == null) return;
        flashImage.color = Color.White.WithAlpha(0f);
        flashImage.enabled = false;
    }
}
