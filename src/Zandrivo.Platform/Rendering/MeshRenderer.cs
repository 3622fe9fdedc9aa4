using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Rendering;

/// <summary>
/// Draws one of the meshes the renderer knows, by id, at its object's transform.
/// The material is a base colour, an optional texture (the id of a texture the desktop generates, or of a painted
/// texture from the engine's <see cref="TextureRegistry"/>) and an optional glow. Meshes made of several parts
/// (vehicles, cones, lamp posts) take <see cref="Colour"/> for their painted part and keep their own colours elsewhere.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>Id of the mesh to draw; an unknown id draws a cube.</summary>
    public string Mesh = "cube";

    /// <summary>Base colour; an alpha below 1 draws the mesh see-through (zones, ghosts).</summary>
    public Rgba Colour = Rgba.White;

    /// <summary>Texture id, or null for the plain colour.</summary>
    public string? Texture;

    /// <summary>How often the texture repeats across the mesh (1 = once).</summary>
    public Vector2 TextureTiling = Vector2.One;

    /// <summary>Shift of the texture, in texture widths and heights, added after the tiling (scrolling arrows, water).</summary>
    public Vector2 TextureOffset;

    /// <summary>Light the surface gives off by itself (lamp heads, glowing arrows), times <see cref="EmissionStrength"/>.</summary>
    public Rgba Emission = Rgba.Black;
    public float EmissionStrength = 1f;

    public bool CastShadows = true;

    /// <summary>Ignores lights and fog: drawn in its colour as it is (markers seen from above).</summary>
    public bool Unlit;

    /// <summary>Hides the mesh without disabling the component or the object.</summary>
    public bool Visible = true;

    /// <summary>A colour multiplied over the whole mesh for this instance only (flashes, fades); null for none.</summary>
    public Rgba? Tint;

    /// <summary>Extra offset from the object's pose, in the object's local space (a body raised over its wheels).</summary>
    public Vector3 LocalOffset;
    public Vector3 LocalScale = Vector3.One;

    /// <summary>Model matrix: the object's transform with <see cref="LocalOffset"/> and <see cref="LocalScale"/> applied first.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = Transform.LocalToWorld;
            if (LocalOffset == Vector3.Zero && LocalScale == Vector3.One) return m;
            return Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateTranslation(LocalOffset) * m;
        }
    }

    /// <summary>The colour actually used: <see cref="Colour"/> times <see cref="Tint"/>.</summary>
    public Rgba EffectiveColour => Tint is { } t ? Colour * t : Colour;

    public bool IsTransparent => EffectiveColour.A < 0.999f;

    // enabling and disabling take turns (a component is enabled at most once before it is disabled), so the renderer is
    // never on the list here: no need to look through the scene's thousand renderers first
    protected internal override void OnEnable() => Engine.Rendering.RendererList.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.RendererList.Remove(this);
}
