namespace Railhaul.LeaderChain;

/// <summary>The chat: the newest lines and the line being typed.</summary>
public sealed class ChatHolder
{
    public const int MaxLines = 25;

    public List<string> Msgs { get; set; } = new();
    public string Msg { get; set; } = string.Empty;

    public void Add(string line)
    {
        if (Msgs.Count > MaxLines - 1)
        {
            Msgs.RemoveAt(0);
        }

        Msgs.Add(line);
    }
}
