using System.Numerics;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Platform.Effects;

/// <summary>
/// The live particles of one emitter, one array per value, allocated once. The first <see cref="Count"/> entries
/// are alive; a particle that dies is replaced by the last one, so order carries no meaning.
/// </summary>
public sealed class ParticleBuffer
{
    public ParticleBuffer(int capacity)
    {
        capacity = Math.Max(1, capacity);
        Positions = new Vector3[capacity];
        Velocities = new Vector3[capacity];
        Sizes = new float[capacity];
        StartSizes = new float[capacity];
        Colors = new Rgba[capacity];
        StartColors = new Rgba[capacity];
        Ages = new float[capacity];
        Lifetimes = new float[capacity];
    }

    public int Capacity => Positions.Length;
    public int Count { get; internal set; }

    /// <summary>Positions in the emitter's space (see <see cref="ParticleEmitter.ParticleToWorld"/>).</summary>
    public readonly Vector3[] Positions;
    public readonly Vector3[] Velocities;
    /// <summary>Current sizes (diameter, world units).</summary>
    public readonly float[] Sizes;
    public readonly float[] StartSizes;
    /// <summary>Current colours.</summary>
    public readonly Rgba[] Colors;
    public readonly Rgba[] StartColors;
    public readonly float[] Ages;
    public readonly float[] Lifetimes;

    internal void RemoveAt(int i)
    {
        int last = --Count;
        if (i == last) return;
        Positions[i] = Positions[last];
        Velocities[i] = Velocities[last];
        Sizes[i] = Sizes[last];
        StartSizes[i] = StartSizes[last];
        Colors[i] = Colors[last];
        StartColors[i] = StartColors[last];
        Ages[i] = Ages[last];
        Lifetimes[i] = Lifetimes[last];
    }
}
