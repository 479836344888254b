namespace Game.UI;

/// <summary>A piece with a back button whose action the screen under it decides.</summary>
public interface IBackButton
{
    Action? BackCallback { get; set; }
}

/// <summary>A screen that may still have a question's next steps scheduled, dropped when the player leaves it.</summary>
public interface IQuestionScreen
{
    void LeaveQuestion();
}
