using System.Collections;
using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.LeaderChain;

/// <summary>Drops copies of the follower template into the field, one every <see cref="Intervals"/> seconds.</summary>
public sealed class TandorSpawner : Component
{
    public Prefab? Follower { get; set; }
    public float Intervals { get; set; } = 2f;
    public int MaxSpawn { get; set; } = 10;
    public int CurrSpawn { get; set; }

    /// <summary>Where the copies' x and z come from; the scene may seed it.</summary>
    public Random Random { get; set; } = new();

    protected override void Start() => StartRoutine(Spawn());

    private IEnumerator Spawn()
    {
        while (CurrSpawn < MaxSpawn)
        {
            if (Follower is not null)
            {
                var copy = Follower.Instantiate(Game);
                copy.Transform.Position = new Vector3(Random.Next(-20, 20), Transform.Position.Y, Random.Next(-20, 20));
                copy.Transform.Rotation = Transform.Rotation;
            }

            CurrSpawn++;
            yield return new WaitForSeconds(Intervals);
        }
    }
}
