using System.Numerics;
using Gravelmortis.Platform.Physics;

namespace Gravelmortis.Platform.Effects;

/// <summary>Where a particle's step met a collider.</summary>
public readonly record struct ParticleHit(Collider Collider, Vector3 Point, Vector3 Normal);

/// <summary>
/// The physics query particles collide through: the first collider on the segment, among the layers
/// of the mask. The physics layer provides it; without one particles pass through everything.
/// </summary>
public interface IParticleCollisionWorld
{
    bool Linecast(Vector3 from, Vector3 to, int layerMask, out ParticleHit hit);
}
