namespace Sandlot.Engine.Audio;

/// <summary>
/// How loud a sound is at a distance: full up to the near distance, then falling as near/distance, tapered linearly
/// so that it reaches silence at the far distance instead of stopping with a jump.
/// </summary>
public static class AudioFalloff
{
    public static float Gain(float distance, float minDistance, float maxDistance)
    {
        minDistance = MathF.Max(minDistance, 1e-3f);
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (distance >= maxDistance || maxDistance <= minDistance)
        {
            return 0f;
        }

        return minDistance / distance * ((maxDistance - distance) / (maxDistance - minDistance));
    }
}
