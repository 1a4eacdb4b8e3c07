using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Input;
using Railhaul.Platform.Networking;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain;

/// <summary>
/// The lobby every connected peer shows: players with ready marks and scores, teams and swaps, chat, the host's start
/// and end buttons, votes and kicks, and the match options. The host decides teams and starts matches; every peer
/// builds its player list from the calls the host buffers.
/// </summary>
public sealed class NetworkController : Component
{
    /// <summary>Longest player name and chat line a peer accepts.</summary>
    public const int MaxNameLength = 24;
    public const int MaxChatLength = 120;

    private const float WindowWidth = 500f;

    public ChatHolder chatHolder = new();
    public List<UserClass> playerList = new();
    public int playersInTeamBlue;
    public int playersInTeamRed;
    public Dictionary<ViewId, List<ViewId>> userComplaintTable = new();
    public string localName = string.Empty;
    public ViewId localNetID;
    public int localReadyStatus;
    public bool menuUp = true;
    public bool showServerOptions;
    public bool showServerManager;
    public NetworkGameManager? gameManager;
    public NetworkUtilities? utilities;
    public int minUsersForGameStart = 1;
    public Vector2 scrollPosition;
    public Rect mainWindowRect;
    public Rect chatWindowRect;
    public NetView? netView;

    /// <summary>Whether the pointer is held by the game (Space switches it); the desktop host reads it.</summary>
    public bool pointerLocked;

    /// <summary>Where the random part of a guest's name comes from; tests seed it.</summary>
    public Random random = new();

    public NetLayer Layer => netView!.Layer;

    public void Initialize()
    {
        if (Layer.IsHost)
        {
            gameManager?.Initialize();
        }

        chatHolder = new ChatHolder();
        playerList = new List<UserClass>();
        userComplaintTable = new Dictionary<ViewId, List<ViewId>>();
        localName = "Guest" + random.Next(0, 100).ToString(CultureInfo.InvariantCulture);
        localNetID = Layer.AllocateViewId();
        localReadyStatus = 0;
        netView!.Rpc("RegisterUser", NetTarget.AllBuffered, localName, Layer.Me, localNetID, Layer.IsHost);
    }

    public void RegisterUser(string name, PeerId netPlr, ViewId netID, bool isServer)
    {
        var sender = Layer.CurrentSender;
        if (name.Length == 0 || name.Length > MaxNameLength || netID.Owner != sender || isServer != (sender == PeerId.Host) || GetUser(netPlr) is not null)
        {
            Game.Log.Log("Lobby: refused a registration from peer " + sender);
            return;
        }

        // The sizes are those before the newcomer counts in either team.
        GetTeamSizes();
        var player = new UserClass { name = name, netPlr = netPlr, netID = netID, isServer = isServer, team = 0 };
        playerList.Add(player);
        Game.Log.Log(name + "Registered");
        if (Layer.IsHost)
        {
            if (gameManager?.gameFields.isTeamGame == true)
            {
                player.team = playersInTeamRed < playersInTeamBlue ? 1 : 0;
                netView!.Rpc("TeamSwapResponse", NetTarget.OthersBuffered, netPlr, player.team);
            }

            if (gameManager?.gameFields.gameStarted == true)
            {
                gameManager.SetUpPlayer(player);
            }
        }

        playerList.Sort(static (a, b) => string.CompareOrdinal(a.name, b.name));
        GetTeamSizes();
    }

    public void InsertChatMSG(string name, string msg)
    {
        var sender = Layer.CurrentSender;
        if (GetUser(sender)?.name != name || msg.Length == 0 || msg.Length > MaxChatLength)
        {
            Game.Log.Log("Lobby: dropped a chat line from peer " + sender);
            return;
        }

        chatHolder.Add(name + " : " + msg);
    }

    public void ReadyStatus(ViewId userID, int status)
    {
        if (status is not (0 or 1))
        {
            return;
        }

        if (GetUser(userID) is { } user)
        {
            user.isReady = status;
        }
    }

    public void UserComplaint(ViewId violatorID, ViewId reporter)
    {
        if (GetUser(violatorID) is null || GetUser(reporter) is null)
        {
            return;
        }

        if (!userComplaintTable.TryGetValue(violatorID, out var votes))
        {
            votes = new List<ViewId>();
            userComplaintTable[violatorID] = votes;
        }

        if (!votes.Contains(reporter))
        {
            votes.Add(reporter);
        }
    }

