using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Tweens;

/// <summary>
/// Ready-made tweens for transforms, colours and fill amounts. Each starts from the target's current value
/// when it begins, uses quad-out easing unless told otherwise, and is killed with its target's object.
/// </summary>
public static class TweenShortcuts
{
    // static delegates: a shortcut allocates no closure
    private static readonly Func<object?, Vector3> GetPosition = static t => ((Transform)t!).Position;
    private static readonly Action<object?, Vector3> SetPosition = static (t, v) => ((Transform)t!).Position = v;
    private static readonly Func<object?, Vector3> GetLocalPosition = static t => ((Transform)t!).LocalPosition;
    private static readonly Action<object?, Vector3> SetLocalPosition = static (t, v) => ((Transform)t!).LocalPosition = v;
    private static readonly Func<object?, Quaternion> GetRotation = static t => ((Transform)t!).Rotation;
    private static readonly Action<object?, Quaternion> SetRotation = static (t, v) => ((Transform)t!).Rotation = v;
    private static readonly Func<object?, Quaternion> GetLocalRotation = static t => ((Transform)t!).LocalRotation;
    private static readonly Action<object?, Quaternion> SetLocalRotation = static (t, v) => ((Transform)t!).LocalRotation = v;
    private static readonly Func<object?, Vector3> GetScale = static t => ((Transform)t!).LocalScale;
    private static readonly Action<object?, Vector3> SetScale = static (t, v) => ((Transform)t!).LocalScale = v;
    private static readonly Func<object?, Rgba> GetColor = static t => ((ITintable)t!).Color;
    private static readonly Action<object?, Rgba> SetColor = static (t, v) => ((ITintable)t!).Color = v;
    private static readonly Func<object?, float> GetAlpha = static t => ((ITintable)t!).Color.A;
    private static readonly Action<object?, float> SetAlpha = static (t, a) => { var c = (ITintable)t!; c.Color = c.Color.WithAlpha(a); };
    private static readonly Func<object?, float> GetFill = static t => ((IFillable)t!).FillAmount;
    private static readonly Action<object?, float> SetFill = static (t, f) => ((IFillable)t!).FillAmount = Math.Clamp(f, 0f, 1f);

    extension(TweenSystem tweens)
    {
        /// <summary>Moves to a world position.</summary>
        public TweenHandle Move(Transform target, Vector3 to, float duration) =>
            tweens.Make(TweenKind.Vector3, target, GetPosition, SetPosition, new Vector4(to, 0), duration);

        /// <summary>Moves to a position relative to the parent.</summary>
        public TweenHandle MoveLocal(Transform target, Vector3 to, float duration) =>
            tweens.Make(TweenKind.Vector3, target, GetLocalPosition, SetLocalPosition, new Vector4(to, 0), duration);

        /// <summary>Turns to a world rotation along the shortest arc.</summary>
        public TweenHandle Rotate(Transform target, Quaternion to, float duration) =>
            tweens.Make(TweenKind.Quaternion, target, GetRotation, SetRotation, TweenSystem.ToVector(to), duration);

        public TweenHandle RotateLocal(Transform target, Quaternion to, float duration) =>
            tweens.Make(TweenKind.Quaternion, target, GetLocalRotation, SetLocalRotation, TweenSystem.ToVector(to), duration);

        /// <summary>Turns the local rotation by Euler degrees (X pitch, Y yaw, Z roll); whole turns are kept, so 360 spins once.</summary>
        public TweenHandle Spin(Transform target, Vector3 byDegrees, float duration) =>
            tweens.Make(TweenKind.SpinBy, target, GetLocalRotation, SetLocalRotation, new Vector4(byDegrees, 0), duration);

        public TweenHandle Scale(Transform target, Vector3 to, float duration) =>
            tweens.Make(TweenKind.Vector3, target, GetScale, SetScale, new Vector4(to, 0), duration);

        public TweenHandle Scale(Transform target, float to, float duration) => tweens.Scale(target, new Vector3(to), duration);

        /// <summary>Changes the colour, alpha included.</summary>
        public TweenHandle Color(ITintable target, Rgba to, float duration) =>
            tweens.Make(TweenKind.Color, target, GetColor, SetColor, to.ToVector4(), duration);

        /// <summary>Fades the alpha only, leaving the colour as it is.</summary>
        public TweenHandle Fade(ITintable target, float alpha, float duration) =>
            tweens.Make(TweenKind.Float, target, GetAlpha, SetAlpha, new Vector4(alpha, 0, 0, 0), duration);

        /// <summary>Runs a fill amount (0 to 1) to <paramref name="to"/>.</summary>
        public TweenHandle Fill(IFillable target, float to, float duration) =>
            tweens.Make(TweenKind.Float, target, GetFill, SetFill, new Vector4(to, 0, 0, 0), duration);
    }
}
