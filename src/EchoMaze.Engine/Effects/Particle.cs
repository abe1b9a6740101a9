using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space, as the renderer draws it.</summary>
/// <remarks>
/// Size and colour follow from the age, so the emitter's step only ages and moves its particles; the
/// renderer, which reads far fewer of them than the step touches, works them out when it draws.
/// </remarks>
public struct Particle
{
    public Vector3 Position { readonly get; internal set; }

    /// <summary>Units per second.</summary>
    public Vector3 Velocity { readonly get; internal set; }

    /// <summary>Diameter now, in world units.</summary>
    public readonly float Size => StartSize * (1 + (Growth * LifeFraction));

    /// <summary>Colour now, its alpha fading if the emitter fades particles out.</summary>
    public readonly Color Color => FadeOut ? StartColor.WithAlpha(StartColor.A * (1 - LifeFraction)) : StartColor;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { readonly get; internal set; }

    internal float StartSize { readonly get; set; }

    internal Color StartColor { readonly get; set; }

    /// <summary>How much of its start size it gains (or loses, below zero) over its whole life.</summary>
    internal float Growth { readonly get; set; }

    internal bool FadeOut { readonly get; set; }

    // A particle that lives no time at all shows its start look until the next step removes it.
    private readonly float LifeFraction => Age > 0 ? Age / Lifetime : 0;
}
