namespace Sandlot.Engine.Networking;

/// <summary>How the ownership of a networked object may change hands.</summary>
public enum OwnershipOption : byte
{
    /// <summary>Only the controller can hand it on.</summary>
    Fixed = 0,

    /// <summary>Anyone can take it; a request is granted by the server at once.</summary>
    Takeover = 1,

    /// <summary>A request is passed to the controller, which may transfer it.</summary>
    Request = 2,
}
