using System.Numerics;
using Runtime.Core;
using Runtime.Timing;

namespace Runtime.Rendering.Particles;

/// <summary>
/// CPU particles drawn as camera-facing sprites through the <see cref="MeshRenderer"/> on the same object (added
/// when missing). <see cref="Play"/> emits for <see cref="Duration"/> seconds (again and again when
/// <see cref="Loop"/>), a <see cref="Burst"/> at the start and <see cref="EmissionRate"/> per second, both while
/// <see cref="EmissionEnabled"/>; each particle lives <see cref="StartLifetime"/> seconds, starts with
/// <see cref="StartColor"/> and fades and shrinks to nothing. Simulated in Update on the scaled frame clock; the
/// sprite mesh is rebuilt in LateUpdate facing the main camera. Main thread only.
/// </summary>
/// <remarks>
/// Scripts may read and write the live particles (<see cref="GetParticles"/>, <see cref="SetParticles"/>) and emit
/// single ones with a seed of their own (<see cref="Emit(ParticleEmitParams, int)"/>). With
/// <see cref="ExternalForcesEnabled"/> every <see cref="ParticleSystemForceField"/> pulls the particles; with
/// <see cref="TriggerEnabled"/> a particle that moves into one of <see cref="TriggerZones"/> is reported once
/// through <see cref="ParticleTriggerEntered"/> (read the entered ones with <see cref="GetEnteredParticles"/>).
/// One simulation step: age, forces, move, trigger report, then dead particles go. Child systems follow
/// <see cref="Play(bool)"/> and <see cref="Stop(bool, bool)"/> when asked to.
/// </remarks>
public sealed class ParticleSystem : Component, IParticleEffect
{
    private Particle[] _particles = [];
    private int _count;
    private float _elapsed;
    private float _emitCarry;
    private bool _emitting;
    private bool _meshHoldsParticles;
    private Mesh? _mesh;
    private MeshRenderer? _renderer;
    private Random _random = new();
    private readonly List<int> _entered = [];
    private uint _autoSeed;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Units per second, outwards from the emitter shape's centre.</summary>
    public float StartSpeed { get; set; } = 0.4f;

    /// <summary>Sprite edge length in world units at birth.</summary>
    public float StartSize { get; set; } = 0.06f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 40f;

    /// <summary>Particles emitted at once when the system starts playing.</summary>
    public int Burst { get; set; }

