using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// A shower of paper confetti over the screen each time its object is shown: coloured strips that fall, sway and
/// spin on real time (the game may be frozen behind a panel), then stop.
/// </summary>
public sealed class Confetti : Component
{
    public int Pieces = 110;

    /// <summary>Real seconds the shower lasts; each piece falls for part of it.</summary>
    public float Seconds = 6f;

    private static readonly Rgba[] Colours =
    [
        Rgba.FromHex("#FFD23F"), Rgba.FromHex("#EE4266"), Rgba.FromHex("#3BCEAC"), Rgba.FromHex("#540D6E"),
        Rgba.FromHex("#0EAD69"), Rgba.FromHex("#4CC9F0"), Rgba.FromHex("#F77F00"), Rgba.White,
    ];

    private readonly List<(UiImage Piece, Vector2 Velocity, float Spin, float Sway, float Delay)> _pieces = [];
    private float _time;
    private readonly Random _random = new(30);

    /// <summary>True while pieces are still falling.</summary>
    public bool IsFalling => _time < Seconds && _pieces.Count > 0;

    protected override void OnEnable()
    {
        if (Object.GetComponent<UiRect>() is not { } area) return;
        foreach (var (piece, _, _, _, _) in _pieces) Engine.Destroy(piece.Object);
        _pieces.Clear();
        _time = 0;
        for (int i = 0; i < Pieces; i++)
        {
            var piece = Ui.Image(area, null, Colours[i % Colours.Length], "Confetti Piece");
            piece.RaycastTarget = false;
            piece.CornerRadius = 2;
            var size = new Vector2(12 + _random.Next(12), 20 + _random.Next(18));
            // start above the top edge, spread across the width
            piece.Rect!.PinTo(new Vector2((float)_random.NextDouble(), 1f), size, new Vector2(0, 40 + _random.Next(160)));
            var velocity = new Vector2(((float)_random.NextDouble() - 0.5f) * 160f, -(260f + (float)_random.NextDouble() * 260f));
            _pieces.Add((piece, velocity, ((float)_random.NextDouble() - 0.5f) * 9f, (float)_random.NextDouble() * 6f, (float)_random.NextDouble() * 1.8f));
        }
    }

    protected override void OnUpdate()
    {
        if (_pieces.Count == 0) return;
        float dt = Clock.UnscaledDeltaTime;
        _time += dt;
        foreach (var (piece, velocity, spin, sway, delay) in _pieces)
        {
            if (_time < delay || piece.Object.IsDestroyed) continue;
            float t = _time - delay;
            var r = piece.Rect!;
            r.AnchoredPosition += new Vector2(velocity.X + MathF.Sin(t * 3f + sway) * 90f, velocity.Y) * dt;
            piece.Object.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * spin + sway);
        }
        if (_time >= Seconds)
        {
            foreach (var (piece, _, _, _, _) in _pieces) Engine.Destroy(piece.Object);
            _pieces.Clear();
        }
    }
}
