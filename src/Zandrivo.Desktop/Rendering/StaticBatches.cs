using System.Numerics;
using Raylib_cs;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// The low graphics level's merged draws: plain-coloured meshes that stand still (bay lines, kerb-side posts,
/// walls of cubes, lamp posts) are gathered per square of ground into one mesh in world space, their colour
/// baked into its vertices, so a square costs one draw (and one more in the sun's shadow map) instead of dozens.
/// A mesh joins once it has stood still for a while; when a member moves, changes colour or goes away, its
/// square falls apart into single draws again and is gathered anew later.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Side of the squares meshes are gathered in, metres (each is culled as a whole).</summary>
    private const float Cell = 32f;
    /// <summary>Frames a mesh must stand still, unchanged, before it joins a merged draw.</summary>
    private const int SettleFrames = 45;
    /// <summary>A square is merged once it holds at least this many settled meshes.</summary>
    private const int Fewest = 3;

    private sealed class Member
    {
        public Matrix4x4 World;
        public Rgba Colour;
        public int Still;
        public Batch? In;
        public long Seen;
        /// <summary>Drawn alone in the view (textured, or with levels of detail), merged in the sun's shadow map only.</summary>
        public bool CasterOnly;
    }

    private sealed class Batch
    {
        public required (int X, int Z, int Layer, bool Shiny) Key;
        public required List<MeshRenderer> Members;
        public GpuMesh? Lit, Caster;
        public Vector3 Centre;
        public float Radius;
        public int SeenThisFrame;
        public bool Broken;
    }

    private readonly Dictionary<MeshRenderer, Member> _members = new();
    private readonly Dictionary<(int, int, int, bool), Batch> _batches = new();
    // each id's mesh in main memory, baked; null for one that must draw on its own (it has lamps whose glow is found per draw)
    private readonly Dictionary<string, MeshData?> _art = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _gone = new();
    private long _frame;

    /// <summary>Draws merged this frame (for the benchmark's count).</summary>
    public int Batches => _batches.Count;

    /// <summary>
    /// Whether a renderer can be merged at all: opaque, lit, untextured, no light of its own, not a mesh with its
    /// own levels of detail or lamps; of the wheels, those of a parked car (nobody drives it: it has no lamps
    /// switched), which merge in their far form.
    /// </summary>
    public static bool Mergeable(MeshRenderer r) =>
        r.Texture is null && !r.Unlit && !r.IsTransparent && r.Emission.R + r.Emission.G + r.Emission.B <= 0f
        && r.Mesh is not (MeshIds.Road or MeshIds.Kerb or MeshIds.Building or MeshIds.Tree or MeshIds.Sphere or MeshIds.Coin or MeshIds.Ring)
        && !MeshIds.IsVehicle(r.Mesh) && !MeshIds.IsDressing(r.Mesh) && !MeshIds.IsBackdrop(r.Mesh)
        && !MeshIds.IsFacadeTrim(r.Mesh) // window sills in relief: the low level leaves them out
        && (!IsWheel(r.Mesh) || SceneRenderer.BodyOf(r.Object) is { } body && body.Object.GetComponent<VehicleLights>() is null);

    private static bool IsWheel(string id) => id.StartsWith(MeshIds.Wheel, StringComparison.Ordinal);

    /// <summary>
    /// Whether a renderer that cannot merge in the view still merges in the sun's shadow map (which draws depth
    /// only, whatever the texture): what the low level's map takes at all, but no wheel, no driven vehicle (it
    /// moves, and keeps a finer caster) and nothing flat.
    /// </summary>
    private static bool CastsMerged(MeshRenderer r) =>
        r.CastShadows && !r.Unlit && !r.IsTransparent && !IsWheel(r.Mesh) && !MeshIds.IsDressing(r.Mesh) && !MeshIds.IsBackdrop(r.Mesh)
        && r.Mesh is not (MeshIds.Plane or MeshIds.Road or MeshIds.ParkingLine)
        && !(MeshIds.IsVehicle(r.Mesh) && r.Object.GetComponent<VehicleLights>() is not null);

    /// <summary>
    /// Looks at every renderer of the frame once (before the cameras draw): settles, breaks and gathers squares.
    /// </summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        _frame++;
        foreach (var b in _batches.Values) b.SeenThisFrame = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible) continue;
            bool lit = Mergeable(r) && Art(r.Mesh) is not null;
            if (!lit && !(CastsMerged(r) && CasterArt(r.Mesh) is not null)) continue;
            var world = r.WorldMatrix;
            var colour = r.EffectiveColour;
            if (!_members.TryGetValue(r, out var m)) _members[r] = m = new Member { World = world, Colour = colour, CasterOnly = !lit };
            m.Seen = _frame;
            if (world != m.World || colour != m.Colour)
            {
                m.World = world;
                m.Colour = colour;
                m.Still = 0;
                if (m.In is { } b) b.Broken = true;
                continue;
            }
            if (m.Still < SettleFrames) m.Still++;
            if (m.In is { } inBatch) inBatch.SeenThisFrame++;
        }
        // a member switched off, hidden or gone breaks its square
        foreach (var b in _batches.Values)
            if (b.SeenThisFrame < b.Members.Count) b.Broken = true;
        foreach (var (r, m) in _members)
            if (m.Seen != _frame) _gone.Add(r);
        foreach (var r in _gone) _members.Remove(r);
        _gone.Clear();
        foreach (var key in _batches.Where(p => p.Value.Broken).Select(p => p.Key).ToList()) Break(key);
        Gather(renderers);
    }

    /// <summary>Whether a renderer is drawn by a merged draw this frame (and so not on its own).</summary>
    public bool Merged(MeshRenderer r) => _members.TryGetValue(r, out var m) && !m.CasterOnly && m.In is { Broken: false };

    /// <summary>Whether a renderer's shadow is cast by a merged draw this frame (and so not on its own).</summary>
    public bool MergedCaster(MeshRenderer r) => _members.TryGetValue(r, out var m) && m.In is { Broken: false };

    /// <summary>The merged draws a camera may see, with the sphere round each.</summary>
    public IEnumerable<(GpuMesh Mesh, Vector3 Centre, float Radius, int Layer, bool Shiny)> Lit()
    {
        foreach (var b in _batches.Values)
            if (b.Lit is { } mesh) yield return (mesh, b.Centre, b.Radius, b.Key.Layer, b.Key.Shiny);
    }

    /// <summary>The merged shadow casters, with the sphere round each.</summary>
    public IEnumerable<(GpuMesh Mesh, Vector3 Centre, float Radius, int Layer)> Casters()
    {
        foreach (var b in _batches.Values)
            if (b.Caster is { } mesh) yield return (mesh, b.Centre, b.Radius, b.Key.Layer);
    }

    private void Gather(IReadOnlyList<MeshRenderer> renderers)
    {
        Dictionary<(int, int, int, bool), (List<MeshRenderer> List, int Lit, int Cast)>? settled = null;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!_members.TryGetValue(r, out var m) || m.In is not null || m.Still < SettleFrames) continue;
            var p = m.World.Translation;
            // wheels keep their shine apart from the matt rest
            var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell), r.Object.Layer, IsWheel(r.Mesh));
            if (_batches.ContainsKey(key)) continue; // a square is gathered once; a newcomer waits for it to break
            settled ??= new();
            if (!settled.TryGetValue(key, out var entry)) entry = (new List<MeshRenderer>(), 0, 0);
            int lit = entry.Lit + (m.CasterOnly ? 0 : Art(r.Mesh)!.VertexCount);
            int cast = entry.Cast + (CasterArt(r.Mesh)?.VertexCount ?? 0);
            if (lit > ushort.MaxValue || cast > ushort.MaxValue) continue; // a full square: the rest draw on their own
            entry.List.Add(r);
            settled[key] = (entry.List, lit, cast);
        }
        if (settled is null) return;
        foreach (var (key, (list, _, _)) in settled)
        {
            if (list.Count < Fewest) continue;
            var batch = new Batch { Key = key, Members = list };
            Build(batch);
            _batches[key] = batch;
            foreach (var r in list) _members[r].In = batch;
        }
    }

    private void Build(Batch batch)
    {
        var lit = new MeshData();
        var caster = new MeshData();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in batch.Members)
        {
            var m = _members[r];
            var world = m.World;
            if (m.CasterOnly)
            {
                if (CasterArt(r.Mesh) is { } shape && CastsShadow(r, world) && !Tiny(shape, world)) Append(caster, shape, world, Rgba.White);
                continue;
            }
            if (Art(r.Mesh) is not { } art) continue;
            int start = lit.VertexCount;
            Append(lit, art, world, m.Colour);
            for (int i = start; i < lit.VertexCount; i++)
            {
                min = Vector3.Min(min, lit.Positions[i]);
                max = Vector3.Max(max, lit.Positions[i]);
            }
            if (CastsShadow(r, world) && !Tiny(art, world)) Append(caster, art, world, Rgba.White);
        }
        for (int i = 0; i < caster.VertexCount; i++)
        {
            min = Vector3.Min(min, caster.Positions[i]);
            max = Vector3.Max(max, caster.Positions[i]);
        }
        batch.Centre = (min + max) / 2;
        batch.Radius = lit.VertexCount + caster.VertexCount == 0 ? 0 : Vector3.Distance(min, max) / 2;
        batch.Lit = Upload(lit);
        batch.Caster = Upload(caster);
    }

    /// <summary>
    /// Appends a mesh moved into the world (normals by the inverse transpose, so stretched meshes light as drawn
    /// alone), its painted surfaces tinted by the draw's colour as the shader would.
    /// </summary>
    internal static void Append(MeshData into, MeshData art, Matrix4x4 world, Rgba tint)
    {
        var normals = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        int start = into.VertexCount;
        for (int i = 0; i < art.VertexCount; i++)
        {
            into.Positions.Add(Vector3.Transform(art.Positions[i], world));
            var n = Vector3.TransformNormal(art.Normals[i], normals);
            into.Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            into.Uvs.Add(art.Uvs[i]);
            var c = art.Colours[i];
            into.Colours.Add(MeshData.SurfaceOf(c.A) is Surface.Paint or Surface.PaintWorldUv
                ? ((byte)(c.R * tint.R + 0.5f), (byte)(c.G * tint.G + 0.5f), (byte)(c.B * tint.B + 0.5f), c.A)
                : c);
        }
        foreach (int i in art.Indices) into.Indices.Add(start + i);
    }

    /// <summary>What the sun's shadow map takes of a mesh (as the single draws do): not the flat ones on the ground, nor slabs of it, nor wheels (their car's shadow hides theirs).</summary>
    private static bool CastsShadow(MeshRenderer r, Matrix4x4 w) =>
        r.CastShadows && r.Mesh is not (MeshIds.Plane or MeshIds.ParkingLine) && !IsWheel(r.Mesh)
        && !(r.Mesh == MeshIds.Cube && new Vector3(w.M21, w.M22, w.M23).Length() < 0.12f);

    /// <summary>Too small for the low level's shadow map to show (under 0.45 m round, as the single draws leave out).</summary>
    private static bool Tiny(MeshData shape, Matrix4x4 world)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in shape.Positions)
        {
            var w = Vector3.Transform(p, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Vector3.Distance(min, max) / 2 < 0.45f;
    }

    private static GpuMesh? Upload(MeshData d) => d.VertexCount is > 0 and <= ushort.MaxValue ? MeshLibrary.Upload(d) : null;

    private readonly Dictionary<string, MeshData?> _casterArt = new(StringComparer.Ordinal);

    /// <summary>The shape an id casts its shadow with on the low level (its far form where it has one), made once.</summary>
    private MeshData? CasterArt(string id)
    {
        if (_casterArt.TryGetValue(id, out var shape)) return shape;
        shape = MeshIds.IsVehicle(id) ? VehicleArt.BuildCoarse(id) : PropArt.BuildFarDetail(id) ?? PropArt.BuildLowDetail(id) ?? MeshArt.Build(id);
        _casterArt[id] = shape;
        return shape;
    }

    /// <summary>The mesh of an id in main memory, with its occlusion baked, made once.</summary>
    private MeshData? Art(string id)
    {
        if (_art.TryGetValue(id, out var art)) return art;
        art = IsWheel(id) ? PropArt.BuildFarDetail(id) : MeshArt.Build(id);
        if (art is not null && MeshLibrary.FindLamps(art).Length > 0) art = null;
        if (art is not null) Occlusion.BakeFor(id, art);
        _art[id] = art;
        return art;
    }

    private void Break((int, int, int, bool) key)
    {
        var b = _batches[key];
        foreach (var r in b.Members)
            if (_members.TryGetValue(r, out var m) && m.In == b) m.In = null;
        Unload(b);
        _batches.Remove(key);
    }

    private static void Unload(Batch b)
    {
        if (b.Lit is { } lit) Raylib.UnloadMesh(lit.Mesh);
        if (b.Caster is { } caster) Raylib.UnloadMesh(caster.Mesh);
    }

    /// <summary>Lets go of every merged draw (the graphics level left Low, or the renderer closes).</summary>
    public void Clear()
    {
        foreach (var b in _batches.Values) Unload(b);
        _batches.Clear();
        _members.Clear();
    }

    public void Dispose() => Clear();
}
