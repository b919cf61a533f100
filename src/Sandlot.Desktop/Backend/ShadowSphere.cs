using System.Numerics;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The part of the world the shadow map covers, in engine space: ahead of the camera, out to the shadow distance.
/// <paramref name="Step"/> is how far the map's box moves at a time.
/// </summary>
internal readonly record struct ShadowSphere(Vector3 Center, float Radius, float Step);
