using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Content.Maps;
using Sandlot.Game.Content.Match;
using Sandlot.Game.Content.Menu;
using Sandlot.Game.Content.Player;
using Sandlot.Game.Content.Props;
using Sandlot.Game.Content.Weapons;
using Sandlot.Game.Lobby;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;

namespace Sandlot.Game;

/// <summary>Puts the game into a world: its templates, its scenes (the menu first), its services, and the first scene.</summary>
public static class GameSetup
{
    /// <summary>Registers everything and asks for the menu scene, which loads at the end of the next frame.</summary>
    public static void Install(World world, NetworkSettings? connection = null, IAdvertisingService? adverts = null)
    {
        Register(world);
        LobbyConnection.Of(world).Settings = connection ?? new NetworkSettings();
        Advertising.Use(world, adverts ?? new InterstitialCard(world));
        _ = LobbyNotice.Of(world);
        world.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Templates and scenes only, for tests that drive the world themselves.</summary>
    public static void Register(World world)
    {
        MainMenuScene.Register(world);
        MapCatalog.RegisterAll(world, MatchSceneObjects.Add);
        ServerButtonTemplate.Register(world);
        LanHostButtonTemplate.Register(world);
        PlayerCanvasTemplate.Register(world);
        ChatLineTemplate.Register(world);
        ScoreRowTemplate.Register(world);
        MyPlayerTemplate.Register(world);
        PropTemplates.Register(world);
        Content.Vehicles.CarTemplate.Register(world);
        Content.Vehicles.HelicopterTemplate.Register(world);
        Content.Vehicles.AeroplaneTemplate.Register(world);
        Content.Bonuses.BonusTemplate.Register(world);
        ShotEffects.Register(world);
        ProjectileTemplates.Register(world);
    }
}
