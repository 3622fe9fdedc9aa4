using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Game.Level.Building;

/// <summary>Strips of glowing chevrons on the road that move the way to go.</summary>
internal static class ScrollingBuilder
{
    public static void Build(LevelBuildContext c)
    {
        foreach (var s in c.Level.scrolling)
        {
            var strip = c.Engine.Create("Moving Arrows", c.Root);
            strip.Transform.SetPose(LevelMath.Point(s.at) + new Vector3(0, 0.035f, 0), LevelMath.Yaw(s.yaw));
            var plane = c.Engine.Create("Arrow Strip", strip);
            // the texture's width runs along the strip, the way the car goes
            plane.Transform.LocalEulerDegrees = new Vector3(0, 90, 0);
            plane.Transform.LocalScale = new Vector3(s.size[1], 1, s.size[0]);
            var r = plane.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = MeshIds.Plane;
                m.Texture = TextureIds.Chevrons;
                m.TextureTiling = new Vector2(s.size[1] / s.size[0], 1);
                m.Colour = new Rgba(0.35f, 1f, 0.45f, 0.95f);
                m.Emission = new Rgba(0.25f, 1f, 0.35f);
                m.EmissionStrength = 0.9f;
                m.Unlit = true;
                m.CastShadows = false;
            });
            // a rising texture offset slides the pattern back along its width: scroll the other way to move ahead
            plane.AddComponent<OffsetMover>(o => o.moveSpeed = -s.speed);
        }
    }
}
