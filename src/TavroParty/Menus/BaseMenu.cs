using System.Collections;
using System.Numerics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Util;

namespace TavroParty.Menus;

/// <summary>
/// The base of every menu screen. A menu is shown by its controller's stack (<see cref="MenuController"/>):
/// <see cref="Enable"/> activates it and flies its elements in from outside along the line from the menu's
/// centre, with an elastic ease that overshoots and settles; <see cref="Disable"/> hides it. Screens that
/// call <see cref="MyUpdate"/> each frame close with the back key.
/// </summary>
public class BaseMenu : Component
{
    /// <summary>How far out (canvas units) an element starts its flight.</summary>
    public const float FlyInDistance = 500f;

    public MenuType type;
    public bool isPopup;
    public GameObject[] animatedElements = Array.Empty<GameObject>();
    [NonCopied] public Vector3[] animatedElementsStartingPosition = Array.Empty<Vector3>();
    [NonCopied] public Vector3[] animatedElementsFinalPosition = Array.Empty<Vector3>();
    [NonCopied] public int numAnimatedElements;
    public GameObject[] animatedScaledElements = Array.Empty<GameObject>();
    [NonCopied] public Vector3[] animatedScaledElementsStartingScale = Array.Empty<Vector3>();
    [NonCopied] public Vector3[] animatedScaledElementsFinalScale = Array.Empty<Vector3>();
    [NonCopied] public int numAnimatedScaledElements;
    public List<GameObject> elementsAffectedByNotch = new();
    public MenuController? menuController;
    /// <summary>Played as the elements start flying in; none when empty.</summary>
    public string openSound = "";

    [NonCopied] private Sequence? animation;
    [NonCopied] private bool animating;

    public MenuType Type => type;
    public bool IsPopup => isPopup;

    /// <summary>The opening flight is still running.</summary>
    public bool isAnimating => animating;

    public virtual void Init()
    {
        menuController = GameObject.Find(MenuController.CanvasName)?.GetComponent<MenuController>() ?? GetComponentInParent<MenuController>();
        numAnimatedElements = animatedElements.Length;
        animatedElementsFinalPosition = new Vector3[numAnimatedElements];
        animatedElementsStartingPosition = new Vector3[numAnimatedElements];
        for (int i = 0; i < numAnimatedElements; i++)
        {
            var t = animatedElements[i].transform;
            var final = t.localPosition;
            animatedElementsFinalPosition[i] = final;
            // An element at the very centre has no outward direction and stays where it is.
            var outward = final.LengthSquared() > 0f ? Vector3.Normalize(final) : Vector3.Zero;
            animatedElementsStartingPosition[i] = final + outward * FlyInDistance;
            t.localPosition = animatedElementsStartingPosition[i];
        }
        numAnimatedScaledElements = animatedScaledElements.Length;
        animatedScaledElementsFinalScale = new Vector3[numAnimatedScaledElements];
        animatedScaledElementsStartingScale = new Vector3[numAnimatedScaledElements];
        for (int i = 0; i < numAnimatedScaledElements; i++)
        {
            var t = animatedScaledElements[i].transform;
            animatedScaledElementsFinalScale[i] = t.localScale;
            animatedScaledElementsStartingScale[i] = Vector3.Zero;
            t.localScale = Vector3.Zero;
        }
    }

    /// <summary>Each frame, for screens that close with the back key: the press goes to the top menu only, once.</summary>
    public virtual void MyUpdate()
    {
        var gate = BackKeyGate.Current;
        if (!gate.isPending) return;
        if (UIHelper.instance != null && UIHelper.instance.isAnyPopupShown) return;
        if (menuController == null || !menuController.IsTopMenu(this)) return;
        gate.TryTake();
        HandleBackButton();
    }

    public virtual void Disable()
    {
        if (animation != null) StopSequence(animation);
        animation = null;
        animating = false;
        gameObject.SetActive(false);
    }

    public virtual void Enable(string arguments)
    {
        gameObject.SetActive(true);
        if (animation != null) StopSequence(animation);
        if (openSound.Length > 0) MenuSounds.Play(openSound);
        animation = StartSequence(AnimateElements());
    }

    public virtual void UpdateValues() { }

    public virtual void HandleBackButton() { }

    /// <summary>Screens have no notch on the desktop.</summary>
    public void AdjustElementsAffectedByNotch() { }

    public IEnumerator AnimateElements()
    {
        animating = true;
        float speed = menuController != null ? menuController.GetMenuAnimationSpeed() : MenuController.DefaultAnimationSpeed;
        float t = 0f;
        Apply(0f, atStart: true);
        while (t < 1f)
        {
            Apply(Services.MotionSettings.FlyIn(t), atStart: false);
            t += Time.deltaTime * speed;
            // A stopped clock would hold the screen half-way for ever; menus must still open.
            if (Time.deltaTime <= 0f) t += Time.unscaledDeltaTime * speed;
            yield return WaitForEndOfFrame.Instance;
        }
        for (int i = 0; i < numAnimatedElements; i++) animatedElements[i].transform.localPosition = animatedElementsFinalPosition[i];
        for (int i = 0; i < numAnimatedScaledElements; i++) animatedScaledElements[i].transform.localScale = animatedScaledElementsFinalScale[i];
        animating = false;
        animation = null;
    }

    private void Apply(float e, bool atStart)
    {
        for (int i = 0; i < numAnimatedElements; i++)
        {
            animatedElements[i].transform.localPosition = atStart
                ? animatedElementsStartingPosition[i]
                : Vector3.Lerp(animatedElementsStartingPosition[i], animatedElementsFinalPosition[i], e);
        }
        for (int i = 0; i < numAnimatedScaledElements; i++)
            animatedScaledElements[i].transform.localScale = atStart ? Vector3.Zero : animatedScaledElementsFinalScale[i] * e;
    }
}