    public void TeamSwapRequest(PeerId netPlr)
    {
        var player = GetUser(netPlr);
        if (player is null || gameManager?.gameFields is not { isTeamGame: true, gameStarted: false })
        {
            return;
        }

        GetTeamSizes();
        var blue = playersInTeamBlue;
        var red = playersInTeamRed;
        int newTeam;
        if (player.team == 1 && Math.Abs(blue + 1 - red) <= 1)
        {
            newTeam = 0;
        }
        else if (player.team == 0 && Math.Abs(blue - 1 - red) <= 1)
        {
            newTeam = 1;
        }
        else
        {
            return;
        }

        player.team = newTeam;
        netView!.Rpc("TeamSwapResponse", NetTarget.OthersBuffered, netPlr, newTeam);
        if (netPlr == Layer.Me)
        {
            Game.Log.Log("Team Swap Approved");
        }

        GetTeamSizes();
    }

    public void TeamSwapResponse(PeerId netPlr, int teamInt)
    {
        if (teamInt is not (0 or 1) || GetUser(netPlr) is not { } player)
        {
            return;
        }

        player.team = teamInt;
        if (netPlr == Layer.Me)
        {
            Game.Log.Log("Team Swap Approved");
        }

        GetTeamSizes();
    }

    public void DeRegisterUser(PeerId netPlr)
    {
        var at = playerList.FindIndex(p => p.netPlr == netPlr);
        if (at >= 0)
        {
            playerList.RemoveAt(at);
        }

        GetTeamSizes();
    }

    /// <summary>Has no visible effect; clients hear that a match is about to start.</summary>
    public void StartingGame()
    {
    }

    public void CleanUpPlayer(PeerId netPlr)
    {
        if (GetUser(netPlr) is not { } player)
        {
            return;
        }

        if (gameManager?.gameFields.gameStarted == true)
        {
            gameManager.CleanUpPlayer(player);
        }

        playerList.Remove(player);
        GetTeamSizes();
    }

    public void StartGame()
    {
        if (!AllUsersReady())
        {
            utilities?.AddMessage("Players Not Ready", 2, false);
            return;
        }

        if (gameManager is null || gameManager.gameFields.gameStarted)
        {
            return;
        }

        netView!.Rpc("StartingGame", NetTarget.Others);
        gameManager.StartRoutine(gameManager.StartGame(playerList, 1f));
    }

    public void EndGame()
    {
        if (gameManager?.gameFields.gameStarted == true)
        {
            gameManager.EndGame();
        }
    }

    /// <summary>The host's Start button: starts only with more players than <see cref="minUsersForGameStart"/>.</summary>
    public void PressStart()
    {
        if (playerList.Count > minUsersForGameStart)
        {
            StartGame();
        }
        else
        {
            utilities?.AddMessage(minUsersForGameStart.ToString(CultureInfo.InvariantCulture) + " Players Needed", 2, false);
        }
    }

    /// <summary>A client's Ready button.</summary>
    public void ToggleReady()
    {
        localReadyStatus = localReadyStatus == 0 ? 1 : 0;
        netView!.Rpc("ReadyStatus", NetTarget.AllBuffered, localNetID, localReadyStatus);
    }

    /// <summary>A client's Swap Team button; on the host the rule runs at once.</summary>
    public void PressSwapTeam()
    {
        if (Layer.IsHost)
        {
            TeamSwapRequest(Layer.Me);
        }
        else
        {
            netView!.Rpc("TeamSwapRequest", NetTarget.Host, Layer.Me);
        }
    }

    /// <summary>A client's "X" beside a player: one vote per player, ever.</summary>
    public void VoteAgainst(UserClass player)
    {
        if (player.isServer || userComplaintTable.ContainsKey(player.netID))
        {
            return;
        }

        netView!.Rpc("UserComplaint", NetTarget.Host, player.netID, localNetID);
        userComplaintTable[player.netID] = new List<ViewId>();
    }

    /// <summary>The chat's send button: sends a non-empty line, then clears it either way.</summary>
    public void SendChat()
    {
        var line = chatHolder.msg.Trim();
        if (line.Length > 0)
        {
            netView!.Rpc("InsertChatMSG", NetTarget.All, localName, line.Length > MaxChatLength ? line[..MaxChatLength] : line);
        }

        chatHolder.msg = string.Empty;
    }

    public void ResetPlayerList()
    {
        foreach (var p in playerList)
        {
            p.score = 0;
            p.isReady = 0;
        }

        localReadyStatus = 0;
    }

    public void GetTeamSizes()
    {
        playersInTeamBlue = 0;
        playersInTeamRed = 0;
        foreach (var p in playerList)
        {
            if (p.team == 0)
            {
                playersInTeamBlue++;
            }
            else if (p.team == 1)
            {
                playersInTeamRed++;
            }
        }
    }

