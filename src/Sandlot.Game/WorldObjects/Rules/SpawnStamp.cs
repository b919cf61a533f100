using Sandlot.Engine.Networking;

namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>
/// Who asked for a spawn-menu object and its place in the room's order of spawns, carried as its instantiation data
/// (the master writes both, so every client, and a later master, reads the same). An object without them is a room
/// object of nobody's.
/// </summary>
public static class SpawnStamp
{
    /// <summary>The instantiation data of a spawn made for <paramref name="spawner"/>.</summary>
    public static int[] Data(int spawner, int serial) => [spawner, serial];

    /// <summary>The actor who asked for the object; 0 for none.</summary>
    public static int SpawnerOf(NetworkView view)
    {
        var data = view.InstantiationData;
        return data.Count == 2 && data[0] > 0 && data[1] > 0 ? data[0] : 0;
    }

    /// <summary>The object's place in the room's order of spawns; 0 for none.</summary>
    public static int SerialOf(NetworkView view)
    {
        var data = view.InstantiationData;
        return data.Count == 2 && data[0] > 0 && data[1] > 0 ? data[1] : 0;
    }
}
