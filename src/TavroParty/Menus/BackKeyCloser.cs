using TavroParty.Engine.Objects;

namespace TavroParty.Menus;

/// <summary>Lets a menu without code of its own (the quit question) close with the back key like every other screen.</summary>
public sealed class BackKeyCloser : Component
{
    public BaseMenu? menu;

    protected override void Update()
    {
        if (menu == null) return;
        var gate = BackKeyGate.Current;
        if (!gate.isPending) return;
        if (UIHelper.instance != null && UIHelper.instance.isAnyPopupShown) return;
        var controller = menu.menuController;
        if (controller == null || !controller.IsTopMenu(menu)) return;
        gate.TryTake();
        controller.BackButtonCallback("PreviousMenu");
    }
}
