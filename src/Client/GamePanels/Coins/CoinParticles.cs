using System.Numerics;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Rendering.Particles;

namespace Client.GamePanels.Coins;

/// <summary>
/// The coin look and the ready-made coin objects: a gold coin sprite drawn in code, a particle system that keeps its
/// coins whole while they fly, the arc emitter and the burst with its force field and trigger.
/// </summary>
public static class CoinParticles
{
    private const int SpriteSize = 64;
    private static Texture? _sprite;

    /// <summary>A gold coin with a darker rim, an inner ring and a highlight, on a transparent square.</summary>
    // Made again for a window opened after the one it was made for closed.
    public static Texture Sprite => _sprite is { } sprite && (sprite.IsValid || !Runtime.Platform.AppWindow.IsOpen)
        ? sprite
        : _sprite = Texture.FromPixels(SpriteSize, SpriteSize, CoinPixels(), "coin");

    /// <summary>A coin particle system on a new child of <paramref name="parent"/>: no gravity, no fading, crisp sprites.</summary>
    public static ParticleSystem System(SceneObject parent, string name, float size = 0.22f, int maxParticles = 64)
    {
        var obj = new SceneObject(name, parent);
        var system = obj.AddComponent<ParticleSystem>(p =>
        {
            p.Gravity = Vector3.Zero;
            p.StartSize = size;
            p.StartSpeed = 1.2f;
            p.StartLifetime = 2.4f;
            p.ShapeExtents = new Vector3(0.12f, 0.12f, 0f);
            p.EmissionRate = 0f;
            p.MaxParticles = maxParticles;
            p.FadeOverLifetime = false;
            p.StartColor = Color.White;
            // Fixed draws keep the frames repeatable; a player cannot tell one spray from another.
            p.Seed = 11;
        });
        system.Material.MainTexture = Sprite;
        system.Material.SetFloat("_Crisp", 1f);
        return system;
    }

    /// <summary>An arc emitter whose coins fly to <paramref name="targets"/>.</summary>
    public static ShellParticlesEmitter Emitter(SceneObject parent, IEnumerable<Transform> targets, int seed = 1)
    {
        var system = System(parent, "Shell Particles");
        return system.SceneObject.AddComponent<ShellParticlesEmitter>(e =>
        {
            e.ps = system;
            e.targets = [.. targets];
            e.Seed = seed;
            e.curveConfig = StaticBezierCurveBuilder.CurveConfig.Default with { c1LiftY = 1.2f, c2LiftY = 0.6f };
        });
    }

    /// <summary>
    /// A burst at <paramref name="from"/> blown to <paramref name="target"/>: the force field and the trigger sit on the
    /// target; <paramref name="count"/> coins spawn at once.
    /// </summary>
    public static CoinsParticlesManage Burst(SceneObject parent, Vector3 from, Transform target, int count = 18)
    {
        var system = System(parent, "Coin Burst", size: 0.2f);
        system.Transform.Position = from;
        system.Burst = count;
        system.Duration = 0.1f;
        system.StartSpeed = 2.2f;
        system.StartLifetime = 6f;
        // Drag lets the pull spiral the coins in instead of swinging them round the target for ever.
        system.Drag = 1.6f;
        system.TriggerZones.Add(new ParticleTriggerZone(target, 0.3f));
        var field = target.SceneObject.GetComponent<ParticleSystemForceField>() ?? target.SceneObject.AddComponent<ParticleSystemForceField>(f =>
        {
            f.EndRange = 0.5f;
            f.Gravity = 14f;
        });
        return system.SceneObject.AddComponent<CoinsParticlesManage>(c =>
        {
            c._coinsParticleSystem = system;
            c._forceField = field;
        });
    }

    private static byte[] CoinPixels()
    {
        var rgba = new byte[SpriteSize * SpriteSize * 4];
        var c = (SpriteSize - 1) / 2f;
        for (var y = 0; y < SpriteSize; y++)
            for (var x = 0; x < SpriteSize; x++)
            {
                var dx = (x - c) / c;
                var dy = (y - c) / c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var i = (y * SpriteSize + x) * 4;
                if (r > 0.97f) continue;
                // Rim, face, a raised inner ring, and a light from the top left.
                (float R, float G, float B) col = r > 0.82f ? (0.72f, 0.47f, 0.08f) : r is > 0.56f and < 0.64f ? (0.85f, 0.6f, 0.12f) : (1f, 0.8f, 0.25f);
                var light = 1f + 0.35f * Math.Clamp(-(dx + dy) * 0.7f, -1f, 1f);
                var gleam = MathF.Max(0f, 1f - MathF.Sqrt((dx + 0.35f) * (dx + 0.35f) + (dy + 0.4f) * (dy + 0.4f)) / 0.22f) * 0.6f;
                rgba[i] = Byte(col.R * light + gleam);
                rgba[i + 1] = Byte(col.G * light + gleam);
                rgba[i + 2] = Byte(col.B * light + gleam * 0.8f);
                rgba[i + 3] = 255;
            }
        return rgba;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);
}
