namespace Railhaul.Platform.Services;

/// <summary>The debug log every part of the game writes plain lines to.</summary>
public interface IDebugLog
{
    void Log(string line);
}
