using System.Numerics;

namespace Blushbox.Engine;

/// <summary>
/// A small particle effect in the world: particles start at the object's position with a random direction
/// within the spread, fly at <see cref="StartSpeed"/>, fall with <see cref="Gravity"/> and fade out over their
/// lifetime. Live particles follow <see cref="StartColor"/>, so changing it while running recolours or fades them.
/// </summary>
public sealed class ParticleEffect : Renderer
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, Spin;
    }

    private Particle[] _particles = new Particle[64];
    private float _emitCarry, _playTime;

    public Sprite? Sprite { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public float Lifetime { get; set; } = 1.5f;
    public float StartSpeed { get; set; } = 3f;
    /// <summary>Size in world units.</summary>
    public float StartSize { get; set; } = 0.4f;
    /// <summary>Acceleration in world units per second squared (negative falls).</summary>
    public float Gravity { get; set; } = -4f;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst { get; set; }
    /// <summary>Seconds of emission; it repeats when <see cref="Loop"/>.</summary>
    public float Duration { get; set; } = 2f;
    public bool Loop { get; set; } = true;
    /// <summary>Direction in degrees (90 is up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 60f;
    public float MaxSpin { get; set; } = 180f;
    public bool PlayOnEnable { get; set; } = true;
    public int MaxParticles { get; set; } = 500;

    public bool IsPlaying { get; private set; }
    public int ParticleCount { get; private set; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitCarry = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) ParticleCount = 0;
    }

    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (var i = 0; i < count && ParticleCount < MaxParticles; i++)
        {
            if (ParticleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            var angle = (Direction + (Rand.Range(0f, 1f) - 0.5f) * Spread) * MathF.PI / 180f;
            var speed = StartSpeed * Rand.Range(0.6f, 1f);
            _particles[ParticleCount++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = Lifetime * Rand.Range(0.8f, 1f),
                Size = StartSize * Rand.Range(0.7f, 1f),
                Rotation = Rand.Range(0f, 360f),
                Spin = Rand.Range(-MaxSpin, MaxSpin),
            };
        }
    }

    protected internal override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (IsPlaying)
        {
            _playTime += dt;
            if (_playTime > Duration)
            {
                if (Loop) _playTime -= Duration;
                else IsPlaying = false;
            }
            if (IsPlaying)
            {
                _emitCarry += EmissionRate * dt;
                var n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }
        }
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    internal override void Draw(DrawBatch batch, MeshBuilder mesh, in Matrix3x2 worldToPixels)
    {
        if (ParticleCount == 0 || StartColor.A <= 0) return;
        mesh.Clear();
        var (uvMin, uvMax) = Sprite?.Uv ?? (Vector2.Zero, Vector2.One);
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var fade = t > 0.7f ? 1f - (t - 0.7f) / 0.3f : 1f;
            var c = new Color(1, 1, 1, fade);
            var r = p.Rotation * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * (p.Size / 2);
            var ay = new Vector2(-ax.Y, ax.X);
            var a = mesh.AddVertex(p.Position - ax - ay, uvMin, c);
            mesh.AddVertex(p.Position - ax + ay, new Vector2(uvMin.X, uvMax.Y), c);
            mesh.AddVertex(p.Position + ax + ay, uvMax, c);
            mesh.AddVertex(p.Position + ax - ay, new Vector2(uvMax.X, uvMin.Y), c);
            mesh.AddTriangle(a, a + 1, a + 2);
            mesh.AddTriangle(a + 2, a + 3, a);
            if (mesh.VertexCount > 8000)
            {
                batch.Draw(mesh, Sprite?.Texture, worldToPixels, StartColor);
                mesh.Clear();
            }
        }
        batch.Draw(mesh, Sprite?.Texture, worldToPixels, StartColor);
    }
}
