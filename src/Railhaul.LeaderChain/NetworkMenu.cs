/*
 * Draws the whole menu afresh on each GUI pass and picks one screen by a fixed order of checks:
 * the Quit button during a session, nothing while a match result stands, the failure notice, and
 * last the browser. It keeps no connection state of its own; it reads NetManager and passes clicks
 * back to it, so a click shows its effect when that state changes. The player's name is read from
 * and written to NetController.
 */
using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.UI;

namespace Railhaul.LeaderChain;

/// <summary>The server browser: name and start a host, or pick one from the list; once connected, only Quit.</summary>
public sealed class NetworkMenu : Component
{
    public NetworkManager? NetManager { get; set; }
    public NetworkController? NetController { get; set; }
    public string ServerName { get; set; } = "Zembla";
    public Rect MainWindowRect { get; set; }
    /// <summary>
    /// A field rather than a property because BeginScrollView takes it by ref and updates it.
    /// </summary>
    public Vector2 ScrollPosition;

    public const string FailureTitle = "Connection Problem";
    public const string BackLabel = "Back";
    public const string DetailsLabel = "Details";
    public const string NameLabel = "Your Name : ";

    /// <summary>Whether the connection test's findings are shown under the browser.</summary>
    public bool ShowDetails { get; set; }

    /// <summary>Keep running while the window is in the background: another peer may be waiting on this one.</summary>
    public bool RunInBackground { get; set; }

    protected override void Awake()
    {
        var w = Game.Services.Screen.Width;
        var h = Game.Services.Screen.Height;
        // Centres a 500 by 400 window, worked out once from the screen size at Awake: on 1280 by
        // 720 it starts at 390, 160.
        MainWindowRect = new Rect((w / 2f) - 250f, (h / 2f) - 200f, 500f, 400f);
        RunInBackground = true;
    }

