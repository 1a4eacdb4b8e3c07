namespace Railhaul.Platform.Physics;

/// <summary>Which overlap notifications a component's type overrides; <see cref="Known"/> once it has been looked up.</summary>
[Flags]
internal enum TriggerHooks
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
    Known = 8,
}
