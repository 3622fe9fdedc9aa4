using System.Numerics;
using Raylib_cs;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Rendering;

/// <summary>A mesh on the graphics card with the sphere that holds it (in the mesh's own space) for culling.</summary>
internal readonly record struct GpuMesh(Mesh Mesh, Vector3 Centre, float Radius);

/// <summary>
/// Every procedural mesh, built the first time something draws it and then shared by all renderers that name it,
/// so the game's first screen does not wait for the art of every level.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private static readonly HashSet<string> Known = new(MeshIds.All, StringComparer.Ordinal);
    private readonly Dictionary<string, GpuMesh> _meshes = new(StringComparer.Ordinal);

    /// <summary>Builds every mesh now (benchmarks that want no first-use cost).</summary>
    public void BuildAll()
    {
        foreach (var id in MeshIds.All) TryBuild(id, out _);
    }

    /// <summary>The mesh for an id, built on first use; unknown ids draw a cube (and say so once).</summary>
    public GpuMesh Get(string id)
    {
        if (_meshes.TryGetValue(id, out var m) || TryBuild(id, out m)) return m;
        if (_unknown.Add(id)) Log.Warning($"unknown mesh id '{id}': drawing a cube instead");
        return Get(MeshIds.Cube);
    }

    private bool TryBuild(string id, out GpuMesh mesh)
    {
        mesh = default;
        if (_meshes.TryGetValue(id, out mesh)) return true;
        if (!Known.Contains(id)) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var data = MeshIds.IsVehicle(id) ? VehicleArt.Build(id) : PropArt.Build(id);
        if (data is null) return false;
        _meshes[id] = mesh = Upload(data);
        Hosting.StartupTimeline.Add("meshes", start);
        return true;
    }

    private readonly HashSet<string> _unknown = new();

    public static unsafe GpuMesh Upload(MeshData d)
    {
        if (d.VertexCount > ushort.MaxValue) throw new InvalidOperationException($"a mesh of {d.VertexCount} vertices is too big for 16-bit indices");
        var mesh = new Mesh(d.VertexCount, d.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < d.VertexCount; i++)
        {
            var p = d.Positions[i];
            var n = d.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = d.Uvs[i].X; mesh.TexCoords[i * 2 + 1] = d.Uvs[i].Y;
            var c = d.Colours[i];
            mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        for (int i = 0; i < d.Indices.Count; i++) mesh.Indices[i] = (ushort)d.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        ForgetCpuCopy(ref mesh);
        var centre = (min + max) / 2;
        float radius = 0;
        foreach (var p in d.Positions) radius = MathF.Max(radius, Vector3.Distance(p, centre));
        return new GpuMesh(mesh, centre, radius);
    }

    /// <summary>
    /// Frees the mesh's vertex arrays in main memory once the graphics card holds them: drawing reads the card's
    /// buffers only. The indices stay (small), since drawing tells an indexed mesh by them.
    /// </summary>
    private static unsafe void ForgetCpuCopy(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
    }

    public int Count => _meshes.Count;

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m.Mesh);
        _meshes.Clear();
    }
}
