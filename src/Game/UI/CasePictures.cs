using Engine.Assets;

namespace Game.UI;

/// <summary>
/// A case's own pictures (its illustrations, question pictures, answers and items) are loaded as it is played
/// and let go when the game leaves it for a screen outside a case: the case list, the title, the score or the
/// ending. The screens in between (the verdicts, the case file, the key screen) come back to the case, so its
/// pictures stay for them. The screens' own pictures, shared by every case, are not touched.
/// </summary>
public static class CasePictures
{
    /// <summary>The folders of the content's pictures, as the play and answer screens load them (thumbnails are the case list's).</summary>
    public static readonly string[] Folders = ["illust/stage", "illust/question_image", "illust/result", "illust/answer"];

    public static readonly string[] ScreensOutsideACase = ["StageSelectLayer", "TopLayer", "ScoreLayer", "EndingLayer"];

    /// <summary>The game shows <paramref name="screen"/>: where that ends the case being played, its pictures go.</summary>
    public static void OnScreenShown(AssetStore assets, string screen)
    {
        if (Array.IndexOf(ScreensOutsideACase, screen) >= 0) assets.ReleasePictures(Folders);
    }
}