    public bool AllUsersReady()
    {
        foreach (var p in playerList)
        {
            if (p.netPlr != Layer.Me && p.isReady == 0)
            {
                return false;
            }
        }

        return true;
    }

    public UserClass? GetUser(PeerId netPlr) => playerList.Find(p => p.netPlr == netPlr);

    public UserClass? GetUser(string name) => playerList.Find(p => p.name == name);

    public UserClass? GetUser(ViewId netID) => playerList.Find(p => p.netID == netID);

    protected override void Awake()
    {
        var w = Game.Services.Screen.Width;
        var h = Game.Services.Screen.Height;
        mainWindowRect = new Rect((w / 2f) - 250f, (h / 2f) - 200f, WindowWidth, 400f);
        chatWindowRect = new Rect(0f, h - 150f, 300f, 150f);
        netView ??= GetComponent<NetView>();
        var v = netView!;
        v.On<string, PeerId, ViewId, bool>("RegisterUser", RegisterUser, senderArg: 1);
        v.On<string, string>("InsertChatMSG", InsertChatMSG);
        v.On<ViewId, int>("ReadyStatus", ReadyStatus, senderArg: 0);
        v.On<ViewId, ViewId>("UserComplaint", UserComplaint, CallRules.HostRuns, senderArg: 1);
        v.On<PeerId>("TeamSwapRequest", TeamSwapRequest, CallRules.HostRuns, senderArg: 0);
        v.On<PeerId, int>("TeamSwapResponse", TeamSwapResponse, CallRules.FromHost);
        v.On("StartingGame", StartingGame, CallRules.FromHost);
        v.On<PeerId>("DeRegisterUser", DeRegisterUser, CallRules.FromHost);
    }

    protected override void Update()
    {
        var input = Game.Input;
        if (input.GetKeyDown(Key.Space) && !Game.Gui.IsEditingText)
        {
            pointerLocked = !pointerLocked;
        }

        if (gameManager?.gameFields.gameStarted == true)
        {
            if (input.GetKeyDown(Key.Tab))
            {
                menuUp = !menuUp;
            }
        }
        else
        {
            menuUp = true;
        }

        GetTeamSizes();
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (netView is null || Layer.PeerType == PeerType.Disconnected)
        {
            return;
        }

        gui.Box(new Rect((gui.ScreenWidth / 2f) - 50f, gui.ScreenHeight - 30f, 100f, 30f), "#Players : " + playerList.Count.ToString(CultureInfo.InvariantCulture));
        if (menuUp)
        {
            GuiKit.Window(gui, mainWindowRect, "Zembla Net Lobby");
            LobbyWindow(gui);
            GuiKit.EndWindow(gui);
        }
        else
        {
            GuiKit.Window(gui, chatWindowRect, "Chat Window");
            ChatWindow(gui);
            GuiKit.EndWindow(gui);
        }
    }

    private void ChatWindow(ImmediateGui gui)
    {
        var lines = chatHolder.msgs;
        GuiKit.BeginScrollView(gui, Game.Input, ref scrollPosition, lines.Count * (GuiKit.Row + 4f), chatWindowRect.Height - 70f);
        foreach (var line in lines)
        {
            gui.LayoutLabel(line);
        }

        GuiKit.EndScrollView(gui);
        gui.BeginHorizontal();
        chatHolder.msg = gui.LayoutTextField(chatHolder.msg, 250f, MaxChatLength);
        gui.FlexibleSpace(25f);
        if (gui.LayoutButton(">", 25f))
        {
            SendChat();
        }

        gui.EndHorizontal();
    }

    private void LobbyWindow(ImmediateGui gui)
    {
        var isHost = Layer.IsHost;
        var fields = gameManager?.gameFields;
        var running = fields?.gameStarted == true;
        gui.BeginHorizontal();
        if (!showServerOptions && !showServerManager)
        {
            if (!isHost)
            {
                GuiKit.LayoutBox(gui, localName, 80f);
            }
            else if (gui.LayoutButton(running ? "End Game" : "Start", 80f))
            {
                if (running)
                {
                    EndGame();
                }
                else
                {
                    PressStart();
                }
            }

            gui.Space(15f);
            if (fields?.isTeamGame == true && !running && gui.LayoutButton("Swap Team", 100f))
            {
                PressSwapTeam();
            }
        }

        gui.FlexibleSpace(168f);
        if (gui.LayoutButton("Options", 80f))
        {
            showServerOptions = !showServerOptions;
            showServerManager = false;
        }

        if (isHost)
        {
            if (gui.LayoutButton("Manager", 80f))
            {
                showServerManager = !showServerManager;
                showServerOptions = false;
            }
        }
        else if (gui.LayoutButton(localReadyStatus == 0 ? "Ready" : "Not Ready", 80f))
        {
            ToggleReady();
        }

        gui.EndHorizontal();
        if (showServerManager && isHost)
        {
            ManagerView(gui);
        }
        else if (showServerOptions)
        {
            OptionsView(gui, isHost && !running);
        }
        else if (fields?.isTeamGame == true)
        {
            GuiKit.LayoutBox(gui, "----Team Blue ----");
            PlayerRows(gui, 0, 120f);
            GuiKit.LayoutBox(gui, "----Team Red ----");
            PlayerRows(gui, 1, 120f);
        }
        else
        {
            PlayerRows(gui, -1, -1f);
        }
    }

