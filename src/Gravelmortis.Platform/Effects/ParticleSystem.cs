using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>
/// Emits and moves particles: a cycle of <see cref="Duration"/> seconds (repeating when looping) with a
/// steady rate and bursts, each particle with its lifetime, speed, size and colour (fading toward the
/// end colour), pulled by gravity, in world or local space. With collision on, a particle that meets a
/// collider (triggers aside) bounces or dies, and "OnParticleCollision" is sent to the collider's object (with this
/// system's object) and to this object (with the collider's object).
/// </summary>
public sealed class ParticleSystem : Component
{
    public const string CollisionMessage = "OnParticleCollision";

    readonly List<Particle> particles = new();
    Random random = new(1);
    float cycleTime;
    float emitDebt;
    int nextBurst;
    bool finishedCycle;

    // Main.
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public MinMax StartLifetime { get; set; } = 1f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>With a second colour, each particle starts at a random blend of the two.</summary>
    public Color? StartColorAlternative { get; set; }
    /// <summary>Colour at the end of life (alpha included); null keeps the start colour.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Multiples of world gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    public int MaxParticles { get; set; } = 1000;
    public ParticleStopAction StopAction { get; set; }

    // Emission.
    /// <summary>The emission switch: off, nothing new is emitted while the live particles play out.</summary>
    public bool EmissionEnabled { get; set; } = true;
    /// <summary>Particles per second over the cycle.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    // Shape.
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float Radius { get; set; }

    // Collision.
    public bool CollisionEnabled { get; set; }
    public int CollidesWith { get; set; } = Layers.Everything;
    /// <summary>Speed kept when bouncing off (0: stops).</summary>
    public float Bounce { get; set; } = 0.3f;
    /// <summary>Fraction of its lifetime a particle loses on a hit (1: dies).</summary>
    public float LifetimeLoss { get; set; } = 1f;
    public bool SendCollisionMessages { get; set; } = true;

    public bool IsPlaying { get; private set; }
    /// <summary>Playing, or particles still in flight.</summary>
    public bool IsAlive => IsPlaying || particles.Count > 0;
    public int ParticleCount => particles.Count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;
    public IReadOnlyList<Particle> Particles => particles;
    /// <summary>How long a one-shot effect lasts: its cycle plus the longest particle life.</summary>
    public float TotalDuration => Duration + StartLifetime.Max;

    protected override void Awake()
    {
        random = new Random(InstanceId);
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable() => ParticleSimulation.Of(Engine.Instance).Systems.Add(this);
    protected override void OnDisable() => ParticleSimulation.Of(Engine.Instance).Systems.Remove(this);

    public void Play()
    {
        if (!IsPlaying) { cycleTime = 0f; nextBurst = 0; emitDebt = 0f; finishedCycle = false; }
        IsPlaying = true;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) particles.Clear();
    }

    public void Clear() => particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && particles.Count < MaxParticles; i++) particles.Add(NewParticle());
    }

    /// <summary>The particle's colour now: start colour toward the end colour over its life.</summary>
    public Color ColorOf(in Particle p) => EndColor is { } end ? Color.Lerp(p.StartColor, end, p.LifeFraction) : p.StartColor;

    public float SizeOf(in Particle p) => p.StartSize * MathX.LerpUnclamped(1f, EndSizeFactor, p.LifeFraction);

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsPlaying) Emitting(dt);
        Move(dt);
        if (!IsPlaying && finishedCycle && particles.Count == 0) Finish();
    }

    void Emitting(float dt)
    {
        var previous = cycleTime;
        cycleTime += dt;
        if (EmissionEnabled)
        {
            // In time order, sorted in place only when added out of order (a sorted copy every frame was a
            // horde fight's largest garbage).
            if (!InTimeOrder(Bursts)) Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            var until = MathF.Min(cycleTime, Duration);
            while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= until)
                Emit(Bursts[nextBurst++].Count);
            var activeTime = MathF.Max(0f, MathF.Min(cycleTime, Duration) - previous);
            emitDebt += RateOverTime * activeTime;
            var whole = (int)emitDebt;
            emitDebt -= whole;
            Emit(whole);
        }
        if (cycleTime < Duration) return;
        if (Loop) { cycleTime -= Duration; nextBurst = 0; return; }
        IsPlaying = false;
        finishedCycle = true;
    }

    static bool InTimeOrder(List<ParticleBurst> bursts)
    {
        for (var i = 1; i < bursts.Count; i++)
            if (bursts[i].Time < bursts[i - 1].Time) return false;
        return true;
    }

    void Move(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        var localGravity = SimulationSpace == ParticleSpace.World ? gravity : Transform.InverseTransformDirection(gravity);
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            p.Velocity += localGravity * dt;
            var next = p.Position + p.Velocity * dt;
            if (CollisionEnabled)
            {
                var from = SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);
                var to = SimulationSpace == ParticleSpace.World ? next : Transform.TransformPoint(next);
                if (Linecast(from, to, out var hit))
                {
                    Collided(hit);
                    p.Age += LifetimeLoss * p.Lifetime;
                    var normal = SimulationSpace == ParticleSpace.World ? hit.Normal : Transform.InverseTransformDirection(hit.Normal);
                    p.Velocity = Vector3.Reflect(p.Velocity, MathX.SafeNormalize(normal)) * Bounce;
                    next = SimulationSpace == ParticleSpace.World ? hit.Point : Transform.InverseTransformPoint(hit.Point);
                    if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
                }
            }
            p.Position = next;
            particles[i] = p;
        }
    }

    bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit)
    {
        hit = default;
        var step = to - from;
        var length = step.Length();
        return length > 1e-6f && Physics.Physics.Raycast(from, step / length, out hit, length, CollidesWith, QueryTriggerInteraction.Ignore);
    }

    void Collided(RaycastHit hit)
    {
        if (!SendCollisionMessages) return;
        var other = hit.Collider.GameObject;
        other.SendMessage(CollisionMessage, GameObject, SendMessageOptions.DontRequireReceiver);
        if (!GameObject.IsDestroyed) GameObject.SendMessage(CollisionMessage, other, SendMessageOptions.DontRequireReceiver);
    }

    void Finish()
    {
        finishedCycle = false;
        switch (StopAction)
        {
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
        }
    }

    Particle NewParticle()
    {
        var direction = MathX.Forward;
        var offset = Vector3.Zero;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                var angle = ConeAngle * MathX.Deg2Rad * MathF.Sqrt((float)random.NextDouble());
                var around = (float)random.NextDouble() * MathF.Tau;
                direction = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
                offset = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f) * Radius * (float)random.NextDouble();
                break;
            }
            case ParticleShape.Sphere:
                direction = RandomUnit();
                offset = direction * Radius * (float)random.NextDouble();
                break;
        }
        var color = StartColorAlternative is { } alt ? Color.Lerp(StartColor, alt, (float)random.NextDouble()) : StartColor;
        var velocity = direction * StartSpeed.Pick(random);
        var p = new Particle
        {
            Position = offset,
            Velocity = velocity,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            StartSize = StartSize.Pick(random),
            StartColor = color,
        };
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(velocity);
        }
        return p;
    }

    Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            if (l is > 1e-4f and <= 1f) return v / MathF.Sqrt(l);
        }
    }
}
