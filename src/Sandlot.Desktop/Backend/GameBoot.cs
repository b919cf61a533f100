using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Lobby;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;

namespace Sandlot.Desktop.Backend;

/// <summary>Puts the game into the desktop's world: the data folder, the settings file with the command line over it, adverts, the first scene.</summary>
internal static class GameBoot
{
    private static Bots.BotHost? s_bots;

    /// <summary>Stops this process's bots, if it runs any.</summary>
    public static void StopBots()
    {
        s_bots?.Dispose();
        s_bots = null;
    }

    public static string DataFolder(DesktopOptions options) =>
        options.DataFolder ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Sandlot");

    public static void Install(World world, DesktopOptions options, string dataFolder, bool ownsDataFolder = true)
    {
        var settingsPath = Path.Combine(dataFolder, "settings.json");
        var settings = GameSettings.Load(settingsPath, world.Log);
        if (!ownsDataFolder)
        {
            // Two copies writing one folder would each overwrite the other's values: the second reads, never writes.
            world.Store.ReadOnly = true;
            world.Log.Warning($"Another copy of Sandlot is using the data folder \"{dataFolder}\": this copy reads its settings and store but saves neither (give it its own folder with --data DIR)");
        }
        else
        {
            if (!File.Exists(settingsPath))
            {
                // Written once with the defaults, so a player can find and edit it.
                settings.Save(settingsPath, world.Log);
            }

            settings.FilePath = settingsPath;
        }

        GameSettings.Use(world, settings);
        var connection = settings.ToNetworkSettings();
        if (options.Connect != null && DesktopCommandLine.TryParseEndpoint(options.Connect, out var host, out var port))
        {
            connection = new NetworkSettings { Hosting = NetworkHostingMode.Join, Address = host, Port = port };
        }
        else if (options.HostLan || options.Port != null)
        {
            connection = new NetworkSettings
            {
                Hosting = options.HostLan ? NetworkHostingMode.HostLan : connection.Hosting,
                Address = connection.Address,
                Port = options.Port ?? connection.Port,
            };
        }

        if (options.Nickname != null)
        {
            world.Store.SetString(StoreKeys.Nickname, options.Nickname);
        }

        HudOptions.SetShowTouchControls(world, options.TouchControls || settings.ShowTouchControls);
        IAdvertisingService adverts = options.NoAdverts || !settings.Adverts || options.ScreenshotPath != null
            ? new RecordingAdvertisingService()
            : new InterstitialCard(world);
        if (options.NoAdverts || !settings.Adverts)
        {
            Advertising.TurnOff(world);
        }

        GameSetup.Install(world, connection, adverts);
        var skill = Game.Bots.BotSkillProfile.Parse(options.BotSkill) ?? Game.Bots.BotSkill.Normal;
        var botOptions = new Game.Bots.BotSupervisorOptions { Skill = skill, Seed = options.Seed ?? 1 };
        if (connection.Hosting == NetworkHostingMode.Join)
        {
            if (options.Play != null && options.Bots > 0)
            {
                // A service elsewhere: the bots --play asks for run here, on their own thread, through that service.
                s_bots = new Bots.BotHost(connection.Address, connection.Port, botOptions);
            }
        }
        else
        {
            // Hosting: bots start with the service, for every room on it that asks for them.
            var starter = new SceneObject(world, "BotHost") { KeepAcrossScenes = true };
            starter.AddComponent<Bots.BotHostStarter>().options = botOptions;
        }

        if (options.Play != null)
        {
            QuickPlay.Start(world, options.Play, options.Bots ?? 0, skill);
        }

        world.Log.Info($"Sandlot {GameInfo.Version}: data in \"{dataFolder}\", room service at {LobbyConnection.Of(world).Describe()}");
    }
}
