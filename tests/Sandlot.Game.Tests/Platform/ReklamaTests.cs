/*
 * Checks when Reklama asks for an interstitial and when it grants the starting coins. Every test
 * gets its component from Create, which first puts a recording service in the world's advert slot,
 * so requests are counted. World time moves on only when a test steps it, which makes the interval
 * between adverts exact.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Tests.Platform;

public sealed class ReklamaTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The recorder goes in before the component is added, and the single step lets the component
    /// run a frame before the test acts. A world passed in stays the caller's to dispose.
    /// </summary>
    private (World World, Reklama Reklama, RecordingAdvertisingService Adverts) Create(float timeBetween, bool startScene = false, World? world = null)
    {
        world ??= _test.World;
        var adverts = new RecordingAdvertisingService();
        Advertising.Use(world, adverts);
        var reklama = new Reklama { time_between_add = timeBetween, start_scene = startScene };
        new SceneObject(world, "Reklama").AddComponent(reklama);
        world.Step();
        return (world, reklama, adverts);
    }

    [Fact]
    public void Deaths_closer_than_the_interval_request_one_advert_and_a_later_one_another()
    {
        var (world, reklama, adverts) = Create(timeBetween: 1f);

        reklama.ShowInterstitialTimer();
        world.StepSeconds(0.5f);
        reklama.ShowInterstitialTimer();
        Assert.Equal(1, adverts.Requests);

        // The clock now stands 1.1 s after the granted request but only 0.6 s after the refused
        // one, so this passes only if a refused call does not restart the interval.
        world.StepSeconds(0.6f);
        reklama.ShowInterstitialTimer();
        Assert.Equal(2, adverts.Requests);
    }

    [Fact]
    public void With_no_interval_every_death_requests_an_advert_and_unconditional_requests_always_pass()
    {
        var (world, reklama, adverts) = Create(timeBetween: 0f);
        for (var i = 0; i < 3; i++)
        {
            reklama.ShowInterstitialTimer();
            world.Step();
        }

        reklama.ShowInterstitial();
        reklama.ShowInterstitial();
        // Three timed calls one frame apart plus two unconditional calls within the same frame
        // make five.
        Assert.Equal(5, adverts.Requests);
    }

    [Fact]
    public void The_first_start_balance_is_granted_once()
    {
        var folder = Directory.CreateTempSubdirectory("sandlot-store-");
        try
        {
            var path = Path.Combine(folder.FullName, "store.json");
            // Both worlds are scoped to the try block, so they are disposed before the finally
            // block deletes the folder that holds their store.
            using var firstTest = new TestWorld(storePath: path);
            var first = Create(0f, startScene: true, world: firstTest.World).World;
            Assert.Equal(50, first.Store.GetInt(StoreKeys.Coins));
            Assert.Equal(1, first.Store.GetInt(StoreKeys.FirstTimeBalance));

            // A spent balance stays spent: the second start must not grant it again.
            first.Store.SetInt(StoreKeys.Coins, 7);
            using var secondTest = new TestWorld(storePath: path);
            var second = Create(0f, startScene: true, world: secondTest.World).World;
            Assert.Equal(7, second.Store.GetInt(StoreKeys.Coins));
            second.Store.Flush();
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_map_scene_instance_grants_nothing()
    {
        var world = Create(0f, startScene: false).World;
        // The missing key, rather than a zero balance, shows that the grant wrote nothing.
        Assert.False(world.Store.HasKey(StoreKeys.Coins));
    }
}
