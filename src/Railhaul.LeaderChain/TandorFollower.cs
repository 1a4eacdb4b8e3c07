using System.Globalization;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;

namespace Railhaul.LeaderChain;

/// <summary>A follower of the local chain: free until the leader (or a bonded follower) touches it.</summary>
public sealed class TandorFollower : Component
{
    public bool canMakeBonds = true;

    /// <summary>The chain this follower joins; the scene hands it over, else the object tagged "Player" at start.</summary>
    public TandorLeader? leader;
    public Transform? me;
    public float breakForce = 50f;
    public float bondHealth;
    public bool bonded;
    public int bondId;
    public GameObject? bondLink;
    public WorldLabel? Hp;

    /// <summary>Takes a force: below <see cref="breakForce"/> it wears the bond down, at or above it cuts the bond.</summary>
    public void BreakBond(float externalForce)
    {
        if (!bonded)
        {
            return;
        }

        if (externalForce < breakForce)
        {
            bondHealth -= externalForce;
        }
        else
        {
            leader?.RemoveMe(bondId);
        }

        ShowHealth();
    }

    public void RemoveMe()
    {
        Game.Log.Log("Removed : " + bondId.ToString(CultureInfo.InvariantCulture));
        bondHealth = 0f;
        bonded = false;
        ShowHealth();
        bondLink?.SetActive(false);
    }

    public void MakeBond(int id)
    {
        bondHealth = 100f;
        bonded = true;
        bondId = id;
        ShowHealth();
        bondLink?.SetActive(true);
    }

    protected override void Start()
    {
        GameObject.Tag = "Follower";
        leader ??= Game.FindWithTag("Player")?.GetComponent<TandorLeader>();
        me = Transform;
        if (GetComponent<ChainBody>() is { } body)
        {
            body.freezeRotation = true;
        }

        bondLink?.SetActive(false);
        ShowHealth();
    }

    protected override void Update()
    {
        if (!bonded)
        {
            return;
        }

        if (leader is not null)
        {
            canMakeBonds = leader.followerBonding;
        }

        if (bondHealth <= 0f)
        {
            leader?.RemoveMe(bondId);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (bonded && canMakeBonds && other.Tag == "Follower")
        {
            leader?.BondThis(other.GameObject);
        }
    }

    private void ShowHealth()
    {
        if (Hp is not null)
        {
            Hp.text = bonded ? bondHealth.ToString("0", CultureInfo.InvariantCulture) : string.Empty;
        }
    }
}
