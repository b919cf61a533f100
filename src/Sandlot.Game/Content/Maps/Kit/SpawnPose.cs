using System.Numerics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Where a player appears: a point on the ground and the yaw in degrees it faces.</summary>
internal readonly record struct SpawnPose(Vector3 Position, float Yaw);
