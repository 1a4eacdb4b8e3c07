using Railhaul.Platform.Engine;

namespace Railhaul.Menus;

/// <summary>Opens a web address bound to a button.</summary>
public sealed class OpenUrl : Component
{
    public void OpenLink(string URL) => Game.Services.Urls.Open(URL);
}
