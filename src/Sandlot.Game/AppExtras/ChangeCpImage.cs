using System.Collections;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Engine.Ui;
using Sandlot.Game.Platform;

namespace Sandlot.Game.AppExtras;

/// <summary>The cross-promotion banner: shows its first three pictures in turn, one every 2 s, and opens a store page.</summary>
public sealed class ChangeCpImage : Component
{
    public const float SecondsPerPicture = 2f;
    public const int PicturesShown = 3;

    public Image? MainImage;

    public Texture[] Images = [];

    public int i;

    protected override void OnEnabled() => Recursive();

    // Switching the component off and on again must not leave two cycles running.
    protected override void OnDisabled() => StopAllRoutines();

    /// <summary>Starts one more turn of the cycle; each turn starts the next, until the object is deactivated.</summary>
    public void Recursive() => StartRoutine(Cycle());

    public void CpAd() => World.Device.OpenUrl(GameSettings.Of(World).CrossPromotionUrl);

    private IEnumerator Cycle()
    {
        yield return new WaitSeconds(SecondsPerPicture);
        var count = Math.Min(PicturesShown, Images.Length);
        if (count == 0)
        {
            World.Log.Error($"The banner \"{Name}\" has no pictures; its cycle stops");
            yield break;
        }

        MainImage!.Texture = Images[i % count];
        i = (i + 1) % count;
        Recursive();
    }
}
