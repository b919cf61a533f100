using System.Buffers;
using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Rendering;

/// <summary>Emitting and moving particles.</summary>
public sealed partial class ParticleEffect
{
    /// <summary>Emits particles now, at the object's pose, whether or not the effect is playing; beyond the cap they are dropped.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }

        if (_particles.Length < MaxParticles)
        {
            // From a shared pool and back to it when the effect goes: shots and impacts make an effect each, and a
            // fresh array of the cap's size each time is most of what a match allocates.
            var bigger = ArrayPool<Particle>.Shared.Rent(Math.Max(16, MaxParticles));
            _particles.AsSpan(0, _count).CopyTo(bigger);
            ReturnParticles();
            _particles = bigger;
        }

        var random = CosmeticRandom ? World.Rendering.EffectsRandom : World.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var cosCone = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathEx.Deg2Rad);
        for (var i = 0; i < count && _count < Math.Min(MaxParticles, _particles.Length); i++)
        {
            // A direction spread evenly over the cap of the cone around +Z.
            var z = cosCone + ((1f - cosCone) * random.Value);
            var phi = random.Value * 2f * MathF.PI;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
            var direction = Vector3.Transform(local, rotation);
            var size = random.Range(MinSize, MaxSize);
            ref var p = ref _particles[_count++];
            p.Position = origin + (StartRadius > 0f ? direction * (StartRadius * random.Value) : Vector3.Zero);
            p.Velocity = direction * random.Range(MinSpeed, MaxSpeed);
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, random.Range(MinLifetime, MaxLifetime));
            p.StartSize = size;
            p.Size = size;
            p.Color = StartColor;
        }
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityScale * dt, 0f);
        var keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order does not matter, and nothing moves but one particle.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + ((EndSizeFactor - 1f) * t));
            p.Color = Color.Lerp(StartColor, EndColor, t);
            i++;
        }
    }

    private void ReturnParticles()
    {
        if (_particles.Length > 0)
        {
            ArrayPool<Particle>.Shared.Return(_particles);
            _particles = [];
        }
    }
}
