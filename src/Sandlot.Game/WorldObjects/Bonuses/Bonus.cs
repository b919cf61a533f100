using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.WorldObjects.Bonuses;

/// <summary>
/// A pick-up at one bonus point, a room object of the master client. The first local character to run into
/// it takes its effect here and tells everyone; the master client then removes it.
/// </summary>
public sealed class Bonus : Component, INetworkCallbacks, ITriggerListener
{
    /// <summary>How fast the shown look turns, in degrees a second.</summary>
    public const float SpinSpeed = 90f;

    public BonusType type;
    public SceneObject?[] visual_objects = [];
    public bool got;
    public int spawn_point;

    private NetworkView? _view;

    /// <summary>Counted at its point by the manager; only then is it uncounted when it goes.</summary>
    private bool _counted;
    private bool _valid;

    protected override void OnCreated()
    {
        _view = NetworkView.Get(this);
        var data = _view?.InstantiationData;
        _valid = data != null && data.Count >= 2 && data[0] >= 0 && data[0] < BonusManager.KindCount && data[1] >= 0;
        if (_valid)
        {
            type = (BonusType)data![0];
            spawn_point = data[1];
        }

        for (var i = 0; i < visual_objects.Length; i++)
        {
            visual_objects[i]?.SetActive(_valid && i == (int)type);
        }
    }

    protected override void OnFirstActive()
    {
        var manager = BonusManager.Instance;
        if (_valid && manager != null && manager.IsPoint(spawn_point))
        {
            manager.AddBonus(spawn_point);
            _counted = true;
            return;
        }

        // Made with a kind or point this map does not have: it gives nothing and the master client clears it.
        World.Log.Warning($"Bonus \"{Name}\" has no valid kind and point; it is ignored");
        got = true;
        Hide();
        RemoveIfMaster();
    }

    protected override void OnFrame()
    {
        if (got)
        {
            return;
        }

        var look = Shown;
        if (look != null)
        {
            look.Transform.LocalRotation = MathEx.Euler(0f, (World.Time.Time * SpinSpeed) % 360f, 0f);
        }
    }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (got || !_counted)
        {
            return;
        }

        // Only the picker's own client reports a touch; everyone else hears of it through "PickUp".
        var obj = other.SceneObject;
        var view = obj.GetComponent<NetworkView>();
        if (obj.Tag != Tags.Player || view == null || !view.IsOwnedByMe)
        {
            return;
        }

        got = true;
        Sound.InterfaceSound.Play(World, Engine.Audio.Synth.SoundNames.PickUp);
        BonusManager.Instance?.UseBonus((int)type);
        _view?.RPC(RpcNames.PickUp, RpcTarget.All);
    }

    [NetworkCallable]
    public void PickUp()
    {
        got = true;
        Hide();
        RemoveIfMaster();
    }

    void INetworkCallbacks.OnMasterClientSwitched(NetworkPlayer newMaster)
    {
        // Picked up while the old master client was leaving: nobody removed it, so the new one does.
        if (got && newMaster.IsLocal)
        {
            RemoveIfMaster();
        }
    }

    protected override void OnDestroyed() => Uncount();

    // A bonus put away for reuse has gone from its point just as a destroyed one.
    protected override void OnParked() => Uncount();

    protected override void OnReused()
    {
        got = false;
        type = default;
        spawn_point = 0;
        _view = null;
        _counted = false;
        _valid = false;
    }

    private void Uncount()
    {
        if (_counted)
        {
            _counted = false;
            BonusManager.Instance?.DeleteBonus(spawn_point);
        }
    }

    private SceneObject? Shown => _valid && (int)type < visual_objects.Length ? visual_objects[(int)type] : null;

    private void Hide() => Shown?.SetActive(false);

    private void RemoveIfMaster()
    {
        if (World.Network.IsMasterClient && !SceneObject.IsDestroying)
        {
            World.Network.Destroy(SceneObject);
        }
    }
}
