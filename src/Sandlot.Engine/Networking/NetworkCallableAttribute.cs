namespace Sandlot.Engine.Networking;

/// <summary>
/// Marks a component method that other clients may call through <see cref="NetworkView.RPC"/>. Only marked
/// methods are reachable. Parameters: int, float, bool, string, byte[], Vector3, Quaternion, and optionally
/// a last <see cref="NetworkCallInfo"/> that receives who called.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class NetworkCallableAttribute : Attribute
{
}
