/*
 * Keeps the lobby's shared state in step through remote calls and draws the windows that trigger
 * them. Awake ties call names to handlers and must run before Initialize, which empties the lists
 * and sends this peer's own registration. Button methods such as ToggleReady or PressSwapTeam
 * mostly send a call, and the handler it reaches changes the entries in PlayerList. The host also
 * applies the team rule, starts and ends matches through GameManager, and passes it late joiners
 * and leavers while one runs. Update and OnGui then read that same list every frame.
 */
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

    /// <summary>The save key of the name the player chose in the browser.</summary>
    public const string NameKey = "LeaderChainName";

    public const string ChatTitle = "Chat Window";

    private const float WindowWidth = 500f;

    public ChatHolder ChatHolder { get; set; } = new();
    public List<UserClass> PlayerList { get; set; } = new();
    /// <summary>
    /// Derived from PlayerList by GetTeamSizes, so this holds only as of the last recount. Team 0
    /// counts here and team 1 in PlayersInTeamRed; another value would count in neither.
    /// </summary>
    public int PlayersInTeamBlue { get; set; }
    public int PlayersInTeamRed { get; set; }
    /// <summary>
    /// Keyed by the accused player's id. On the host the list holds the distinct reporters, and its
    /// length is the vote count ManagerView shows. On a client the key alone matters: VoteAgainst
    /// stores an empty list to remember that this peer has voted.
    /// </summary>
    public Dictionary<ViewId, List<ViewId>> UserComplaintTable { get; set; } = new();
    public string LocalName { get; set; } = string.Empty;
    /// <summary>
    /// Allocated anew by Initialize. Ready marks and votes name their player by this id rather than
    /// by the peer, so it must be the same one that went out with the registration.
    /// </summary>
    public ViewId LocalNetID { get; set; }
    /// <summary>
    /// Either 0 or 1, and it chooses the label of the Ready button. The mark other peers see is
    /// IsReady in their own lists, which follows only when the ReadyStatus call arrives.
    /// </summary>
    public int LocalReadyStatus { get; set; }
    public bool MenuUp { get; set; } = true;
    public bool ShowServerOptions { get; set; }
    public bool ShowServerManager { get; set; }
    public NetworkGameManager? GameManager { get; set; }
    public NetworkUtilities? Utilities { get; set; }
    public int MinUsersForGameStart { get; set; } = 1;
    /// <summary>
    /// A field rather than a property, because BeginScrollView takes it by ref.
    /// </summary>
    public Vector2 ScrollPosition;
    public Rect MainWindowRect { get; set; }
    public Rect ChatWindowRect { get; set; }
    public NetView? NetView { get; set; }

    /// <summary>Whether the pointer is held by the game (Space switches it); the desktop host reads it.</summary>
    public bool PointerLocked { get; set; }

    /// <summary>Where the random part of a guest's name comes from; tests seed it.</summary>
    public Random Random { get; set; } = new();

    /// <summary>
    /// Needs NetView to be set, by Awake or beforehand; reading it earlier throws, which is why
    /// OnGui tests NetView first.
    /// </summary>
    public NetLayer Layer => NetView!.Layer;

    /// <summary>
    /// Starts a session's lobby from empty. The registration goes out last because it is addressed
    /// to this peer too: its handler adds to PlayerList, so sending it before the lists are
    /// replaced could lose the entry. On the host the game manager is initialized first, since
    /// RegisterUser reads its GameFields to pick a team.
    /// </summary>
    public void Initialize()
    {
        if (Layer.IsHost)
        {
            GameManager?.Initialize();
        }

        ChatHolder = new ChatHolder();
        PlayerList = new List<UserClass>();
        UserComplaintTable = new Dictionary<ViewId, List<ViewId>>();
        // The upper bound of Next is exclusive, so guests run from Guest0 to Guest99 and two may
        // draw the same number. AcceptRegistration settles that on the host by giving the later
        // one a free name.
        LocalName = ChosenName() is { Length: > 0 } chosen ? chosen : "Guest" + Random.Next(0, 100).ToString(CultureInfo.InvariantCulture);
        LocalNetID = Layer.AllocateViewId();
        LocalReadyStatus = 0;
        NetView!.Rpc("RegisterUser", NetTarget.AllBuffered, LocalName, Layer.Me, LocalNetID, Layer.IsHost);
    }

    /// <summary>The name the player keeps in the browser's settings, trimmed and cut to fit; empty when none.</summary>
    public string ChosenName()
    {
        var name = Game.Services.Store.GetString(NameKey).Trim();
        return name.Length > MaxNameLength ? name[..MaxNameLength] : name;
    }

    public void SetChosenName(string name) => Game.Services.Store.SetString(NameKey, name);

    /// <summary>Lobby, banner and camera as a fresh scene has them; the player list stays until the next <see cref="Initialize"/>.</summary>
    public void ResetSession()
    {
        MenuUp = true;
        ShowServerOptions = false;
        ShowServerManager = false;
        ScrollPosition = Vector2.Zero;
        Utilities?.Clear();
        if (Game.FindComponent<TandorCameraNetwork>() is { } camera)
        {
            camera.ResetView();
        }
    }

    /// <summary>
    /// Whether a registration is taken: the sender registers itself, once, as host only when it is the host, under a
    /// name nobody holds. A taken name is not refused on the host: it registers the newcomer under a free one instead.
    /// </summary>
    public bool AcceptRegistration(string name, PeerId netPlr, ViewId netID, bool isServer)
    {
        var sender = Layer.CurrentSender;
        // The id must belong to the sender, the host flag must agree with who sent it, and a peer
        // already in the list is turned away, so a repeated registration adds no second row.
        if (name.Length == 0 || name.Length > MaxNameLength || netID.Owner != sender || isServer != (sender == PeerId.Host) || GetUser(netPlr) is not null)
        {
            Game.Log.Log("Lobby: refused a registration from peer " + sender);
            return false;
        }

        if (!IsNameTaken(name))
        {
            return true;
        }

        // No player may pass for another, least of all for the host.
        if (Layer.IsHost && sender != Layer.Me)
        {
            // Sent on in the newcomer's name, so the id and host checks above still compare
            // against the right peer. The original call is refused with false below, and the copy
            // passes because its name is free. On other peers a taken name is simply refused, and
            // they take the newcomer from this second call.
            NetView!.RpcAs(sender, "RegisterUser", NetTarget.AllBuffered, FreeName(name), netPlr, netID, isServer);
        }
        else
        {
            Game.Log.Log("Lobby: refused a registration from peer " + sender + ": the name is taken");
        }

        return false;
    }

    public void RegisterUser(string name, PeerId netPlr, ViewId netID, bool isServer)
    {
        // The host may have registered this peer under another name than it asked for. Adopting it
        // matters for chat: SendChat sends LocalName, and AcceptChat drops a line whose name
        // differs from the registered one.
        if (netPlr == Layer.Me)
        {
            LocalName = name;
        }

        // The sizes are those before the newcomer counts in either team.
        GetTeamSizes();
        var player = new UserClass { Name = name, NetPlr = netPlr, NetID = netID, IsServer = isServer, Team = 0 };
        PlayerList.Add(player);
        Game.Log.Log(name + "Registered");
        if (Layer.IsHost)
        {
            if (GameManager?.GameFields.IsTeamGame == true)
            {
                // Red gets the newcomer only when it is strictly smaller, so a tie goes to blue:
                // from 0 and 0 the first player is blue, at 1 and 0 the second is red, and at 1
                // and 1 the third is blue again.
                player.Team = PlayersInTeamRed < PlayersInTeamBlue ? 1 : 0;
                // Other peers add the newcomer in team 0, so they need the host's choice. The host
                // is left out of the call because it has just set the team itself.
                NetView!.Rpc("TeamSwapResponse", NetTarget.OthersBuffered, netPlr, player.Team);
            }

            // Someone who joins during a match is set up at once. This comes after the team is
            // chosen, so the manager receives the player with the right one.
            if (GameManager?.GameFields.GameStarted == true)
            {
                GameManager.SetUpPlayer(player);
            }
        }

        // Ordinal order does not depend on a machine's culture, so peers holding the same names
        // list them in the same order.
        PlayerList.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        GetTeamSizes();
    }

    /// <summary>A chat line is taken only under its sender's own registered name.</summary>
    public bool AcceptChat(string name, string msg)
    {
        var sender = Layer.CurrentSender;
        // A sender that has not registered gives null here, which matches no real name, so its
        // lines are dropped as well.
        if (GetUser(sender)?.Name != name || msg.Length == 0 || msg.Length > MaxChatLength)
        {
            Game.Log.Log("Lobby: dropped a chat line from peer " + sender);
            return false;
        }

        return true;
    }

    public void InsertChatMSG(string name, string msg) => ChatHolder.Add(name + " : " + msg);

    public bool AcceptReady(ViewId userID, int status) => status is 0 or 1 && GetUser(userID) is not null;

    public void ReadyStatus(ViewId userID, int status)
    {
        if (GetUser(userID) is { } user)
        {
            user.IsReady = status;
        }
    }

    /// <summary>Names differ by more than case and surrounding spaces, so nobody reads as someone else.</summary>
    public bool IsNameTaken(string name) =>
        PlayerList.Exists(p => string.Equals(p.Name.Trim(), name.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>The name with the lowest number from 2 up that makes it free, cut to fit.</summary>
    public string FreeName(string name)
    {
        for (var n = 2; ; n++)
        {
            var suffix = n.ToString(CultureInfo.InvariantCulture);
            var stem = name.Trim();
            // The stem gives way to the number, never the reverse. With a 24-letter name, suffix 2
            // keeps 23 letters and suffix 10 keeps 22, so the result stays within MaxNameLength
            // and passes the length check in AcceptRegistration. A short name just grows: Guest7
            // becomes Guest72.
            var candidate = (stem.Length + suffix.Length > MaxNameLength ? stem[..(MaxNameLength - suffix.Length)] : stem) + suffix;
            if (!IsNameTaken(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>
    /// Counts one vote per reporter against a player and ignores ids that are not in the list. A
    /// vote has no effect by itself; the host reads the total in ManagerView and decides whether to
    /// remove the player.
    /// </summary>
    public void UserComplaint(ViewId violatorID, ViewId reporter)
    {
        if (GetUser(violatorID) is null || GetUser(reporter) is null)
        {
            return;
        }

        if (!UserComplaintTable.TryGetValue(violatorID, out var votes))
        {
            votes = new List<ViewId>();
            UserComplaintTable[violatorID] = votes;
        }

        if (!votes.Contains(reporter))
        {
            votes.Add(reporter);
        }
    }

    /// <summary>
    /// The host's rule for changing teams. It applies only in a team game that has not started, and
    /// a refused request ends without an answer to the player.
    /// </summary>
    public void TeamSwapRequest(PeerId netPlr)
    {
        var player = GetUser(netPlr);
        if (player is null || GameManager?.GameFields is not { IsTeamGame: true, GameStarted: false })
        {
            return;
        }

        GetTeamSizes();
        var blue = PlayersInTeamBlue;
        var red = PlayersInTeamRed;
        int newTeam;
        // The mover is counted into the new team but not yet out of the old one, so a swap passes
        // while the player's own team is level with the other or up to two ahead. With blue 3 and
        // red 2, a blue player gets |3 - 1 - 2| = 0 and may go, while a red one gets |3 + 1 - 2| =
        // 2 and may not.
        if (player.Team == 1 && Math.Abs(blue + 1 - red) <= 1)
        {
            newTeam = 0;
        }
        else if (player.Team == 0 && Math.Abs(blue - 1 - red) <= 1)
        {
            newTeam = 1;
        }
        else
        {
            return;
        }

        player.Team = newTeam;
        NetView!.Rpc("TeamSwapResponse", NetTarget.OthersBuffered, netPlr, newTeam);
        if (netPlr == Layer.Me)
        {
            Game.Log.Log("Team Swap Approved");
        }

        GetTeamSizes();
    }

    /// <summary>
    /// Applies the host's decision on the other peers, both for a granted swap and for the team a
    /// newcomer was given on registration. A player not in the list is skipped, so the registration
    /// has to come first.
    /// </summary>
    public void TeamSwapResponse(PeerId netPlr, int teamInt)
    {
        if (teamInt is not (0 or 1) || GetUser(netPlr) is not { } player)
        {
            return;
        }

        player.Team = teamInt;
        if (netPlr == Layer.Me)
        {
            Game.Log.Log("Team Swap Approved");
        }

        GetTeamSizes();
    }

    /// <summary>
    /// Only takes the player off the list and recounts; unlike CleanUpPlayer it does not touch a
    /// running match. An unknown peer leaves the list as it is.
    /// </summary>
    public void DeRegisterUser(PeerId netPlr)
    {
        var at = PlayerList.FindIndex(p => p.NetPlr == netPlr);
        if (at >= 0)
        {
            PlayerList.RemoveAt(at);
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

        // The manager clears up first, while the player is still in PlayerList, so a lookup by
        // peer or id during the cleanup still finds the entry.
        if (GameManager?.GameFields.GameStarted == true)
        {
            GameManager.CleanUpPlayer(player);
        }

        PlayerList.Remove(player);
        GetTeamSizes();
    }

    /// <summary>
    /// Missing readiness is reported to the user, while a missing manager or a match already
    /// running ends the call silently. The number of players is not checked here; PressStart does
    /// that for the button, and other callers must do it themselves.
    /// </summary>
    public void StartGame()
    {
        if (!AllUsersReady())
        {
            Utilities?.AddMessage("Players Not Ready", 2, false);
            return;
        }

        if (GameManager is null || GameManager.GameFields.GameStarted)
        {
            return;
        }

        NetView!.Rpc("StartingGame", NetTarget.Others);
        // The routine gets the live PlayerList, not a copy, so players who come or go after this
        // call change the list it was given.
        GameManager.StartRoutine(GameManager.StartGame(PlayerList, 1f));
    }

    public void EndGame()
    {
        if (GameManager?.GameFields.GameStarted == true)
        {
            GameManager.EndGame();
        }
    }

    /// <summary>The host's Start button: starts only with more players than <see cref="MinUsersForGameStart"/>.</summary>
    public void PressStart()
    {
        if (PlayerList.Count > MinUsersForGameStart)
        {
            StartGame();
        }
        else
        {
            Utilities?.AddMessage(MinUsersForGameStart.ToString(CultureInfo.InvariantCulture) + " Players Needed", 2, false);
        }
    }

    /// <summary>A client's Ready button.</summary>
    public void ToggleReady()
    {
        // Flipped before sending, so the call carries the new value. This peer's own row changes
        // through the ReadyStatus handler, like everyone else's.
        LocalReadyStatus = LocalReadyStatus == 0 ? 1 : 0;
        NetView!.Rpc("ReadyStatus", NetTarget.AllBuffered, LocalNetID, LocalReadyStatus);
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
            NetView!.Rpc("TeamSwapRequest", NetTarget.Host, Layer.Me);
        }
    }

    /// <summary>A client's "X" beside a player: one vote per player, ever.</summary>
    public void VoteAgainst(UserClass player)
    {
        if (player.IsServer || UserComplaintTable.ContainsKey(player.NetID))
        {
            return;
        }

        NetView!.Rpc("UserComplaint", NetTarget.Host, player.NetID, LocalNetID);
        // The empty list only marks the vote as cast, so the ContainsKey test above stops a second
        // one. The count itself is kept by the host.
        UserComplaintTable[player.NetID] = new List<ViewId>();
    }

    /// <summary>The chat's send button: sends a non-empty line, then clears it either way.</summary>
    public void SendChat()
    {
        var line = ChatHolder.Msg.Trim();
        if (line.Length > 0)
        {
            // Cut to the limit because AcceptChat drops a longer line whole.
            NetView!.Rpc("InsertChatMSG", NetTarget.All, LocalName, line.Length > MaxChatLength ? line[..MaxChatLength] : line);
        }

        ChatHolder.Msg = string.Empty;
    }

    public void ResetPlayerList()
    {
        foreach (var p in PlayerList)
        {
            p.Score = 0;
            p.IsReady = 0;
        }

        // Must fall together with the IsReady marks. If it stayed at 1, the next press of Ready
        // would flip it to 0 and send "not ready" for a player already shown that way.
        LocalReadyStatus = 0;
    }

    public void GetTeamSizes()
    {
        PlayersInTeamBlue = 0;
        PlayersInTeamRed = 0;
        foreach (var p in PlayerList)
        {
            if (p.Team == 0)
            {
                PlayersInTeamBlue++;
            }
            else if (p.Team == 1)
            {
                PlayersInTeamRed++;
            }
        }
    }

    public bool AllUsersReady()
    {
        foreach (var p in PlayerList)
        {
            // This peer's own entry is skipped because the host, who starts matches, has no Ready
            // button. A host alone, or an empty list, therefore counts as ready.
            if (p.NetPlr != Layer.Me && p.IsReady == 0)
            {
                return false;
            }
        }

        return true;
    }

    public UserClass? GetUser(PeerId netPlr) => FindUser(netPlr, static (p, key) => p.NetPlr == key);

    /// <summary>
    /// Matches the exact spelling, unlike IsNameTaken, which ignores case and surrounding spaces.
    /// </summary>
    public UserClass? GetUser(string name) => FindUser(name, static (p, key) => p.Name == key);

    public UserClass? GetUser(ViewId netID) => FindUser(netID, static (p, key) => p.NetID == key);

    // The key goes in beside a lambda that captures nothing: the host asks once per follower each frame, and a
    // capturing lambda would allocate every time.
    private UserClass? FindUser<TKey>(TKey key, Func<UserClass, TKey, bool> matches)
    {
        foreach (var p in PlayerList)
        {
            if (matches(p, key))
            {
                return p;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        var w = Game.Services.Screen.Width;
        var h = Game.Services.Screen.Height;
        // Half the window's 500 by 400 is taken off the screen's centre: on a 1280 by 720 screen
        // its corner lands at 390, 160. The chat window sits in the bottom left corner, there at
        // 0, 570.
        MainWindowRect = new Rect((w / 2f) - 250f, (h / 2f) - 200f, WindowWidth, 400f);
        ChatWindowRect = new Rect(0f, h - 150f, 300f, 150f);
        NetView ??= GetComponent<NetView>();
        var v = NetView!;
        // The names must match the strings passed to Rpc, and the argument types their order. The
        // checked handlers pair an Accept method with the one that changes state. senderArg is the
        // zero-based position of the argument that identifies the caller, such as netPlr at 1 here
        // and reporter at 1 in UserComplaint, so reordering a handler's parameters means changing
        // it too.
        v.OnChecked<string, PeerId, ViewId, bool>("RegisterUser", AcceptRegistration, RegisterUser, senderArg: 1);
        v.OnChecked<string, string>("InsertChatMSG", AcceptChat, InsertChatMSG);
        v.OnChecked<ViewId, int>("ReadyStatus", AcceptReady, ReadyStatus, CallRules.KeepLatest, senderArg: 0);
        v.On<ViewId, ViewId>("UserComplaint", UserComplaint, CallRules.HostRuns, senderArg: 1);
        v.On<PeerId>("TeamSwapRequest", TeamSwapRequest, CallRules.HostRuns, senderArg: 0);
        v.On<PeerId, int>("TeamSwapResponse", TeamSwapResponse, CallRules.FromHost | CallRules.KeepLatest);
        v.On("StartingGame", StartingGame, CallRules.FromHost);
        v.On<PeerId>("DeRegisterUser", DeRegisterUser, CallRules.FromHost);
    }

    // Leaving the example must give the pointer back to the menus.
    protected override void OnDestroy()
    {
        if (PointerLocked)
        {
            Game.Services.Screen.SetPointerLocked(false);
        }
    }

    protected override void Update()
    {
        var input = Game.Input;
        // A space typed into the chat line must not switch the pointer lock.
        if (input.GetKeyDown(Key.Space) && !Game.Gui.IsEditingText)
        {
            PointerLocked = !PointerLocked;
        }

        // Space locks the pointer for steering and lets it go for the lobby's buttons.
        if (Game.Services.Screen.PointerLocked != PointerLocked)
        {
            Game.Services.Screen.SetPointerLocked(PointerLocked);
        }

        if (GameManager?.GameFields.GameStarted == true)
        {
            if (input.GetKeyDown(Key.Tab))
            {
                MenuUp = !MenuUp;
            }
        }
        else
        {
            // Outside a match the lobby is forced open every frame, so hiding it with Tab lasts no
            // longer than the match.
            MenuUp = true;
        }

        // Recounted each frame, so a team changed directly on a player, without going through the
        // methods here, still reaches the totals.
        GetTeamSizes();
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (NetView is null || Layer.PeerType == PeerType.Disconnected)
        {
            return;
        }

        gui.Box(new Rect((gui.ScreenWidth / 2f) - 50f, gui.ScreenHeight - 30f, 100f, 30f), "#Players : " + PlayerList.Count.ToString(CultureInfo.InvariantCulture));

        // The result sits where the lobby does, and only one of them may take the clicks.
        if (MenuUp && GameManager?.Result is null)
        {
            GuiKit.Window(gui, MainWindowRect, "Zembla Net Lobby");
            LobbyWindow(gui);
            GuiKit.EndWindow(gui);
        }

        GuiKit.Window(gui, ChatWindowRect, ChatTitle);
        ChatWindow(gui);
        GuiKit.EndWindow(gui);
    }

    private void ChatWindow(ImmediateGui gui)
    {
        var lines = ChatHolder.Msgs;
        GuiKit.BeginScrollView(gui, Game.Input, ref ScrollPosition, lines.Count * (GuiKit.Row + 4f), ChatWindowRect.Height - 70f);
        foreach (var line in lines)
        {
            gui.LayoutLabel(line);
        }

        GuiKit.EndScrollView(gui);
        gui.BeginHorizontal();
        // Read before the text field is drawn, because the field can end the editing during its
        // own call. Only that change from editing to not editing, together with Enter, sends the
        // line; pressing Enter while not typing does nothing.
        var wasEditing = gui.IsEditingText;
        ChatHolder.Msg = gui.LayoutTextField(ChatHolder.Msg, 250f, MaxChatLength);

        // Enter ends the typing and sends the line, as the button does.
        var entered = wasEditing && !gui.IsEditingText && Game.Input.GetKeyDown(Key.Enter);
        gui.FlexibleSpace(25f);
        if (gui.LayoutButton(">", 25f) || entered)
        {
            SendChat();
        }

        gui.EndHorizontal();
    }

    private void LobbyWindow(ImmediateGui gui)
    {
        var isHost = Layer.IsHost;
        var fields = GameManager?.GameFields;
        var running = fields?.GameStarted == true;
        gui.BeginHorizontal();
        if (!ShowServerOptions && !ShowServerManager)
        {
            if (!isHost)
            {
                GuiKit.LayoutBox(gui, LocalName, 80f);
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
            if (fields?.IsTeamGame == true && !running && gui.LayoutButton("Swap Team", 100f))
            {
                PressSwapTeam();
            }
        }

        gui.FlexibleSpace(168f);
        if (gui.LayoutButton("Options", 80f))
        {
            // Options and Manager share the area below the buttons, so opening one closes the
            // other. While either is open, the Start and Swap Team buttons are hidden.
            ShowServerOptions = !ShowServerOptions;
            ShowServerManager = false;
        }

        if (isHost)
        {
            if (gui.LayoutButton("Manager", 80f))
            {
                ShowServerManager = !ShowServerManager;
                ShowServerOptions = false;
            }
        }
        else if (gui.LayoutButton(LocalReadyStatus == 0 ? "Ready" : "Not Ready", 80f))
        {
            ToggleReady();
        }

        gui.EndHorizontal();
        if (ShowServerManager && isHost)
        {
            ManagerView(gui);
        }
        else if (ShowServerOptions)
        {
            // Clients may look at the options but not change them, and neither may the host while
            // a match runs.
            OptionsView(gui, isHost && !running);
        }
        else if (fields?.IsTeamGame == true)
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

    /// <summary>
    /// A negative team lists everybody, and a negative height fills the window down to 8 above its
    /// bottom edge. Otherwise only that team's players are shown, in a list of the given height.
    /// </summary>
    private void PlayerRows(ImmediateGui gui, int team, float height)
    {
        var count = team < 0 ? PlayerList.Count : PlayerList.Count(p => p.Team == team);
        // In a team game two lists are drawn from the one ScrollPosition in the same frame.
        // Working on a copy keeps the first from shifting the second; only the undivided list
        // stores its position back.
        var scroll = ScrollPosition;
        GuiKit.BeginScrollView(gui, Game.Input, ref scroll, count * (GuiKit.Row + 4f), height < 0f ? GuiKit.HeightTo(gui, MainWindowRect.Bottom - 8f) : height);
        if (team < 0)
        {
            ScrollPosition = scroll;
        }

        foreach (var p in PlayerList)
        {
            if (team >= 0 && p.Team != team)
            {
                continue;
            }

            gui.BeginHorizontal();
            gui.Box(gui.Reserve(15f, 20f), p.IsReady != 0 ? "*" : " ");
            gui.LayoutLabel("User : " + p.Name, 130f);
            gui.Space(30f);
            gui.LayoutLabel("Score : " + p.Score.ToString(CultureInfo.InvariantCulture), 90f);
            gui.FlexibleSpace(29f);
            var own = p.NetPlr == Layer.Me;
            // The last cell depends on who is looking. The host gets no button here, as it removes
            // players in ManagerView. A client sees a blank for itself, H for the host and a vote
            // button for the rest.
            if (Layer.IsHost)
            {
                gui.Box(gui.Reserve(25f, 20f), own ? string.Empty : "**");
            }
            else if (own || p.IsServer)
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
        // Copied into its own list, so the loop below can go on even if closing a connection takes
        // that player out of PlayerList straight away.
        var others = PlayerList.Where(p => !p.IsServer && p.NetPlr != Layer.Me).ToList();
        GuiKit.BeginScrollView(gui, Game.Input, ref ScrollPosition, others.Count * (GuiKit.Row + 4f), GuiKit.HeightTo(gui, MainWindowRect.Bottom - 8f));
        foreach (var p in others)
        {
            gui.BeginHorizontal();
            gui.LayoutLabel("User : " + p.Name, 100f);
            gui.Space(5f);
            gui.LayoutLabel(p.NetID.ToString(), 45f);
            gui.Space(5f);
            gui.LayoutLabel("IP : " + Layer.AddressOf(p.NetPlr), 150f);
            gui.Space(5f);
            var votes = UserComplaintTable.TryGetValue(p.NetID, out var list) ? list.Count : 0;
            gui.LayoutLabel("Votes : " + votes.ToString(CultureInfo.InvariantCulture), 70f);
            gui.Space(5f);
            if (gui.LayoutButton("X", 25f, 20f))
            {
                Layer.CloseConnection(p.NetPlr, notify: true, "removed by the host");
            }

            gui.EndHorizontal();
        }

        GuiKit.EndScrollView(gui);
    }

    private void OptionsView(ImmediateGui gui, bool editable)
    {
        var f = GameManager?.GameFields;
        if (f is null)
        {
            return;
        }

        f.IsTeamGame = Option(gui, "[Is Team Game]", f.IsTeamGame, editable);
        f.BreakOwnTeamBonds = Option(gui, "[Friendly Fire]", f.BreakOwnTeamBonds, editable);
        f.BreakOwnBonds = Option(gui, "[Break Own Bonds]", f.BreakOwnBonds, editable);
        f.BreakEnemyBonds = Option(gui, "[Break Enemy Bonds]", f.BreakEnemyBonds, editable);
        f.FollowersBreakWithParent = Option(gui, "[Follower break with Parent]", f.FollowersBreakWithParent, editable);
    }

    private static bool Option(ImmediateGui gui, string label, bool value, bool editable)
    {
        gui.BeginHorizontal();
        GuiKit.LayoutBox(gui, label, 200f);
        gui.FlexibleSpace(50f);
        var shown = gui.LayoutToggle(value, string.Empty, 50f);
        gui.EndHorizontal();
        // The toggle is drawn in either case, but when the option is not editable its answer is
        // thrown away and the old value returned, so the assignment in OptionsView changes
        // nothing.
        return editable ? shown : value;
    }
}
