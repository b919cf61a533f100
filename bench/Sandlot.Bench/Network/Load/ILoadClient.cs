namespace Sandlot.Bench.Network.Load;

/// <summary>One simulated player, driven by a <see cref="LoadWorker"/> thread.</summary>
internal interface ILoadClient
{
    /// <summary>Connected and ready to enter a room.</summary>
    bool Ready { get; }

    bool IsCreator { get; }

    bool InRoom { get; }

    bool Failed { get; }

    long BytesReceived { get; }

    /// <summary>How receivers in the room tell this sender apart (actor number, or index for the bare relays).</summary>
    int SenderKey { get; }

    /// <summary>Milliseconds on the server's clock, for writing streams on the room's shared tick; null when unknown.</summary>
    long? ServerTimeMs { get; }

    ReceiveCheck Check { get; }

    void Connect(int port);

    /// <summary>Asks to enter its room: the first of a room creates it, the others join.</summary>
    void EnterRoom();

    void Poll();

    /// <summary>One serialisation tick: a stream payload per object.</summary>
    void SendStreams(long timestamp);

    void SendRpc(long timestamp, int sequence);

    void Flush();

    void Close();
}
