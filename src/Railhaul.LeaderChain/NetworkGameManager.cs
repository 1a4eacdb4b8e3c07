using System.Collections;
using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Networking;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain;

/// <summary>
/// Runs a match on the host: leaders for the players, bonds under the rules, the clock with its warnings, team
/// scores and the result. Clients hold the same object and take the match state from its stream.
/// </summary>
public sealed class NetworkGameManager : Component, IStateObserver
{
    public List<TandorLeaderNetwork> userModels = new();
    public bool[] usedUserModels = Array.Empty<bool>();
    public List<TandorFollowerNetwork> followerModels = new();
    public Dictionary<int, TandorFollowerNetwork> followerHash = new();
    public GameFields gameFields = new();
    public NetworkController? networkController;
    public NetView? netView;

    /// <summary>Raised on every peer when a match it saw running is over, after the result was decided.</summary>
    public event Action? MatchEnded;

    public NetLayer Layer => netView!.Layer;

    private bool IsHost => netView is not null && Layer.IsHost;

    private float Now => Game.Clock.Time;

    public void Initialize()
    {
        followerHash = new Dictionary<int, TandorFollowerNetwork>();
        for (var i = 0; i < followerModels.Count; i++)
        {
            var f = followerModels[i];
            f.followerID = i;
            f.nextPosition = f.Transform.Position;
            f.nextRotation = f.Transform.Rotation;
            followerHash[i] = f;
        }

        foreach (var leader in userModels)
        {
            leader.currentNetworkPlayer = PeerId.Host;
            leader.DeInitialize(ViewId.Unassigned);
        }

        usedUserModels = new bool[userModels.Count];
    }

    public IEnumerator StartGame(List<UserClass> playerList, float waitTime)
    {
        gameFields.gameStarted = true;
        gameFields.startTime = Now;
        gameFields.currentGameTime = gameFields.totalGameTime;
        gameFields.timeIndexPT = 0;
        gameFields.teamRedScore = 0;
        gameFields.teamBlueScore = 0;
        networkController?.ResetPlayerList();
        netView!.Rpc("ResetGame", NetTarget.OthersBuffered);
        followerHash = new Dictionary<int, TandorFollowerNetwork>();
        for (var i = 0; i < followerModels.Count; i++)
        {
            var f = followerModels[i];
            f.followerID = i;
            f.bonded = false;
            f.bondHealth = 0;
            f.currentOwnedTeam = -1;
            f.currentNetworkPlayer = Layer.Me;
            followerHash[i] = f;
        }

        yield return new WaitForSeconds(waitTime);
        usedUserModels = new bool[userModels.Count];
        for (var j = 0; j < playerList.Count && j < userModels.Count; j++)
        {
            usedUserModels[j] = true;
            userModels[j].currentNetworkPlayer = playerList[j].netPlr;
            userModels[j].Initialize(playerList[j]);
        }
    }

    public void EndGame()
    {
        gameFields.gameStarted = false;
        var banner = networkController?.utilities;
        banner?.AddMessage("GAME OVER", 5, true);
        var result = !gameFields.isTeamGame ? string.Empty
            : gameFields.teamRedScore < gameFields.teamBlueScore ? "Team Blue Won"
            : gameFields.teamRedScore == gameFields.teamBlueScore ? "Game was a Tie"
            : "Team Red Won";
        banner?.AddMessage(result, 15, true);
        for (var i = 0; i < followerModels.Count; i++)
        {
            var f = followerModels[i];
            f.followerID = i;
            f.nextPosition = f.Transform.Position;
            f.nextRotation = f.Transform.Rotation;
            f.bonded = false;
            f.currentNetworkPlayer = Layer.Me;
            f.currentOwnedTeam = -1;
        }

        foreach (var leader in userModels)
        {
            leader.currentNetworkPlayer = Layer.Me;
            leader.DeInitialize(ViewId.Unassigned);
        }

        Array.Clear(usedUserModels);
        MatchEnded?.Invoke();
    }

    public void SetUpPlayer(UserClass player)
    {
        for (var i = 0; i < userModels.Count; i++)
        {
            if (!usedUserModels[i])
            {
                usedUserModels[i] = true;
                userModels[i].currentNetworkPlayer = player.netPlr;
                userModels[i].Initialize(player);
                return;
            }
        }
    }

