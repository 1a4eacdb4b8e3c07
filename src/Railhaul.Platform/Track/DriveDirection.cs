namespace Railhaul.Platform.Track;

/// <summary>Which way of travel a piece's drive setting acts on.</summary>
public enum DriveDirection
{
    /// <summary>Whichever way the cart is going; a cart at rest counts as going forward.</summary>
    Both,

    /// <summary>Travel toward the piece's end.</summary>
    Forward,

    /// <summary>Travel toward the piece's start.</summary>
    Backward,
}
