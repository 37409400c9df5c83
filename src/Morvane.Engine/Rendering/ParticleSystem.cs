using System.Numerics;

namespace Morvane.Engine;

public enum ParticleSimulationSpace { Local, World }
public enum ParticleShape { Point, Sphere, Cone }

/// <summary>One live particle, in world space (or the emitter's space when simulating locally).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    public float age;
    public float lifetime;
    public float rotation;
}

/// <summary>
/// A billboard emitter simulated by the engine (so headless runs and tests see the same particles the window
/// shows). Randomness comes from its own seeded source, never the world's, so effects do not shift game rolls.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRegistered
{
    /// <summary>Starts playing on its first frame.</summary>
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public Color startColor = Color.white;
    /// <summary>Colour at the end of a particle's life (alpha fades towards it).</summary>
    public Color endColor = new(1, 1, 1, 0);
    public float startSize = 0.5f;
    /// <summary>Size at death as a multiple of the start size.</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>0..1 random spread of size, speed and lifetime.</summary>
    public float variation = 0.25f;
    public float startLifetime = 2f;
    public float startSpeed = 2f;
    /// <summary>Multiplies 9.81 m/s² downwards; negative values rise (smoke).</summary>
    public float gravityModifier;
    /// <summary>Share of velocity lost per second.</summary>
    public float drag;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;
    /// <summary>Particles emitted at once when playing starts.</summary>
    public int burstCount;
    public int maxParticles = 256;
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.1f;
    /// <summary>Half-angle of the cone around the transform's forward, degrees.</summary>
    public float coneAngle = 25f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    /// <summary>Added on top of the scene (sparks, muzzle flash) instead of blended (smoke, dust).</summary>
    public bool additive;
    /// <summary>Optional texture for the billboards; the host uses a soft round dot otherwise.</summary>
    public Texture2D? texture;
    public int randomSeed = 1;

    Particle[] particles = [];
    int count;
    bool playing;
    float playTime;
    float emitDebt;
    uint rng;
    internal int registryIndex = -1;

    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    public bool isPlaying => playing;
    public bool isEmitting => playing && (loop || playTime < duration);
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;
    /// <summary>Seconds since the last Play.</summary>
    public float time => playTime;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public bool IsAlive() => playing || count > 0;

    protected internal override void Awake()
    {
        rng = (uint)randomSeed * 2654435761u + 12345u;
        if (rng == 0) rng = 1;
    }

    // Played on the first frame rather than at creation, so code that builds an effect can still set its fields.
    protected internal override void Start()
    {
        if (playOnAwake && !playing && count == 0) Play();
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);

    public void Play()
    {
        if (!playing)
        {
            playing = true;
            playTime = 0;
            emitDebt = 0;
            if (burstCount > 0) Emit(burstCount);
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        EnsureCapacity();
        var t = transform;
        bool world = simulationSpace == ParticleSimulationSpace.World;
        var origin = world ? t.position : Vector3.Zero;
        var rot = world ? t.rotation : Quaternion.Identity;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            var dir = Direction();
            var local = shape switch
            {
                ParticleShape.Sphere => dir * shapeRadius * Next01(),
                ParticleShape.Cone => new Vector3((Next01() * 2 - 1) * shapeRadius, (Next01() * 2 - 1) * shapeRadius, 0),
                _ => Vector3.Zero,
            };
            float v = 1f + (Next01() * 2 - 1) * variation;
            ref var p = ref particles[count++];
            p.position = origin + Vector3.Transform(local, rot);
            p.velocity = Vector3.Transform(dir, rot) * startSpeed * v;
            p.color = startColor;
            p.size = Math.Max(0f, startSize * (1f + (Next01() * 2 - 1) * variation));
            p.lifetime = Math.Max(0.01f, startLifetime * (1f + (Next01() * 2 - 1) * variation));
            p.age = 0;
            p.rotation = Next01() * 360f;
        }
    }

    Vector3 Direction()
    {
        switch (shape)
        {
            case ParticleShape.Cone:
                {
                    float a = coneAngle * MathX.Deg2Rad * MathF.Sqrt(Next01());
                    float phi = Next01() * MathF.Tau;
                    float s = MathF.Sin(a);
                    return new Vector3(MathF.Cos(phi) * s, MathF.Sin(phi) * s, MathF.Cos(a));
                }
            default:
                {
                    float z = Next01() * 2 - 1, phi = Next01() * MathF.Tau;
                    float r = MathF.Sqrt(Math.Max(0f, 1 - z * z));
                    return new Vector3(MathF.Cos(phi) * r, MathF.Sin(phi) * r, z);
                }
        }
    }

    void EnsureCapacity()
    {
        int cap = Math.Clamp(maxParticles, 1, 100_000);
        if (particles.Length == cap) return;
        var n = new Particle[cap];
        count = Math.Min(count, cap);
        Array.Copy(particles, n, count);
        particles = n;
    }

    float Next01()
    {
        uint x = rng != 0 ? rng : (uint)randomSeed * 2654435761u + 12345u;
        if (x == 0) x = 1;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x & 0xFFFFFF) / 16777216f;
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> game seconds (called every frame by the engine).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (playing)
        {
            playTime += dt;
            if (!loop && playTime >= duration) playing = false;
            else if (emissionRate > 0)
            {
                emitDebt += emissionRate * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
        }
        var g = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        float keep = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            float k = p.age / p.lifetime;
            p.color = Color.Lerp(startColor, endColor, k);
            i++;
        }
    }

    /// <summary>Size of a particle now, with the size-over-life multiplier applied.</summary>
    public float SizeOf(in Particle p) => p.size * (1f + (endSizeMultiplier - 1f) * (p.age / p.lifetime));
}
