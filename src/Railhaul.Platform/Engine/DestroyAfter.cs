namespace Railhaul.Platform.Engine;

/// <summary>Destroys its object after a time; on unscaled time it also runs out while the game is frozen.</summary>
public sealed class DestroyAfter : Component
{
    public float Seconds { get; set; } = 1f;

    public bool Unscaled { get; set; }

    public float Elapsed { get; private set; }

    protected internal override void Update()
    {
        Elapsed += Unscaled ? Game.Clock.UnscaledDeltaTime : Game.Clock.DeltaTime;
        if (Elapsed >= Seconds)
        {
            Destroy(GameObject);
        }
    }
}
