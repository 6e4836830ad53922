/*
 * Steps a particle system by hand with fixed time steps and checks how many particles live and
 * whether it still emits or plays. Emitting and playing are separate states: emission ends with
 * the duration or with Stop, while playing lasts until the last particle has died. The helper
 * gives a base setup of 10 particles a second living half a second each, over a duration of one
 * second, and each test changes only what it needs.
 */
using Runtime.Core;
using Runtime.Rendering.Particles;

namespace Runtime.Tests.Rendering.Particles;

/// <summary>The simulation stepped by hand: emission over the duration, lifetimes, stop, clear and the switch.</summary>
public class ParticleSystemTests : LoopTest
{
    /// <summary>
    /// The caller's settings are applied last, so they override the base values, and still inside
    /// the AddComponent callback.
    /// </summary>
    private static ParticleSystem System(Action<ParticleSystem>? configure = null) =>
        new SceneObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.Seed = 7;
            p.Duration = 1f;
            p.StartLifetime = 0.5f;
            p.EmissionRate = 10f;
            configure?.Invoke(p);
        });

    [Fact]
    public void Emits_at_its_rate_for_the_duration_and_ends_when_the_last_particle_dies()
    {
        var fx = System();
        fx.Play();
        // Ten steps of 0.1 add up to the whole duration of one second.
        for (var i = 0; i < 10; i++) fx.Step(0.1f);

        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        // At 10 a second and half a second of life about five are alive at once; the range allows
        // for births and deaths that fall on a step's edge.
        Assert.InRange(fx.ParticleCount, 3, 6);
        // This step is as long as a full lifetime, so even the youngest particle dies in it.
        fx.Step(0.5f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void The_burst_comes_at_play_and_respects_the_cap()
    {
        var fx = System(p =>
        {
            p.Burst = 30;
            p.MaxParticles = 20;
            p.EmissionRate = 0f;
        });
        fx.Play();

        Assert.Equal(20, fx.ParticleCount);
        // The step is shorter than the lifetime of 0.5, so none of the burst may be missing, and
        // with a rate of zero none is added.
        fx.Step(0.2f);
        Assert.Equal(20, fx.ParticleCount);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void Stop_ends_the_emission_and_clear_removes_the_living(bool clear, int left)
    {
        var fx = System();
        fx.Play();
        // A quarter of a second at 10 a second is 2.5 particles, of which only the 2 whole ones
        // exist.
        fx.Step(0.25f);
        fx.Stop(clear);
        // Too short to age anyone out, so the count shows only what Stop itself did.
        fx.Step(0.01f);

        Assert.False(fx.IsEmitting);
        Assert.Equal(left, fx.ParticleCount);
    }

    [Fact]
    public void Emission_off_emits_nothing_and_a_looping_system_keeps_emitting()
    {
        var off = System(p => p.EmissionEnabled = false);
        off.Play();
        off.Step(0.5f);
        Assert.Equal(0, off.ParticleCount);

        var loop = System(p => p.Loop = true);
        loop.Play();
        // Three seconds are three times the duration, so without looping the emission would have
        // ended long ago.
        for (var i = 0; i < 30; i++) loop.Step(0.1f);
        Assert.True(loop.IsEmitting);
        Assert.True(loop.ParticleCount > 0);
    }

    [Fact]
    public void Switched_off_it_neither_bursts_nor_emits_and_switched_on_a_play_on_awake_system_plays_from_waking()
    {
        // The burst counts as emission too, so the switch has to hold back both it and the rate.
        var off = System(p =>
        {
            p.Burst = 5;
            p.EmissionEnabled = false;
        });
        off.Play();
        off.Step(0.5f);
        Assert.Equal(0, off.ParticleCount);

        var awake = System(p =>
        {
            p.Burst = 5;
            // Set inside the AddComponent callback, it is already in place when the component
            // wakes. No Play or Step follows, so the five particles come from waking alone.
            p.PlayOnAwake = true;
        });
        Assert.True(awake.IsEmitting);
        Assert.Equal(5, awake.ParticleCount);
    }

    [Fact]
    public void Stop_and_clear_empties_the_system_and_its_children()
    {
        var parent = System(p => p.Burst = 4);
        // Being a child in the scene is the only link between the two systems, and Play and
        // StopAndClear find it through that.
        var child = new SceneObject("child", parent.SceneObject).AddComponent<ParticleSystem>(p => p.Burst = 3);
        parent.Play(withChildren: true);
        Assert.Equal((4, 3), (parent.ParticleCount, child.ParticleCount));

        ((IParticleEffect)parent).StopAndClear();
        Assert.Equal((0, 0), (parent.ParticleCount, child.ParticleCount));
        Assert.False(parent.IsEmitting || child.IsEmitting);
    }
}
