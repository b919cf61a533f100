/*
 * Carries one local pose by value through sampling, buffering and interpolation.
 */
using System.Numerics;

namespace Sandlot.Engine.Networking.Sync;

/// <summary>
/// The default value's rotation is all zeros, not identity.
/// </summary>
internal record struct TransformPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);
