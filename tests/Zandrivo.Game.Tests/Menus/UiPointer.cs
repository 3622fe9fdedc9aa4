using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

/// <summary>Presses the game's UI through the scripted pointer, as a player with a mouse would.</summary>
public static class UiPointer
{
    /// <summary>Moves the pointer onto the visible, interactable button called <paramref name="name"/> and clicks it.</summary>
    public static void Click(HeadlessHost host, string name)
    {
        DismissAds(host);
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

    /// <summary>Closes full-screen adverts the way a player does: waits for the close button to unlock and presses it.</summary>
    public static void DismissAds(HeadlessHost host, float maxSeconds = 20f)
    {
        for (int frames = 0; frames < maxSeconds * 60; frames++)
        {
            var ad = host.Engine.Objects.All.FirstOrDefault(o => o.ActiveInHierarchy && o.Name is "InterstitialAd" or "RewardedAd");
            if (ad is null) return;
            var close = ad.SelfAndDescendants().Select(o => o.GetComponent<UiButton>()).FirstOrDefault(b => b is not null && b.Object.Name == "Close");
            if (close is { IsInteractable: true })
            {
                Press(host, close);
                continue;
            }
            host.Step();
        }
    }

    private static void Press(HeadlessHost host, UiButton button)
    {
        var input = host.Input;
        input.PointerTo(button.Object.GetComponent<UiRect>()!.ScreenRect.Center);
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
