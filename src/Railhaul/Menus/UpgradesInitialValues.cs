namespace Railhaul.Menus;

/// <summary>The starting statistics of one garage train, written the first time the garage shows it.</summary>
public sealed class UpgradesInitialValues
{
    public float Power { get; set; }
    public float Control { get; set; }
    public float Accelaration { get; set; }
    public float Speed { get; set; }
}
