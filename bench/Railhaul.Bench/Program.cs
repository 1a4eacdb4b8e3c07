/*
 * Picks benchmark scenarios by the first argument and hands them the remaining ones. The table
 * drives the help text, the "all" run and the lookup by name, so a new scenario needs only a new
 * row. The exit code is the scenario's own result, or 2 when no scenario is named or the name is
 * unknown.
 */
using Railhaul.Bench;

// Each scenario prints one line of results; "all" runs them in turn.
var scenarios = new (string Name, string Help, Func<string[], int> Run)[]
{
    ("menu-frames", "main menu frame time in the window, and the same drawing in a plain Raylib loop [--frames N] [--msaa]", SceneFrames.Run),
    ("level-frames", "the same on a level's drive, the world-heavy scene [--environment 1-3] [--level 1-10] [--frames N] [--msaa]", SceneFrames.RunLevel),
    ("menu-alloc", "bytes allocated by steady main menu frames, headless and in the window [--frames N]", MenuAllocations.Run),
    ("largest-level", "the largest level the content limits allow, loaded and its world built headless: time, bytes and mesh size [--runs N]", LargestLevel.Run),
    ("startup", "launch to an interactive main menu, as a player starts the game [--runs N]", Startup.Run),
    ("leaderchain-bandwidth", "4 leader-chain players with 50 followers each on 127.0.0.1: bytes/s per client, state delay, host frame [--seconds N] [--followers N]", LeaderChainBandwidth.Run),
    ("leaderchain-latency", "the same match: wall-clock time from the host frame that writes a state to each client holding it [--seconds N] [--followers N]", LeaderChainLatency.Run),
};

// The length test comes first because args[0] would throw on an empty array. Bare usage exits with
// 2, requested help with 0.
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: Railhaul.Bench SCENARIO [OPTIONS]");
    foreach (var s in scenarios)
    {
        Console.WriteLine($"  {s.Name,-12} {s.Help}");
    }

    Console.WriteLine("  all          every scenario");
    return args.Length == 0 ? 2 : 0;
}

var rest = args[1..];
if (args[0] == "all")
{
    var worst = 0;
    foreach (var s in scenarios)
    {
        // A failed scenario doesn't stop the later ones; results 0, 1, 0 exit with 1.
        worst = Math.Max(worst, s.Run(rest));
    }

    return worst;
}

foreach (var s in scenarios)
{
    if (s.Name == args[0])
    {
        return s.Run(rest);
    }
}

Console.Error.WriteLine($"Railhaul.Bench: unknown scenario \"{args[0]}\" (try --help)");
return 2;
