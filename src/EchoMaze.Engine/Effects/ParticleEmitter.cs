using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace EchoMaze.Engine;

/// <summary>
/// A small particle effect: <see cref="Play"/> starts a cycle of <see cref="Duration"/> seconds that
/// emits <see cref="BurstCount"/> particles at once and <see cref="RateOverTime"/> per second after that
/// (a looping emitter repeats the cycle, burst included, until <see cref="Stop"/>). Particles leave the
/// object's position, within <see cref="EmitRadius"/>, at <see cref="StartSpeed"/> in a direction within
/// <see cref="SpreadAngle"/> of <see cref="Direction"/>, fall with <see cref="Gravity"/>, and live
/// <see cref="StartLifetime"/> seconds of scaled time; they stay in world space where they were emitted.
/// <para>
/// They are plain structs in an array made once, so frames allocate nothing; when
/// <see cref="MaxParticles"/> live, new particles are skipped. The renderer draws the
/// <see cref="ParticleCount"/> particles from <see cref="ParticleAt"/>, each where its age puts it: a step
/// only drops the particles that died and adds the new ones.
/// Directions come from the emitter's own generator, never the game's, so effects cannot change the
/// maze or the opponents' choices. Particles age and are emitted in the late step, after the objects they follow.
/// </para>
/// </summary>
public sealed class ParticleEmitter : Component
{
    // Every way round: the directions of start points within the emission ball.
    private static readonly Cone Ball = new(Vector3.UnitY, MathF.PI);

    // Each emitter of a run gets the next seed of its engine, so a run's effects repeat from run to run.
    // The state sits among the emitter's own fields: an object of its own was one more cold line a trail.
    private RandomState random = new(GameEngine.CurrentOrNull is { } engine ? (int)Counter<ParticleEmitter>.Next(engine) : 1);

    // Live particles from the oldest to the newest, round the array as a ring: the dead leave at the front
    // and the new join at the back. Each lies beside its look, so a new one is written in one place. The
    // oldest one's birth and lifetime are kept here too: in a frame where none dies, the step reads nothing
    // of the array.
    private Spark[] sparks = [];
    private int capacity;
    private int head;
    private int alive;
    private float headBorn;
    private float headLifetime;

    // Seconds of scaled time the particles' ages are told from, back at zero whenever none is alive. An
    // emitter that never runs dry takes its clock and its particles' births back by this much now and then.
    private const float RebaseAfter = 16;

    private float clock;
    private float lastLifetime;

    // A box round the birthplaces of the live particles, so that the renderer can pass over a trail out of
    // the picture without reading its particles: the places of those born in this span and in the span
    // before, each span as long as the longest life, so that every particle born before the earlier span
    // has died. With the fastest speed, the longest life and the largest size it holds every particle whole.
    private static readonly Vector3 NoMin = new(float.PositiveInfinity), NoMax = new(float.NegativeInfinity);
    private Vector3 bornMin = NoMin, bornMax = NoMax, earlierMin = NoMin, earlierMax = NoMax;
    private float spanStart;
    private float longestLife;
    private float fastest;
    private float largest;

    // Particles emitted with different lifetimes do not die in the order they came.
    private bool mixedLifetimes;
    private float cycleTime;
    private double emitDebt;
    private bool burstPending;
    private int maxParticles = 64;
    private bool started;
    private bool coneKnown;
    private Vector3 coneDirection;
    private Quaternion coneRotation;
    private float coneSpread;
    private Cone lastCone;

