/*
 * Builds the single-machine scene in one pass. The leader is made first because the followers, the
 * spawner's prefab, the camera and the settings panel are all given a reference to it. Each
 * follower, whether placed at the start or spawned later, goes through AddFollower, so both kinds
 * are wired alike.
 */
using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.LeaderChain.Scenes;

/// <summary>The local leader-chain example: a leader, followers in the field, a spawner, two breaking forces and the settings panel.</summary>
public static class LeaderChainLocalScene
{
    public const string Name = "LeaderChainLocal";

    public const int StartingFollowers = 12;

    public static void Build(Game game, LeaderChainScenes scenes)
    {
        var meshes = scenes.Meshes;
        game.Services.Analytics.LogScreen(Name);
        LeaderChainWorld.Field(game, meshes);
        var leaderObject = LeaderChainWorld.Leader(game, meshes, "Leader", LeaderChainWorld.PlayerColors[0], Vector3.Zero, out var indicator);
        var leader = leaderObject.AddComponent<TandorLeader>();
        leader.Indicator = indicator;

        // The fixed seed gives the same starting field on each build. Next leaves out its upper
        // bound, so coordinates are whole numbers from -20 to 19.
        var random = new Random(11);
        for (var i = 0; i < StartingFollowers; i++)
        {
            var at = new Vector3(random.Next(-20, 20), 0f, random.Next(-20, 20));
            // Keeps followers from starting within 3 units of the leader at the origin: (-2, 0,
            // -2) has a squared length of 8 and moves to (4, 0, 4), while (3, 0, 0) gives exactly
            // 9 and stays.
            if (at.LengthSquared() < 9f)
            {
                at += new Vector3(6f, 0f, 6f);
            }

            AddFollower(game, meshes, leader, "Follower " + i.ToString(CultureInfo.InvariantCulture), at);
        }

        LeaderChainWorld.BreakingForce(game, meshes, "BreakingForce A", new Vector3(-12f, 0f, 8f)).AddComponent<TandorBreakingForce>();
        LeaderChainWorld.BreakingForce(game, meshes, "BreakingForce B", new Vector3(12f, 0f, -8f)).AddComponent<TandorBreakingForce>();

        var spawner = game.CreateObject("Spawner").AddComponent<TandorSpawner>();
        spawner.Random = new Random(5);
        var count = 0;
        // The counter is captured by the delegate, so names run on as "Spawned 0", "Spawned 1"
        // through the life of this scene and start over with the next build.
        spawner.Follower = new Prefab("Follower", (g, parent) => AddFollower(g, meshes, leader, "Spawned " + (count++).ToString(CultureInfo.InvariantCulture), Vector3.Zero));

        var camera = LeaderChainWorld.Camera(game, "Camera");
        camera.GameObject.AddComponent<TandorCamera>().Target = leaderObject.Transform;

        var hud = game.CreateObject("SettingsHUD");
        hud.AddComponent<SettingsHUD>().Leader = leader;
        var corner = hud.AddComponent<LeaderChainBack>();
        corner.MenuScene = scenes.MenuScene;
        corner.OtherScene = LeaderChainNetScene.Name;
        corner.OtherLabel = "Network Game";
    }

    private static GameObject AddFollower(Game game, MeshCache meshes, TandorLeader leader, string name, Vector3 at)
    {
        // The world helper makes the object and hands out its link and hp parts, which are then
        // attached to the follower component before the object is returned.
        var go = LeaderChainWorld.Follower(game, meshes, name, at, out var link, out var hp);
        var f = go.AddComponent<TandorFollower>();
        f.Leader = leader;
        f.BondLink = link;
        f.Hp = hp;
        return go;
    }
}
