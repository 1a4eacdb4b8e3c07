using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>Sits on the needle: every 2D zone that enters the needle's trigger becomes the current needle position.</summary>
public sealed class NeedlePointer : Component, ITrigger2DListener
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        Game.Log.Log(other.Name);
        Game.Registry.Require<AppSession>().NeedlePosition = other.Name;
    }
}
