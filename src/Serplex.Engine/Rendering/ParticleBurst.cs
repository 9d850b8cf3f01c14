using System.Numerics;

namespace Serplex.Engine;

/// <summary>One live particle of a <see cref="ParticleBurst"/> (world units, seconds).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Current diameter in world units.</summary>
    public float Size;
    /// <summary>Current colour (already faded over the particle's life).</summary>
    public Color Color;
    /// <summary>Fraction of its life gone, 0..1.</summary>
    public readonly float Life => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Sparks thrown out on the ground plane from the object's position. The engine moves them once per
/// frame on the scaled clock, just before the visibility pass; the host only draws
/// <see cref="Particles"/>. Particles live in a fixed buffer of <see cref="Capacity"/>: a burst past it
/// replaces the oldest, so bursts never allocate. Particles stay where they were thrown when the
/// object moves on.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private Particle[] buffer = new Particle[64];
    private int count;
    private uint rng;
    private float emitDebt;
    private const uint FirstSeed = 0x9E3779B9u;
    private static uint seedCounter = FirstSeed;

    static ParticleBurst() => EngineStatics.Register(() => seedCounter = FirstSeed);

    public ParticleBurst()
    {
        DrawLayer = DrawLayer.Effects;
        rng = seedCounter += 0x6D2B79F5u;
    }

    /// <summary>Most particles alive at once; setting it clears the live ones.</summary>
    public int Capacity
    {
        get => buffer.Length;
        set { buffer = new Particle[Math.Max(1, value)]; count = 0; }
    }

    /// <summary>Speed range of new particles in units per second, in a random direction on the ground.</summary>
    public float MinSpeed { get; set; } = 5f;
    public float MaxSpeed { get; set; } = 15f;

    /// <summary>Lifetime range of new particles in seconds.</summary>
    public float MinLifetime { get; set; } = 0.4f;
    public float MaxLifetime { get; set; } = 0.8f;

    /// <summary>Diameter at birth and at death in world units (linear in between).</summary>
    public float StartSize { get; set; } = 2f;
    public float EndSize { get; set; } = 0.5f;

    /// <summary>Colour at birth and at death (linear in between), times the renderer's tint.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Fraction of speed lost per second (0 = none).</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second thrown while enabled on an active object (0 = bursts only).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Radius in world units of the disc new particles start in.</summary>
    public float SpawnRadius { get; set; }

    /// <summary>The live particles, oldest first (no copy).</summary>
    public ReadOnlySpan<Particle> Particles => new(buffer, 0, count);

    public int ParticleCount => count;

    /// <summary>Throws <paramref name="count"/> particles from the object's position now.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !IsAttached) return;
        var origin = Transform.Position;
        for (int i = 0; i < count; i++) Spawn(origin);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() { count = 0; emitDebt = 0f; }

    private void Spawn(Vector3 origin)
    {
        if (count == buffer.Length)
        {
            // Full: the oldest gives way.
            Array.Copy(buffer, 1, buffer, 0, count - 1);
            count--;
        }
        float angle = Next() * MathF.Tau;
        var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
        float speed = MinSpeed + (MaxSpeed - MinSpeed) * Next();
        float r = SpawnRadius * MathF.Sqrt(Next());
        ref var p = ref buffer[count++];
        p.Position = origin + dir * r;
        p.Velocity = dir * speed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, MinLifetime + (MaxLifetime - MinLifetime) * Next());
        p.Size = StartSize;
        p.Color = StartColor;
    }

    // Own generator: sparks must not shift the game's random draws.
    private float Next()
    {
        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    internal void Simulate(float dt)
    {
        if (EmissionRate > 0f && IsActiveAndEnabled && dt > 0f)
        {
            emitDebt += EmissionRate * dt;
            int n = (int)emitDebt;
            if (n > 0) { emitDebt -= n; Emit(n); }
        }
        if (count == 0 || dt <= 0f) return;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * life;
            p.Color = Color.Lerp(StartColor, EndColor, life);
            buffer[w++] = p;
        }
        count = w;
        InvalidateBounds();
    }

    protected override Bounds ComputeBounds()
    {
        var p = Transform.Position;
        float reach = MaxSpeed * MaxLifetime + SpawnRadius + MathF.Max(StartSize, EndSize);
        if (count == 0) return new Bounds(p, new Vector3(reach * 2f, 0f, reach * 2f));
        Vector3 min = p, max = p;
        for (int i = 0; i < count; i++)
        {
            min = Vector3.Min(min, buffer[i].Position);
            max = Vector3.Max(max, buffer[i].Position);
        }
        var pad = new Vector3(MathF.Max(StartSize, EndSize));
        min -= pad; max += pad;
        return new Bounds((min + max) * 0.5f, new Vector3(max.X - min.X, 0f, max.Z - min.Z));
    }
}
