namespace Railhaul.Scenes;

/// <summary>What a wagon carries.</summary>
public enum LoadKind
{
    Crates,
    Logs,
    Container,
}
