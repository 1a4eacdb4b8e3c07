using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Ads;

/// <summary>A made-up product an ad advertises: a headline, a line, a picture and a colour.</summary>
internal sealed record AdCreative(string Headline, string Line, Shape Picture, Color Color)
{
    private static readonly AdCreative[] All =
    [
        new("PUZZLE HARBOUR", "Match the crates, load the ships, sail away.", Shape.Star, Color.FromHex("#6c4ab6")),
        new("SUNNY ACRES", "Grow, harvest and trade with friends.", Shape.Gift, Color.FromHex("#2e9e6b")),
        new("ROCKET RALLY", "Race through the clouds. Free to play!", Shape.Play, Color.FromHex("#c9553a")),
    ];

    public static AdCreative Pick(Random random) => All[random.Next(All.Length)];
}
