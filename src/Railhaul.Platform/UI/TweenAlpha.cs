namespace Railhaul.Platform.UI;

/// <summary>Fades every graphic on the object and below it.</summary>
public sealed class TweenAlpha : Tweener
{
    private readonly List<Graphic> _graphics = new();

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