    private void PlayerRows(ImmediateGui gui, int team, float height)
    {
        var count = team < 0 ? playerList.Count : playerList.Count(p => p.team == team);
        var scroll = scrollPosition;
        GuiKit.BeginScrollView(gui, Game.Input, ref scroll, count * (GuiKit.Row + 4f), height);
        if (team < 0)
        {
            scrollPosition = scroll;
        }

        foreach (var p in playerList)
        {
            if (team >= 0 && p.team != team)
            {
                continue;
            }

            gui.BeginHorizontal();
            gui.Box(gui.Reserve(15f, 20f), p.isReady != 0 ? "*" : " ");
            gui.LayoutLabel("User : " + p.name, 130f);
            gui.Space(30f);
            gui.LayoutLabel("Score : " + p.score.ToString(CultureInfo.InvariantCulture), 90f);
            gui.FlexibleSpace(29f);
            var own = p.netPlr == Layer.Me;
            if (Layer.IsHost)
            {
                gui.Box(gui.Reserve(25f, 20f), own ? string.Empty : "**");
            }
            else if (own || p.isServer)
            {
                gui.Box(gui.Reserve(25f, 20f), own ? string.Empty : "H");
            }
            else if (gui.LayoutButton("X", 25f, 20f))
            {
                VoteAgainst(p);
            }

            gui.EndHorizontal();
        }

        GuiKit.EndScrollView(gui);
    }

    private void ManagerView(ImmediateGui gui)
    {
        GuiKit.LayoutBox(gui, "Statistics ");
        GuiKit.LayoutBox(gui, "Total Users " + Layer.Connections.Count.ToString(CultureInfo.InvariantCulture));
        var others = playerList.Where(p => !p.isServer && p.netPlr != Layer.Me).ToList();
        GuiKit.BeginScrollView(gui, Game.Input, ref scrollPosition, others.Count * (GuiKit.Row + 4f));
        foreach (var p in others)
        {
            gui.BeginHorizontal();
            gui.LayoutLabel("User : " + p.name, 100f);
            gui.Space(5f);
            gui.LayoutLabel(p.netID.ToString(), 45f);
            gui.Space(5f);
            gui.LayoutLabel("IP : " + Layer.AddressOf(p.netPlr), 150f);
            gui.Space(5f);
            var votes = userComplaintTable.TryGetValue(p.netID, out var list) ? list.Count : 0;
            gui.LayoutLabel("Votes : " + votes.ToString(CultureInfo.InvariantCulture), 70f);
            gui.Space(5f);
            if (gui.LayoutButton("X", 25f, 20f))
            {
                Layer.CloseConnection(p.netPlr, notify: true, "removed by the host");
            }

            gui.EndHorizontal();
        }

        GuiKit.EndScrollView(gui);
    }

    private void OptionsView(ImmediateGui gui, bool editable)
    {
        var f = gameManager?.gameFields;
        if (f is null)
        {
            return;
        }

        f.isTeamGame = Option(gui, "[Is Team Game]", f.isTeamGame, editable);
        f.breakOwnTeamBonds = Option(gui, "[Friendly Fire]", f.breakOwnTeamBonds, editable);
        f.breakOwnBonds = Option(gui, "[Break Own Bonds]", f.breakOwnBonds, editable);
        f.breakEnemyBonds = Option(gui, "[Break Enemy Bonds]", f.breakEnemyBonds, editable);
        f.followersBreakWithParent = Option(gui, "[Follower break with Parent]", f.followersBreakWithParent, editable);
    }

    private static bool Option(ImmediateGui gui, string label, bool value, bool editable)
    {
        gui.BeginHorizontal();
        GuiKit.LayoutBox(gui, label, 200f);
        gui.FlexibleSpace(50f);
        var shown = gui.LayoutToggle(value, string.Empty, 50f);
        gui.EndHorizontal();
        return editable ? shown : value;
    }
}
