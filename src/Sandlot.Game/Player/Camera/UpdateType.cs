namespace Sandlot.Game.Player.Camera;

/// <summary>When a camera rig's follow step runs.</summary>
public enum UpdateType
{
    /// <summary>In the physics step when the target has a moving body, else after the frame.</summary>
    Auto = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
}