    public void CleanUpPlayer(UserClass player)
    {
        for (var i = 0; i < userModels.Count; i++)
        {
            if (usedUserModels[i] && userModels[i].GetViewID() == player.netID)
            {
                userModels[i].currentNetworkPlayer = Layer.Me;
                userModels[i].DeInitialize(ViewId.Unassigned);
                usedUserModels[i] = false;
                return;
            }
        }
    }

    public TandorFollowerNetwork? GetFollower(int followerID)
    {
        foreach (var f in followerModels)
        {
            if (f.followerID == followerID)
            {
                return f;
            }
        }

        return null;
    }

    public void ResetGame() => networkController?.ResetPlayerList();

    public void RequestingNewBond(int followerID, PeerId player)
    {
        if (!followerHash.TryGetValue(followerID, out var f) || f.currentNetworkPlayer != Layer.Me || f.bonded || Now < f.collideWithUserTimer)
        {
            return;
        }

        var user = networkController?.GetUser(player);
        f.bonded = true;
        f.bondHealth = 100;
        f.currentNetworkPlayer = player;
        f.collideWithUserTimer = Now + 3f;
        f.currentOwnedTeam = user?.team ?? -1;
        NotifyLeader(followerID, player, "BondRequestRespose");
        if (user is not null)
        {
            user.score++;
            netView!.Rpc("UpdateScore", NetTarget.OthersBuffered, player, user.score);
        }
    }

    public void RequestingBreakBond(int followerID, PeerId player)
    {
        Game.Log.Log("Bond Break Request : " + followerID.ToString(CultureInfo.InvariantCulture));
        if (!followerHash.TryGetValue(followerID, out var f) || !f.bonded || f.currentNetworkPlayer != player || Now < f.collideWithUserTimer)
        {
            return;
        }

        f.bondHealth = 0;
        f.bonded = false;
        f.collideWithUserTimer = Now + 3f;
        if (networkController?.GetUser(player) is { } user)
        {
            user.score--;
            netView!.Rpc("UpdateScore", NetTarget.OthersBuffered, player, user.score);
        }

        f.currentNetworkPlayer = Layer.Me;
        f.currentOwnedTeam = -1;
        NotifyLeader(followerID, player, "BondRemoveCommand");
    }

    public void RequestingDamageBond(int followerID, PeerId player, int dmg)
    {
        Game.Log.Log("Bond Damage Request : " + followerID.ToString(CultureInfo.InvariantCulture));
        if (!followerHash.TryGetValue(followerID, out var f) || !f.bonded || f.currentNetworkPlayer != player || Now < f.collideWithUserTimer)
        {
            return;
        }

        f.bondHealth -= dmg;
        f.collideWithUserTimer = Now + 1f;
    }

    public void UpdateScore(PeerId netPlr, int score)
    {
        if (networkController?.GetUser(netPlr) is { } user)
        {
            user.score = score;
        }
    }

    public void UpdateFollowerPosition(int followerID, PeerId player, Vector3 pos, Quaternion rot)
    {
        if (followerHash.TryGetValue(followerID, out var f) && f.currentNetworkPlayer == player && f.bonded)
        {
            f.nextPosition = pos;
            f.nextRotation = rot;
        }
    }

    public void SerializeState(StateStream stream)
    {
        var g = gameFields;
        int red = g.teamRedScore, blue = g.teamBlueScore;
        float total = g.totalGameTime, current = g.currentGameTime;
        bool started = g.gameStarted, ownTeam = g.breakOwnTeamBonds, own = g.breakOwnBonds, enemy = g.breakEnemyBonds, withParent = g.followersBreakWithParent, team = g.isTeamGame;
        stream.Serialize(ref red);
        stream.Serialize(ref blue);
        stream.Serialize(ref total);
        stream.Serialize(ref current);
        stream.Serialize(ref started);
        stream.Serialize(ref ownTeam);
        stream.Serialize(ref own);
        stream.Serialize(ref enemy);
        stream.Serialize(ref withParent);
        stream.Serialize(ref team);
        if (stream.IsWriting || !stream.Ok)
        {
            return;
        }

        var ended = g.gameStarted && !started;
        (g.teamRedScore, g.teamBlueScore, g.totalGameTime, g.currentGameTime, g.gameStarted) = (red, blue, total, current, started);
        (g.breakOwnTeamBonds, g.breakOwnBonds, g.breakEnemyBonds, g.followersBreakWithParent, g.isTeamGame) = (ownTeam, own, enemy, withParent, team);
        if (ended)
        {
            MatchEnded?.Invoke();
        }
    }

