using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;

namespace Railhaul.Platform.Tests.Physics2D;

/// <summary>Writes each 2D trigger call of its object as "label.Enter:other" into a shared list.</summary>
internal sealed class TriggerLog : Component, ITrigger2DListener
{
    public List<string> Calls { get; set; } = new();

    public string Label { get; set; } = "log";

    /// <summary>Runs on every enter, after it is written down.</summary>
    public Action<Collider2D>? OnEnter { get; set; }

    public void OnTriggerEnter2D(Collider2D other)
    {
        Calls.Add($"{Label}.Enter:{other.Name}");
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other) => Calls.Add($"{Label}.Stay:{other.Name}");

    public void OnTriggerExit2D(Collider2D other) => Calls.Add($"{Label}.Exit:{other.Name}");
}

/// <summary>Hears only the enters, to show that a listener implements just what it needs.</summary>
internal sealed class EnterOnly : Component, ITrigger2DListener
{
    public List<string> Names { get; } = new();

    public void OnTriggerEnter2D(Collider2D other) => Names.Add(other.Name);
}
