namespace Sandlot.Desktop.Backend;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    /// <summary>Where to write what the window shows after <see cref="Frames"/> frames; the program then exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before the screenshot (or before exiting); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>A scripted-input timeline to play into the input layer.</summary>
    public string? ScriptPath { get; init; }

    public bool Sample { get; init; }

    /// <summary>Write the weapon sounds' spectrograms here and exit.</summary>
    public string? SpectrogramFolder { get; init; }

    /// <summary>The heavy sample scene for measuring: 2,000 meshes of 10 kinds and about 500 particles.</summary>
    public bool Stress { get; init; }

    /// <summary>Print frames per second and the time of each pass at exit.</summary>
    public bool Stats { get; init; }

    public bool NoVsync { get; init; }

    /// <summary>Triangles in each part the 3D surfaces are handed to the GL in (0: whole, at the end of the frame); null for the renderer's default.</summary>
    public int? DrawParts { get; init; }

    public int? Quality { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>"host:port" of a room service to join.</summary>
    public string? Connect { get; init; }

    public string? Nickname { get; init; }

    public bool HostLan { get; init; }

    /// <summary>Run the dedicated server, no window.</summary>
    public bool Server { get; init; }

    public int? Port { get; init; }

    public int? MaxRooms { get; init; }

    public int? MaxPlayers { get; init; }

    public string? LogLevel { get; init; }

    /// <summary>The dedicated server's cluster: the Redis that holds its directory, redis://HOST:PORT.</summary>
    public string? Cluster { get; init; }

    /// <summary>The dedicated server's configuration file (server.json in the current folder when not given).</summary>
    public string? ConfigPath { get; init; }

    /// <summary>A map to join or create a room on, skipping the menu.</summary>
    public string? Play { get; init; }

    public bool NoAdverts { get; init; }

    public bool TouchControls { get; init; }

    public string? DataFolder { get; init; }

    /// <summary>The world's random seed (spawn points and the like), for runs that repeat; null takes one from the clock.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Bots for the room --play creates, or the players --server fills every room to.</summary>
    public int? Bots { get; init; }

    public string? BotSkill { get; init; }
}
