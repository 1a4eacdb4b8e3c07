using System.Collections;
using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.LeaderChain;

/// <summary>Drops copies of the follower template into the field, one every <see cref="intervals"/> seconds.</summary>
public sealed class TandorSpawner : Component
{
    public Prefab? follower;
    public float intervals = 2f;
    public int maxSpawn = 10;
    public int currSpawn;

    /// <summary>Where the copies' x and z come from; the scene may seed it.</summary>
    public Random random = new();

    protected override void Start() => StartRoutine(Spawn());

    private IEnumerator Spawn()
    {
        while (currSpawn < maxSpawn)
        {
            if (follower is not null)
            {
                var copy = follower.Instantiate(Game);
                copy.Transform.Position = new Vector3(random.Next(-20, 20), Transform.Position.Y, random.Next(-20, 20));
                copy.Transform.Rotation = Transform.Rotation;
            }

            currSpawn++;
            yield return new WaitForSeconds(intervals);
        }
    }
}
