namespace Game.Content;

/// <summary>Result codes of the request queue.</summary>
public enum NetStatusID
{
    SUCCESS = 0,
    CONNECT = 1,
    TIME_OUT = 2,
}
