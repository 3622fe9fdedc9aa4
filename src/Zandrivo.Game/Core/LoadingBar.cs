using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Core;

/// <summary>The loading bar and its percentage, as every screen that loads a scene shows them.</summary>
public static class LoadingBar
{
    /// <summary>Shows <paramref name="fill"/> (0 to 1) in the bar and as a whole percentage beside it.</summary>
    public static void Show(UiImage? bar, UiText? percentage, float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (bar is not null) bar.FillAmount = fill;
        if (percentage is not null) percentage.Text = $"{(int)(fill * 100f)}%";
    }

    /// <summary>A scene load's progress: 0.9 and above reads as done.</summary>
    public static void ShowLoad(UiImage? bar, UiText? percentage, float progress) =>
        Show(bar, percentage, progress >= 0.9f ? 1f : progress);
}
