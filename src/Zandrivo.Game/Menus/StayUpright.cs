using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Menus;

/// <summary>Undoes its parent's turn, so a label on a turning wheel reads level wherever the wheel stops.</summary>
public sealed class StayUpright : Component
{
    protected override void OnLateUpdate()
    {
        if (Object.Parent is { } parent) Transform.LocalRotation = Quaternion.Inverse(parent.Transform.LocalRotation);
    }
}
