namespace Game.Ads;

/// <summary>The screen the answer video leads to, told so before it is entered.</summary>
public interface IAnswerVideoScreen
{
    void EnterByVideo();
}