    /// <summary>Switches the emission, the burst at play as the rate; living particles go on either way, and
    /// <see cref="Emit(int)"/> from scripts still emits.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Plays when the component wakes; a switched-off effect resumes on this flag too.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Half-extents of the box (local space of this object) particles are born in.</summary>
    public Vector3 ShapeExtents { get; set; } = new(0.3f, 0.4f, 0f);

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, 0.3f, 0f);

    /// <summary>Share of its speed a particle loses per second (0: none), applied after the forces.</summary>
    public float Drag { get; set; }

    /// <summary>Particles alive at most; births beyond it are dropped.</summary>
    public int MaxParticles { get; set; } = 200;

    /// <summary>Seeds the generator (deterministic tests and benches).</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    /// <summary>Particles fade and shrink as they age (off: full size and colour until they die).</summary>
    public bool FadeOverLifetime { get; set; } = true;

    /// <summary>Pull of the scene's <see cref="ParticleSystemForceField"/>s on this system's particles.</summary>
    public bool ExternalForcesEnabled { get; set; }

    /// <summary>Reports particles entering <see cref="TriggerZones"/>.</summary>
    public bool TriggerEnabled { get; set; }

    /// <summary>The spheres the trigger module watches.</summary>
    public List<ParticleTriggerZone> TriggerZones { get; } = [];

    /// <summary>Raised in the simulation step when particles entered a trigger zone (at most once per step).</summary>
    public event Action? ParticleTriggerEntered;

    /// <summary>Playing: emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The sprite material (transparent, particle shader) shared by this system's sprites.</summary>
    public Material Material => Renderer.Material ??= CreateMaterial();

    private MeshRenderer Renderer => _renderer ??= GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();

    /// <summary>A transparent material on the particle shader (not multisampled: its round sprites fade out inside their quads).</summary>
    public static Material CreateMaterial() => new(Shader.Find("Particle")) { Name = "Particles", Transparent = true, Multisampled = false };

    /// <summary>Starts a new emission cycle (the burst first), and that of every child system when asked.</summary>
    public void Play(bool withChildren)
    {
        Play();
        if (withChildren) foreach (var child in Children()) child.Play();
    }

    /// <summary>Stops emitting, here and in every child system when asked; with <paramref name="clear"/> the living particles go too.</summary>
    public void Stop(bool withChildren, bool clear)
    {
        Stop(clear);
        if (withChildren) foreach (var child in Children()) child.Stop(clear);
    }

    private IEnumerable<ParticleSystem> Children() =>
        SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Where(p => !ReferenceEquals(p, this));

    /// <summary>Copies the live particles into <paramref name="buffer"/> (as many as fit) and returns how many were copied.</summary>
    public int GetParticles(ParticleState[] buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        for (var i = 0; i < n; i++) buffer[i] = ToState(_particles[i]);
        return n;
    }

    /// <summary>
    /// Replaces the live particles by the first <paramref name="count"/> of <paramref name="buffer"/> (read before with
    /// <see cref="GetParticles"/>); those with no remaining lifetime end.
    /// </summary>
    public void SetParticles(ParticleState[] buffer, int count)
    {
        count = Math.Min(count, Math.Min(buffer.Length, MaxParticles));
        if (_particles.Length < count) Array.Resize(ref _particles, count);
        var n = 0;
        for (var i = 0; i < count; i++)
            if (buffer[i].RemainingLifetime > 0f) _particles[n++] = FromState(buffer[i]);
        _count = n;
    }

    /// <summary>During <see cref="ParticleTriggerEntered"/>: copies the particles that have just entered a trigger zone into <paramref name="buffer"/>; returns how many (0 outside the event).</summary>
    public int GetEnteredParticles(ParticleState[] buffer)
    {
        var n = 0;
        foreach (var index in _entered)
        {
            if (n >= buffer.Length || index >= _count) break;
            buffer[n++] = ToState(_particles[index]);
        }
        return n;
    }

    /// <summary>Writes particles read with <see cref="GetEnteredParticles"/> back, matched by seed; a lifetime of 0 ends one.</summary>
    public void SetEnteredParticles(ParticleState[] buffer, int count)
    {
        for (var k = 0; k < count && k < buffer.Length; k++)
            for (var i = 0; i < _count; i++)
                if (_particles[i].Seed == buffer[k].RandomSeed)
                {
                    _particles[i] = FromState(buffer[k]);
                    break;
                }
        RemoveDead();
    }

    /// <summary>Emits <paramref name="count"/> particles with the given overrides (a given seed is shared by all of them).</summary>
    public void Emit(ParticleEmitParams emitParams, int count = 1)
    {
        for (var i = 0; i < count; i++) Emit(emitParams);
    }

    /// <summary>Emits <paramref name="count"/> particles from the shape now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Emit(default(ParticleEmitParams));
    }

    /// <summary>Starts a new emission cycle (the burst first, while emission is enabled); particles already alive stay.</summary>
    public void Play()
    {
        _emitting = true;
        _elapsed = 0f;
        _emitCarry = 0f;
        if (!EmissionEnabled) return;
        for (var i = 0; i < Burst; i++) Emit();
    }

    /// <inheritdoc/>
    public void StopAndClear() => Stop(withChildren: true, clear: true);

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles go too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every living particle.</summary>
    public void Clear() => _count = 0;

    protected override void Awake()
    {
        _ = Material;
        if (PlayOnAwake) Play();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (Update calls it with the frame time).</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        var fields = ExternalForcesEnabled ? ParticleSystemForceField.All : [];
        _entered.Clear();
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            var acceleration = Gravity;
            foreach (var field in fields) acceleration += field.AccelerationAt(p.Position);
            p.Velocity += acceleration * dt;
            if (Drag > 0f) p.Velocity *= MathF.Max(0f, 1f - Drag * dt);
            p.Position += p.Velocity * dt;
            if (!TriggerEnabled) continue;
            var inside = false;
            foreach (var zone in TriggerZones) inside |= zone.Contains(p.Position);
            if (inside && !p.InsideTrigger) _entered.Add(i);
            p.InsideTrigger = inside;
        }
        if (_entered.Count > 0) ParticleTriggerEntered?.Invoke();
        _entered.Clear();
        RemoveDead();
        if (!_emitting) return;
        var active = Math.Min(dt, Math.Max(0f, Duration - _elapsed));
        if (Loop) active = dt;
        if (EmissionEnabled && EmissionRate > 0f)
        {
            _emitCarry += active * EmissionRate;
            while (_emitCarry >= 1f)
            {
                _emitCarry -= 1f;
                Emit();
            }
        }
        _elapsed += dt;
        if (_elapsed < Duration) return;
        if (Loop) _elapsed -= Duration <= 0f ? _elapsed : Duration;
        else _emitting = false;
    }

    private void RemoveDead()
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
            if (_particles[i].Age < _particles[i].Lifetime) _particles[n++] = _particles[i];
        _count = n;
    }

    private static ParticleState ToState(in Particle p) => new()
    {
        Position = p.Position,
        Velocity = p.Velocity,
        RemainingLifetime = p.Lifetime - p.Age,
        StartLifetime = p.Lifetime,
        Size = p.Size,
        Color = p.Color,
        RandomSeed = p.Seed,
    };

    private static Particle FromState(in ParticleState s)
    {
        var lifetime = Math.Max(s.StartLifetime, s.RemainingLifetime);
        return new Particle
        {
            Position = s.Position,
            Velocity = s.Velocity,
            Lifetime = lifetime,
            Age = lifetime - s.RemainingLifetime,
            Size = s.Size,
            Color = s.Color,
            Seed = s.RandomSeed,
        };
    }

    private void Emit() => Emit(default(ParticleEmitParams));

    private void Emit(ParticleEmitParams o)
    {
        var lifetime = o.StartLifetime ?? StartLifetime * (0.7f + 0.3f * (float)_random.NextDouble());
        if (_count >= MaxParticles || lifetime <= 0f) return;
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
        var local = new Vector3(Signed() * ShapeExtents.X, Signed() * ShapeExtents.Y, Signed() * ShapeExtents.Z);
        var origin = Transform.Position;
        var position = Transform.TransformPoint(local);
        var outwards = position - origin;
        var direction = outwards.LengthSquared() > 1e-8f ? Vector3.Normalize(outwards) : Vector3.UnitY;
        var velocity = direction * StartSpeed * (0.5f + (float)_random.NextDouble());
        var size = StartSize * (0.6f + 0.8f * (float)_random.NextDouble());
        _particles[_count++] = new Particle
        {
            Position = o.Position ?? position,
            Velocity = o.Velocity ?? velocity,
            Lifetime = lifetime,
            Size = o.StartSize ?? size,
            Color = o.StartColor ?? StartColor,
            Seed = o.RandomSeed ?? NextAutoSeed(),
        };
    }

    // Seeds of particles nobody named count down from the top so that they rarely meet the small seeds scripts hand out.
    private uint NextAutoSeed() => uint.MaxValue - _autoSeed++;

    private float Signed() => (float)_random.NextDouble() * 2f - 1f;

    protected override void LateUpdate()
    {
        if (_count == 0 && !_meshHoldsParticles) return;
        var camera = Camera.Main;
        var right = camera?.Transform.Right ?? Vector3.UnitX;
        var up = camera?.Transform.Up ?? Vector3.UnitY;
        BuildMesh(right, up);
    }

    private void BuildMesh(Vector3 right, Vector3 up)
    {
        var quads = Math.Max(1, MaxParticles);
        if (_mesh == null || _mesh.Vertices.Length != quads * 4)
        {
            _mesh?.Dispose();
            _mesh = CreateMesh(quads);
        }
        var toLocal = Transform.WorldToLocal;
        var vertices = _mesh.Vertices;
        var colors = _mesh.Colors!;
        for (var i = 0; i < quads; i++)
        {
            var v = i * 4;
            if (i >= _count)
            {
                vertices[v] = vertices[v + 1] = vertices[v + 2] = vertices[v + 3] = Vector3.Zero;
                continue;
            }
            var p = _particles[i];
            var life = FadeOverLifetime ? 1f - p.Age / p.Lifetime : 1f;
            var h = p.Size * (0.35f + 0.65f * life) / 2f;
            var r = right * h;
            var u = up * h;
            vertices[v] = Vector3.Transform(p.Position - r - u, toLocal);
            vertices[v + 1] = Vector3.Transform(p.Position + r - u, toLocal);
            vertices[v + 2] = Vector3.Transform(p.Position + r + u, toLocal);
            vertices[v + 3] = Vector3.Transform(p.Position - r + u, toLocal);
            var c = p.Color with { A = p.Color.A * life };
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
        }
        _mesh.MarkChanged();
        _meshHoldsParticles = _count > 0;
        Renderer.Mesh = _mesh;
    }

    private static Mesh CreateMesh(int quads)
    {
        var vertices = new Vector3[quads * 4];
        var normals = new Vector3[quads * 4];
        var uvs = new Vector2[quads * 4];
        var colors = new Color[quads * 4];
        var indices = new ushort[quads * 6];
        for (var i = 0; i < quads; i++)
        {
            var v = i * 4;
            uvs[v] = new Vector2(0f, 1f);
            uvs[v + 1] = new Vector2(1f, 1f);
            uvs[v + 2] = new Vector2(1f, 0f);
            uvs[v + 3] = new Vector2(0f, 0f);
            for (var k = 0; k < 4; k++) normals[v + k] = Vector3.UnitZ;
            var t = i * 6;
            indices[t] = (ushort)v;
            indices[t + 1] = (ushort)(v + 1);
            indices[t + 2] = (ushort)(v + 2);
            indices[t + 3] = (ushort)v;
            indices[t + 4] = (ushort)(v + 2);
            indices[t + 5] = (ushort)(v + 3);
        }
        return new Mesh("Particles", vertices, normals, uvs, indices, colors);
    }

    protected override void OnDestroy() => _mesh?.Dispose();

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
        public uint Seed;
        public bool InsideTrigger;
    }
}
