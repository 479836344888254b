namespace Game.Content;

/// <summary>Receives a queued request's result: a code and the reply text or the error text.</summary>
public delegate void NetCallback(NetStatusID nErrorID, string strText);
