using System.Numerics;

namespace Sandlot.Engine.Physics;

/// <summary>One point of a collision: where, and the normal pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