    /// <summary>The clock as the box shows it: "Time [ m : s ]" with the seconds left rounded up.</summary>
    public static string ClockText(float secondsLeft)
    {
        var t = (int)MathF.Ceiling(MathF.Max(0f, secondsLeft));
        return "Time [ " + (t / 60).ToString(CultureInfo.InvariantCulture) + " : " + (t % 60).ToString(CultureInfo.InvariantCulture) + " ]";
    }

    protected override void Awake()
    {
        netView ??= GetComponent<NetView>();
        var v = netView!;
        v.Observed = this;
        v.On("ResetGame", ResetGame, CallRules.FromHost);
        v.On<PeerId, int>("UpdateScore", UpdateScore, CallRules.FromHost);
        v.On<int, PeerId>("RequestingNewBond", RequestingNewBond, CallRules.HostRuns, senderArg: 1);
        v.On<int, PeerId>("RequestingBreakBond", RequestingBreakBond, CallRules.HostRuns);
        v.On<int, PeerId, Vector3, Quaternion>("UpdateFollowerPosition", UpdateFollowerPosition, CallRules.HostRuns, senderArg: 1);
        v.On<int, PeerId, int>("RequestingDamageBond", RequestingDamageBond, CallRules.HostRuns | CallRules.FromHost);
        usedUserModels = new bool[userModels.Count];
    }

    protected override void Update()
    {
        if (!IsHost)
        {
            return;
        }

        var g = gameFields;
        if (g.gameStarted)
        {
            g.currentGameTime = g.totalGameTime - (Now - g.startTime);
            var banner = networkController?.utilities;
            if (g.currentGameTime <= 10f && g.timeIndexPT < 1)
            {
                banner?.AddMessage("10 Seconds Left", 2, true);
                g.timeIndexPT++;
            }
            else if (g.currentGameTime <= 5f && g.timeIndexPT < 2)
            {
                banner?.AddMessage("5 Seconds Left", 2, true);
                g.timeIndexPT++;
            }
            else if (g.currentGameTime <= 0f)
            {
                EndGame();
            }
        }

        var dt = Game.Clock.DeltaTime;
        foreach (var f in followerModels)
        {
            if (f.bonded)
            {
                var t = Math.Clamp(dt * 5f, 0f, 1f);
                f.Transform.Position = Vector3.Lerp(f.Transform.Position, f.nextPosition, t);
                f.Transform.Rotation = Quaternion.Slerp(f.Transform.Rotation, f.nextRotation, t);
                if (f.bondHealth <= 0)
                {
                    RequestingBreakBond(f.followerID, f.currentNetworkPlayer);
                }
            }

            f.currentOwnedTeam = !f.bonded ? -1 : networkController?.GetUser(f.currentNetworkPlayer)?.team ?? -1;
        }

        if (g.isTeamGame && networkController is not null)
        {
            int blue = 0, red = 0;
            foreach (var p in networkController.playerList)
            {
                if (p.team == 0)
                {
                    blue += p.score;
                }
                else if (p.team == 1)
                {
                    red += p.score;
                }
            }

            g.teamBlueScore = blue;
            g.teamRedScore = red;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (netView is null || Layer.PeerType is not (PeerType.Host or PeerType.Client))
        {
            return;
        }

        var g = gameFields;
        var x = gui.ScreenWidth / 2f;
        gui.Box(new Rect(x - 125f, 0f, 100f, 35f), ClockText(g.gameStarted ? g.currentGameTime : g.totalGameTime));
        var scores = g.isTeamGame
            ? "[ Red " + g.teamRedScore.ToString(CultureInfo.InvariantCulture) + " : " + g.teamBlueScore.ToString(CultureInfo.InvariantCulture) + " Blue ]"
            : string.Empty;
        gui.Box(new Rect(x - 25f, 0f, 150f, 35f), scores);
    }

    // The host's own chain is run by its own leader object, so it hears the news directly; any other player hears it
    // through the first leader object it owns.
    private void NotifyLeader(int followerID, PeerId player, string call)
    {
        if (player == Layer.Me)
        {
            var own = userModels.Find(l => l.currentNetworkPlayer == player && l.initialized) ?? (userModels.Count > 0 ? userModels[0] : null);
            if (call == "BondRequestRespose")
            {
                own?.BondRequestRespose(followerID, player);
            }
            else
            {
                own?.BondRemoveCommand(followerID, player);
            }

            return;
        }

        foreach (var leader in userModels)
        {
            if (leader.currentNetworkPlayer == player && leader.netView is not null)
            {
                leader.netView.RpcTo(call, player, followerID, player);
                return;
            }
        }
    }
}
