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
    public List<TandorLeaderNetwork> UserModels { get; set; } = new();
    public bool[] UsedUserModels { get; set; } = Array.Empty<bool>();
    public List<TandorFollowerNetwork> FollowerModels { get; set; } = new();
    public Dictionary<int, TandorFollowerNetwork> FollowerHash { get; set; } = new();
    public GameFields GameFields { get; set; } = new();
    public NetworkController? NetworkController { get; set; }
    public NetView? NetView { get; set; }

    /// <summary>Raised on every peer when a match it saw running is over, after the result was decided.</summary>
    public event Action? MatchEnded;

    /// <summary>The last match's standings, shown until the player dismisses them or the next match starts.</summary>
    public MatchResult? Result { get; private set; }

    public const string ResultTitle = "Match Result";
    public const string DismissLabel = "OK";

    public NetLayer Layer => NetView!.Layer;

    private readonly List<BondClaim> _claims = new();
    private readonly HashSet<PeerId> _tooFast = new();

    /// <summary>Logged, followed by the peer, the first time a peer's leader is held to the top speed.</summary>
    public const string TooFastLine = "Match: held a leader reported faster than it drives, peer ";

    private bool IsHost => NetView is not null && Layer.IsHost;

    private float Now => Game.Clock.Time;

    public void Initialize()
    {
        FollowerHash = new Dictionary<int, TandorFollowerNetwork>();
        for (var i = 0; i < FollowerModels.Count; i++)
        {
            var f = FollowerModels[i];
            f.FollowerID = i;
            f.NextPosition = f.Transform.Position;
            f.NextRotation = f.Transform.Rotation;
            FollowerHash[i] = f;
        }

        foreach (var leader in UserModels)
        {
            leader.CurrentNetworkPlayer = PeerId.Host;
            leader.DeInitialize(ViewId.Unassigned);
        }

        UsedUserModels = new bool[UserModels.Count];
    }

    public IEnumerator StartGame(List<UserClass> playerList, float waitTime)
    {
        GameFields.GameStarted = true;
        Result = null;
        GameFields.StartTime = Now;
        GameFields.CurrentGameTime = GameFields.TotalGameTime;
        GameFields.TimeIndexPT = 0;
        GameFields.TeamRedScore = 0;
        GameFields.TeamBlueScore = 0;
        NetworkController?.ResetPlayerList();
        NetView!.Rpc("ResetGame", NetTarget.OthersBuffered);
        FollowerHash = new Dictionary<int, TandorFollowerNetwork>();
        for (var i = 0; i < FollowerModels.Count; i++)
        {
            var f = FollowerModels[i];
            f.FollowerID = i;
            f.Bonded = false;
            f.BondHealth = 0;
            f.CurrentOwnedTeam = -1;
            f.CurrentNetworkPlayer = Layer.Me;
            FollowerHash[i] = f;
        }

        yield return new WaitForSeconds(waitTime);
        UsedUserModels = new bool[UserModels.Count];
        for (var j = 0; j < playerList.Count && j < UserModels.Count; j++)
        {
            UsedUserModels[j] = true;
            UserModels[j].CurrentNetworkPlayer = playerList[j].NetPlr;
            UserModels[j].Initialize(playerList[j]);
        }
    }

    public void EndGame()
    {
        GameFields.GameStarted = false;
        var banner = NetworkController?.Utilities;
        banner?.AddMessage("GAME OVER", 5, true);
        Result = new MatchResult(GameFields.IsTeamGame, NetworkController?.PlayerList ?? []);
        var result = GameFields.IsTeamGame ? MatchResult.TeamOutcome(GameFields.TeamRedScore, GameFields.TeamBlueScore) : Result.Outcome;
        banner?.AddMessage(result, 15, true);
        for (var i = 0; i < FollowerModels.Count; i++)
        {
            var f = FollowerModels[i];
            f.FollowerID = i;
            f.NextPosition = f.Transform.Position;
            f.NextRotation = f.Transform.Rotation;
            f.Bonded = false;
            f.CurrentNetworkPlayer = Layer.Me;
            f.CurrentOwnedTeam = -1;
        }

        foreach (var leader in UserModels)
        {
            leader.CurrentNetworkPlayer = Layer.Me;
            leader.DeInitialize(ViewId.Unassigned);
        }

        Array.Clear(UsedUserModels);
        MatchEnded?.Invoke();
    }

    public void SetUpPlayer(UserClass player)
    {
        for (var i = 0; i < UserModels.Count; i++)
        {
            if (!UsedUserModels[i])
            {
                UsedUserModels[i] = true;
                UserModels[i].CurrentNetworkPlayer = player.NetPlr;
                UserModels[i].Initialize(player);
                return;
            }
        }
    }

    /// <summary>
    /// Puts the match back as the scene made it: no match, no scores, every leader unbound at home and every follower
    /// free at home with nothing buffered. Runs between sessions, so nothing of one session leaks into the next.
    /// </summary>
    public void ResetSession(bool keepResult = false)
    {
        StopAllRoutines();
        if (!keepResult)
        {
            Result = null;
        }

        var g = GameFields;
        (g.GameStarted, g.TeamRedScore, g.TeamBlueScore, g.TimeIndexPT, g.CurrentGameTime) = (false, 0, 0, 0, g.TotalGameTime);
        foreach (var leader in UserModels)
        {
            leader.ResetForSession();
        }

        foreach (var f in FollowerModels)
        {
            f.ResetForSession();
        }

        FollowerHash = new Dictionary<int, TandorFollowerNetwork>();
        UsedUserModels = new bool[UserModels.Count];
    }

    public void CleanUpPlayer(UserClass player)
    {
        // A player who is gone holds nothing: their followers are free at once for the others.
        foreach (var f in FollowerModels)
        {
            if (f.CurrentNetworkPlayer == player.NetPlr && f.CurrentNetworkPlayer != Layer.Me)
            {
                f.Release();
            }
        }

        for (var i = 0; i < UserModels.Count; i++)
        {
            if (UsedUserModels[i] && UserModels[i].GetViewID() == player.NetID)
            {
                UserModels[i].CurrentNetworkPlayer = Layer.Me;
                UserModels[i].DeInitialize(ViewId.Unassigned);
                UsedUserModels[i] = false;
                return;
            }
        }
    }

    public TandorFollowerNetwork? GetFollower(int followerID)
    {
        foreach (var f in FollowerModels)
        {
            if (f.FollowerID == followerID)
            {
                return f;
            }
        }

        return null;
    }

    public void ResetGame() => NetworkController?.ResetPlayerList();

    /// <summary>
    /// How far apart a leader and a follower may stand, as the host sees them, and still have touched: the two triggers'
    /// reach (1.4) and what a leader drives in the time its pose takes to reach the host.
    /// </summary>
    public const float ContactReach = 4f;

    /// <summary>Claims one player may have waiting; a newer one pushes out its oldest.</summary>
    public const int MaxPendingClaims = 8;

    /// <summary>Claims waiting for the host's own view to show the contact.</summary>
    public int PendingClaims => _claims.Count;

    /// <summary>
    /// A player's claim that its leader touched a free follower. The host grants it only once its own view of the field,
    /// which trails the player's by the network's delay, shows that leader at the follower, and while the chain is below
    /// its cap; the bond rule then decides.
    /// </summary>
    public void ClaimBond(int followerID, PeerId player) => Claim(new BondClaim(followerID, player, player, false));

    /// <summary>
    /// <paramref name="requester"/>'s claim that its leader touched a follower bonded to <paramref name="owner"/>. The
    /// host checks the contact on its own view and the match options: own bonds need "[Break Own Bonds]", a team-mate's
    /// "[Friendly Fire]", an opponent's in a team game "[Break Enemy Bonds]"; in a free-for-all any other chain may be cut.
    /// </summary>
    public void ClaimBreak(int followerID, PeerId owner, PeerId requester) => Claim(new BondClaim(followerID, owner, requester, true));

    /// <summary>Whether the match options let <paramref name="requester"/> break a bond of <paramref name="owner"/>.</summary>
    public bool MayBreak(PeerId requester, PeerId owner)
    {
        var g = GameFields;
        if (requester == owner)
        {
            return g.BreakOwnBonds;
        }

        if (!g.IsTeamGame)
        {
            return true;
        }

        var teams = NetworkController;
        var mine = teams?.GetUser(requester)?.Team ?? -1;
        var theirs = teams?.GetUser(owner)?.Team ?? -1;
        return mine == theirs ? g.BreakOwnTeamBonds : g.BreakEnemyBonds;
    }

    private void Claim(BondClaim claim)
    {
        if (TrySettle(claim))
        {
            return;
        }

        var waiting = 0;
        var oldest = -1;
        for (var i = 0; i < _claims.Count; i++)
        {
            if (_claims[i].Requester == claim.Requester && waiting++ == 0)
            {
                oldest = i;
            }
        }

        if (waiting >= MaxPendingClaims)
        {
            _claims.RemoveAt(oldest);
        }

        _claims.Add(claim);
    }

    // True when the claim is done with: granted, or refused for good.
    private bool TrySettle(BondClaim c)
    {
        if (!FollowerHash.TryGetValue(c.FollowerID, out var f) || LeaderOf(c.Requester) is not { } leader)
        {
            return true;
        }

        if (c.Break ? !f.Bonded || f.CurrentNetworkPlayer != c.Player || !MayBreak(c.Requester, c.Player) : f.Bonded || ChainLength(c.Player) >= leader.MaxFollowers)
        {
            return true;
        }

        if (!Touches(leader, f))
        {
            return false;
        }

        if (c.Break)
        {
            RequestingBreakBond(c.FollowerID, c.Player);
        }
        else
        {
            RequestingNewBond(c.FollowerID, c.Player);
        }

        return true;
    }

    private void SettleClaims()
    {
        for (var i = _claims.Count - 1; i >= 0; i--)
        {
            if (TrySettle(_claims[i]))
            {
                _claims.RemoveAt(i);
            }
        }
    }

    /// <summary>Followers bonded to <paramref name="player"/> on the host.</summary>
    public int ChainLength(PeerId player)
    {
        var n = 0;
        foreach (var f in FollowerModels)
        {
            if (f.Bonded && f.CurrentNetworkPlayer == player)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Peers whose leader was reported faster than a leader drives and held back, in this host's life.</summary>
    public IReadOnlyCollection<PeerId> HeldBack => _tooFast;

    /// <summary>Notes, and says once per peer, that its leader was held back.</summary>
    public void NoteTooFast(PeerId player)
    {
        if (_tooFast.Add(player))
        {
            Game.Log.Log(TooFastLine + player);
        }
    }

    public void RequestingNewBond(int followerID, PeerId player)
    {
        if (!FollowerHash.TryGetValue(followerID, out var f) || f.CurrentNetworkPlayer != Layer.Me || f.Bonded || Now < f.CollideWithUserTimer)
        {
            return;
        }

        var user = NetworkController?.GetUser(player);
        f.Bonded = true;
        f.BondHealth = 100;
        f.CurrentNetworkPlayer = player;
        f.CollideWithUserTimer = Now + 3f;
        f.CurrentOwnedTeam = user?.Team ?? -1;
        NotifyLeader(followerID, player, "BondRequestRespose");
        if (user is not null)
        {
            user.Score++;
            NetView!.Rpc("UpdateScore", NetTarget.OthersBuffered, player, user.Score);
        }
    }

    public void RequestingBreakBond(int followerID, PeerId player)
    {
        Game.Log.Log("Bond Break Request : " + followerID.ToString(CultureInfo.InvariantCulture));
        if (!FollowerHash.TryGetValue(followerID, out var f) || !f.Bonded || f.CurrentNetworkPlayer != player || Now < f.CollideWithUserTimer)
        {
            return;
        }

        f.BondHealth = 0;
        f.Bonded = false;
        f.CollideWithUserTimer = Now + 3f;
        if (NetworkController?.GetUser(player) is { } user)
        {
            user.Score--;
            NetView!.Rpc("UpdateScore", NetTarget.OthersBuffered, player, user.Score);
        }

        f.CurrentNetworkPlayer = Layer.Me;
        f.CurrentOwnedTeam = -1;
        NotifyLeader(followerID, player, "BondRemoveCommand");
    }

    public void RequestingDamageBond(int followerID, PeerId player, int dmg)
    {
        Game.Log.Log("Bond Damage Request : " + followerID.ToString(CultureInfo.InvariantCulture));
        if (!FollowerHash.TryGetValue(followerID, out var f) || !f.Bonded || f.CurrentNetworkPlayer != player || Now < f.CollideWithUserTimer)
        {
            return;
        }

        f.BondHealth -= dmg;
        f.CollideWithUserTimer = Now + 1f;
    }

    public void DismissResult() => Result = null;

    public void UpdateScore(PeerId netPlr, int score)
    {
        if (!GameFields.GameStarted)
        {
            Result?.Update(netPlr, score);
        }

        if (NetworkController?.GetUser(netPlr) is { } user)
        {
            user.Score = score;
        }
    }

    public void UpdateFollowerPosition(int followerID, PeerId player, Vector3 pos, Quaternion rot)
    {
        if (FollowerHash.TryGetValue(followerID, out var f) && f.CurrentNetworkPlayer == player && f.Bonded)
        {
            f.NextPosition = pos;
            f.NextRotation = rot;
        }
    }

    public void SerializeState(StateStream stream)
    {
        var g = GameFields;
        int red = g.TeamRedScore, blue = g.TeamBlueScore;
        float total = g.TotalGameTime, current = g.CurrentGameTime;
        bool started = g.GameStarted, ownTeam = g.BreakOwnTeamBonds, own = g.BreakOwnBonds, enemy = g.BreakEnemyBonds, withParent = g.FollowersBreakWithParent, team = g.IsTeamGame;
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

        var ended = g.GameStarted && !started;
        if (started && !g.GameStarted)
        {
            Result = null;
        }

        (g.TeamRedScore, g.TeamBlueScore, g.TotalGameTime, g.CurrentGameTime, g.GameStarted) = (red, blue, total, current, started);
        (g.BreakOwnTeamBonds, g.BreakOwnBonds, g.BreakEnemyBonds, g.FollowersBreakWithParent, g.IsTeamGame) = (ownTeam, own, enemy, withParent, team);
        if (ended)
        {
            Result = new MatchResult(team, NetworkController?.PlayerList ?? []);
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
        NetView ??= GetComponent<NetView>();
        var v = NetView!;
        v.Observed = this;
        v.On("ResetGame", ResetGame, CallRules.FromHost | CallRules.KeepLatest);
        v.On<PeerId, int>("UpdateScore", UpdateScore, CallRules.FromHost | CallRules.KeepLatest);

        // A client only claims; the host decides from its own view of the field.
        v.On<int, PeerId>("RequestingNewBond", ClaimBond, CallRules.HostRuns, senderArg: 1);
        v.On<int, PeerId>("RequestingBreakBond", (id, owner) => ClaimBreak(id, owner, Layer.CurrentSender), CallRules.HostRuns);
        // The host walks every chain from its own view of the leaders; a client's word on where its followers go is not taken.
        v.On<int, PeerId, Vector3, Quaternion>("UpdateFollowerPosition", UpdateFollowerPosition, CallRules.HostRuns | CallRules.FromHost, senderArg: 1);
        v.On<int, PeerId, int>("RequestingDamageBond", RequestingDamageBond, CallRules.HostRuns | CallRules.FromHost);
        UsedUserModels = new bool[UserModels.Count];
    }

    protected override void Update()
    {
        if (!IsHost)
        {
            return;
        }

        var g = GameFields;
        if (g.GameStarted)
        {
            g.CurrentGameTime = g.TotalGameTime - (Now - g.StartTime);
            var banner = NetworkController?.Utilities;
            if (g.CurrentGameTime <= 10f && g.TimeIndexPT < 1)
            {
                banner?.AddMessage("10 Seconds Left", 2, true);
                g.TimeIndexPT++;
            }
            else if (g.CurrentGameTime <= 5f && g.TimeIndexPT < 2)
            {
                banner?.AddMessage("5 Seconds Left", 2, true);
                g.TimeIndexPT++;
            }
            else if (g.CurrentGameTime <= 0f)
            {
                EndGame();
            }
        }

        SettleClaims();
        var dt = Game.Clock.DeltaTime;
        foreach (var f in FollowerModels)
        {
            if (Arena.IsLost(f.Transform.Position) || Arena.IsLost(f.NextPosition))
            {
                if (f.Bonded)
                {
                    // Lost off the field is a break like any other, protection or not: the owner's chain must hear of it.
                    f.CollideWithUserTimer = float.NegativeInfinity;
                    RequestingBreakBond(f.FollowerID, f.CurrentNetworkPlayer);
                }

                f.Release();
                f.SendHome();
            }

            if (f.Bonded)
            {
                var t = Math.Clamp(dt * 5f, 0f, 1f);
                f.Transform.Position = Arena.Hold(Vector3.Lerp(f.Transform.Position, f.NextPosition, t));
                f.Transform.Rotation = Quaternion.Slerp(f.Transform.Rotation, f.NextRotation, t);
                if (f.BondHealth <= 0)
                {
                    RequestingBreakBond(f.FollowerID, f.CurrentNetworkPlayer);
                }
            }

            f.CurrentOwnedTeam = !f.Bonded ? -1 : NetworkController?.GetUser(f.CurrentNetworkPlayer)?.Team ?? -1;
        }

        if (g.IsTeamGame && NetworkController is not null)
        {
            int blue = 0, red = 0;
            foreach (var p in NetworkController.PlayerList)
            {
                if (p.Team == 0)
                {
                    blue += p.Score;
                }
                else if (p.Team == 1)
                {
                    red += p.Score;
                }
            }

            g.TeamBlueScore = blue;
            g.TeamRedScore = red;
        }
    }

    /// <summary>The score box at the top: both teams in a team game, the best player in a free-for-all.</summary>
    public string ScoreText()
    {
        var g = GameFields;

        // Between matches the box keeps the last result, which outlives the players who have left since.
        if (!g.GameStarted && Result is { } last)
        {
            return last.TeamGame ? TeamBox(last.RedScore, last.BlueScore) : last.Standings.Count == 0 ? string.Empty : PlayerBox(last.Standings[0].Name, last.Standings[0].Score);
        }

        if (g.IsTeamGame)
        {
            return TeamBox(g.TeamRedScore, g.TeamBlueScore);
        }

        var best = NetworkController?.PlayerList.OrderByDescending(p => p.Score).ThenBy(p => p.Name, StringComparer.Ordinal).FirstOrDefault();
        return best is null ? string.Empty : PlayerBox(best.Name, best.Score);
    }

    private static string TeamBox(int red, int blue) =>
        "[ Red " + red.ToString(CultureInfo.InvariantCulture) + " : " + blue.ToString(CultureInfo.InvariantCulture) + " Blue ]";

    private static string PlayerBox(string name, int score) => "[ " + name + " " + score.ToString(CultureInfo.InvariantCulture) + " ]";

    protected override void OnGui(ImmediateGui gui)
    {
        if (Result is { } result)
        {
            ResultWindow(gui, result);
        }

        if (NetView is null || Layer.PeerType is not (PeerType.Host or PeerType.Client))
        {
            return;
        }

        var g = GameFields;
        var x = gui.ScreenWidth / 2f;
        gui.Box(new Rect(x - 125f, 0f, 100f, 35f), ClockText(g.CurrentGameTime));
        gui.Box(new Rect(x - 25f, 0f, 150f, 35f), ScoreText());
    }

    private void ResultWindow(ImmediateGui gui, MatchResult result)
    {
        var rows = result.Standings.Count;
        var height = 120f + (rows * (GuiKit.Row + 4f)) + (result.TeamGame ? GuiKit.Row + 4f : 0f);
        var rect = new Rect((gui.ScreenWidth / 2f) - 220f, (gui.ScreenHeight / 2f) - (height / 2f), 440f, height);
        GuiKit.Window(gui, rect, ResultTitle);
        GuiKit.LayoutBox(gui, result.Outcome);
        if (result.TeamGame)
        {
            GuiKit.LayoutBox(gui, "Blue " + result.BlueScore.ToString(CultureInfo.InvariantCulture) + "  :  " + result.RedScore.ToString(CultureInfo.InvariantCulture) + " Red");
        }

        for (var i = 0; i < rows; i++)
        {
            var s = result.Standings[i];
            gui.BeginHorizontal();
            gui.LayoutLabel((i + 1).ToString(CultureInfo.InvariantCulture) + ".", 30f);
            gui.LayoutLabel(s.Name, 200f);
            gui.LayoutLabel(result.TeamGame ? (s.Team == 0 ? "Blue" : "Red") : string.Empty, 80f);
            gui.LayoutLabel(s.Score.ToString(CultureInfo.InvariantCulture), 60f);
            gui.EndHorizontal();
        }

        gui.Space(6f);
        gui.BeginHorizontal();
        gui.FlexibleSpace(100f);
        if (gui.LayoutButton(DismissLabel, 100f))
        {
            DismissResult();
        }

        gui.EndHorizontal();
        GuiKit.EndWindow(gui);
    }

    private TandorLeaderNetwork? LeaderOf(PeerId player)
    {
        for (var i = 0; i < UserModels.Count; i++)
        {
            if (i < UsedUserModels.Length && UsedUserModels[i] && UserModels[i].CurrentNetworkPlayer == player)
            {
                return UserModels[i];
            }
        }

        return null;
    }

    private static bool Touches(TandorLeaderNetwork leader, TandorFollowerNetwork f)
    {
        var d = leader.Transform.Position - f.Transform.Position;
        return (d.X * d.X) + (d.Z * d.Z) <= ContactReach * ContactReach;
    }

    // The host's own chain is run by its own leader object, so it hears the news directly; any other player hears it
    // through the first leader object it owns.
    private void NotifyLeader(int followerID, PeerId player, string call)
    {
        if (player == Layer.Me)
        {
            var own = UserModels.Find(l => l.CurrentNetworkPlayer == player && l.Initialized) ?? (UserModels.Count > 0 ? UserModels[0] : null);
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

        foreach (var leader in UserModels)
        {
            if (leader.CurrentNetworkPlayer == player && leader.NetView is not null)
            {
                leader.NetView.RpcTo(call, player, followerID, player);

                // The host's copy of the chain changes as the player's does, for the host to walk it.
                if (call == "BondRequestRespose")
                {
                    if (GetFollower(followerID) is { } follower)
                    {
                        leader.AppendFollower(follower);
                    }
                }
                else
                {
                    leader.RemoveFollower(followerID);
                }

                return;
            }
        }
    }
}
