using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space: where, when and how fast it was emitted.</summary>
/// <remarks>
/// A particle is never stepped: where it is now follows from its age (<see cref="ParticleEmitter.AgeOf"/>,
/// <see cref="ParticleEmitter.PositionOf"/>), worked out by whoever draws it. A thousand trails would otherwise walk all their sparks every frame, cold
/// after the frame drawn before, while each frame only adds a spark or two at the end and drops the oldest.
/// How it looks (<see cref="ParticleLook"/>) is kept beside it, not in it, for the same reason.
/// </remarks>
public struct Particle
{
    /// <summary>Where it was emitted.</summary>
    public Vector3 Origin { readonly get; internal set; }

    /// <summary>Units per second when it was emitted.</summary>
    public Vector3 StartVelocity { readonly get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { readonly get; internal set; }

    /// <summary>Its emitter's clock when it was emitted.</summary>
    internal float Born { readonly get; set; }

    // A particle that lives no time at all shows its start look until the next step removes it.
    internal readonly float LifeFraction(float age) => age > 0 ? age / Lifetime : 0;
}

/// <summary>How a particle looks over its life, fixed when it is emitted.</summary>
public struct ParticleLook
{
    internal float StartSize { readonly get; set; }

    internal Color StartColor { readonly get; set; }

    /// <summary>How much of its start size it gains (or loses, below zero) over its whole life.</summary>
    internal float Growth { readonly get; set; }

    internal bool FadeOut { readonly get; set; }

    /// <summary>Diameter of <paramref name="particle"/> at <paramref name="age"/>, in world units.</summary>
    public readonly float SizeOf(in Particle particle, float age) => StartSize * (1 + (Growth * particle.LifeFraction(age)));

    /// <summary>Colour of <paramref name="particle"/> at <paramref name="age"/>, its alpha fading if the emitter fades particles out.</summary>
    public readonly Color ColorOf(in Particle particle, float age) =>
        FadeOut ? StartColor.WithAlpha(StartColor.A * (1 - particle.LifeFraction(age))) : StartColor;
}
