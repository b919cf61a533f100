namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    /// <summary>Lines the server's operator sent to every player, oldest first; the game shows and clears them.</summary>
    public List<string> ServerNotices { get; } = [];

    private void OnServerNotice(string text)
    {
        _world.Log.Info("Message from the server: " + text);
        if (ServerNotices.Count >= 32)
        {
            ServerNotices.RemoveAt(0);
        }

        ServerNotices.Add(text);
    }
}
