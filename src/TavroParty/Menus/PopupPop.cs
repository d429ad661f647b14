using System.Collections;
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Util;

namespace TavroParty.Menus;

/// <summary>Makes a pop-up's card spring up from a smaller size each time it is shown, in real time (pop-ups also open over a paused round).</summary>
public sealed class PopupPop : Component
{
    public float seconds = 0.45f;
    public float startScale = 0.55f;

    protected override void OnEnable()
    {
        transform.localScale = new Vector3(startScale, startScale, 1f);
        StartSequence(Pop());
    }

    private IEnumerator Pop()
    {
        float t = 0f;
        while (t < 1f)
        {
            float s = startScale + (1f - startScale) * Services.MotionSettings.FlyIn(t);
            transform.localScale = new Vector3(s, s, 1f);
            yield return null;
            t += Time.unscaledDeltaTime / seconds;
        }
        transform.localScale = Vector3.One;
    }
}
