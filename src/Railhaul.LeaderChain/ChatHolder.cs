namespace Railhaul.LeaderChain;

/// <summary>The chat: the newest lines and the line being typed.</summary>
public sealed class ChatHolder
{
    public const int MaxLines = 25;

    public List<string> msgs = new();
    public string msg = string.Empty;

    public void Add(string line)
    {
        if (msgs.Count > MaxLines - 1)
        {
            msgs.RemoveAt(0);
        }

        msgs.Add(line);
    }
}
