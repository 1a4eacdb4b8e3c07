namespace Railhaul.Platform.Physics2D;

/// <summary>
/// Implemented by a component that wants to hear the 2D triggers of its object. Each call names the other
/// collider; a listener overrides only what it needs. Calls come from the fixed step, after FixedUpdate.
/// </summary>
public interface ITrigger2DListener
{
    /// <summary>The other collider began to overlap one of this object's colliders in this step.</summary>
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>The overlap that began in an earlier step still holds.</summary>
    void OnTriggerStay2D(Collider2D other)
    {
    }

    /// <summary>The overlap ended: the shapes parted, or one of the colliders was disabled, hidden or destroyed.</summary>
    void OnTriggerExit2D(Collider2D other)
    {
    }
}
