using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Match;

/// <summary>
/// The house rules as the match hands them a spawn request: they judge it (limits, bursts), make the object and stamp
/// it with its requester. Without one on the match object, the match makes what was asked.
/// </summary>
public interface ISpawnJudge
{
    /// <summary>The object made for <paramref name="requester"/>, or null when refused.</summary>
    SceneObject? Spawn(string name, Vector3 position, int requester);
}
