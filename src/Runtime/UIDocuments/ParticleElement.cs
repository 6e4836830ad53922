using System.Numerics;
using Runtime.Geometry;
using Runtime.Rendering;
using Runtime.Timing;

namespace Runtime.UIDocuments;

/// <summary>
/// A particle system drawn inside a UI-document element. Positions are in the element's particle units: the origin is
/// the element's centre, y points up, and <see cref="PixelsPerUnit"/> panel units make one unit. <see cref="Emit"/>
/// adds one particle with a given position and velocity; <see cref="Play"/> runs the configured emission (a burst of
/// <see cref="Burst"/> particles from the centre in random directions). Particles age on the unscaled frame clock,
/// fall with <see cref="Gravity"/>, shrink and fade out over their lifetime; the element steps them only while any
/// live. Draws a texture per particle when <see cref="Texture"/> is set, else a round dot. Main thread only.
/// </summary>
public sealed class ParticleElement : VisualElement
{
    private readonly List<Particle> _particles = [];
    private Random _random = new(1);
    private ScheduledItem? _ticker;
    private double _lastMs = double.NaN;

    public ParticleElement()
    {
        PickingMode = PickingMode.Ignore;
    }

    public override string TypeName => nameof(ParticleElement);

    /// <summary>Panel units per particle unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    public float StartLifetime { get; set; } = 0.8f;

    /// <summary>Diameter in panel units at birth.</summary>
    public float StartSize { get; set; } = 18f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Speed range of the configured emission, in units per second.</summary>
    public float MinSpeed { get; set; } = 4f;

    public float MaxSpeed { get; set; } = 12f;

    /// <summary>Particles of one <see cref="Play"/>.</summary>
    public int Burst { get; set; } = 40;

    /// <summary>Acceleration in units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -20f);

    /// <summary>Fraction of the velocity kept per second.</summary>
    public float Damping { get; set; } = 0.25f;

    public int MaxParticles { get; set; } = 400;

    public Texture? Texture { get; set; }

    public int Seed
    {
        set => _random = new Random(value);
    }

    public int ParticleCount => _particles.Count;

    /// <summary>The particle system is always there; kept so callers can say "when it has one".</summary>
    public bool HasParticleSystem => true;

    /// <summary>Adds one particle at <paramref name="position"/> (units) moving at <paramref name="velocity"/> (units/s).</summary>
    public void Emit(Vector3 position, Vector3 velocity)
    {
        if (_particles.Count >= MaxParticles) _particles.RemoveAt(0);
        _particles.Add(new Particle(new Vector2(position.X, position.Y), new Vector2(velocity.X, velocity.Y), 0f,
            StartLifetime * (0.8f + 0.4f * (float)_random.NextDouble())));
        EnsureTicking();
    }

    /// <summary>Runs the configured emission once.</summary>
    public void Play()
    {
        for (var i = 0; i < Burst; i++)
        {
            var a = (float)(_random.NextDouble() * Math.PI * 2);
            var speed = MinSpeed + (MaxSpeed - MinSpeed) * (float)_random.NextDouble();
            Emit(Vector3.Zero, new Vector3(MathF.Cos(a) * speed, MathF.Sin(a) * speed, 0f));
        }
    }

    public void ClearParticles() => _particles.Clear();

    /// <summary>Ages and moves the particles by <paramref name="dt"/> seconds (the element's ticker calls it).</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        var keep = MathF.Pow(Math.Clamp(Damping, 0f, 1f), dt);
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        MarkDirtyRepaint();
    }

    private void EnsureTicking()
    {
        if (_ticker is { IsActive: true }) return;
        _lastMs = double.NaN;
        _ticker = Schedule.Execute(Tick).Every(0).Until(() => _particles.Count == 0);
    }

    private void Tick()
    {
        var now = Time.UnscaledTime * 1000.0;
        var dt = double.IsNaN(_lastMs) ? Time.UnscaledDeltaTime : (float)((now - _lastMs) / 1000.0);
        _lastMs = now;
        Step(dt);
    }

    protected internal override void DrawContent(UIDrawContext context)
    {
        var centre = Layout.Size / 2f;
        foreach (var p in _particles)
        {
            var life = 1f - p.Age / p.Lifetime;
            var size = StartSize * (0.4f + 0.6f * life);
            var at = centre + new Vector2(p.Position.X * PixelsPerUnit, -p.Position.Y * PixelsPerUnit);
            var rect = new Rect(at.X - size / 2f, at.Y - size / 2f, size, size);
            var color = StartColor with { A = StartColor.A * Math.Clamp(life * 1.5f, 0f, 1f) };
            if (Texture is { } texture) context.Image(texture, rect, context.Fade(color));
            else context.FillRect(rect, context.Fade(color), size / 2f);
        }
    }

    private struct Particle(Vector2 position, Vector2 velocity, float age, float lifetime)
    {
        public Vector2 Position = position;
        public Vector2 Velocity = velocity;
        public float Age = age;
        public readonly float Lifetime = lifetime;
    }
}
