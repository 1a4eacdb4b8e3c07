using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain;

/// <summary>A follower of the local chain: free until the leader (or a bonded follower) touches it.</summary>
public sealed class TandorFollower : Component
{
    public bool CanMakeBonds { get; set; } = true;

    /// <summary>The chain this follower joins; the scene hands it over, else the object tagged "Player" at start.</summary>
    public TandorLeader? Leader { get; set; }
    public Transform? Me { get; set; }
    public float BreakForce { get; set; } = 50f;
    public float BondHealth { get; set; }
    public bool Bonded { get; set; }
    public int BondId { get; set; }
    public GameObject? BondLink { get; set; }
    public WorldLabel? Hp { get; set; }

    /// <summary>Takes a force: below <see cref="BreakForce"/> it wears the bond down, at or above it cuts the bond.</summary>
    public void BreakBond(float externalForce)
    {
        if (!Bonded)
        {
            return;
        }

        if (externalForce < BreakForce)
        {
            BondHealth -= externalForce;
        }
        else
        {
            Leader?.RemoveMe(BondId);
        }

        ShowHealth();
    }

    public void RemoveMe()
    {
        Game.Log.Log("Removed : " + BondId.ToString(CultureInfo.InvariantCulture));
        BondHealth = 0f;
        Bonded = false;
        ShowHealth();
        BondLink?.SetActive(false);
    }

    public void MakeBond(int id)
    {
        BondHealth = 100f;
        Bonded = true;
        BondId = id;
        ShowHealth();
        BondLink?.SetActive(true);
    }

    protected override void Start()
    {
        GameObject.Tag = "Follower";
        Leader ??= Game.FindWithTag("Player")?.GetComponent<TandorLeader>();
        Me = Transform;
        if (GetComponent<ChainBody>() is { } body)
        {
            body.FreezeRotation = true;
        }

        BondLink?.SetActive(false);
        ShowHealth();
    }

    protected override void Update()
    {
        if (!Bonded)
        {
            return;
        }

        if (Leader is not null)
        {
            CanMakeBonds = Leader.FollowerBonding;
        }

        if (BondHealth <= 0f)
        {
            Leader?.RemoveMe(BondId);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Bonded && CanMakeBonds && other.Tag == "Follower")
        {
            Leader?.BondThis(other.GameObject);
        }
    }

    private void ShowHealth()
    {
        if (Hp is not null)
        {
            Hp.Text = Bonded ? BondHealth.ToString("0", CultureInfo.InvariantCulture) : string.Empty;
        }
    }
}
