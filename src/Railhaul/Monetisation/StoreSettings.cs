using Railhaul.Platform.Services;
using Railhaul.Platform.Store;

namespace Railhaul.Monetisation;

/// <summary>
/// The in-app store's settings, kept in store.json in the data folder: how the stand-in store behaves, and its
/// catalogue, which gives each pack its title and price and can take one off sale.
/// </summary>
public sealed record StoreSettings
{
    public const string FileName = "store.json";

    /// <summary>Seeds the draws of declined payments; a new seed each run when null.</summary>
    public int? Seed { get; init; }

    public StoreBehaviour Behaviour { get; init; } = new();

    /// <summary>What the store sells, with titles and prices; a pack missing here cannot be bought.</summary>
    public IReadOnlyList<StoreListing> Products { get; init; } =
    [
        new() { Id = Purchaser.PRODUCT_5000_COINS, Title = "5,000 Coins", Description = "A sack of coins for trains and fuel.", Price = "$0.99" },
        new() { Id = Purchaser.PRODUCT_10000_COINS, Title = "10,000 Coins", Description = "A chest of coins for trains and fuel.", Price = "$1.99" },
        new() { Id = Purchaser.PRODUCT_20000_COINS, Title = "20,000 Coins", Description = "A vault of coins for trains and fuel.", Price = "$3.49" },
        new() { Id = Purchaser.PRODUCT_1000_DIAMONDS, Title = "1,000 Diamonds", Description = "Diamonds for engine upgrades.", Price = "$2.99" },
        new() { Id = Purchaser.PRODUCT_2000_DIAMONDS, Title = "2,000 Diamonds", Description = "A crate of diamonds for upgrades.", Price = "$4.99" },
    ];

    /// <summary>Reads the file at <paramref name="path"/>; see <see cref="SettingsFile"/> for missing and bad files.</summary>
    public static StoreSettings Load(string path, IDebugLog log) => SettingsFile.Load<StoreSettings>(path, log, "Store settings", static s => s.Problems());

    public IEnumerable<string> Problems()
    {
        if (Behaviour is null || Products is null)
        {
            yield return "Behaviour and Products must be given";
            yield break;
        }

        foreach (var problem in Behaviour.Problems())
        {
            yield return "Behaviour." + problem;
        }

        if (Behaviour.RestoredProducts is null || Behaviour.RestoredProducts.Any(string.IsNullOrEmpty))
        {
            yield return "Behaviour.RestoredProducts must list product identifiers";
        }

        for (var i = 0; i < Products.Count; i++)
        {
            var p = Products[i];
            if (p is null || string.IsNullOrEmpty(p.Id) || p.Title is null || p.Description is null || p.Price is null)
            {
                yield return $"Products[{i}] needs an Id, a Title, a Description and a Price";
            }
        }
    }
}
