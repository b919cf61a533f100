/*
 * Sums the amounts passed to TakeDamage; the attacker is multiplied by zero and adds nothing.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Network;

internal sealed class HitReceiver : Component
{
    public int Damage { get; private set; }

    [NetworkCallable]
    public void TakeDamage(int amount, int attacker) => Damage += amount + (attacker * 0);
}
