/*
 * Builds a button row at a given height in a panel's body, then puts a TVL_OfferWall on the object
 * two levels above, with the row and its button as that component's single entry.
 */
using System.Numerics;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>The rewarded-video offer of an end panel: one video button, shown once a video is ready.</summary>
internal static class OfferRow
{
    public static TVL_OfferWall Add(UiRect body, float y, Rewarded_Videos_Properties.RewardType bonus, string label, string name)
    {
        var frame = Ui.Rect(body, name);
        frame.PinTo(new Vector2(0.5f, 1f), new Vector2(560, 96), new Vector2(0, y));
        var button = RewardPanels.VideoButton(frame, label, name + " Button");
        // The body must sit at least two objects deep: with no grandparent, the AddComponent call
        // below fails on null.
        var panel = body.Object.Parent!.Parent!;
        return panel.AddComponent<TVL_OfferWall>(o => o.videosProperties =
        [
            new Rewarded_Videos_Properties { rewardType = bonus, rewardPanel = frame.Object, AdVideoBtn = button },
        ]);
    }
}
