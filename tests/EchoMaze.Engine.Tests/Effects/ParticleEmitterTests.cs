/*
 * Tests how many particles a ParticleEmitter emits and when, how they fly, age, look and die, and
 * what box bounds them. Emitter builds one on a new GameObject, and a test drives it by hand with
 * Play and Simulate; only the last test goes through a HeadlessHost. Play starts a cycle but emits
 * nothing itself: the next Simulate does, so tests call Simulate(0) to get particles of age 0.
 * Particles are read back by index through ParticleAt and LookAt, while AgeOf, PositionOf and
 * VelocityOf work out their present state.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests;

public class ParticleEmitterTests
{
    /// <summary>
    /// GameObjects are made in the engine current for this flow of control, so it has to exist even
    /// in tests that never name it.
    /// </summary>
    private readonly GameEngine engine = new();

    /// <summary>
    /// The 100 s lifetime outlasts the short runs, so counts show what was emitted; setup runs
    /// after it and can set a shorter one.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter>? setup = null)
    {
        var emitter = new GameObject("effect").AddComponent<ParticleEmitter>();
        emitter.StartLifetime = 100f;
        setup?.Invoke(emitter);
        return emitter;
    }

    private static void Run(ParticleEmitter emitter, float step, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            emitter.Simulate(step);
        }
    }

    [Theory]
    [InlineData(10, 64, 10)]
    [InlineData(10, 4, 4)] // a full array skips the rest
    [InlineData(0, 64, 0)]
    [InlineData(-3, 64, 0)]
    public void A_burst_emits_its_count_with_the_first_step_after_play(int burst, int capacity, int expected)
    {
        var emitter = Emitter(e =>
        {
            e.BurstCount = burst;
            e.MaxParticles = capacity;
        });

        emitter.Play();
        Assert.Equal(0, emitter.ParticleCount);
        // A step of no length is enough to release the burst. The longer step after it shows that
        // the burst is spent in one go.
        emitter.Simulate(0);
        Assert.Equal(expected, emitter.ParticleCount);
        emitter.Simulate(0.25f);
        Assert.Equal(expected, emitter.ParticleCount);
    }

    // 8 per second over a 1 s cycle, however the time is cut into steps.
    [Theory]
    [InlineData(0.125f, 16, 8)]
    [InlineData(1f / 60, 120, 8)]
    [InlineData(0.5f, 1, 4)]
    [InlineData(1.5f, 1, 8)] // one step past the end of the cycle emits only the cycle's share
    public void The_rate_emits_over_the_cycle_only(float step, int steps, int expected)
    {
        // Sixteen steps of 0.125 s cover 2 s, yet only the first second counts: 8. A single 0.5 s
        // step gives 8 × 0.5 = 4.
        var emitter = Emitter(e => e.RateOverTime = 8);
        emitter.Play();
        Run(emitter, step, steps);

        Assert.Equal(expected, emitter.ParticleCount);
    }

    [Theory]
    [InlineData(0.25f, 4, 9)] // cycles start at 0, 0.5 and 1.0 s
    [InlineData(1f, 1, 9)] // one long step passes two cycle starts
    public void A_looping_emitter_bursts_at_the_start_of_every_cycle(float step, int steps, int expected)
    {
        var emitter = Emitter(e =>
        {
            e.BurstCount = 3;
            e.Duration = 0.5f;
            e.Loop = true;
        });
        emitter.Play();
        // Fires the burst of the cycle starting at 0. The run then covers 1 s and passes the
        // starts at 0.5 and 1.0, the last right on its end, so 3 × 3 = 9.
        emitter.Simulate(0);
        Run(emitter, step, steps);

        Assert.Equal(expected, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_the_emitter_stops_playing_when_all_are_gone()
    {
        var emitter = Emitter(e =>
        {
            e.BurstCount = 5;
            e.StartLifetime = 0.5f;
            e.Duration = 0.75f;
        });
        emitter.Play();
        emitter.Simulate(0);

        // Three steps reach 0.375 s and the fourth 0.5 s, so a particle is gone as soon as its age
        // equals its lifetime. Eighths of a second add up exactly in a float, which keeps rounding
        // out of this edge.
        Run(emitter, 0.125f, 3);
        Assert.Equal(5, emitter.ParticleCount);
        emitter.Simulate(0.125f);
        Assert.Equal(0, emitter.ParticleCount);
        // The cycle still runs (0.5 of 0.75 s).
        Assert.True(emitter.IsPlaying);

        Run(emitter, 0.125f, 2);
        Assert.False(emitter.IsEmitting);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_emission_and_lets_live_particles_live_out()
    {
        var emitter = Emitter(e =>
        {
            e.BurstCount = 2;
            e.RateOverTime = 8;
            e.Loop = true;
            e.StartLifetime = 0.5f;
        });
        emitter.Play();
        emitter.Simulate(0);
        emitter.Stop();
        Assert.False(emitter.IsPlaying);

        emitter.Simulate(0.25f);
        // Had the rate gone on, 8 × 0.25 s would have added two more.
        Assert.Equal(2, emitter.ParticleCount);
        emitter.Simulate(0.25f);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Play_again_starts_a_new_burst_beside_the_live_particles()
    {
        var emitter = Emitter(e => e.BurstCount = 3);
        emitter.Play();
        emitter.Simulate(0.25f);
        emitter.Play();
        emitter.Simulate(0.25f);

        Assert.Equal(6, emitter.ParticleCount);
    }

    // However the time is cut into steps, a particle is where its throw puts it at its age.
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(0.05f, 10)]
    [InlineData(1f / 60, 30)]
    public void Particles_fly_at_the_start_speed_and_fall_with_gravity_in_world_space(float step, int steps)
    {
        var emitter = Emitter(e =>
        {
            e.BurstCount = 1;
            e.StartSpeed = 2;
            e.Direction = Vector3.UnitX;
            e.SpreadAngle = 0;
            e.Gravity = new Vector3(0, -8, 0);
        });
        emitter.Transform.Position = new Vector3(1, 2, 3);
        emitter.Play();
        emitter.Simulate(0);
        // Moving the emitter later does not drag its particles along.
        emitter.Transform.Position = Vector3.Zero;
        Run(emitter, step, steps);

        // At age 0.5 the velocity is (2, −8 × 0.5, 0) = (2, −4, 0) and the fall is ½ × 8 × 0.25 =
        // 1, which gives (1 + 1, 2 − 1, 3). Adding velocity × time at each step would make the
        // fall depend on the step length: a single 0.5 s step would fall by 0 or 2.
        var p = emitter.ParticleAt(0);
        float age = emitter.AgeOf(p);
        Assert.Equal(0.5f, age, 5);
        AssertNear(new Vector3(2, -4, 0), emitter.VelocityOf(p, age));
        AssertNear(new Vector3(2, 1, 3), emitter.PositionOf(p, age));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Fact]
    public void The_direction_turns_with_the_object()
    {
        var emitter = Emitter(e =>
        {
            e.BurstCount = 1;
            e.Direction = Vector3.UnitZ;
            e.SpreadAngle = 0;
        });
        // A yaw of 90 degrees carries +Z to +X, so Direction is taken in the object's own space.
        emitter.Transform.Rotation = Quat.Yaw(90);
        emitter.Play();
        emitter.Simulate(0);

        var v = emitter.ParticleAt(0).StartVelocity;
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0f, v.Z, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_emission_leaves_along_the_direction_and_turn_of_that_moment(bool turnObject)
    {
        var emitter = Emitter(e =>
        {
            e.BurstCount = 1;
            e.Direction = Vector3.UnitZ;
            e.SpreadAngle = 0;
        });
        emitter.Play();
        emitter.Simulate(0);
        // Either change must reach the next burst, so a direction worked out once may not be
        // reused after the object turns or Direction is set.
        if (turnObject)
        {
            emitter.Transform.Rotation = Quat.Yaw(90);
        }
        else
        {
            emitter.Direction = Vector3.UnitX;
        }

        emitter.Play();
        emitter.Simulate(0);

        Assert.Equal(1f, emitter.ParticleAt(0).StartVelocity.Z, 4);
        var later = emitter.ParticleAt(1).StartVelocity;
        Assert.Equal(1f, later.X, 4);
        Assert.Equal(0f, later.Z, 4);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(90f)]
    public void Directions_stay_within_the_spread_and_fill_it(float spread)
    {
        var emitter = Emitter(e =>
        {
            e.BurstCount = 200;
            e.MaxParticles = 200;
            e.SpreadAngle = spread;
        });
        // A fixed seed gives the same 200 directions on every run, so the check that the cone is
        // filled does not depend on chance.
        emitter.Reseed(7);
        emitter.Play();
        emitter.Simulate(0);

        var angles = new List<float>();
        for (int i = 0; i < emitter.ParticleCount; i++)
        {
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN; the clamp prevents that.
            angles.Add(MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(emitter.ParticleAt(i).StartVelocity), Vector3.UnitY), -1, 1)) * 180 / MathF.PI);
        }

        Assert.All(angles, a => Assert.InRange(a, 0, spread + 0.01f));
        // Without this, an emitter that shot straight along its direction would pass. For a spread
        // of 30 some angle must exceed 24.
        Assert.Contains(angles, a => a > spread * 0.8f);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.2f, 0.4f)]
    // A particle that lives no time at all shows its start look until the next step removes it.
    [InlineData(0f, 0f, 0.4f, 0.8f)]
    public void Size_and_alpha_follow_the_particles_age(float lifetime, float age, float size, float alpha)
    {
        // Half way through a 1 s life the size has gone from 0.4 to 0.2 on its way to 0, and the
        // alpha from 0.8 to 0.4. With a lifetime of 0 the share of life would be 0 / 0, so that
        // case must give the start look.
        var emitter = Emitter(e =>
        {
            e.BurstCount = 1;
            e.StartLifetime = lifetime;
            e.StartSize = 0.4f;
            e.EndSizeFactor = 0;
            e.StartColor = new Color(1, 0.5f, 0, 0.8f);
        });
        emitter.Play();
        emitter.Simulate(0);
        // For age 0 no further step may run, as it would remove the particle.
        if (age > 0)
        {
            emitter.Simulate(age);
        }

        var p = emitter.ParticleAt(0);
        var look = emitter.LookAt(0);
        Assert.Equal(age, emitter.AgeOf(p));
        Assert.Equal(size, look.SizeOf(p, age), 5);
        Assert.Equal(new Color(1, 0.5f, 0, alpha), look.ColorOf(p, age));
    }

    [Theory]
    [InlineData(1f, 3f)] // the older one dies first
    [InlineData(3f, 1f)] // the newer one dies first, out of the order they came
    public void A_particle_keeps_its_own_look_when_one_of_another_lifetime_dies_beside_it(float olderLifetime, float newerLifetime)
    {
        var red = new Color(1, 0, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        var emitter = Emitter(e =>
        {
            e.BurstCount = 1;
            e.StartLifetime = olderLifetime;
            e.StartSize = 0.4f;
            e.StartColor = red;
            e.FadeOut = false;
        });
        emitter.Play();
        emitter.Simulate(0);
        emitter.StartLifetime = newerLifetime;
        emitter.StartSize = 0.2f;
        emitter.StartColor = blue;
        emitter.EndSizeFactor = 2;
        emitter.Play();
        emitter.Simulate(0);
        emitter.Stop();

        emitter.Simulate(1.5f);

        Assert.Equal(1, emitter.ParticleCount);
        var p = emitter.ParticleAt(0);
        var look = emitter.LookAt(0);
        float age = emitter.AgeOf(p);
        bool newerLives = newerLifetime > olderLifetime;
        Assert.Equal(3f, p.Lifetime);
        // At 1.5 s of a 3 s life, an end factor of 2 gives a size factor of 1.5, so 0.2 becomes
        // 0.3. The older one, emitted before EndSizeFactor was changed, stays at 0.4.
        Assert.Equal(newerLives ? 0.2f * 1.5f : 0.4f, look.SizeOf(p, age), 5);
        Assert.Equal(newerLives ? blue : red, look.ColorOf(p, age));
    }

    /// <summary>
    /// A bullet's trail: a spark or so a frame, the oldest dying, for longer than the emitter's clock runs
    /// before it is taken back. Each spark is marked by the frame that emitted it (its size and speed).
    /// </summary>
    [Fact]
    public void A_trail_that_never_runs_dry_keeps_its_particles_in_order_with_their_looks_and_ages()
    {
        const float frame = 1f / 60;
        var emitter = Emitter(e =>
        {
            // 45 a second living 0.28 s make about 12.6 live sparks, hence the range of 11 to 14
            // below. Over 70 s some 3150 sparks pass through the 16 places.
            e.RateOverTime = 45;
            e.Loop = true;
            e.MaxParticles = 16;
            e.StartLifetime = 0.28f;
            e.SpreadAngle = 180;
        });
        emitter.Play();
        for (int n = 1; n <= 60 * 70; n++)
        {
            emitter.StartSize = n;
            emitter.StartSpeed = n;
            emitter.Simulate(frame);
            if (n > 60)
            {
                AssertInStep(emitter, n);
            }
        }

        static void AssertInStep(ParticleEmitter emitter, int now)
        {
            Assert.InRange(emitter.ParticleCount, 11, 14);
            int previous = 0;
            for (int i = 0; i < emitter.ParticleCount; i++)
            {
                ref readonly var p = ref emitter.ParticleAt(i);
                float age = emitter.AgeOf(p);
                int emittedAt = (int)emitter.LookAt(i).SizeOf(p, age);
                Assert.Equal(emittedAt, p.StartVelocity.Length(), emittedAt * 1e-4f);
                // At 0.75 sparks a frame no two share a frame number, so the marks must rise
                // strictly.
                Assert.True(emittedAt > previous, "oldest first");
                // A spark counts as born at the end of the step that emitted it: its age is 0 in
                // that step and one frame in the next.
                Assert.Equal((now - emittedAt) * frame, age, 4);
                Assert.InRange(age, 0, p.Lifetime);
                previous = emittedAt;
            }
        }
    }

    /// <summary>
    /// A case holds a name, the settings and the emitter's velocity in metres a second. The name is
    /// more than a label: the test changes lifetimes during the run only for "mixed lifetimes".
    /// </summary>
    public static TheoryData<string, Action<ParticleEmitter>, Vector3> BoundedEmitters => new()
    {
        // A bullet's trail: a spark or two a frame behind a fast shot, for longer than the clock runs before it is taken back.
        { "trail", e => (e.RateOverTime, e.StartLifetime, e.StartSpeed, e.SpreadAngle, e.StartSize) = (90, 0.3f, 1.5f, 180, 0.25f), new Vector3(24, 0, 6) },
        // Debris: bursts that fall far, grow, start off the centre and fly backwards.
        { "falling bursts", e => (e.BurstCount, e.Duration, e.StartLifetime, e.StartSpeed, e.Gravity, e.EndSizeFactor, e.EmitRadius) = (12, 0.7f, 1.3f, -4, new Vector3(0, -9.81f, 0), 3, 0.6f), new Vector3(0, 0, 2) },
        // A shrinking spray up into the air, then a long-lived one: mixed lifetimes die out of their order.
        { "mixed lifetimes", e => (e.RateOverTime, e.StartLifetime, e.StartSpeed, e.Gravity, e.EndSizeFactor, e.SpreadAngle) = (40, 0.4f, 6, new Vector3(1, 3, 0), 0.2f, 60), new Vector3(-5, 1, 0) },
    };

    /// <summary>
    /// The box the renderer passes trails over by: every live particle lies in it whole at every step,
    /// however far the emitter has gone, and it lets go of the places the emitter left more than a life or
    /// two ago (the path is some 1000 m long by the end).
    /// </summary>
    [Theory]
    [MemberData(nameof(BoundedEmitters))]
    public void Bounds_hold_every_live_particle_whole_and_only_the_last_lives_worth_of_the_path(string what, Action<ParticleEmitter> setup, Vector3 velocity)
    {
        const float frame = 1f / 60;
        var emitter = Emitter(setup);
        emitter.Loop = true;
        emitter.MaxParticles = 256;
        emitter.Reseed(7);
        emitter.Play();
        float longest = emitter.StartLifetime;
        for (int n = 0; n < 60 * 40; n++)
        {
            if (what == "mixed lifetimes" && n % 90 == 0)
            {
                // Every 1.5 s the lifetime switches between 0.4 s and 2.5 s, so short-lived
                // particles die before older long-lived ones.
                emitter.StartLifetime = n % 180 == 0 ? 0.4f : 2.5f;
                longest = MathF.Max(longest, emitter.StartLifetime);
            }

            emitter.Transform.Position += velocity * frame;
            emitter.Simulate(frame);
            var (min, max) = emitter.Bounds;
            for (int i = 0; i < emitter.ParticleCount; i++)
            {
                ref readonly var p = ref emitter.ParticleAt(i);
                float age = emitter.AgeOf(p);
                var centre = emitter.PositionOf(p, age);
                var half = new Vector3(MathF.Abs(emitter.LookAt(i).SizeOf(p, age)) / 2);
                // Min gives back min unchanged only if the particle's cube reaches below it on no
                // axis, and Max likewise above. There is no tolerance, so the box may be too large
                // here but not too small.
                Assert.True(Vector3.Min(centre - half, min) == min && Vector3.Max(centre + half, max) == max, $"{what}, step {n}: particle {i} at {centre} (size {half.X * 2}) lies out of {min}..{max}");
            }
        }

        Assert.True(emitter.ParticleCount > 5, $"{what}: only {emitter.ParticleCount} particles live");
        var (from, to) = emitter.Bounds;
        // Two lives of the path, and the reach of the fastest, largest particle round it.
        float path = velocity.Length() * 2 * longest;
        // The trail flies at 24.7 m/s for 40 s, some 990 m. Its path term is 24.7 × 2 × 0.3 ≈ 14.8
        // m and its reach about 5.8 m, so the box may span no more than about 21.6 m. 9.81 is at
        // least as strong as the gravity of each case.
        float reach = 2 * ((MathF.Abs(emitter.StartSpeed) * longest) + (9.81f * 0.5f * longest * longest) + 2);
        Assert.True(Vector3.Distance(from, to) < path + reach + 1, $"{what}: the box {from}..{to} holds more than the last lives of the path");
    }

    [Fact]
    public void Steps_allocate_nothing()
    {
        var emitter = Emitter(e =>
        {
            e.RateOverTime = 500;
            e.Loop = true;
            e.StartLifetime = 0.1f;
            e.Gravity = new Vector3(0, -9.81f, 0);
        });
        emitter.Play();
        // Half a second is five lifetimes, so the number of particles is steady at around 50
        // before allocations are counted.
        Run(emitter, 1f / 60, 30);

        Assert.Equal(0, Allocations.Fewest(3, () => Run(emitter, 1f / 60, 100)));
        Assert.InRange(emitter.ParticleCount, 1, emitter.MaxParticles);
    }

    [Fact]
    public void Effects_do_not_draw_from_the_games_random_generator()
    {
        // Both generators start from seed 11. The burst needs random places and directions, so a
        // draw from the engine's generator would put its next number out of line with the
        // reference.
        var reference = new RandomGenerator(11);
        engine.Random.InitState(11);
        var emitter = Emitter(e =>
        {
            e.BurstCount = 50;
            e.EmitRadius = 1;
        });
        emitter.Play();
        emitter.Simulate(0);

        Assert.Equal(reference.NextUInt(), engine.Random.NextUInt());
    }

    [Fact]
    public void In_the_frame_loop_it_plays_on_start_steps_with_scaled_time_and_clears_when_switched_off()
    {
        var host = new HeadlessHost(engine) { FrameTime = 0.125 };
        var emitter = new GameObject("pooled").AddComponent<ParticleEmitter>();
        // Set after AddComponent, yet the first step must already show the burst.
        emitter.PlayOnAwake = true;
        emitter.BurstCount = 4;
        emitter.StartLifetime = 0.5f;

        host.Step();
        Assert.Equal(4, emitter.ParticleCount);

        engine.Clock.TimeScale = 0;
        // Ten steps would be 1.25 s, well past the 0.5 s lifetime; at scale 0 the particles do not
        // age.
        host.Step(10);
        Assert.Equal(4, emitter.ParticleCount);

        engine.Clock.TimeScale = 1;
        emitter.GameObject.SetActive(false);
        // Cleared by SetActive itself, before another step runs. Switching on again plays from the
        // start, so the last count is 4 once more.
        Assert.Equal(0, emitter.ParticleCount);
        host.Step();
        emitter.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(4, emitter.ParticleCount);
    }
}
