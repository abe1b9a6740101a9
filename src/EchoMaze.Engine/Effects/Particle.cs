using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space, as the renderer draws it.</summary>
public struct Particle
{
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Units per second.</summary>
    public Vector3 Velocity { readonly get; internal set; }

    /// <summary>Diameter now, in world units.</summary>
    public float Size { readonly get; internal set; }

    /// <summary>Colour now, its alpha fading if the emitter fades particles out.</summary>
    public Color Color { readonly get; internal set; }

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { readonly get; internal set; }

    internal float StartSize { readonly get; set; }

    internal Color StartColor { readonly get; set; }
}
