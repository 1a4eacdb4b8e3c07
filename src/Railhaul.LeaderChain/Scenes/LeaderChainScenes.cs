using System.Net;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.LeaderChain.Scenes;

/// <summary>
/// The two leader-chain scenes of one game and what they share: how the networked one starts, the host directory
/// to use when the launch names none, the scene its Main Menu button opens, and the models both are built from.
/// </summary>
public sealed class LeaderChainScenes
{
    /// <summary>Taken by every opening of the networked scene, from the main menu as from the command line.</summary>
    public LeaderChainLaunch Launch { get; init; } = new();

    /// <summary>The host directory as HOST:PORT text, as the settings file holds it.</summary>
    public string Directory { get; init; } = LeaderChainLaunch.DefaultDirectory;

    /// <summary>The scene the corner's Main Menu button opens; without one there is no such button.</summary>
    public string MenuScene { get; init; } = string.Empty;

    /// <summary>The models of the field, leaders, followers and forces, built once for both scenes.</summary>
    public MeshCache Meshes { get; } = new();

    /// <summary>The directory of this run: the launch's, else the settings' (or the default when that is unreadable).</summary>
    public IPEndPoint DirectoryEndPoint => Launch.Directory ?? LeaderChainLaunch.DirectoryOrDefault(Directory);

    /// <summary>Adds the local scene, then the networked one, to the game's build.</summary>
    public void Register(Game game)
    {
        game.Scenes.Register(LeaderChainLocalScene.Name, g => LeaderChainLocalScene.Build(g, this));
        game.Scenes.Register(LeaderChainNetScene.Name, g => LeaderChainNetScene.Build(g, this));
    }
}
