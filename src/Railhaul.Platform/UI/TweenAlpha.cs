namespace Railhaul.Platform.UI;

/// <summary>Fades every graphic on the object and below it.</summary>
public sealed class TweenAlpha : Tweener
{
    // Room made with the tween, so a delayed fade starting mid-drive grows nothing.
    private readonly List<Graphic> _graphics = new(4);

    public float From { get; set; } = 1f;

    public float To { get; set; }

    public override void OnUpdate(float factor, bool isFinished)
    {
        if (_graphics.Count == 0)
        {
            GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        }

        var a = From + ((To - From) * factor);
        foreach (var g in _graphics)
        {
            if (g.Exists)
            {
                g.Color = g.Color.WithAlpha(a);
            }
        }
    }
}
