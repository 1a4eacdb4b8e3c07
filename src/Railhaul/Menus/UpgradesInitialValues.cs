namespace Railhaul.Menus;

/// <summary>The starting statistics of one garage train, written the first time the garage shows it.</summary>
public sealed class UpgradesInitialValues
{
    public float Power;
    public float Control;
    public float Accelaration;
    public float Speed;
}
