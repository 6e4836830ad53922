/*
 * Steps particle systems by hand and checks what a script can do to their living particles. The
 * shared helper builds a system without gravity or emission of its own, so the particles come from
 * explicit Emit calls or a burst, and their paths can be worked out by hand. Particles are read
 * into a caller's buffer as copies, changed there and written back, and the seed given at emission
 * serves to recognise each one.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Rendering.Particles;

namespace Runtime.Tests.Rendering.Particles;

/// <summary>What scripts do to live particles: read and write them, seeded emission, force fields, triggers, children.</summary>
public class ParticleScriptingTests : LoopTest
{
    /// <summary>
    /// The long lifetime keeps particles from dying of age during these short tests, so a missing
    /// one was ended on purpose.
    /// </summary>
    private static ParticleSystem System(SceneObject? parent = null) =>
        new SceneObject("fx", parent).AddComponent<ParticleSystem>(p =>
        {
            p.Seed = 3;
            p.Gravity = Vector3.Zero;
            p.StartLifetime = 10f;
            p.EmissionRate = 0f;
        });

    [Fact]
    public void Seeded_particles_are_read_changed_and_written_back_and_a_spent_lifetime_ends_one()
    {
        var fx = System();
        fx.Emit(new ParticleEmitParams(Position: Vector3.Zero, Velocity: Vector3.UnitX, StartLifetime: 10f, RandomSeed: 11));
        fx.Emit(new ParticleEmitParams(Position: Vector3.One, RandomSeed: 12));
        // The buffer is larger than needed; the returned count tells how many entries are filled.
        var buffer = new ParticleState[8];

        Assert.Equal(2, fx.GetParticles(buffer));
        Assert.Equal([11u, 12u], buffer.Take(2).Select(p => p.RandomSeed));
        buffer[0].Position = new Vector3(5f, 0f, 0f);
        buffer[1].RemainingLifetime = 0f;
        // Changes to the buffer have no effect on the system until they are written back. The
        // particle with no lifetime left is then gone after the next step.
        fx.SetParticles(buffer, 2);
        fx.Step(0.5f);

        Assert.Equal(1, fx.GetParticles(buffer));
        Assert.Equal(11u, buffer[0].RandomSeed);
        // Half a second at speed 1 moves the particle from the written 5 to 5.5, and its lifetime
        // goes from 10 to 9.5.
        Assert.Equal(new Vector3(5.5f, 0f, 0f), buffer[0].Position);
        Assert.Equal(9.5f, buffer[0].RemainingLifetime, 4);
    }

    [Fact]
    public void Emission_stops_at_the_particle_cap()
    {
        var fx = System();
        fx.MaxParticles = 4;
        // Ten are asked for, but only the four that fit under the cap are made.
        fx.Emit(new ParticleEmitParams(RandomSeed: 1), 10);
        Assert.Equal(4, fx.ParticleCount);
    }

    /// <summary>
    /// The field sits 1 unit from the particle, so a range of 1.5 reaches it and 0.5 does not. The
    /// last case is in range but the system ignores outside forces.
    /// </summary>
    [Theory]
    [InlineData(true, 1.5f, true)]
    [InlineData(true, 0.5f, false)]
    [InlineData(false, 1.5f, false)]
    public void A_force_field_pulls_only_systems_that_take_external_forces_and_only_within_its_end_range(bool external, float range, bool pulled)
    {
        var fx = System();
        fx.ExternalForcesEnabled = external;
        new SceneObject("field").AddComponent<ParticleSystemForceField>(f =>
        {
            f.EndRange = range;
            f.Gravity = 10f;
        }).Transform.Position = new Vector3(1f, 0f, 0f);
        fx.Emit(new ParticleEmitParams(Position: Vector3.Zero, Velocity: Vector3.Zero, RandomSeed: 1));

        fx.Step(0.1f);

        var buffer = new ParticleState[1];
        fx.GetParticles(buffer);
        // A pull of 10 for 0.1 seconds gives a speed of up to 1 towards the field, so 0.5 tells a
        // pulled particle from a resting one without fixing the exact strength.
        Assert.Equal(pulled, buffer[0].Velocity.X > 0.5f);
    }

    [Fact]
    public void A_particle_entering_a_trigger_zone_is_reported_once_and_can_be_ended_from_the_report()
    {
        var fx = System();
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(1f, 0f, 0f);
        fx.TriggerEnabled = true;
        // The zone reaches 0.2 around x = 1, so a particle coming along the axis enters near x =
        // 0.8.
        fx.TriggerZones.Add(new ParticleTriggerZone(zone.Transform, 0.2f));
        fx.Emit(new ParticleEmitParams(Position: Vector3.Zero, Velocity: new Vector3(1f, 0f, 0f), RandomSeed: 5));
        // Rests 3 units above the path and never comes near the zone, so its seed must not show up
        // in the reports.
        fx.Emit(new ParticleEmitParams(Position: new Vector3(0f, 3f, 0f), Velocity: Vector3.Zero, RandomSeed: 6));
        var reports = new List<uint>();
        var entered = new ParticleState[4];
        fx.ParticleTriggerEntered += () =>
        {
            var n = fx.GetEnteredParticles(entered);
            reports.AddRange(entered.Take(n).Select(p => p.RandomSeed));
        };

        // Ten steps take the first particle from 0 to 1. It is inside for the last few of them,
        // yet the list must hold its seed just once.
        for (var i = 0; i < 10; i++) fx.Step(0.1f);
        Assert.Equal([5u], reports);
        Assert.Equal(2, fx.ParticleCount);

        // Added next to the first handler, which goes on recording seeds. This one ends the
        // entered particles by writing them back with no lifetime.
        fx.ParticleTriggerEntered += () =>
        {
            var n = fx.GetEnteredParticles(entered);
            for (var i = 0; i < n; i++) entered[i].RemainingLifetime = 0f;
            fx.SetEnteredParticles(entered, n);
        };
        fx.Emit(new ParticleEmitParams(Position: new Vector3(0.5f, 0f, 0f), Velocity: new Vector3(1f, 0f, 0f), RandomSeed: 7));
        // From 0.5 the new particle needs about three of these steps to reach the zone.
        for (var i = 0; i < 5; i++) fx.Step(0.1f);
        Assert.Equal([5u, 7u], reports);
        // The two earlier particles are still alive, so a count of 2 means that only the newcomer
        // was ended.
        Assert.Equal(2, fx.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_with_children_reach_the_child_systems()
    {
        var parent = System();
        var child = System(parent.SceneObject);
        // The helper sets the emission rate to zero, so the three particles can only come from
        // this burst, which Play releases without any step.
        child.Burst = 3;

        parent.Play(withChildren: true);
        Assert.Equal(3, child.ParticleCount);
        Assert.True(child.IsEmitting);

        parent.Stop(withChildren: true, clear: true);
        Assert.False(child.IsEmitting);
        Assert.Equal(0, child.ParticleCount);
    }
}
