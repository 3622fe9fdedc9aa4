using System.Numerics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Garage;

/// <summary>
/// A light shell that follows a vehicle body closely enough to paint on: a low body the length of the vehicle
/// with rounded ends, and the glass house from the cabin's start to its end, sloping down at both screens. It
/// carries the body's paint layout (<see cref="BodyPaintLayout"/>), so the texture coordinate where a pointer
/// meets the shell is where the drawn body shows that pixel.
/// </summary>
public static class PaintHull
{
    private const int Stations = 28;
    private const int Ring = 16;

    /// <summary>Fills <paramref name="collider"/> with the shell of a body of this shape (in body space).</summary>
    public static MeshCollider Fill(MeshCollider collider, VehicleShape s)
    {
        var (positions, uvs, indices) = Build(s);
        collider.Vertices = positions.ToArray();
        collider.Uvs = uvs.ToArray();
        collider.Indices = indices.ToArray();
        return collider;
    }

    public static (List<Vector3> Positions, List<Vector2> Uvs, List<int> Indices) Build(VehicleShape s)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        float belt = s.Height * (s.CabinEnd - s.CabinStart > 0.9f ? 0.45f : 0.62f);
        float bottom = s.WheelRadius * 0.9f;
        for (int i = 0; i <= Stations; i++)
        {
            float f = i / (float)Stations;
            float z = -s.Length / 2 + f * s.Length;
            float top = belt;
            if (f >= s.CabinStart && f <= s.CabinEnd)
            {
                float rear = Ramp((f - s.CabinStart) / 0.1f), front = Ramp((s.CabinEnd - f) / 0.14f);
                top = belt + (s.Height - belt) * MathF.Min(rear, front);
            }
            float end = MathF.Min(Round((1f - f) / 0.09f), Round(f / 0.06f));
            float half = s.Width / 2 * (0.8f + 0.2f * end);
            float mid = (top + bottom) / 2, hh = (top - bottom) / 2 * (0.85f + 0.15f * end);
            for (int j = 0; j < Ring; j++)
            {
                float th = j / (float)Ring * MathF.Tau;
                float c = MathF.Cos(th), sn = MathF.Sin(th);
                float x = half * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.5f);
                float y = mid + hh * MathF.Sign(sn) * MathF.Pow(MathF.Abs(sn), 0.5f);
                // the glass house leans in above the belt
                if (y > belt) x *= 1f - 0.18f * (y - belt) / MathF.Max(0.01f, s.Height - belt);
                positions.Add(new Vector3(x, y, z));
            }
        }
        for (int i = 0; i < Stations; i++)
            for (int j = 0; j < Ring; j++)
            {
                int j1 = (j + 1) % Ring;
                int a = i * Ring + j, b = i * Ring + j1, c = (i + 1) * Ring + j1, d = (i + 1) * Ring + j;
                // counter-clockwise seen from outside
                indices.AddRange([a, b, c, a, c, d]);
            }
        // flat ends
        foreach (var (station, outward) in new[] { (0, -1f), (Stations, 1f) })
        {
            int centre = positions.Count;
            var ringStart = station * Ring;
            var sum = Vector3.Zero;
            for (int j = 0; j < Ring; j++) sum += positions[ringStart + j];
            positions.Add(sum / Ring);
            for (int j = 0; j < Ring; j++)
            {
                int j1 = (j + 1) % Ring;
                if (outward > 0) indices.AddRange([centre, ringStart + j, ringStart + j1]);
                else indices.AddRange([centre, ringStart + j1, ringStart + j]);
            }
        }
        var uvs = new List<Vector2>(new Vector2[positions.Count]);
        BodyPaintLayout.Apply(positions, uvs, indices, s, _ => true);
        return (positions, uvs, indices);
    }

    private static float Ramp(float t) => t >= 1 ? 1 : t <= 0 ? 0 : 1 - (1 - t) * (1 - t);
    private static float Round(float t) => t >= 1 ? 1 : t <= 0 ? 0 : MathF.Sqrt(1 - (1 - t) * (1 - t));
}
