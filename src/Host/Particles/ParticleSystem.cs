using System.Numerics;
using Tintaria.Engine;

namespace Tintaria.Host;

/// <summary>
/// A smoke-style emitter: particles leave its object along local +Z within a cone, live for a lifetime, grow
/// from the start to the end size and fade from the start to the end colour, and are drawn as squares facing
/// each camera, far to near, with "Particles/Smoke" and a soft round sprite unless given another material.
/// Steady state allocates nothing: the particle store and the quad mesh are sized by <see cref="MaxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    static Material? defaultMaterial;

    float emissionRate = 10f;
    float startLifetime = 2f;
    float startSpeed = 1f;
    float startSize = 0.3f;
    float endSize = 1f;
    Vector4 startColor = new(1, 1, 1, 0.6f);
    Vector4 endColor = new(1, 1, 1, 0);
    float spreadAngle = 15f;
    Vector3 acceleration;
    ParticleSpace simulationSpace = ParticleSpace.World;
    int maxParticles = 200;
    bool playOnAwake = true;
    int seed;

    [NonSerialized] Particle[] particles = [];
    [NonSerialized] int count;
    [NonSerialized] float emitDebt;
    [NonSerialized] bool playing;
    [NonSerialized] Random? random;
    [NonSerialized] Mesh? quads;
    [NonSerialized] float[] sortKeys = [];
    [NonSerialized] int[] sortOrder = [];

    /// <summary>Particles let go per second while playing.</summary>
    public float EmissionRate { get => emissionRate; set => emissionRate = value; }

    public float StartLifetime { get => startLifetime; set => startLifetime = value; }

    public float StartSpeed { get => startSpeed; set => startSpeed = value; }

    /// <summary>Side of a particle's square at birth and at the end of its life, in world units.</summary>
    public float StartSize { get => startSize; set => startSize = value; }

    public float EndSize { get => endSize; set => endSize = value; }

    /// <summary>Colour (straight RGBA) at birth and at the end of life; in between it blends linearly.</summary>
    public Vector4 StartColor { get => startColor; set => startColor = value; }

    public Vector4 EndColor { get => endColor; set => endColor = value; }

    /// <summary>Half-angle in degrees of the cone around local +Z that particles leave in.</summary>
    public float SpreadAngle { get => spreadAngle; set => spreadAngle = value; }

    /// <summary>Added to every particle's velocity per second, in world units (smoke rises: +Y).</summary>
    public Vector3 Acceleration { get => acceleration; set => acceleration = value; }

    public ParticleSpace SimulationSpace { get => simulationSpace; set => simulationSpace = value; }

    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Clamp(value, 0, Mesh.MaxVertices / 4); }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Seed for the spread directions; 0 picks one at random.</summary>
    public int Seed { get => seed; set => seed = value; }

    public bool IsPlaying => playing;

    public int ParticleCount => count;

    public void Play() => playing = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Lets <paramref name="number"/> particles go at once (as far as room allows).</summary>
    public void Emit(int number)
    {
        EnsureStore();
        var toWorld = Transform.LocalToWorld;
        for (var i = 0; i < number && count < particles.Length; i++)
        {
            var direction = RandomDirection();
            var p = new Particle { Lifetime = Math.Max(1e-3f, startLifetime) };
            if (simulationSpace == ParticleSpace.World)
            {
                p.Position = toWorld.Translation;
                p.Velocity = Vector3.Normalize(Vector3.TransformNormal(direction, toWorld)) * startSpeed;
            }
            else
            {
                p.Velocity = direction * startSpeed;
            }
            particles[count++] = p;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            if (count == 0)
            {
                return new Bounds(Transform.Position, default);
            }
            var toWorld = simulationSpace == ParticleSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (var i = 0; i < count; i++)
            {
                var w = Vector3.Transform(particles[i].Position, toWorld);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min - new Vector3(endSize), max + new Vector3(endSize));
        }
    }

    protected override void Awake()
    {
        if (SharedMaterial is null)
        {
            SharedMaterial = DefaultMaterial();
        }
        playing = playOnAwake;
    }

    protected override void Update()
    {
        var dt = World?.Clock.DeltaTime ?? 0f;
        Simulate(dt);
    }

    /// <summary>Advances the particles by <paramref name="seconds"/>: ages, moves, retires and emits.</summary>
    public void Simulate(float seconds)
    {
        EnsureStore();
        var localAcceleration = acceleration;
        if (simulationSpace == ParticleSpace.Local && Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal))
        {
            localAcceleration = Vector3.TransformNormal(acceleration, toLocal);
        }
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += localAcceleration * seconds;
            p.Position += p.Velocity * seconds;
            i++;
        }
        if (playing && emissionRate > 0)
        {
            emitDebt += emissionRate * seconds;
            var due = (int)emitDebt;
            emitDebt -= due;
            Emit(due);
        }
    }

    internal override void Draw(in DrawContext context, bool transparent)
    {
        if (count == 0 || quads is null)
        {
            return;
        }
        FillQuads(context);
        DrawSlots(quads, Matrix4x4.Identity, context, transparent);
    }

    void FillQuads(in DrawContext context)
    {
        var toWorld = simulationSpace == ParticleSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;
        for (var i = 0; i < count; i++)
        {
            sortKeys[i] = -context.DepthOf(Vector3.Transform(particles[i].Position, toWorld));
            sortOrder[i] = i;
        }
        Array.Sort(sortKeys, sortOrder, 0, count);
        var positions = quads!.Vertices;
        var colors = quads.Colors;
        for (var q = 0; q < particles.Length; q++)
        {
            var v = q * 4;
            if (q >= count)
            {
                // Unused quads collapse to a point and draw nothing.
                positions.Slice(v, 4).Clear();
                continue;
            }
            ref readonly var p = ref particles[sortOrder[q]];
            var life = p.Age / p.Lifetime;
            var half = (startSize + (endSize - startSize) * life) * 0.5f;
            var colour = Vector4.Lerp(startColor, endColor, life);
            var centre = Vector3.Transform(p.Position, toWorld);
            var right = context.Right * half;
            var up = context.Up * half;
            positions[v] = centre - right - up;
            positions[v + 1] = centre + right - up;
            positions[v + 2] = centre + right + up;
            positions[v + 3] = centre - right + up;
            colors.Slice(v, 4).Fill(colour);
        }
        quads.MarkDirty(MeshChannels.Positions | MeshChannels.Colors);
    }

    void EnsureStore()
    {
        if (particles.Length == maxParticles && quads is not null)
        {
            return;
        }
        var kept = particles;
        particles = new Particle[maxParticles];
        count = Math.Min(count, maxParticles);
        kept.AsSpan(0, Math.Min(kept.Length, count)).CopyTo(particles);
        sortKeys = new float[maxParticles];
        sortOrder = new int[maxParticles];
        if (quads is not null)
        {
            World?.DestroyImmediate(quads);
        }
        quads = BuildQuads(maxParticles);
        random ??= seed == 0 ? new Random() : new Random(seed);
    }

    static Mesh BuildQuads(int n)
    {
        var mesh = new Mesh("Particles");
        mesh.SetVertices(new Vector3[n * 4]);
        var uvs = new Vector2[n * 4];
        var indices = new int[n * 6];
        for (var q = 0; q < n; q++)
        {
            uvs[q * 4] = new Vector2(0, 0);
            uvs[q * 4 + 1] = new Vector2(1, 0);
            uvs[q * 4 + 2] = new Vector2(1, 1);
            uvs[q * 4 + 3] = new Vector2(0, 1);
            var v = q * 4;
            int[] quad = [v, v + 1, v + 2, v, v + 2, v + 3];
            quad.CopyTo(indices, q * 6);
        }
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(indices);
        return mesh;
    }

    Vector3 RandomDirection()
    {
        // Uniform over the cone's cap.
        var cosMax = MathF.Cos(spreadAngle * MathF.PI / 180f);
        var z = 1 - (float)random!.NextDouble() * (1 - cosMax);
        var phi = (float)random.NextDouble() * 2 * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    static Material DefaultMaterial()
    {
        if (defaultMaterial is { IsDestroyed: false })
        {
            return defaultMaterial;
        }
        var shader = Shader.Find(BuiltinShaders.Smoke) ?? throw new InvalidOperationException("The smoke shader is missing.");
        return defaultMaterial = new Material(shader, "Default Smoke") { MainTexture = SmokeSprite.Texture };
    }

    protected override void OnDestroy()
    {
        if (quads is not null)
        {
            World?.DestroyImmediate(quads);
        }
    }

    struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }
}
