using System.Numerics;
using Raylib_cs;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// A mesh on the graphics card with the sphere that holds it (in the mesh's own space) for culling, and where its
/// lamps sit (for their glow).
/// </summary>
internal readonly record struct GpuMesh(Mesh Mesh, Vector3 Centre, float Radius, LampSpot[] Lamps);

/// <summary>The middle of one lamp of a mesh (its lamp faces on one side of the mesh), in the mesh's own space, and its size.</summary>
internal readonly record struct LampSpot(Surface Role, Vector3 Centre, float Size);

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
        bool was = SynchronousBakes;
        SynchronousBakes = true;
        foreach (var id in MeshIds.All) TryBuild(id, out _);
        SynchronousBakes = was;
    }

    /// <summary>The mesh for an id, built on first use; unknown ids draw a cube (and say so once).</summary>
    public GpuMesh Get(string id)
    {
        if (_meshes.TryGetValue(id, out var m) || TryBuild(id, out m)) return m;
        if (_unknown.Add(id)) Log.Warning($"unknown mesh id '{id}': drawing a cube instead");
        return Get(MeshIds.Cube);
    }

    /// <summary>
    /// The cheaper form of a mesh where it has one, else the mesh itself; built on first use: vehicles with fewer
    /// rings and sections (about a third of their triangles, as smooth), wheels, trees and spheres with fewer sides.
    /// </summary>
    public GpuMesh GetLowDetail(string id)
    {
        if (_low.TryGetValue(id, out var low)) return low ?? Get(id);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var data = _readyLow.TryRemove(id, out var ahead) ? ahead : BuildLowDetail(id);
        _low[id] = low = data is null ? null : Upload(data);
        if (low is { } built) BakeLater(id, data!, built);
        Hosting.StartupTimeline.Add("low-detail meshes", start);
        return low ?? Get(id);
    }

    private readonly Dictionary<string, GpuMesh?> _low = new(StringComparer.Ordinal);

    /// <summary>
    /// The form of a mesh for far away on the low graphics level (and its shadow pass): a vehicle in a couple of
    /// hundred triangles with its wheels in it, a wheel a plain tyre and disc, a tree its trunk and two crowns,
    /// anything else its low-detail form.
    /// </summary>
    public GpuMesh GetFar(string id)
    {
        if (_far.TryGetValue(id, out var far)) return far ?? GetLowDetail(id);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var data = _readyFar.TryRemove(id, out var ahead) ? ahead : BuildFarDetail(id);
        _far[id] = far = data is null ? null : Upload(data);
        Hosting.StartupTimeline.Add("far meshes", start);
        return far ?? GetLowDetail(id);
    }

    private static MeshData? BuildLowDetail(string id) =>
        !Known.Contains(id) ? null
        : MeshIds.IsVehicle(id) ? VehicleArt.BuildLowDetail(id)
        : PropArt.BuildLowDetail(id);

    private static MeshData? BuildFarDetail(string id) =>
        !Known.Contains(id) ? null
        : MeshIds.IsVehicle(id) ? VehicleArt.BuildCoarse(id)
        : PropArt.BuildFarDetail(id);

    private readonly Dictionary<string, GpuMesh?> _far = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the low graphics level's cheaper forms of every mesh on a worker (call when that level is in force),
    /// so a level's first frame does not stop to make them; each goes to the card on its first draw.
    /// </summary>
    public void WarmLowFormsInBackground()
    {
        if (_warmingLow is not null) return;
        var ids = MeshIds.All.Where(id => !_low.ContainsKey(id) || !_far.ContainsKey(id)).ToArray();
        _warmingLow = Task.Run(() =>
        {
            foreach (var id in ids)
            {
                if (BuildLowDetail(id) is { } low) _readyLow[id] = low;
                if (BuildFarDetail(id) is { } far) _readyFar[id] = far;
            }
        });
    }

    private Task? _warmingLow;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, MeshData> _readyLow = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, MeshData> _readyFar = new(StringComparer.Ordinal);

    // meshes made ahead on workers (see MakeAhead and WarmInBackground), waiting to go to the card
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, MeshData> _ready = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the meshes of <paramref name="ids"/> on workers, any thread, without the graphics card: a scene's art
    /// while the window is still opening, so that its first frame only puts them on the card. With
    /// <paramref name="lowForms"/> (the low graphics level) their low-detail and far forms are made too.
    /// </summary>
    public void MakeAhead(IReadOnlyCollection<string> ids, bool lowForms)
    {
        Parallel.ForEach(ids, id =>
        {
            if (!Known.Contains(id)) return;
            if (!_ready.ContainsKey(id) && MeshArt.Build(id) is { } data) _ready[id] = data;
            if (!lowForms) return;
            if (!_readyLow.ContainsKey(id) && BuildLowDetail(id) is { } low) _readyLow[id] = low;
            if (!_readyFar.ContainsKey(id) && BuildFarDetail(id) is { } far) _readyFar[id] = far;
        });
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _readyOrder = new();
    private Task? _warming;

    /// <summary>
    /// Makes every mesh not made yet on a worker, so that a level's first frame finds its art ready instead of
    /// making it then; <see cref="UploadOneWarmed"/> puts them on the card one at a time. The worker keeps only a
    /// few made ahead of the uploads (<see cref="WarmRoom"/>): they go to the card one a frame whatever the
    /// worker's pace, and a worker running far ahead only held all the art twice over meanwhile.
    /// </summary>
    public void WarmInBackground()
    {
        if (_warming is not null) return;
        var wanted = MeshIds.All.Where(id => !_meshes.ContainsKey(id)).ToArray();
        _warming = Task.Run(async () =>
        {
            foreach (var id in wanted)
            {
                await _warmRoom.WaitAsync().ConfigureAwait(false);
                if (MeshArt.Build(id) is not { } data)
                {
                    _warmRoom.Release();
                    continue;
                }
                _ready[id] = data;
                _readyOrder.Enqueue(id);
            }
        });
    }

    /// <summary>How many warmed meshes may wait for the card at once.</summary>
    internal const int WarmRoom = 3;

    private readonly SemaphoreSlim _warmRoom = new(WarmRoom);

    /// <summary>Puts one mesh made ahead on the card (call on the drawing thread, once a frame); false when none waits.</summary>
    public bool UploadOneWarmed()
    {
        while (_readyOrder.TryDequeue(out var id))
        {
            _warmRoom.Release();
            if (!_ready.TryRemove(id, out var data) || _meshes.ContainsKey(id)) continue;
            var mesh = Upload(data);
            _meshes[id] = mesh;
            BakeLater(id, data, mesh);
            return true;
        }
        return false;
    }

    private bool TryBuild(string id, out GpuMesh mesh)
    {
        mesh = default;
        if (_meshes.TryGetValue(id, out mesh)) return true;
        // a building's window trim and a level's ground are made for their sizes, so their ids are not listed
        if (!Known.Contains(id) && !MeshIds.IsFacadeTrim(id) && !MeshIds.IsGround(id)) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var data = _ready.TryRemove(id, out var ahead) ? ahead : MeshArt.Build(id);
        if (data is null) return false;
        _meshes[id] = mesh = Upload(data);
        BakeLater(id, data, mesh);
        Hosting.StartupTimeline.Add("meshes", start);
        return true;
    }

    // ---- ambient occlusion, baked off the frame ----

    private readonly List<(Task<byte[]> Bake, Mesh Mesh)> _baking = new();

    /// <summary>
    /// Bakes a mesh's ambient occlusion on a worker (a car's rays take a few milliseconds, too long for a frame);
    /// the mesh draws unbaked until <see cref="CollectBakes"/> finds the bake done and sends its colours to the card.
    /// </summary>
    private void BakeLater(string id, MeshData data, GpuMesh mesh)
    {
        if (SynchronousBakes)
        {
            Occlusion.BakeFor(id, data);
            SendColours(mesh.Mesh, ColoursOf(data));
            return;
        }
        _baking.Add((Task.Run(() =>
        {
            Occlusion.BakeFor(id, data);
            return ColoursOf(data);
        }), mesh.Mesh));
    }

    /// <summary>Bake on the caller's thread at once (benchmarks and screenshots that want the finished look from the first frame).</summary>
    public bool SynchronousBakes { get; set; }

    /// <summary>Meshes whose bake is still running.</summary>
    public int BakesPending => _baking.Count;

    /// <summary>Sends the colours of every finished bake to the card; call once a frame, on the drawing thread.</summary>
    public void CollectBakes()
    {
        for (int i = _baking.Count - 1; i >= 0; i--)
        {
            var (bake, mesh) = _baking[i];
            if (!bake.IsCompleted) continue;
            _baking.RemoveAt(i);
            if (bake.IsCompletedSuccessfully) SendColours(mesh, bake.Result);
            else Log.Warning($"an ambient-occlusion bake failed: {bake.Exception?.GetBaseException().Message}");
        }
    }

    private static byte[] ColoursOf(MeshData d)
    {
        var bytes = new byte[d.VertexCount * 4];
        for (int i = 0; i < d.VertexCount; i++)
        {
            var c = d.Colours[i];
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        return bytes;
    }

    /// <summary>The vertex buffer slot raylib keeps colours in.</summary>
    private const int ColourBuffer = 3;

    private static unsafe void SendColours(Mesh mesh, byte[] colours)
    {
        if (mesh.VboId is null || colours.Length != mesh.VertexCount * 4) return;
        // (the copy in main memory is gone once uploaded: the card's buffer is what draws)
        if (mesh.Colors is not null) new ReadOnlySpan<byte>(colours).CopyTo(new Span<byte>(mesh.Colors, colours.Length));
        fixed (byte* p = colours) Raylib.UpdateMeshBuffer(mesh, ColourBuffer, p, colours.Length, 0);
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
        return new GpuMesh(mesh, centre, radius, FindLamps(d));
    }

    private static readonly Surface[] GlowingRoles = [Surface.HeadLamp, Surface.TailLamp, Surface.Glow];

    /// <summary>
    /// The lamps of a mesh: the faces of each glowing role gathered into lamps (faces closer than 30 cm
    /// belong to the same lamp), a vehicle's pairs of lamps left and right of its middle taken apart.
    /// </summary>
    internal static LampSpot[] FindLamps(MeshData d)
    {
        const float join = 0.3f;
        List<LampSpot>? spots = null;
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        foreach (var role in GlowingRoles)
            foreach (int side in role == Surface.Glow ? (ReadOnlySpan<int>)[0] : [-1, 1])
            {
                boxes.Clear();
                for (int i = 0; i < d.VertexCount; i++)
                {
                    if (d.Colours[i].A / 16 != (int)role) continue;
                    var p = d.Positions[i];
                    if (side != 0 && (p.X < 0 ? -1 : 1) != side) continue;
                    int at = boxes.FindIndex(b => Vector3.Clamp(p, b.Min - new Vector3(join), b.Max + new Vector3(join)) == p);
                    if (at < 0) boxes.Add((p, p));
                    else boxes[at] = (Vector3.Min(boxes[at].Min, p), Vector3.Max(boxes[at].Max, p));
                }
                foreach (var (min, max) in boxes)
                {
                    var size = max - min;
                    (spots ??= new()).Add(new LampSpot(role, (min + max) / 2, MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
                }
            }
        return spots?.ToArray() ?? [];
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
        _baking.Clear();
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m.Mesh);
        foreach (var m in _low.Values.Concat(_far.Values))
            if (m is { } low) Raylib.UnloadMesh(low.Mesh);
        _meshes.Clear();
        _low.Clear();
        _far.Clear();
    }
}
