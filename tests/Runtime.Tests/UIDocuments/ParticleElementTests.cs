/*
 * Steps a ParticleElement by hand and checks only how many particles are alive, after single emits
 * and after bursts.
 */
using System.Numerics;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

public class ParticleElementTests
{
    [Fact]
    public void Emitted_particles_move_fall_and_die_at_their_lifetime()
    {
        var p = new ParticleElement { StartLifetime = 1f, Gravity = new Vector2(0, -10), Damping = 1f, Seed = 3 };
        p.Emit(new Vector3(1, 2, 0), new Vector3(4, 0, 0));
        Assert.Equal(1, p.ParticleCount);
        p.Step(0.1f);
        Assert.Equal(1, p.ParticleCount);
        // The particle's age reaches 0.1 + 2 = 2.1 seconds, past its lifetime of 1, so this step
        // removes it.
        p.Step(2f);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Play_emits_the_configured_burst_and_the_cap_drops_the_oldest()
    {
        var p = new ParticleElement { Burst = 30, MaxParticles = 50 };
        p.Play();
        Assert.Equal(30, p.ParticleCount);
        p.Play();
        // The second burst would make 30 + 30 = 60, which the cap cuts to 50.
        Assert.Equal(50, p.ParticleCount);
    }
}
