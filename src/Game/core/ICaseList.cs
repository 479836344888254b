namespace Game.Core;

/// <summary>
/// The cases of the loaded content as the game state counts them. The content stands on a higher floor, so
/// the start-up hands in its reading of the document; until then, and while no document is in, there are none.
/// </summary>
public interface ICaseList
{
    int CaseCount { get; }

    /// <summary>The <c>StageId</c> of every case, in the document's order.</summary>
    List<int> StageIds();

    /// <summary>The questions of all cases together.</summary>
    int QuestionCount { get; }

    /// <summary>The list before the start-up has handed one in: no cases.</summary>
    static readonly ICaseList None = new NoCases();

    private sealed class NoCases : ICaseList
    {
        public int CaseCount => 0;
        public List<int> StageIds() => [];
        public int QuestionCount => 0;
    }
}
