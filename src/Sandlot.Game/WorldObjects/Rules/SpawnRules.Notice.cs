using Sandlot.Engine.Networking;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match.Hud;

namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>Telling a player why the master refused: a reason and two numbers, worded on the reader's own client.</summary>
public sealed partial class SpawnRules
{
    private void Notify(int actor, SpawnRefusal reason, int have, int limit)
    {
        if (actor == Network.LocalActor || !Network.InRoom)
        {
            SpawnNoticeBoard.Tell(World, SpawnNoticeText.For(reason, have, limit));
        }
        else if (actor != 0)
        {
            NetworkView.Get(this)?.RPC(RpcNames.SpawnNotice, RpcTarget.Others, actor, (int)reason, have, limit);
        }
    }

    /// <summary>The master's refusal, shown only by the player it names; from anyone else it is dropped.</summary>
    [NetworkCallable]
    public void SpawnNotice(int actor, int reason, int have, int limit, NetworkCallInfo call)
    {
        if (actor != Network.LocalActor)
        {
            return;
        }

        if (Network.InRoom && call.SenderActor != Network.Room!.MasterActor)
        {
            World.Log.Warning($"Refused a spawn notice from {Describe(call.SenderActor)}: only the master client sends them");
            return;
        }

        if (Enum.IsDefined((SpawnRefusal)reason))
        {
            SpawnNoticeBoard.Tell(World, SpawnNoticeText.For((SpawnRefusal)reason, have, limit));
        }
    }
}
