using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

/// <summary>Presses the game's UI through the scripted pointer, as a player with a mouse would.</summary>
public static class UiPointer
{
    /// <summary>Moves the pointer onto the visible, interactable button called <paramref name="name"/> and clicks it.</summary>
    public static void Click(HeadlessHost host, string name)
    {
        var button = Find(host, name);
        Assert.True(button.IsInteractable, $"button '{name}' cannot be pressed");
        var at = button.Object.GetComponent<UiRect>()!.ScreenRect.Center;
        Assert.True(host.Engine.Ui.HitTest(at)?.Object.SelfAndDescendants().Contains(button.Object) == true
            || host.Engine.Ui.HitTest(at)?.Object.IsDescendantOf(button.Object) == true
            || host.Engine.Ui.HitTest(at)?.Object == button.Object,
            $"button '{name}' is covered by '{host.Engine.Ui.HitTest(at)?.Object.Name}'");
        var input = host.Input;
        input.PointerTo(at);
        host.Step();
        input.PointerDown(true);
        host.Step();
        input.PointerDown(false);
        host.Step();
    }

    /// <summary>The active button called <paramref name="name"/> (the last one drawn when several share the name).</summary>
    public static UiButton Find(HeadlessHost host, string name)
    {
        UiButton? found = null;
        foreach (var b in host.Engine.FindComponents<UiButton>())
            if (b.Object.Name == name && b.IsActiveAndEnabled) found = b;
        Assert.True(found is not null, $"no button '{name}' on screen");
        return found!;
    }
}
