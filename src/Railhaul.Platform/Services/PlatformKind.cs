namespace Railhaul.Platform.Services;

/// <summary>The kind of device the game believes it runs on; phone kinds switch on the phone-only ad and store paths.</summary>
public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
}
