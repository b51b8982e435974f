using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// A CPU particle system drawn as camera-facing quads. It keeps its particles in flat arrays sized
/// by <see cref="ParticleMainModule.maxParticles"/> and draws from its own random generator, so a
/// seeded run replays exactly whatever the game draws from the global source.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // Room for every system of a ride (about 20 at once; two weather grids hold 24), so switching one on grows nothing.
    internal static readonly List<ParticleSystem> active = new(128);
    static readonly List<ParticleSystem> family = new(64);

    /// <summary>Acceleration that <see cref="ParticleMainModule.gravityModifier"/> scales: the world's gravity.</summary>
    public static Vector3 Gravity = new(0f, -25f, 0f);

    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    /// <summary>Share of the emitter's velocity given to each new particle: its body's (the nearest above it), else its own motion.</summary>
    public float inheritVelocity;
    /// <summary>Size at the end of life relative to the start (1 keeps it).</summary>
    public float sizeOverLifetimeEnd = 1f;
    /// <summary>Colour multiplier at the end of life (white keeps it; clear alpha fades out).</summary>
    public Color colorOverLifetimeEnd = Color.White;
    /// <summary>Size multiplier over a particle's life (0..1); replaces <see cref="sizeOverLifetimeEnd"/> when it has keys.</summary>
    public Curves.Curve? sizeOverLifetime;
    /// <summary>Colour multiplier over a particle's life; replaces <see cref="colorOverLifetimeEnd"/> when it has keys.</summary>
    public Curves.Gradient? colorOverLifetime;
    /// <summary>Seed of the system's own generator; 0 seeds from the instance.</summary>
    public int randomSeed;

    Vector3[] position = Array.Empty<Vector3>();
    Vector3[] velocity = Array.Empty<Vector3>();
    float[] age = Array.Empty<float>(), lifetime = Array.Empty<float>(), size = Array.Empty<float>();
    Color[] color = Array.Empty<Color>();
    int live;
    RandomGenerator? random;
    bool playing, emittingNow;
    float cycleTime, timeCarry, distanceCarry;
    Vector3 lastPosition, emitterVelocity;
    bool hasLastPosition;
    Physics.Rigidbody2D? body;
    bool bodyLooked;

    protected override string DefaultShader => "Sandrift/Additive";

    public int particleCount => live;
    public bool isPlaying => playing;
    public bool isEmitting => playing && emittingNow;
    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !playing && live == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    bool randomSeeded;

    // Seeded at the first draw, so a seed set after the system was switched on still holds.
    RandomGenerator Random
    {
        get
        {
            random ??= new RandomGenerator();
            if (!randomSeeded)
            {
                random.InitState(randomSeed != 0 ? randomSeed : GetInstanceID());
                randomSeeded = true;
            }
            return random;
        }
    }

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        if (!active.Contains(this)) active.Add(this);
        hasLastPosition = false;
        bodyLooked = false;
        // Room for the most particles the system may hold, made when it is first switched on (a
        // pooled copy: while its pool fills), not at its first burst in play.
        ReserveParticles();
        if (main.playOnAwake && !playing) Play(false);
    }

    /// <summary>
    /// Makes room for the most particles the system may hold, and its random generator (seeded
    /// still at its first draw), now: for a system kept switched off until play needs it (a weather
    /// cell), whose first switch-on would otherwise build them mid-frame.
    /// </summary>
    public void ReserveParticles()
    {
        int cap = Math.Max(0, main.maxParticles);
        if (position.Length < cap) Grow(cap);
        random ??= new RandomGenerator();
    }

    internal override void OnEngineDisable()
    {
        base.OnEngineDisable();
        active.Remove(this);
    }

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        active.Remove(this);
    }

    /// <summary>Starts (or restarts the cycle of) this system and, by default, every system below it.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForFamily(playOne); return; }
        if (!playing) cycleTime = -1e-4f;
        playing = true;
        emittingNow = true;
        hasLastPosition = false;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless asked to clear.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            if (behavior == ParticleSystemStopBehavior.StopEmitting) ForFamily(stopOne);
            else ForFamily(stopAndClearOne);
            return;
        }
        playing = false;
        emittingNow = false;
        timeCarry = distanceCarry = 0f;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) live = 0;
    }

    /// <summary>Removes every live particle (the system keeps playing if it was).</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForFamily(clearOne); return; }
        live = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    // Made with the type: a lambda's own cache is filled at its first call, which for a pickup's
    // sparkle came in the middle of a ride (64-88 B each).
    static readonly Action<ParticleSystem> playOne = p => p.Play(false);
    static readonly Action<ParticleSystem> stopOne = p => p.Stop(false);
    static readonly Action<ParticleSystem> stopAndClearOne = p => p.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
    static readonly Action<ParticleSystem> clearOne = p => p.Clear(false);

    void ForFamily(Action<ParticleSystem> action)
    {
        // The actions are kept and so is the list, so this allocates nothing; the actions never
        // reach back here, so one shared list is safe.
        family.Clear();
        gameObject.GetComponentsInChildren(true, family);
        for (int i = 0; i < family.Count; i++) action(family[i]);
        family.Clear();
    }

    /// <summary>Advances the simulation by a frame of game time.</summary>
    internal void Simulate(float dt)
    {
        dt *= main.simulationSpeed;
        var pos = transform.Position;
        if (!hasLastPosition) { lastPosition = pos; hasLastPosition = true; }
        float moved = Vector3.Distance(pos, lastPosition);
        emitterVelocity = dt > 0f ? (pos - lastPosition) / dt : Vector3.Zero;
        if (inheritVelocity != 0f)
        {
            if (!bodyLooked) { body = GetComponentInParent<Physics.Rigidbody2D>(); bodyLooked = true; }
            if (body) emitterVelocity = new Vector3(body!.velocity, 0f);
        }
        if (main.simulationSpace == ParticleSimulationSpace.Local && live > 0)
        {
            var shift = pos - lastPosition;
            for (int i = 0; i < live; i++) position[i] += shift;
        }
        lastPosition = pos;
        if (dt <= 0f) return;

        var accel = Gravity * main.gravityModifier;
        for (int i = 0; i < live; i++)
        {
            age[i] += dt;
            if (age[i] >= lifetime[i])
            {
                RemoveAt(i);
                i--;
                continue;
            }
            velocity[i] += accel * dt;
            position[i] += velocity[i] * dt;
        }

        if (!playing) return;
        float before = cycleTime;
        cycleTime += dt;
        bool wrapped = false;
        if (cycleTime >= main.duration)
        {
            if (main.loop) { cycleTime -= main.duration; wrapped = true; }
            else
            {
                if (emittingNow && emission.enabled) Bursts(before, main.duration + 1e-4f);
                emittingNow = false;
                if (live == 0) playing = false;
                return;
            }
        }
        if (!emittingNow || !emission.enabled) return;
        if (wrapped) { Bursts(before, main.duration + 1e-4f); Bursts(-1e-4f, cycleTime); }
        else Bursts(before, cycleTime);
        timeCarry += emission.rateOverTime.Pick(Random) * emission.rateOverTimeMultiplier * dt;
        distanceCarry += emission.rateOverDistance.Pick(Random) * emission.rateOverDistanceMultiplier * moved;
        int n = (int)timeCarry + (int)distanceCarry;
        timeCarry -= (int)timeCarry;
        distanceCarry -= (int)distanceCarry;
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Emits the bursts whose time lies in (from, to]; a burst at 0 fires as the cycle starts.</summary>
    void Bursts(float from, float to)
    {
        var list = emission.bursts;
        for (int i = 0; i < list.Length; i++)
        {
            float t = list[i].time;
            if ((t > from || (t <= 0f && from < 0f)) && t <= to) Emit(list[i].count);
        }
    }

    void Spawn()
    {
        int cap = Math.Max(0, main.maxParticles);
        if (live >= cap) return;
        if (position.Length < cap) Grow(cap);
        var r = Random;
        var t = transform;
        ShapePoint(r, out var localPos, out var localDir);
        var world = t.LocalToWorldMatrix;
        var p = shape.enabled ? Vector3.Transform(localPos, world) : t.Position;
        var dir = Vector3.TransformNormal(localDir, world);
        float dl = dir.Length();
        dir = dl > 1e-9f ? dir / dl : Vector3.UnitY;
        int i = live++;
        position[i] = p;
        velocity[i] = dir * main.startSpeed.Pick(r) * main.startSpeedMultiplier + emitterVelocity * inheritVelocity;
        age[i] = 0f;
        lifetime[i] = MathF.Max(1e-3f, main.startLifetime.Pick(r) * main.startLifetimeMultiplier);
        size[i] = main.startSize.Pick(r) * main.startSizeMultiplier;
        color[i] = main.startColor.Pick(r);
    }

    void ShapePoint(RandomGenerator r, out Vector3 pos, out Vector3 dir)
    {
        switch (shape.enabled ? shape.shapeType : ParticleShapeType.Point)
        {
            case ParticleShapeType.Sphere:
                dir = r.InsideUnitSphere;
                pos = dir * shape.radius;
                if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
                return;
            case ParticleShapeType.Circle:
                var c = r.InsideUnitCircle;
                pos = new Vector3(c * shape.radius, 0f);
                dir = c.LengthSquared() > 1e-12f ? new Vector3(c, 0f) : Vector3.UnitY;
                return;
            case ParticleShapeType.Cone:
                float a = r.Range(-shape.angle, shape.angle) * MathF.PI / 180f;
                float off = r.Range(-1f, 1f) * shape.radius;
                pos = new Vector3(off, 0f, 0f);
                dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
                return;
            case ParticleShapeType.Box:
                pos = new Vector3(r.Range(-0.5f, 0.5f) * shape.boxSize.X, r.Range(-0.5f, 0.5f) * shape.boxSize.Y, r.Range(-0.5f, 0.5f) * shape.boxSize.Z);
                dir = Vector3.UnitY;
                return;
            default:
                pos = Vector3.Zero;
                var d = r.InsideUnitSphere;
                dir = d.LengthSquared() > 1e-12f ? d : Vector3.UnitY;
                return;
        }
    }

    void Grow(int cap)
    {
        Array.Resize(ref position, cap);
        Array.Resize(ref velocity, cap);
        Array.Resize(ref age, cap);
        Array.Resize(ref lifetime, cap);
        Array.Resize(ref size, cap);
        Array.Resize(ref color, cap);
    }

    void RemoveAt(int i)
    {
        int last = --live;
        position[i] = position[last];
        velocity[i] = velocity[last];
        age[i] = age[last];
        lifetime[i] = lifetime[last];
        size[i] = size[last];
        color[i] = color[last];
    }

    /// <summary>Position of a live particle (tests and effects that read particles).</summary>
    public Vector3 GetParticlePosition(int index) => (uint)index < (uint)live ? position[index] : Vector3.Zero;
    public Vector3 GetParticleVelocity(int index) => (uint)index < (uint)live ? velocity[index] : Vector3.Zero;

    /// <summary>Copies the live particles into <paramref name="into"/> (as many as fit) and answers how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(live, into.Length);
        for (int i = 0; i < n; i++)
            into[i] = new Particle { position = position[i], velocity = velocity[i], startColor = color[i], startSize = size[i], age = age[i], startLifetime = lifetime[i] };
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="count"/> of <paramref name="from"/> (capped by the system's maximum).</summary>
    public void SetParticles(Particle[] from, int count)
    {
        int cap = Math.Max(0, main.maxParticles);
        int n = Math.Clamp(count, 0, Math.Min(cap, from.Length));
        if (position.Length < n) Grow(cap);
        for (int i = 0; i < n; i++)
        {
            position[i] = from[i].position;
            velocity[i] = from[i].velocity;
            color[i] = from[i].startColor;
            size[i] = from[i].startSize;
            lifetime[i] = MathF.Max(1e-3f, from[i].startLifetime);
            age[i] = Math.Clamp(from[i].age, 0f, lifetime[i]);
        }
        live = n;
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds { center = transform.Position };
            float s = 0f;
            for (int i = 0; i < live; i++) { b.Encapsulate(position[i]); s = MathF.Max(s, size[i]); }
            b.Expand(s);
            return b;
        }
    }

    internal override void Collect(DrawList list)
    {
        if (live == 0) return;
        var g = list.geometry;
        int start = g.indexCount;
        var right = list.cameraRight;
        var up = list.cameraUp;
        var tint = main.colorMultiplier;
        for (int i = 0; i < live; i++)
        {
            float k = age[i] / lifetime[i];
            float grow = sizeOverLifetime is { Length: > 0 } ? sizeOverLifetime.Evaluate(k) : 1f + (sizeOverLifetimeEnd - 1f) * k;
            var fade = colorOverLifetime is { colorKeys.Length: > 0 } ? colorOverLifetime.Evaluate(k) : Color.LerpUnclamped(Color.White, colorOverLifetimeEnd, k);
            float s = size[i] * grow * 0.5f;
            var c = color[i] * fade * tint;
            var p = position[i];
            var rx = right * s;
            var uy = up * s;
            g.AddQuad(p - rx - uy, p - rx + uy, p + rx + uy, p + rx - uy, c, Vector2.Zero, Vector2.One);
        }
        ref var item = ref AddItem(list, DrawMaterial, transform.Position);
        item.indexStart = start;
        item.indexCount = g.indexCount - start;
    }

    internal static void ResetStatics() => active.Clear();
}
