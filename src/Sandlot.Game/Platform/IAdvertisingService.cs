namespace Sandlot.Game.Platform;

/// <summary>Shows an interstitial advert on request; nothing waits for or reacts to the outcome.</summary>
public interface IAdvertisingService
{
    void ShowInterstitial();
}
