using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space: what its step ages and moves.</summary>
/// <remarks>
/// How it looks (<see cref="ParticleLook"/>) is kept beside it, not in it: a thousand trails age and move
/// their sparks every frame, and the step then walks half the memory. The renderer, which reads far
/// fewer particles than the step touches, works out size and colour from the age when it draws.
/// </remarks>
public struct Particle
{
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Units per second.</summary>
    public Vector3 Velocity { readonly get; internal set; }

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { readonly get; internal set; }

    // A particle that lives no time at all shows its start look until the next step removes it.
    internal readonly float LifeFraction => Age > 0 ? Age / Lifetime : 0;
}

/// <summary>How a particle looks over its life, fixed when it is emitted.</summary>
public struct ParticleLook
{
    internal float StartSize { readonly get; set; }

    internal Color StartColor { readonly get; set; }

    /// <summary>How much of its start size it gains (or loses, below zero) over its whole life.</summary>
    internal float Growth { readonly get; set; }

    internal bool FadeOut { readonly get; set; }

    /// <summary>Diameter of <paramref name="particle"/> now, in world units.</summary>
    public readonly float SizeOf(in Particle particle) => StartSize * (1 + (Growth * particle.LifeFraction));

    /// <summary>Colour of <paramref name="particle"/> now, its alpha fading if the emitter fades particles out.</summary>
    public readonly Color ColorOf(in Particle particle) =>
        FadeOut ? StartColor.WithAlpha(StartColor.A * (1 - particle.LifeFraction)) : StartColor;
}
