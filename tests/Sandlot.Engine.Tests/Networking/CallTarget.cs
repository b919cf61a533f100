/*
 * Turns each call that reaches the component into one line of text in Calls, so a test can compare
 * what arrived, and in what order, with plain strings.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>A component with remote-callable methods that records what reached it.</summary>
public sealed class CallTarget : Component
{
    public List<string> Calls { get; } = [];

    [NetworkCallable]
    public void Hit(int damage, string weapon) => Calls.Add($"Hit {damage} {weapon}");

    /// <summary>
    /// Takes one argument of each listed type; the byte array is recorded by its length, so its
    /// contents are not compared.
    /// </summary>
    [NetworkCallable]
    public void Everything(Vector3 v, Quaternion q, float f, int i, bool b, string s, byte[] bytes) =>
        Calls.Add($"Everything {v} {q} {f} {i} {b} {s} {bytes.Length}");

    [NetworkCallable]
    public void FromWhom(NetworkCallInfo info) => Calls.Add($"FromWhom {info.SenderActor} {info.View.ViewId}");

    /// <summary>
    /// Carries no NetworkCallable attribute, unlike the methods above.
    /// </summary>
    public void NotCallable(int value) => Calls.Add($"NotCallable {value}");
}
