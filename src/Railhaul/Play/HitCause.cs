namespace Railhaul.Play;

/// <summary>What hurt the train, told for one hit and for several.</summary>
/// <param name="One">"a truck at a crossing"</param>
/// <param name="Many">"trucks at crossings", after a count</param>
public sealed record HitCause(string One, string Many)
{
    public static readonly HitCause Truck = new("a truck at a crossing", "trucks at crossings");

    public static readonly HitCause FallenLoad = new("a fallen load", "fallen loads");

    public static readonly HitCause Knock = new("a knock", "knocks");

    /// <summary>"Wrecked by a truck at a crossing and 3 fallen loads.": each cause once, in the order first met.</summary>
    public static string Wrecked(IReadOnlyList<HitCause> hits)
    {
        var parts = new List<string>();
        var seen = new List<HitCause>();
        foreach (var hit in hits)
        {
            if (seen.Contains(hit))
            {
                continue;
            }

            seen.Add(hit);
            var count = hits.Count(h => h == hit);
            parts.Add(count == 1 ? hit.One : Format(count) + " " + hit.Many);
        }

        var list = parts.Count switch
        {
            0 => "damage",
            1 => parts[0],
            _ => string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1],
        };
        return "Wrecked by " + list + ".";
    }

    private static string Format(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
