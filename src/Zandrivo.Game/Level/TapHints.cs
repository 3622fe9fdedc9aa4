using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>
/// Brings up the tap hints of the first two levels once the level has started: the right panel on the first level
/// at tutorial step 1, the left panel on the second level at step 2, each with its first hint showing.
/// </summary>
public sealed class TapHints : Component
{
    public TVL_GameController? Controller;
    public float Delay = 0.3f;

    protected override void OnStart() => Invoke(Show, Delay);

    private void Show()
    {
        if (Controller is not { } gc || gc.isLevelcompleted || gc.isLevelFailed) return;
        int step = Core.SaveData.Instance.GamePlayTutorialPhase;
        var ui = gc.gameplay_UI;
        if (step == 1 && gc.currentLevel == 0 && ui.rightTutorialPanel is { } right)
        {
            right.SetActive(true);
            for (int i = 0; i < right.Children.Count; i++) right.Children[i].SetActive(i == (gc.isPressed ? 1 : 4));
        }
        if (step == 2 && gc.currentLevel == 1 && ui.leftTutorialPanel is { } left)
        {
            left.SetActive(true);
            for (int i = 0; i < left.Children.Count; i++) left.Children[i].SetActive(i == 1);
        }
    }
}
