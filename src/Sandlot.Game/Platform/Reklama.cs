using System.Collections;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Platform;

/// <summary>
/// Asks the advertising service for interstitials: at once on entering a room or leaving a match, and at most
/// once per <see cref="time_between_add"/> seconds on deaths. The menu's instance grants the first-start balance.
/// </summary>
public sealed class Reklama : Component
{
    public bool start_scene;
    public float time_between_add;
    public bool timer_finish = true;

    protected override void OnFirstActive()
    {
        if (start_scene && World.Store.GetInt(StoreKeys.FirstTimeBalance) != 1)
        {
            World.Store.SetInt(StoreKeys.Coins, 50);
            World.Store.Save();
            World.Store.SetInt(StoreKeys.FirstTimeBalance, 1);
        }
    }

    public void ShowInterstitial() => Advertising.Of(World)?.ShowInterstitial();

    public void ShowInterstitialTimer()
    {
        if (!timer_finish)
        {
            return;
        }

        StartRoutine(Timer(time_between_add));
        ShowInterstitial();
    }

    private IEnumerator Timer(float seconds)
    {
        timer_finish = false;
        yield return new WaitSeconds(seconds);
        timer_finish = true;
    }
}
