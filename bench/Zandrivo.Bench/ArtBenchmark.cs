using System.Diagnostics;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;

namespace Zandrivo.Bench;

/// <summary>How long each procedural mesh takes to build and to bake its occlusion (on a worker in the game), and how big it is.</summary>
public static class ArtTimes
{
    public static void Quick()
    {
        // once to warm the code up, then timed
        foreach (var id in MeshIds.All)
            if (Build(id) is { } warm) Occlusion.BakeFor(id, warm);
        double total = 0, baking = 0;
        int triangles = 0;
        foreach (var id in MeshIds.All)
        {
            var clock = Stopwatch.StartNew();
            var m = Build(id);
            double ms = clock.Elapsed.TotalMilliseconds;
            if (m is null) continue;
            clock.Restart();
            Occlusion.BakeFor(id, m);
            double bake = clock.Elapsed.TotalMilliseconds;
            total += ms;
            baking += bake;
            triangles += m.Indices.Count / 3;
            Console.WriteLine($"{id,-24} {m.VertexCount,6} vertices {m.Indices.Count / 3,6} triangles {ms,8:F2} ms build {bake,8:F2} ms bake");
        }
        Console.WriteLine($"all meshes: {triangles} triangles, {total:F1} ms build, {baking:F1} ms bake");
        // the vehicles' cheaper forms: near on the low graphics level, and far on every level
        foreach (var id in MeshIds.Vehicles.Keys)
        {
            var low = VehicleArt.BuildLowDetail(id);
            var far = VehicleArt.BuildCoarse(id);
            Console.WriteLine($"{id,-24} low {low.VertexCount,6} vertices {low.Indices.Count / 3,6} triangles, far {far.VertexCount,5} vertices {far.Indices.Count / 3,5} triangles");
        }
    }

    private static MeshData? Build(string id) => MeshArt.Build(id);
}
