namespace Sandlot.Game.Platform;

/// <summary>Counts advert requests and shows nothing; for tests and for a player who switched adverts off.</summary>
public sealed class RecordingAdvertisingService : IAdvertisingService
{
    public int Requests { get; private set; }

    public void ShowInterstitial() => Requests++;
}