    /// <summary>Diameter of a new particle; the bullet template scales it with the fire level.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Speed of a new particle, units per second.</summary>
    public float StartSpeed { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Particles emitted at the start of every cycle.</summary>
    public int BurstCount { get; set; }

    /// <summary>Particles emitted per second while the cycle runs.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle when one ends, until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts playing at the start step and whenever the object becomes active again.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>
    /// Acceleration of every particle, units per second squared (for example (0, −9.81, 0)). A particle's
    /// whole throw is worked out from it, so a change bends the paths of the live ones too.
    /// </summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Main direction of emission, in the object's space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone particles leave in: 0 straight along the direction, 180 every way.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start at a random point of a ball of this radius round the object.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Size at the end of a particle's life, as a factor of its start size; particles take it when they are emitted.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Particles fade to transparent over their life; each takes the setting when it is emitted.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>How many particles can live at once; changing it clears the live ones.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            sparks = [];
            capacity = 0;
            Clear();
        }
    }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>New particles are being made.</summary>
    public bool IsEmitting { get; private set; }

    public int ParticleCount => alive;

    /// <summary>
    /// The live particle <paramref name="index"/> (0 the oldest, below <see cref="ParticleCount"/>), for the
    /// renderer; valid until the next step of the emitter.
    /// </summary>
    public ref readonly Particle ParticleAt(int index) => ref sparks[Slot(index)].Particle;

    /// <summary>How the live particle <paramref name="index"/> looks; valid as long.</summary>
    public ref readonly ParticleLook LookAt(int index) => ref sparks[Slot(index)].Look;

    /// <summary>
    /// A box that holds every live particle whole, whatever its age: the places they were born, widened by
    /// the way the fastest can go and fall in the longest life and by the largest one's half size. Min lies
    /// above max while none is alive.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var min = Vector3.Min(bornMin, earlierMin);
            var max = Vector3.Max(bornMax, earlierMax);
            var fall = Gravity * (0.5f * longestLife * longestLife);
            var reach = new Vector3((fastest * longestLife) + (largest / 2));
            return (Vector3.Min(min, min + fall) - reach, Vector3.Max(max, max + fall) + reach);
        }
    }

    /// <summary>Seconds since <paramref name="particle"/>, one of the live particles, was emitted.</summary>
    public float AgeOf(in Particle particle) => clock - particle.Born;

    /// <summary>Where <paramref name="particle"/> is at <paramref name="age"/>: its throw from where it was emitted.</summary>
    public Vector3 PositionOf(in Particle particle, float age) =>
        particle.Origin + (particle.StartVelocity * age) + (Gravity * (0.5f * age * age));

    /// <summary>Units per second of <paramref name="particle"/> at <paramref name="age"/>.</summary>
    public Vector3 VelocityOf(in Particle particle, float age) => particle.StartVelocity + (Gravity * age);

    /// <summary>Restarts the sequence of directions, for repeatable looks (tests, screenshots).</summary>
    public void Reseed(int seed) => random = new RandomState(seed);

    /// <summary>Starts a new cycle; particles already alive live on. The burst comes with the next step.</summary>
    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0;
        emitDebt = 0;
        burstPending = true;
    }

    /// <summary>Stops emitting; particles already alive live out their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsEmitting = false;
        burstPending = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        head = 0;
        alive = 0;
        clock = 0;
        mixedLifetimes = false;
        (bornMin, bornMax, earlierMin, earlierMax) = (NoMin, NoMax, NoMin, NoMax);
        spanStart = 0;
        longestLife = 0;
        fastest = 0;
        largest = 0;
    }

    /// <summary>
    /// One step of <paramref name="deltaTime"/> seconds: ages the live particles, removes the dead, then
    /// emits what the cycle asks for. The late step calls it with the frame's scaled time.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        float dt = deltaTime > 0 && float.IsFinite(deltaTime) ? deltaTime : 0;
        UpdateParticles(dt);
        if (IsEmitting)
        {
            Emit(dt);
        }

        if (IsPlaying && !IsEmitting && alive == 0)
        {
            IsPlaying = false;
        }
    }

    protected internal override void Start()
    {
        // The first play waits for the start step, so a builder can set PlayOnAwake after adding the emitter.
        started = true;
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && started)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        // A pooled object that is switched off must not show its old particles when it comes back.
        Clear();
        Stop();
    }

    protected internal override void LateUpdate()
    {
        // Time.DeltaTime, read from the emitter's own engine: the static access point looks the engine up
        // twice, and a thousand emitters run every frame.
        var clock = GameObject.Engine.Clock;
        Simulate(clock.InFixedStep ? clock.FixedDeltaTime : clock.DeltaTime);
    }

    private void UpdateParticles(float dt)
    {
        if (alive == 0)
        {
            Clear();
            return;
        }

        clock += dt;
        if (mixedLifetimes)
        {
            DropAllDead();
        }
        else
        {
            // Of one lifetime the oldest die first: only the front is looked at.
            while (clock - headBorn >= headLifetime)
            {
                head = Slot(1);
                if (--alive == 0)
                {
                    break;
                }

                KeepHead();
            }
        }

        if (alive == 0)
        {
            Clear();
            return;
        }

        if (clock - spanStart >= longestLife)
        {
            // Whatever was born before the span that ends now has lived its longest life.
            (earlierMin, earlierMax) = (bornMin, bornMax);
            (bornMin, bornMax) = (NoMin, NoMax);
            spanStart = clock;
        }

        if (clock >= RebaseAfter)
        {
            // A small clock keeps a frame's step exact enough in a float. Both sides of every age lose the same
            // whole seconds, to the bit for particles that live under eight seconds.
            clock -= RebaseAfter;
            headBorn -= RebaseAfter;
            spanStart -= RebaseAfter;
            for (int i = 0; i < alive; i++)
            {
                At(Slot(i)).Particle.Born -= RebaseAfter;
            }
        }
    }

    private bool IsDead(in Particle particle) => clock - particle.Born >= particle.Lifetime;

    private void KeepHead()
    {
        ref readonly var oldest = ref At(head).Particle;
        headBorn = oldest.Born;
        headLifetime = oldest.Lifetime;
    }

    /// <summary>
    /// The spark in <paramref name="slot"/>, which <see cref="Slot"/> keeps inside the ring: without the
    /// array's bounds check, which would read its length from the start of the array, one more cold line
    /// for each of a thousand trails in every frame.
    /// </summary>
    private ref Spark At(int slot) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(sparks), slot);

    /// <summary>Removes every dead particle, keeping the others in the order they came.</summary>
    private void DropAllDead()
    {
        int kept = 0;
        for (int i = 0; i < alive; i++)
        {
            int from = Slot(i);
            if (IsDead(At(from).Particle))
            {
                continue;
            }

            int to = Slot(kept++);
            if (to != from)
            {
                At(to) = At(from);
            }
        }

        alive = kept;
    }

    /// <summary>The place in the ring of the live particle <paramref name="index"/>.</summary>
    private int Slot(int index)
    {
        int slot = head + index;
        return slot < capacity ? slot : slot - capacity;
    }

    private void Emit(float dt)
    {
        int count = 0;
        if (burstPending)
        {
            burstPending = false;
            count += Math.Max(0, BurstCount);
        }

        float duration = Duration > 0 ? Duration : 0;
        float runFor = dt;
        cycleTime += dt;
        if (cycleTime >= duration)
        {
            if (Loop && duration > 0)
            {
                // Each new cycle bursts again; a frame longer than a cycle bursts once per cycle it passed.
                int cycles = (int)MathF.Floor(cycleTime / duration);
                cycleTime -= cycles * duration;
                count += cycles * Math.Max(0, BurstCount);
            }
            else
            {
                runFor = Math.Max(0, dt - (cycleTime - duration));
                IsEmitting = false;
            }
        }

        emitDebt += (double)Math.Max(0, RateOverTime) * runFor;
        int byRate = (int)Math.Floor(emitDebt);
        emitDebt -= byRate;
        count += byRate;
        if (count > 0)
        {
            SpawnMany(count);
        }
    }

    private void SpawnMany(int count)
    {
        if (capacity != maxParticles)
        {
            sparks = new Spark[maxParticles];
            capacity = maxParticles;
            Clear();
        }

        int room = maxParticles - alive;
        if (room <= 0)
        {
            return;
        }

        int emitted = Math.Min(count, room);
        bool wasEmpty = alive == 0;
        float lifetime = StartLifetime > 0 ? StartLifetime : 0;
        mixedLifetimes |= alive > 0 && lifetime != lastLifetime;
        lastLifetime = lifetime;

        // What every particle of this emission shares is worked out once.
        ref readonly var cone = ref ConeFor(Direction, Transform.Rotation, SpreadAngle);
        var origin = Transform.Position;
        var look = new ParticleLook
        {
            StartSize = StartSize,
            StartColor = StartColor,
            Growth = EndSizeFactor - 1,
            FadeOut = FadeOut,
        };
        var template = new Particle
        {
            Born = clock,
            Lifetime = lifetime,
        };
        float speed = StartSpeed;
        float emitRadius = EmitRadius;
        longestLife = MathF.Max(longestLife, lifetime);
        fastest = MathF.Max(fastest, MathF.Abs(speed));
        largest = MathF.Max(largest, MathF.Max(MathF.Abs(look.StartSize), MathF.Abs(look.StartSize * EndSizeFactor)));
        for (int i = emitted; i > 0; i--)
        {
            var velocity = RandomIn(cone) * speed;
            var offset = emitRadius > 0 ? RandomIn(Ball) * emitRadius * MathF.Cbrt(random.NextValue()) : Vector3.Zero;
            var particle = template;
            particle.Origin = origin + offset;
            particle.StartVelocity = velocity;
            bornMin = Vector3.Min(bornMin, particle.Origin);
            bornMax = Vector3.Max(bornMax, particle.Origin);
            ref var spark = ref At(Slot(alive++));
            spark.Particle = particle;
            spark.Look = look;
        }

        if (wasEmpty)
        {
            KeepHead();
        }
    }

    /// <summary>
    /// The cone of this emission. A trail emits a few particles every frame and mostly flies straight, so
    /// the last cone is kept while its direction, turn and spread stay the same.
    /// </summary>
    private ref readonly Cone ConeFor(Vector3 direction, Quaternion rotation, float spread)
    {
        if (!coneKnown || direction != coneDirection || rotation != coneRotation || spread != coneSpread)
        {
            var axis = Vector3.Transform(direction == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(direction), rotation);
            lastCone = new Cone(axis, Math.Clamp(spread, 0, 180) * MathF.PI / 180f);
            coneDirection = direction;
            coneRotation = rotation;
            coneSpread = spread;
            coneKnown = true;
        }

        return ref lastCone;
    }

    /// <summary>A unit vector uniformly spread over the cap of <paramref name="cone"/>.</summary>
    private Vector3 RandomIn(in Cone cone)
    {
        float cosTheta = 1 - (random.NextValue() * cone.OneMinusCos);
        float sinTheta = MathF.Sqrt(Math.Max(0, 1 - (cosTheta * cosTheta)));
        float phi = random.NextValue() * 2 * MathF.PI;
        return (cone.Axis * cosTheta) + (((cone.U * MathF.Cos(phi)) + (cone.V * MathF.Sin(phi))) * sinTheta);
    }

    private struct Spark
    {
        public Particle Particle;
        public ParticleLook Look;
    }

    /// <summary>A cap of half-angle <c>halfAngle</c> round <see cref="Axis"/>, with two axes across it.</summary>
    private readonly struct Cone
    {
        public Cone(Vector3 axis, float halfAngle)
        {
            Axis = axis;
            OneMinusCos = 1 - MathF.Cos(halfAngle);
            var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            U = Vector3.Normalize(Vector3.Cross(helper, axis));
            V = Vector3.Cross(axis, U);
        }

        public Vector3 Axis { get; }

        public float OneMinusCos { get; }

        public Vector3 U { get; }

        public Vector3 V { get; }
    }
}
