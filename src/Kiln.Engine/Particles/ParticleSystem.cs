namespace KilnEngine.Particles;

/// <summary>Emits particles from its object each frame while playing and moves the live ones; the
/// particle renderer on the same object (added with it) draws them as quads. When it has stopped and
/// its last particle is gone, its object gets the particle-system-stopped callback once.</summary>
public sealed class ParticleSystem : Behaviour
{
    private readonly List<Particle> _particles = [];
    private Random _random = new(0);
    private float _emitDebt;
    private bool _emitting;
    private bool _stopReported = true;

    public ParticleSystemMain main { get; } = new();
    public ParticleSystemEmission emission { get; } = new();

    /// <summary>Seed of the random spread, taken on each play, so runs repeat exactly.</summary>
    public int randomSeed { get; set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public bool isStopped => !isPlaying && !isPaused && _particles.Count == 0;
    public bool isEmitting => isPlaying && _emitting;
    public int particleCount => _particles.Count;

    public void Play()
    {
        if (isPaused)
        {
            isPaused = false;
            isPlaying = true;
            return;
        }

        if (isPlaying)
        {
            return;
        }

        _random = new Random(randomSeed);
        time = 0f;
        _emitDebt = 0f;
        _emitting = true;
        isPlaying = true;
        _stopReported = false;
    }

    public void Pause()
    {
        if (isPlaying)
        {
            isPlaying = false;
            isPaused = true;
        }
    }

    public void Stop(ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        isPlaying = false;
        isPaused = false;
        _emitting = false;
        if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            _particles.Clear();
        }
    }

    public void Clear() => _particles.Clear();

    /// <summary>Makes particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _particles.Count < main.maxParticles; i++)
        {
            Spawn();
        }

        _stopReported = false;
    }

    /// <summary>Copies the live particles into the array; returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var count = Math.Min(into.Length, _particles.Count);
        _particles.CopyTo(0, into, 0, count);
        return count;
    }

    internal IReadOnlyList<Particle> LiveParticles => _particles;

    /// <summary>Moves the system on by dt seconds: ageing and moving particles, then emitting.</summary>
    internal void Simulate(float dt)
    {
        if (isPaused || dt <= 0f)
        {
            return;
        }

        var gravity = (Vector3)Physics2D.Physics2DWorld.gravity * main.gravityModifier;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            _particles[i] = p;
        }

        if (isPlaying && _emitting)
        {
            EmitOver(dt);
        }

        if (!isPlaying && _particles.Count == 0 && !_stopReported)
        {
            _stopReported = true;
            EngineCallbacks.Raise(gameObject, LifecycleNames.OnParticleSystemStopped);
        }
    }

    /// <summary>
    /// Emits over dt seconds in one step, whatever the settings: a looping cycle wraps its time however short it is,
    /// any other cycle emits up to its end and stops, and the particles owed beyond what the system has room for are
    /// dropped. Scripts set the duration, so the work of a frame must not grow with the number of cycles it spans.
    /// </summary>
    private void EmitOver(float dt)
    {
        float duration = main.duration;
        bool wraps = main.loop && duration > 0f;
        float span = wraps ? dt : Math.Max(0f, Math.Min(dt, duration - time));
        if (emission.enabled)
        {
            _emitDebt += span * emission.rateOverTime;
            if (!float.IsFinite(_emitDebt))
            {
                _emitDebt = 0f;
            }
            float owed = (float)Math.Floor(_emitDebt);
            _emitDebt -= owed;
            float room = Math.Max(0, main.maxParticles - _particles.Count);
            for (int i = (int)Math.Min(owed, room); i > 0; i--)
            {
                Spawn();
            }
        }

        time += span;
        if (time >= duration)
        {
            if (wraps)
            {
                time %= duration;
            }
            else
            {
                Stop();
            }
        }
    }

    private void Spawn()
    {
        var spread = main.spreadAngle * (float)(_random.NextDouble() * 2.0 - 1.0);
        var direction = transform.rotation * (Quaternion.Euler(0f, 0f, spread) * Vector3.up);
        _particles.Add(new Particle
        {
            position = transform.position,
            velocity = direction * main.startSpeed,
            remainingLifetime = main.startLifetime,
            startLifetime = main.startLifetime,
            startColor = main.startColor,
            startSize = main.startSize,
        });
    }

    private void OnCreated()
    {
        if (GetComponent<ParticleSystemRenderer>() == null)
        {
            gameObject.AddComponent<ParticleSystemRenderer>();
        }
    }

    private void OnStart()
    {
        if (main.playOnStart)
        {
            Play();
        }
    }

    private void OnUpdate() => Simulate(Time.deltaTime);
}
