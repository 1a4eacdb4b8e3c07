namespace Railhaul.Desktop.Rendering;

/// <summary>One laid-out line: the characters from <see cref="Start"/> up to <see cref="End"/>, and their width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int End, float Width);
