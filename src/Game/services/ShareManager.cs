using System.Collections;
using Engine.Time;
using Game.Content;
using Game.Core;
using Sdk;

namespace Game.Services;

/// <summary>Hands a text and the store link to the share sheet, a second after it was asked.</summary>
public sealed class ShareManager : SingletonService<ShareManager>
{
    public const string DefaultSentence = "あなたのレビューで事件は早期解決する";

    /// <summary>Scene settings for the default text: the hashtag's title and the short store link.</summary>
    public string _gameTitle = "";
    public string _shortLink = "";

    public void Share(string? message) => StartRoutine(_Share(message));

    public IEnumerator _Share(string? message)
    {
        string text = message ?? DefaultText;
        string link = RemoteDataManager.GetStatus()?.ShareLink ?? "";
        yield return Wait.Seconds(1f);

        var sheet = SdkServices.Of(Rt).Share;
        if (Open(sheet, text, link) || Open(sheet, text, link)) yield break;
        if (!Open(sheet, text, null)) Rt.Log.Warning("share sheet could not be opened");
    }

    public string DefaultText => DefaultSentence + "\t #" + _gameTitle + " " + _shortLink;

    private bool Open(Sdk.Share.IShareSheet sheet, string text, string? link)
    {
        try
        {
            return sheet.Share(text, link);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Rt.Log.Warning("share sheet failed: " + e.Message);
            return false;
        }
    }
}