    protected override void Start()
    {
        // Missing links are only logged. Without a manager OnGui draws nothing; without a
        // controller the browser still works but has no name row.
        if (NetManager is null)
        {
            Game.Log.Log("Attach A NetworkManager");
        }

        if (NetController is null)
        {
            Game.Log.Log("Attach A NetworkController");
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (NetManager is null)
        {
            return;
        }

        if (NetManager.IsConnected())
        {
            gui.BeginArea(new Rect(10f, 10f, 100f, 30f));
            if (gui.LayoutButton("Quit", 80f))
            {
                NetManager.Quit();
            }

            // Reached whether or not Quit was clicked, so the area opened above is closed before
            // returning.
            gui.EndArea();
            return;
        }

        // A finished match's result and a failure notice come first; the browser waits behind them.
        if (NetController?.GameManager?.Result is not null)
        {
            return;
        }

        if (NetManager.Failure is { } failure)
        {
            FailureWindow(gui, failure);
            return;
        }

        GuiKit.Window(gui, MainWindowRect, "Zembla Net Example");
        gui.Space(10f);
        gui.BeginHorizontal();
        gui.LayoutLabel("Game Name : ", 100f);
        gui.FlexibleSpace(268f);
        ServerName = gui.LayoutTextField(ServerName, 180f, NetworkController.MaxNameLength);
        if (gui.LayoutButton("Host", 80f))
        {
            // Uses a fixed player count of 3 and fixed map and mode names, which come back in the
            // list as the comment "Map~Mode".
            NetManager.StartHost(ServerName, 3, "Map", "Mode");
        }

        gui.EndHorizontal();
        if (gui.LayoutButton("Re-List", 80f))
        {
            // Has no effect within a second of the last request, as the manager limits how often
            // it asks.
            NetManager.FetchHostList();
        }

        // Read after the Re-List button so a click can show in this same pass. One array then
        // serves both the scroll height and the rows, which keeps them in step.
        var hosts = NetManager.HostData;
        GuiKit.BeginScrollView(gui, Game.Input, ref ScrollPosition, hosts.Length * (GuiKit.Row + 4f), 180f);
        foreach (var host in hosts)
        {
            // Splits at the first tilde: "Map~Mode" gives "Map" and "Mode", and "A~B~C" gives "A"
            // and "B~C". A comment without one is shown whole as the map, with an empty mode.
            var tilde = host.Comment.IndexOf('~');
            var map = tilde >= 0 ? host.Comment[..tilde] : host.Comment;
            var mode = tilde >= 0 ? host.Comment[(tilde + 1)..] : string.Empty;
            gui.BeginHorizontal();
            gui.Box(gui.Reserve(15f, 20f), " ");
            gui.LayoutLabel(host.GameName + " ", 125f);
            gui.Space(1f);
            gui.LayoutLabel(host.ConnectedPlayers.ToString(CultureInfo.InvariantCulture) + " : " + host.PlayerLimit.ToString(CultureInfo.InvariantCulture), 60f);
            gui.Space(1f);
            gui.LayoutLabel(" " + map, 80f);
            gui.Space(1f);
            gui.LayoutLabel(" " + mode, 80f);
            // The buttons disappear during an attempt so that a second one cannot be started from
            // the list.
            if (!NetManager.NowConnecting)
            {
                gui.FlexibleSpace(80f);
                if (gui.LayoutButton("Connect", 80f))
                {
                    NetManager.Connect(host);
                }
            }

            gui.EndHorizontal();
        }

        GuiKit.EndScrollView(gui);
        if (hosts.Length == 0)
        {
            gui.LayoutLabel("No Games Found..");
        }

        GuiKit.EndWindow(gui);
        SettingsRows(gui);
    }

    // The player's name and the network details sit at the foot of the window, clear of the list.
    private void SettingsRows(ImmediateGui gui)
    {
        var r = MainWindowRect;
        // Measured up from the window's bottom edge: with the bottom at 560 the name row sits at
        // 498 and the Details button, 28 lower, at 526.
        var y = r.Bottom - 62f;
        gui.Label(new Rect(r.X + 8f, y, 100f, GuiKit.Row), NameLabel);
        if (NetController is { } lobby)
        {
            var shown = lobby.ChosenName();
            var typed = gui.TextField(new Rect(r.X + 112f, y, 180f, GuiKit.Row), shown, NetworkController.MaxNameLength);
            // Writes back only when the text was edited, so drawing the field does not by itself
            // store the name that ChosenName returned.
            if (typed != shown)
            {
                lobby.SetChosenName(typed);
            }
        }

        if (gui.Button(new Rect(r.Right - 88f, y + 28f, 80f, GuiKit.Row), DetailsLabel))
        {
            ShowDetails = !ShowDetails;
        }

        if (ShowDetails)
        {
            // Drawn below the window and 300 wider than it, as the test messages can be long. The
            // manager is known to be set because OnGui returns early without one.
            var text = NetManager!.TestMessage + "  Directory: " + LeaderChainLaunch.Format(NetManager.Layer.DirectoryEndPoint);
            gui.Box(new Rect(r.X, r.Bottom + 4f, r.Width + 300f, 30f), text, DetailStyle);
        }
    }

    private static readonly GuiStyle DetailStyle = new(12f, new Platform.Rendering.Color(0.85f, 0.88f, 0.93f), TextAlign.MiddleLeft, new Platform.Rendering.Color(0.1f, 0.1f, 0.12f, 0.85f));

    private void FailureWindow(ImmediateGui gui, string failure)
    {
        // Placed from the current screen size on each pass, unlike the main window. On 1280 by 720
        // it starts at 350, 280, which is ten units above the exact middle.
        var rect = new Rect((gui.ScreenWidth / 2f) - 290f, (gui.ScreenHeight / 2f) - 80f, 580f, 140f);
        GuiKit.Window(gui, rect, FailureTitle);
        gui.Space(8f);
        gui.LayoutLabel(failure);
        gui.Space(16f);
        gui.BeginHorizontal();
        gui.FlexibleSpace(100f);
        if (gui.LayoutButton(BackLabel, 100f))
        {
            // Clears the notice, so the next pass gets past the failure check and shows the
            // browser again.
            NetManager!.DismissFailure();
        }

        gui.EndHorizontal();
        GuiKit.EndWindow(gui);
    }
}
